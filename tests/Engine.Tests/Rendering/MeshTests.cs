/*
 * Checks how Mesh tracks two kinds of change: MarkChanged for the whole mesh, which raises
 * version, and MarkVerticesChanged for a run edited in place, which raises vertexVersion and grows
 * the bounds. TakeChangedVertices hands over the pending run and clears it, so a second call finds
 * nothing.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Vertices_changed_in_place_keep_the_version_grow_the_bounds_and_are_handed_over_once_as_one_run()
    {
        var m = new Mesh();
        for (int i = 0; i < 8; i++) { m.vertices.Add(new Vector3(i, 0, 0)); }
        m.MarkChanged();
        int version = m.version;
        Assert.False(m.TakeChangedVertices(out _, out _));

        m.vertices[2] = new Vector3(2, 5, 0);
        m.MarkVerticesChanged(2, 1);
        m.vertices[5] = new Vector3(5, 0, -3);
        m.MarkVerticesChanged(5, 2);
        Assert.Equal(version, m.version);
        Assert.Equal(2, m.vertexVersion);
        Assert.Equal(5f, m.bounds.max.Y);
        Assert.Equal(-3f, m.bounds.min.Z);

        Assert.True(m.TakeChangedVertices(out int first, out int count));
        // The runs 2 to 2 and 5 to 6 merge into 2 to 6: first 2, count 5, with the untouched 3 and
        // 4 included.
        Assert.Equal((2, 5), (first, count));
        Assert.False(m.TakeChangedVertices(out _, out _));

        // A full change covers whatever ran in place before it.
        m.MarkVerticesChanged(0, 1);
        m.MarkChanged();
        Assert.False(m.TakeChangedVertices(out _, out _));
        // Vertices 6 to 8 are asked for, but the last of the eight is 7.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.MarkVerticesChanged(6, 3));
    }

    [Fact]
    public void A_renderer_sees_the_bounds_grow_when_vertices_change_in_place()
    {
        using var world = new TestWorld();
        var mesh = new Mesh();
        mesh.vertices.AddRange([Vector3.Zero, Vector3.Zero, Vector3.Zero]);
        mesh.triangles.AddRange([0, 1, 2]);
        mesh.MarkChanged();
        var r = new GameObject("marks").AddComponent<MeshRenderer>(m => m.mesh = mesh);
        // Reading the bounds before the edit matters: a box the renderer had kept from here would
        // show up as stale below.
        Assert.Equal(Vector3.Zero, r.worldBounds.size);
        mesh.vertices[1] = new Vector3(0, 0, 40);
        mesh.MarkVerticesChanged(1, 1);
        // Without it the renderer keeps the old box and culls what was drawn outside it.
        Assert.Equal(40f, r.worldBounds.max.Z);
    }
}
