/*
 * Checks the strip of triangles that LineRibbon lays along a path: its size, width and colour
 * blending, its turn towards a viewer and its handling of degenerate paths. Two tests call the
 * static Build on a bare mesh; the last goes through the component, whose Rebuild compares its
 * inputs and skips needless work.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Rendering;

public class LineRibbonTests
{
    [Fact]
    public void Builds_two_vertices_per_point_with_width_and_colour_blended_by_distance()
    {
        var mesh = new Mesh();
        // The segments are 1 and 3 long, so the middle point is at 1/4 of the length and width and
        // alpha there are 0.75; blending by index would give 0.5.
        var pts = new List<Vector3> { new(0, 0, 0), new(0, 0, 1), new(0, 0, 4) };
        LineRibbon.Build(mesh, pts, 1f, 0f, Color.white, new Color(1, 1, 1, 0), viewer: null);

        Assert.Equal(6, mesh.vertexCount);
        // Two segments, two triangles each, three indices per triangle.
        Assert.Equal(12, mesh.triangles.Count);
        // Flat (no viewer): across the path on x, facing up.
        Assert.Equal(1f, Vector3.Distance(mesh.vertices[0], mesh.vertices[1]), 4);
        Assert.Equal(0f, mesh.vertices[0].Y, 4);
        Assert.Equal(Vector3.UnitY, mesh.normals[0]);
        // A quarter of the way along by length, not by point index.
        Assert.Equal(0.75f, Vector3.Distance(mesh.vertices[2], mesh.vertices[3]), 4);
        Assert.Equal(0.75f, mesh.colors[2].a, 4);
        Assert.Equal(0f, mesh.colors[5].a, 4);
        Assert.True(mesh.bounds.size.Z >= 4f);
    }

    [Fact]
    public void Faces_the_viewer_and_copes_with_too_few_or_repeated_points()
    {
        var mesh = new Mesh();
        // Path along z, viewer to the side on x: the strip must open up in y.
        LineRibbon.Build(mesh, [new(0, 0, 0), new(0, 0, 2)], 0.5f, 0.5f, Color.white, Color.white, viewer: new Vector3(10, 0, 1));
        Assert.Equal(0.5f, MathF.Abs(mesh.vertices[0].Y - mesh.vertices[1].Y), 4);

        // The mesh still holds the previous strip, so a path of one point must clear it.
        LineRibbon.Build(mesh, [new(1, 1, 1)], 1f, 1f, Color.white, Color.white, null);
        Assert.Equal(0, mesh.vertexCount);

        // The repeated point makes a segment without direction, and normalising that would give
        // NaN vertices.
        LineRibbon.Build(mesh, [new(0, 0, 0), new(0, 0, 0), new(0, 0, 1)], 1f, 1f, Color.white, Color.white, null);
        foreach (var v in mesh.vertices) Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
    }

    [Fact]
    public void Rebuilds_only_when_points_or_viewer_change()
    {
        using var world = new TestWorld();
        var r = new GameObject("path").AddComponent<LineRibbon>();
        r.SetPositions([new(0, 0, 0), new(0, 0, 5)]);
        r.Rebuild(new Vector3(5, 5, 0));
        int v = r.mesh.version;
        r.Rebuild(new Vector3(5, 5, 0));
        Assert.Equal(v, r.mesh.version);
        // The point goes straight into the list, not through SetPositions, and Rebuild must still
        // notice it.
        r.positions.Add(new Vector3(0, 0, 9));
        r.Rebuild(new Vector3(5, 5, 0));
        Assert.NotEqual(v, r.mesh.version);
        Assert.Equal(6, r.mesh.vertexCount);
    }
}
