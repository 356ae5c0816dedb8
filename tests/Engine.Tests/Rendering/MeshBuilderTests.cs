/*
 * Checks the geometry MeshBuilder produces: closed shells wound outwards, normals that agree with
 * the winding, and splitting into parts when a mesh would grow too large. Shapes supplies names
 * with expected volumes and Make turns each name into a mesh, so the two must list the same names.
 * SignedVolume and AssertFlatNormalsMatchWinding are the shared measures, used on single shapes as
 * well as on appended meshes.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    // Signed volume by the divergence theorem: positive only when every face winds clockwise seen from
    // outside (so Cross(b − a, c − a) points out), and equal to the true volume only when the shell is closed.
    private static double SignedVolume(Mesh m)
    {
        double v = 0;
        for (int t = 0; t < m.triangles.Count; t += 3)
        {
            Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            // Each triangle forms a tetrahedron with the origin, with a sixth of this product as
            // its signed volume. On a closed shell the parts outside cancel, so the shape need not
            // surround the origin.
            v += Vector3.Dot(a, Vector3.Cross(b - a, c - a)) / 6.0;
        }
        return v;
    }

    private static void AssertFlatNormalsMatchWinding(Mesh m)
    {
        // Normals, colours and uvs are matched to vertices by index, so each list must be as long
        // as the vertex list.
        Assert.Equal(m.vertexCount, m.normals.Count);
        Assert.Equal(m.vertexCount, m.colors.Count);
        Assert.Equal(m.vertexCount, m.uv.Count);
        for (int t = 0; t < m.triangles.Count; t += 3)
        {
            int i = m.triangles[t];
            Vector3 a = m.vertices[i], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A triangle without area has no direction to compare, and normalising its zero cross
            // product would give NaN.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(Vector3.Normalize(face), m.normals[i]) > 0.999f, $"triangle {t / 3} of {m.name}: normal disagrees with winding");
        }
    }

    /// <summary>
    /// A fraction of 1 asks for the exact volume, which flat-sided shapes can reach: the octagonal
    /// cylinder holds 4 · sin 45° · 2 ≈ 5.66 and the cone a third of that. Sphere and capsule are
    /// measured against the round solid, so their facets may lose up to 15 %.
    /// </summary>
    public static TheoryData<string, double, double> Shapes => new()
    {
        // name, volume of the true shape, least fraction of it the low-poly shell must hold (inscribed: never more)
        { "box", 2 * 3 * 4, 1 },
        { "mirrored box", 2 * 3 * 4, 1 },
        { "rotated box", 2 * 3 * 4, 1 },
        { "cylinder", 8 / 2.0 * 1 * Math.Sin(Math.Tau / 8) * 2, 1 },          // octagon of radius 1, height 2
        { "cone", 8 / 2.0 * 1 * Math.Sin(Math.Tau / 8) * 2 / 3, 1 },
        { "sphere", 4 / 3.0 * Math.PI, 0.85 },
        { "capsule", Math.PI * 1 * 2 + 4 / 3.0 * Math.PI, 0.85 },                 // radius 1, height 4
        { "L prism", (4 * 4 - 2 * 2) * 3, 1 },
    };

    /// <summary>
    /// A name without a case falls through the switch and gets a mesh from an empty builder, which
    /// would then fail on volume.
    /// </summary>
    private static Mesh Make(string name)
    {
        var b = new MeshBuilder(name);
        switch (name)
        {
            case "box": b.AddBox(new Vector3(5, 1, -2), new Vector3(2, 3, 4), Color.white); break;
            // The negative scale turns the triangles inside out, so the volume stays positive only
            // if the builder reverses their winding.
            case "mirrored box": b.AddBox(Matrix4x4.CreateScale(-2, 3, 4) * Matrix4x4.CreateTranslation(1, 2, 3), Color.white); break;
            case "rotated box": b.AddBox(Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f), Color.white); break;
            // Scaling by 2 gives the expected radius 1 and height 2, as the unit cylinder has
            // radius 0.5 and height 1.
            case "cylinder": b.AddCylinder(Matrix4x4.CreateScale(2, 2, 2), 8, Color.white); break;
            case "cone": b.AddFrustum(Matrix4x4.CreateScale(2, 2, 2), 0.5f, 0f, 8, Color.white); break;
            case "sphere": b.AddSphere(Matrix4x4.CreateScale(2), 10, 6, Color.white); break;
            case "capsule": b.AddCapsule(Matrix4x4.CreateTranslation(0, 3, 0), 1, 4, 10, Color.white); break;
            case "L prism":
                // The L runs from height 1 to 4 over an area of 12, giving 36. Without the bottom
                // cap the shell would be open and its signed volume meaningless.
                b.AddExtrudedPolygon(new Vector2[] { new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4) }, 1, 4, Color.white, bottomCap: true);
                break;
        }
        return b.ToMesh();
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_closed_and_wound_outwards(string name, double volume, double leastFraction)
    {
        var m = Make(name);
        AssertFlatNormalsMatchWinding(m);
        Assert.InRange(SignedVolume(m), volume * leastFraction - 1e-3, volume + 1e-3);
    }

    [Fact]
    public void Box_is_24_vertices_with_its_colour_and_bounds()
    {
        var m = MeshBuilder.Box(new Vector3(2, 4, 6), Color.red);
        // Six faces with four corners of their own, since a corner shared between faces could not
        // carry a flat normal for each.
        Assert.Equal(24, m.vertexCount);
        Assert.Equal(36, m.triangles.Count);
        Assert.All(m.colors, c => Assert.Equal(Color.red, c));
        Assert.Equal(new Vector3(-1, -2, -3), m.bounds.min);
        Assert.Equal(new Vector3(1, 2, 3), m.bounds.max);
    }

    [Fact]
    public void Plane_faces_up()
    {
        var m = MeshBuilder.Plane(10, 4, Color.white);
        Assert.Equal(4, m.vertexCount);
        Assert.All(m.normals, n => Assert.Equal(Vector3.UnitY, n));
        AssertFlatNormalsMatchWinding(m);
    }

    [Fact]
    public void Full_parts_spill_into_new_meshes_without_losing_geometry()
    {
        var b = new MeshBuilder("city");
        // 3000 boxes make 72000 vertices, more than one mesh may hold. A spacing of 3 keeps the
        // unit boxes apart.
        for (int i = 0; i < 3000; i++) b.AddBox(new Vector3(i * 3, 0, 0), Vector3.One, Color.white);
        var parts = b.ToMeshes();
        Assert.Equal(2, parts.Count);
        Assert.All(parts, p => Assert.True(p.vertexCount <= MeshBuilder.MaxVerticesPerMesh));
        Assert.Equal(3000 * 24, parts.Sum(p => p.vertexCount));
        Assert.Equal(3000 * 24 * 1.0 / 24, parts.Sum(SignedVolume), 1e-2); // every box whole in one part
        // ToMesh can return only one mesh, so it must throw here instead of dropping the second
        // part.
        Assert.Throws<InvalidOperationException>(() => b.ToMesh());
    }

    [Fact]
    public void Append_places_recolours_and_keeps_winding_under_mirroring()
    {
        var src = MeshBuilder.Box(Vector3.One, Color.white);
        var b = new MeshBuilder();
        b.Append(src, Matrix4x4.CreateTranslation(10, 0, 0), Color.blue);
        b.Append(src, Matrix4x4.CreateScale(-2, 1, 1));
        var m = b.ToMesh();
        Assert.Equal(48, m.vertexCount);
        Assert.Equal(Color.blue, m.colors[0]);
        Assert.Equal(Color.white, m.colors[24]);
        Assert.Equal(10f, m.vertices.Take(24).Average(v => v.X), 3);
        // The plain box adds 1 and the mirrored one 2; if mirroring left the winding reversed, the
        // sum would be −1.
        Assert.Equal(1 + 2, SignedVolume(m), 3);
        AssertFlatNormalsMatchWinding(m);
    }

    [Fact]
    public void Append_of_a_mesh_larger_than_a_part_is_split_with_valid_indices()
    {
        var big = new MeshBuilder("big");
        // 2800 boxes make 67200 vertices, which takes the merged source over the limit for one
        // part.
        for (int i = 0; i < 2800; i++) big.AddBox(new Vector3(i, 0, 0), new Vector3(0.5f), Color.white);
        var merged = new Mesh();
        foreach (var part in big.ToMeshes())
        {
            // The offset is read before the vertices are added, so index 0 of this part becomes
            // the first vertex it brings.
            int o = merged.vertexCount;
            merged.vertices.AddRange(part.vertices); merged.normals.AddRange(part.normals);
            merged.colors.AddRange(part.colors); merged.uv.AddRange(part.uv);
            merged.triangles.AddRange(part.triangles.Select(t => t + o));
        }
        Assert.True(merged.vertexCount > MeshBuilder.MaxVerticesPerMesh);

        var b = new MeshBuilder();
        b.Append(merged, Matrix4x4.Identity);
        var parts = b.ToMeshes();
        Assert.True(parts.Count >= 2);
        Assert.All(parts, p =>
        {
            Assert.True(p.vertexCount <= MeshBuilder.MaxVerticesPerMesh);
            Assert.All(p.triangles, t => Assert.InRange(t, 0, p.vertexCount - 1));
        });
        // Index counts are compared, not vertex counts, since a split may repeat a vertex in two
        // parts without losing a triangle.
        Assert.Equal(merged.triangles.Count, parts.Sum(p => p.triangles.Count));
        Assert.Equal(SignedVolume(merged), parts.Sum(SignedVolume), 1e-2);
    }
}
