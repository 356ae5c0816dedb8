using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Content.Characters;

/// <summary>
/// The low-poly pieces bodies are made of, in their bone's space (the limb hangs along −y from
/// the joint). White unless a piece carries its own detail; the body tints each piece. Built once
/// and shared by every character.
/// </summary>
public static class CharacterPieces
{
    // First, as the pieces below are built from it. Corner order as the unit cube's: −x−y−z, +x−y−z, +x+y−z, −x+y−z, then the same at +z.
    private static readonly int[] faces =
    {
        0, 3, 2, 1, 5, 6, 7, 4, 4, 7, 3, 0, 1, 2, 6, 5, 3, 7, 6, 2, 4, 0, 1, 5,
    };

    public static readonly Mesh pelvis = Taper("pelvis", -0.10f, 0.10f, new(0.29f, 0.19f), new(0.30f, 0.19f));
    public static readonly Mesh abdomen = Taper("abdomen", -0.03f, 0.20f, new(0.29f, 0.18f), new(0.32f, 0.20f));
    public static readonly Mesh chest = Taper("chest", -0.02f, 0.28f, new(0.33f, 0.21f), new(0.42f, 0.23f));
    public static readonly Mesh neck = Taper("neck", -0.05f, 0.10f, new(0.11f, 0.11f), new(0.10f, 0.10f));
    public static readonly Mesh head = Head();
    public static readonly Mesh upperArm = Taper("upper arm", -0.29f, 0.04f, new(0.085f, 0.09f), new(0.11f, 0.115f));
    public static readonly Mesh lowerArm = Taper("lower arm", -0.25f, 0.03f, new(0.07f, 0.075f), new(0.09f, 0.095f));
    public static readonly Mesh hand = Box("hand", new(0f, -0.055f, 0.005f), new(0.075f, 0.11f, 0.09f));
    public static readonly Mesh upperLeg = Taper("upper leg", -0.43f, 0.07f, new(0.12f, 0.125f), new(0.16f, 0.17f));
    public static readonly Mesh lowerLeg = Taper("lower leg", -0.40f, 0.04f, new(0.09f, 0.10f), new(0.125f, 0.13f));
    public static readonly Mesh foot = Foot();

    // Hair and head wear, on the head bone (the head spans 0..0.25 up, ±0.12 deep).
    public static readonly Mesh hairShort = Hair(false);
    public static readonly Mesh hairLong = Hair(true);
    public static readonly Mesh cap = Cap();
    public static readonly Mesh beanie = Beanie();

    // Clothing shells, a little larger than the body under them.
    public static readonly Mesh jacket = Jacket();
    public static readonly Mesh jacketLower = Taper("jacket lower", -0.05f, 0.21f, new(0.315f, 0.205f), new(0.345f, 0.225f));
    public static readonly Mesh vest = Vest();
    /// <summary>A flat scrap laid on a surface (torn cloth, blood): a thin box.</summary>
    public static readonly Mesh patch = Box("patch", Vector3.Zero, new(1f, 1f, 1f));

    /// <summary>A box whose bottom (at y0) and top (at y1) have their own width and depth.</summary>
    public static Mesh Taper(string name, float y0, float y1, Vector2 bottom, Vector2 top, float topShiftZ = 0f)
    {
        var b = new MeshBuilder(name);
        AddTaper(b, y0, y1, bottom, top, Color.white, topShiftZ);
        return b.ToMesh();
    }

    private static Mesh Box(string name, Vector3 center, Vector3 size)
    {
        var b = new MeshBuilder(name);
        b.AddBox(center, size, Color.white);
        return b.ToMesh();
    }

    /// <summary>Six quads between eight corners in the unit cube's order (clockwise seen from outside).</summary>
    private static void AddHexahedron(MeshBuilder b, ReadOnlySpan<Vector3> p, Color color)
    {
        for (int f = 0; f < 6; f++)
        {
            int o = f * 4;
            b.AddQuad(p[faces[o]], p[faces[o + 1]], p[faces[o + 2]], p[faces[o + 3]], color);
        }
    }

    private static void AddTaper(MeshBuilder b, float y0, float y1, Vector2 bottom, Vector2 top, Color color, float topShiftZ = 0f, float centerZ = 0f)
    {
        float bx = bottom.X / 2, bz = bottom.Y / 2, tx = top.X / 2, tz = top.Y / 2, c = centerZ, tc = centerZ + topShiftZ;
        ReadOnlySpan<Vector3> p =
        [
            new(-bx, y0, c - bz), new(bx, y0, c - bz), new(tx, y1, tc - tz), new(-tx, y1, tc - tz),
            new(-bx, y0, c + bz), new(bx, y0, c + bz), new(tx, y1, tc + tz), new(-tx, y1, tc + tz),
        ];
        AddHexahedron(b, p, color);
    }

