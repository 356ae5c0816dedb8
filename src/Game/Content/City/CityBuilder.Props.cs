using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Content.City;

public static partial class CityBuilder
{
    private static readonly Color[] SignPlates = { Color.FromHex(0xC8322B), Color.FromHex(0x2B5FB4), Color.FromHex(0xE9E6DC) };

    /// <summary>A prop into the merged meshes; one a vehicle can knock over is remembered with where its vertices went.</summary>
    private static void AddStandingProp(CityProp p, Chunk c, Chunk near, BuiltCity built)
    {
        if (!StreetProps.Knockable(p.kind))
        {
            AddProp(p, c, near);
            return;
        }
        var (startPart, start) = near.detail.mark;
        AddProp(p, c, near);
        var (endPart, end) = near.detail.mark;
        // A piece that filled one part and went on in the next is remembered in both.
        var pieces = startPart == endPart
            ? new[] { (startPart, start, end - start) }
            : new[] { (startPart, start, startPart.vertexCount - start), (endPart, 0, end) };
        built.standingProps.Add(new StandingProp(p, pieces));
    }

    /// <summary>The mesh of one prop on its own, at the origin and unturned: the loose body of a knocked prop.</summary>
    public static Mesh PropMesh(CityProp p)
    {
        var c = new Chunk("Prop-" + p.kind);
        AddProp(p with { position = Vector3.Zero, yaw = 0f }, c, c);
        var parts = c.detail.isEmpty ? c.mesh.ToMeshes() : c.detail.ToMeshes();
        return parts.Count > 0 ? parts[0] : new Mesh { name = "Prop-" + p.kind };
    }

    /// <summary>A street sign: a grey post and a plate, red, blue or white by its variant.</summary>
    private static void AddSign(MeshBuilder m, int variant, Matrix4x4 at)
    {
        m.AddCylinder(Part(new(0, 1.2f, 0), new(0.08f, 2.4f, 0.08f)) * at, 5, Metal, caps: false);
        m.AddBox(Part(new(0, 2.35f, 0.05f), new(0.62f, 0.62f, 0.05f)) * at, SignPlates[variant % SignPlates.Length]);
        m.AddBox(Part(new(0, 2.35f, 0.08f), new(0.42f, 0.12f, 0.02f)) * at, Color.FromHex(0xF2F0EA));
    }
}
