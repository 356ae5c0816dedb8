using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Content.City;

/// <summary>
/// The loose bodies of knocked props: the prop's own mesh (the same shapes as in the merged city), a box
/// for its body on the loose-props layer, a trigger it falls by and its <see cref="DestrObj"/>. A bin
/// spills a heap of rubbish where it stood.
/// </summary>
public sealed class PropBodies : IPropBodies
{
    private static readonly Material material = new(Color.white, "Knocked prop");
    private static readonly Material trashMaterial = new(Color.white, "Rubbish");
    private readonly Dictionary<(PropKind, int), Mesh> meshes = new();
    private Mesh? trash;

    /// <summary>Mass, the box of the body (centre and size) and the effect that bursts out, by kind.</summary>
    private static (float mass, Vector3 centre, Vector3 size, string effect) Shape(PropKind kind) => kind switch
    {
        PropKind.Hydrant => (60f, new(0f, 0.4f, 0f), new(0.4f, 0.8f, 0.4f), "Hit"),
        PropKind.Bin => (15f, new(0f, 0.5f, 0f), new(0.6f, 1f, 0.6f), "Hit"),
        PropKind.Bench => (40f, new(0f, 0.5f, 0.05f), new(1.8f, 0.9f, 0.6f), "Box"),
        PropKind.Barrier => (25f, new(0f, 0.5f, 0f), new(0.15f, 1f, 3.8f), "Box"),
        _ => (12f, new(0f, 1.2f, 0f), new(0.3f, 2.5f, 0.3f), "Hit"),
    };

    public GameObject? Knocked(CityProp prop, Transform? parent)
    {
        if (!StreetProps.Knockable(prop.kind)) return null;
        var key = (prop.kind, prop.variant);
        if (!meshes.TryGetValue(key, out var mesh)) meshes[key] = mesh = CityBuilder.PropMesh(prop with { scale = 1f });
        var (mass, centre, size, effect) = Shape(prop.kind);

        var holder = new GameObject("Knocked " + prop.kind, parent);
        var go = GameObject.Create(prop.kind.ToString(), holder.transform, prop.position);
        go.transform.rotation = Quat.Euler(0f, prop.yaw, 0f);
        go.transform.localScale = new Vector3(prop.scale);
        go.layer = Layers.Ragdoll;
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = material; r.cullDistance = CityBuilder.DetailDistance; });
        go.AddComponent<Rigidbody>(r => { r.mass = mass; r.isKinematic = true; r.angularDrag = 0.5f; });
        go.AddComponent<BoxCollider>(b => { b.center = centre; b.size = size; b.friction = 0.8f; });
        go.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.center = centre; s.radius = MathF.Max(size.X, size.Z) * 0.5f + 0.2f; });
        go.AddComponent<DestrObj>(d => { d.obj = effect; d.up = prop.kind == PropKind.Hydrant; });
        if (prop.kind == PropKind.Bin) Spill(holder.transform, prop);
        return holder;
    }

    /// <summary>What a bin held, left lying where it stood: to be seen, never to trip over.</summary>
    private void Spill(Transform parent, CityProp prop)
    {
        trash ??= TrashMesh();
        var heap = GameObject.Create("Rubbish", parent, prop.position);
        heap.transform.rotation = Quat.Euler(0f, prop.yaw + 40f, 0f);
        heap.AddComponent<MeshRenderer>(r => { r.mesh = trash; r.material = trashMaterial; r.cullDistance = CityBuilder.DetailDistance; r.castShadows = false; });
        var shape = new GameObject("Shape", heap.transform);
        shape.AddComponent<MeshCollider>(c => c.SetMesh([.. trash.vertices], [.. trash.triangles]));
        heap.AddComponent<MeshInTrash>();
    }

    private static Mesh TrashMesh()
    {
        var m = new MeshBuilder("Rubbish");
        var bag = Color.FromHex(0x2A2C2E);
        m.AddSphere(Matrix4x4.CreateScale(0.55f, 0.4f, 0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.17f, 0.2f), 5, 3, bag);
        m.AddSphere(Matrix4x4.CreateScale(0.45f, 0.35f, 0.4f) * Matrix4x4.CreateTranslation(0.9f, 0.14f, -0.3f), 5, 3, bag);
        m.AddBox(Matrix4x4.CreateScale(0.3f, 0.04f, 0.22f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(1.2f, 0.03f, 0.35f), Color.FromHex(0xC9B99A));
        m.AddBox(Matrix4x4.CreateScale(0.12f, 0.2f, 0.12f) * Matrix4x4.CreateRotationZ(1.5f) * Matrix4x4.CreateTranslation(0.3f, 0.06f, -0.4f), Color.FromHex(0xB03A2E));
        return m.ToMesh();
    }
}
