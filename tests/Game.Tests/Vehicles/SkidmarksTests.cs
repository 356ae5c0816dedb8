/*
 * Exercises the ring of skid sections and the mesh drawn from it. AddSkidMark returns a running
 * number, which the caller passes back as the predecessor of the next section; -1 starts a new
 * strip. The number modulo maxMarks is the slot, and each slot owns four vertices and six indices
 * for the quad joining it to its predecessor. VisibleQuads counts from the corners themselves, so
 * the component's own drawnQuads is checked against the geometry.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Vehicles;
using Xunit;

namespace OutbreakCity.Game.Tests.Vehicles;

public sealed class SkidmarksTests
{
    private static Skidmarks Marks() => new GameObject("Skidmarks").AddComponent<Skidmarks>();

    /// <summary>A straight strip of sections one unit apart along +z, on flat ground.</summary>
    private static int Strip(Skidmarks m, int count, float intensity = 0.5f, float startZ = 0f)
    {
        int last = -1;
        // Each returned number becomes the next call's predecessor; starting from -1 leaves the
        // first section without a quad.
        for (int i = 0; i < count; i++) last = m.AddSkidMark(new Vector3(0f, 0f, startZ + i), Vector3.UnitY, intensity, last);
        return last;
    }

    /// <summary>
    /// The mesh must be ready as soon as marks are added: several tests read it without running a
    /// frame.
    /// </summary>
    private static Mesh MeshOf(Skidmarks m) => m.meshRenderer!.mesh!;

    /// <summary>The quads that draw something: all four corners not at one point.</summary>
    private static int VisibleQuads(Skidmarks m)
    {
        int n = 0;
        for (int slot = 0; slot < m.maxMarks; slot++)
        {
            var c = m.QuadCorners(slot);
            if (c.Length == 4 && (c[0] != c[3] || c[1] != c[2])) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(10, 9)]
    public void A_strip_of_n_sections_draws_n_minus_one_quads_as_added_and_after_a_rebuild(int sections, int quads)
    {
        using var world = new TestWorld();
        var m = Marks();
        Strip(m, sections);
        Assert.Equal((quads, quads), (m.drawnQuads, VisibleQuads(m)));
        m.Rebuild();
        Assert.Equal((quads, quads), (m.drawnQuads, VisibleQuads(m)));
        // One quad a slot, laid out once.
        var mesh = MeshOf(m);
        Assert.Equal(4 * m.maxMarks, mesh.vertexCount);
        Assert.Equal(6 * m.maxMarks, mesh.triangles.Count);
        Assert.Equal(4 * m.maxMarks, mesh.colors.Count);
    }

    [Fact]
    public void The_first_quad_takes_its_first_edge_about_the_second_section_and_faces_up()
    {
        using var world = new TestWorld();
        var m = Marks();
        Strip(m, 3);
        var q = m.QuadCorners(1);
        var second = new Vector3(0f, m.groundOffset, 1f);
        // Corners 0 and 1 are the edge at this section: their midpoint is the section raised by
        // groundOffset, and they lie one markWidth apart.
        Assert.Equal(second, (q[0] + q[1]) * 0.5f);
        Assert.Equal(m.markWidth, Vector3.Distance(q[0], q[1]), 4);
        // Front faces by the mesh rule (the renderer flips the winding with the z axis): every triangle faces the sky.
        var mesh = MeshOf(m);
        for (int t = 0; t < mesh.triangles.Count; t += 3)
        {
            Vector3 a = mesh.vertices[mesh.triangles[t]], b = mesh.vertices[mesh.triangles[t + 1]], c = mesh.vertices[mesh.triangles[t + 2]];
            // A collapsed quad gives a cross product of about zero and so has no facing; the
            // length test passes it over.
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() > 1e-10f) Assert.True(n.Y > 0f, $"triangle {t / 3} faces down");
        }
    }

    [Fact]
    public void The_1025th_section_overwrites_slot_0_and_the_quad_that_joined_it_is_no_longer_drawn()
    {
        using var world = new TestWorld();
        var m = Marks();
        Strip(m, 1024);
        Assert.Equal(1023, m.drawnQuads);
        Assert.True(m.Draws(1));
        // Sections are numbered from 0, so the 1025th is number 1024, and 1024 % 1024 puts it back
        // in slot 0.
        int n = m.AddSkidMark(new Vector3(5f, 0f, 0f), Vector3.UnitY, 0.5f, -1);
        Assert.Equal(1024, n);
        Assert.Equal(0, n % m.maxMarks);
        Assert.Equal(-1, m.skidmarks[0].lastIndex);
        // Slot 0 now starts a strip of its own, and slot 1's predecessor is gone: two fewer quads, at once and after a rebuild.
        Assert.False(m.Draws(1));
        // Of the 1024 slots, 0 and 1 are now both without a predecessor and draw nothing, which
        // leaves 1022, against 1023 before.
        Assert.Equal((1022, 1022), (m.drawnQuads, VisibleQuads(m)));
        m.Rebuild();
        Assert.Equal((1022, 1022), (m.drawnQuads, VisibleQuads(m)));
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void Intensity_becomes_the_vertex_alpha_and_is_capped_at_1(float intensity, float alpha)
    {
        using var world = new TestWorld();
        var m = Marks();
        Strip(m, 2, intensity);
        var colors = MeshOf(m).colors;
        // Vertices 4 to 7 belong to slot 1, the first slot with a quad. The colour stays black and
        // only alpha carries the strength, so an intensity of 3 is stored as 1.
        for (int k = 4; k < 8; k++)
        {
            Assert.Equal(alpha, colors[k].a);
            Assert.Equal(0f, colors[k].r + colors[k].g + colors[k].b);
        }
    }

    [Fact]
    public void Bad_sections_are_refused_a_stale_or_foreign_predecessor_starts_a_strip_and_a_wheel_spinning_on_the_spot_gives_no_NaN_corners()
    {
        using var world = new TestWorld();
        var m = Marks();
        Assert.Equal(-1, m.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));
        Assert.Equal(-1, m.AddSkidMark(new Vector3(float.NaN, 0f, 0f), Vector3.UnitY, 0.5f, -1));
        Assert.Equal(0, m.numMarks);

        int last = -1;
        // Repeated positions give a step of zero length, which has no direction to lay the width
        // across. Five sections in one strip still count as four quads.
        foreach (var z in new[] { 0f, 0f, 1f, 1f, 1f })
            last = m.AddSkidMark(new Vector3(0f, 0f, z), Vector3.UnitY, 0.5f, last);
        Assert.Equal(4, m.drawnQuads);
        Assert.All(MeshOf(m).vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));

        // A number that names no section in the ring (negative, not yet added) continues nothing.
        foreach (var bad in new Func<int>[] { () => -7, () => m.numMarks, () => m.numMarks + 50 })
        {
            int at = m.AddSkidMark(new Vector3(3f, 0f, 0f), Vector3.UnitY, 0.5f, bad());
            Assert.Equal(-1, m.skidmarks[at % m.maxMarks].lastIndex);
        }
        Assert.Equal(4, m.drawnQuads);
    }

    [Fact]
    public void Sliding_rewrites_only_the_quads_it_changes_and_allocates_nothing()
    {
        using var world = new TestWorld();
        var m = Marks();
        int last = Strip(m, 3);
        var mesh = MeshOf(m);
        world.Step();
        // Taken after a frame, so that later changes come from the 200 sections below and not from
        // the three laid first.
        int version = mesh.version, vertexVersion = mesh.vertexVersion;

        // Counts this thread's allocations only. Anything that allocates inside the loop, such as
        // a message string, would spoil the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) last = m.AddSkidMark(new Vector3(0f, 0f, 3f + i * 0.3f), Vector3.UnitY, 0.6f, last);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        world.Step();
        // The layout stays; only a run of vertices is sent again.
        Assert.Equal(version, mesh.version);
        Assert.True(mesh.vertexVersion > vertexVersion);
        // 3 + 200 sections in one strip make 202 quads.
        Assert.Equal(202, m.drawnQuads);
    }

    [Fact]
    public void Only_wheels_present_on_the_first_frame_are_given_marks()
    {
        using var world = new TestWorld();
        Marks();
        // Added after the skidmarks object but before any frame has run, so the first frame still
        // finds it.
        var early = new GameObject("Early").AddComponent<WheelCollider>();
        world.Step();
        var late = new GameObject("Late").AddComponent<WheelCollider>();
        world.Step();
        Assert.NotNull(early.GetComponent<WheelSkidmarks>());
        Assert.Null(late.GetComponent<WheelSkidmarks>());
    }
}