    private static Mesh Head()
    {
        var b = new MeshBuilder("head");
        // A slightly narrower jaw under the skull.
        AddTaper(b, 0f, 0.10f, new(0.19f, 0.21f), new(0.22f, 0.235f), Color.white, 0f, 0.01f);
        b.AddBox(new Vector3(0f, 0.175f, 0.01f), new Vector3(0.22f, 0.15f, 0.235f), Color.white);
        var dark = new Color(0.12f, 0.1f, 0.1f);
        b.AddBox(new Vector3(-0.05f, 0.135f, 0.128f), new Vector3(0.035f, 0.028f, 0.012f), dark);
        b.AddBox(new Vector3(0.05f, 0.135f, 0.128f), new Vector3(0.035f, 0.028f, 0.012f), dark);
        b.AddBox(new Vector3(0f, 0.095f, 0.13f), new Vector3(0.035f, 0.05f, 0.03f), new Color(0.92f, 0.92f, 0.92f));
        b.AddBox(new Vector3(0f, 0.045f, 0.115f), new Vector3(0.07f, 0.015f, 0.012f), new Color(0.55f, 0.4f, 0.4f));
        return b.ToMesh();
    }

    private static Mesh Foot()
    {
        var b = new MeshBuilder("foot");
        float s = -CharacterRig.ankleHeight, w = 0.055f, toe = CharacterRig.footToe, heel = -CharacterRig.footHeel;
        // Sole flat on the ground; higher at the heel than at the toe.
        ReadOnlySpan<Vector3> p =
        [
            new(-w, s, heel), new(w, s, heel), new(w, 0.03f, heel + 0.01f), new(-w, 0.03f, heel + 0.01f),
            new(-w, s, toe), new(w, s, toe), new(w, s + 0.06f, toe), new(-w, s + 0.06f, toe),
        ];
        AddHexahedron(b, p, Color.white);
        return b.ToMesh();
    }

    private static Mesh Hair(bool longHair)
    {
        var b = new MeshBuilder(longHair ? "long hair" : "short hair");
        b.AddBox(new Vector3(0f, 0.262f, 0.0f), new Vector3(0.236f, 0.055f, 0.26f), Color.white);
        b.AddBox(new Vector3(0f, 0.2f, -0.112f), new Vector3(0.236f, 0.17f, 0.04f), Color.white);
        b.AddBox(new Vector3(0f, 0.222f, 0.125f), new Vector3(0.236f, 0.03f, 0.02f), Color.white);
        if (longHair) b.AddBox(new Vector3(0f, 0.06f, -0.118f), new Vector3(0.24f, 0.3f, 0.05f), Color.white);
        return b.ToMesh();
    }

    private static Mesh Cap()
    {
        var b = new MeshBuilder("cap");
        b.AddBox(new Vector3(0f, 0.255f, 0f), new Vector3(0.24f, 0.07f, 0.255f), Color.white);
        b.AddBox(new Vector3(0f, 0.228f, 0.18f), new Vector3(0.2f, 0.018f, 0.12f), new Color(0.8f, 0.8f, 0.8f));
        return b.ToMesh();
    }

    private static Mesh Beanie()
    {
        var b = new MeshBuilder("beanie");
        AddTaper(b, 0.16f, 0.30f, new(0.24f, 0.255f), new(0.2f, 0.22f), Color.white);
        b.AddBox(new Vector3(0f, 0.175f, 0f), new Vector3(0.25f, 0.04f, 0.265f), new Color(0.8f, 0.8f, 0.8f));
        return b.ToMesh();
    }

    private static Mesh Jacket()
    {
        var b = new MeshBuilder("jacket");
        AddTaper(b, -0.04f, 0.29f, new(0.355f, 0.23f), new(0.44f, 0.25f), Color.white);
        // Collar, and the shirt showing between the open fronts.
        b.AddBox(new Vector3(0f, 0.28f, -0.02f), new Vector3(0.2f, 0.05f, 0.2f), Color.white);
        b.AddBox(new Vector3(0f, 0.11f, 0.121f), new Vector3(0.08f, 0.3f, 0.01f), new Color(0.85f, 0.85f, 0.82f));
        return b.ToMesh();
    }

    private static Mesh Vest()
    {
        var b = new MeshBuilder("vest");
        AddTaper(b, -0.01f, 0.25f, new(0.355f, 0.24f), new(0.4f, 0.25f), Color.white);
        var pocket = new Color(0.8f, 0.8f, 0.8f);
        b.AddBox(new Vector3(-0.08f, 0.06f, 0.125f), new Vector3(0.08f, 0.08f, 0.03f), pocket);
        b.AddBox(new Vector3(0.08f, 0.06f, 0.125f), new Vector3(0.08f, 0.08f, 0.03f), pocket);
        b.AddBox(new Vector3(0f, 0.17f, 0.125f), new Vector3(0.22f, 0.05f, 0.025f), pocket);
        return b.ToMesh();
    }
}
