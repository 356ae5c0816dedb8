/*
 * Checks what a built navigation mesh answers: snapping a point, finding a path, casting a ray,
 * triangulating, and which mesh is active. Most tests query the Block or Street fixture and
 * compare with numbers worked from its measures. Block's hole reaches HoleHalf = 10.5 from the
 * centre, the building's 10 grown by the agent radius of 0.5, while the outer edge of the ground
 * is not drawn in. Only the last test needs a TestWorld, because there the mesh comes and goes
 * with a component.
 */
using System.Numerics;
using static OutbreakCity.Engine.Tests.NavFixtures;

namespace OutbreakCity.Engine.Tests;

public class NavMeshTests
{
    /// <summary>
    /// The reaches are picked to fall just on one side of the answer: (3, 0, 1) is 7.5 from the
    /// side at x = 10.5, within 8, while the centre is 10.5 from every side, beyond 5. The mask ~1
    /// clears the bit of area 0, the only area Block has.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, Vector3?> Samples() => new()
    {
        // name, source, reach, mask, expected point (null: nothing found)
        { "on open ground: straight below", new Vector3(-30, 1, 20), 2f, NavMesh.AllAreas, new Vector3(-30, 0, 20) },
        { "inside the building: the nearest side of its hole", new Vector3(3, 0, 1), 8f, NavMesh.AllAreas, new Vector3(HoleHalf, 0, 1) },
        { "next to the wall, closer than a body's radius", new Vector3(-10.2f, 0, -4), 1f, NavMesh.AllAreas, new Vector3(-HoleHalf, 0, -4) },
        { "inside the building, too far from any side", new Vector3(0, 0, 0), 5f, NavMesh.AllAreas, null },
        { "beyond the edge of the ground", new Vector3(70, 0, 0), 10f, NavMesh.AllAreas, null },
        { "high above the ground", new Vector3(-30, 6, 20), 5f, NavMesh.AllAreas, null },
        { "an area the mask leaves out", new Vector3(-30, 0, 20), 5f, ~1, null },
        { "no point at all", new Vector3(float.NaN, 0, 0), 5f, NavMesh.AllAreas, null },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_snaps_to_the_nearest_point_or_reports_that_there_is_none(string name, Vector3 source, float reach, int mask, Vector3? expected)
    {
        var mesh = Block();
        bool found = mesh.SamplePosition(source, out var hit, reach, mask);
        Assert.True(found == expected.HasValue, name);
        Assert.Equal(found, hit.hit);
        if (expected is Vector3 e)
        {
            Assert.True(Vector3.Distance(e, hit.position) < 1e-3f, $"{name}: {hit.position}");
            Assert.Equal(Vector3.Distance(e, source), hit.distance, 3);
            // The hit reports the area as a mask bit, not an index: area 0 gives 1 << 0 = 1.
            Assert.Equal(1, hit.mask);
        }
        else
        {
            // Nothing found is not a point: the hit keeps the question and no distance.
            Assert.Equal(float.PositiveInfinity, hit.distance);
            Assert.True(hit.position.Equals(source) || float.IsNaN(source.X));
        }
    }

    [Theory]
    [InlineData(-20f, -3f, 20f, 4f)]
    [InlineData(-30f, 25f, 24f, -30f)]
    [InlineData(0f, -20f, 3f, 30f)]
    public void A_path_round_a_block_hugs_its_corners_and_never_cuts_through(float x0, float z0, float x1, float z1)
    {
        var mesh = Block();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.Equal(new Vector3(x0, 0, z0), c[0]);
        Assert.Equal(new Vector3(x1, 0, z1), c[^1]);
        // The slack of 1e-3 lets a leg run along the hole's edge: there |X| is 10.5, which is not
        // below 10.499, so CutsSquare does not count it as inside.
        for (int i = 1; i < c.Count; i++)
            Assert.False(CutsSquare(c[i - 1], c[i], HoleHalf - 1e-3f), $"leg {i} from {c[i - 1]} to {c[i]} cuts the building");
        // Every bend is on a corner of the building's hole: the string is pulled tight.
        for (int i = 1; i < c.Count - 1; i++)
        {
            Assert.Equal(HoleHalf, MathF.Abs(c[i].X), 3);
            Assert.Equal(HoleHalf, MathF.Abs(c[i].Z), 3);
        }
        // Start and end plus one bend or two: the diagonal from (-30, 25) to (24, -30) turns at a
        // single corner, while (-20, -3) to (20, 4) has to round two.
        Assert.InRange(c.Count, 3, 4);
        // And no shorter way round exists: the other side is longer.
        var straight = Vector3.Distance(c[0], c[^1]);
        Assert.True(path.length > straight);
    }

    [Fact]
    public void A_path_across_open_ground_is_one_straight_leg_and_heights_follow_the_ground()
    {
        var mesh = Street();
        var path = new NavMeshPath();
        // From the west pavement to the east one, over the road: the kerb step is climbed, the line stays straight.
        Assert.True(mesh.CalculatePath(new Vector3(-10, 0.15f, -30), new Vector3(10, 0.15f, -28), NavMesh.AllAreas, path));
        // Only start and end: crossing from one area or height to another must not leave a corner
        // behind.
        Assert.Equal(2, path.corners.Count);
        Assert.Equal(0.15f, path.corners[1].Y, 4);
        // Asked from half a unit above the road and south of the crossing, so the answer must drop
        // to height 0 and carry the Road bit alone.
        Assert.True(mesh.SamplePosition(new Vector3(0, 0.5f, -30), out var road, 1f, NavMesh.AllAreas));
        Assert.Equal(0f, road.position.Y, 4);
        Assert.Equal(1 << Road, road.mask);
    }

    [Fact]
    public void Masks_and_costs_choose_the_crossing_over_the_open_road()
    {
        var mesh = Street();
        var path = new NavMeshPath();
        var from = new Vector3(-10, 0.15f, -30);
        var to = new Vector3(10, 0.15f, -30);
        int onFoot = (1 << Pavement) | (1 << Crossing);
        Assert.True(mesh.CalculatePath(from, to, onFoot, path));
        // Kept off the road: up the pavement, over the crossing, back down the other side.
        Assert.All(path.corners, p => Assert.True(MathF.Abs(p.X) >= 6f - 1e-3f || (p.Z >= 20f && p.Z <= 24f), $"{p} is on the road"));
        // The crossing starts at z = 20 and both ends lie at z = -30, so the way is at least 50 up
        // and 50 back before the road's width is counted.
        Assert.True(path.length > 100f);

        // With the road allowed but dear, a short way over it still wins; dear enough, the crossing does.
        mesh.SetAreaCost(Road, 3f);
        Assert.True(mesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(2, path.corners.Count);
        // Straight over is about 20 units, 12 of them road, against some 112 by the crossing. A
        // road cost of 3 does not outweigh that gap; 20 does.
        mesh.SetAreaCost(Road, 20f);
        Assert.True(mesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.True(path.corners.Count > 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetAreaCost(Road, 0f));
    }

    [Fact]
    public void No_path_between_islands_is_reported_as_such_with_the_nearest_way_there()
    {
        var b = new NavMeshBuilder { agentRadius = Radius };
        b.AddRectangle(-40, -10, -5, 10, 0f, 0);
        b.AddRectangle(5, -10, 40, 10, 0f, 0); // ten units of nothing between them
        var mesh = b.Build();
        Assert.Equal(2, mesh.islandCount);
        var path = new NavMeshPath();
        // The call returns false for a partial path too, yet still fills it in. The status tells a
        // partial path from an invalid one.
        Assert.False(mesh.CalculatePath(new Vector3(-30, 0, 0), new Vector3(30, 0, 3), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The point of the first island nearest to the goal (30, 0, 3): x stops at the island's
        // edge, z is kept.
        Assert.Equal(new Vector3(-5, 0, 3), path.corners[^1]);

        // An end off the mesh is no path at all.
        Assert.False(mesh.CalculatePath(new Vector3(-30, 0, 0), new Vector3(0, 0, 0), NavMesh.AllAreas, path));
        // The same path object still held the partial result, so a failed query has to clear the
        // old corners as well as set the status.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void Rays_stop_at_walls_and_pass_over_open_ground()
    {
        var mesh = Block();
        // True means a wall was met, with the normal facing back along the ray. False means the
        // ray got through, and the hit position is then its end point.
        Assert.True(mesh.Raycast(new Vector3(-30, 0, 2), new Vector3(30, 0, 2), out var hit, NavMesh.AllAreas));
        Assert.True(Vector3.Distance(new Vector3(-HoleHalf, 0, 2), hit.position) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.normal) < 1e-4f);
        Assert.False(mesh.Raycast(new Vector3(-30, 0, 20), new Vector3(30, 0, 25), out hit, NavMesh.AllAreas));
        Assert.Equal(new Vector3(30, 0, 25), hit.position);
    }

    [Fact]
    public void The_triangles_cover_the_ground_less_the_hole()
    {
        var mesh = Block();
        var tri = mesh.CalculateTriangulation();
        // The second call hands back the same object, so a caller that wrote into its arrays would
        // change what the next one reads.
        Assert.Same(tri, mesh.CalculateTriangulation());
        float area = 0f;
        for (int i = 0; i < tri.indices.Length; i += 3)
        {
            Vector3 a = tri.vertices[tri.indices[i]], b = tri.vertices[tri.indices[i + 1]], c = tri.vertices[tri.indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Y > 0f, "a triangle faces down"); // clockwise from above: the engine's front face
            // On flat ground the cross product points straight up and its length is twice the
            // triangle's area.
            area += n.Y * 0.5f;
        }
        // 10000 less the hole of 21 by 21, 441, leaves 9559. Overlapping or missing triangles
        // would shift the sum.
        Assert.Equal(100f * 100f - 4f * HoleHalf * HoleHalf, area, 1);
        Assert.All(tri.areas, a => Assert.Equal(0, a));
        Assert.Equal(new Vector3(-50, 0, -50), mesh.bounds.min);
    }

    [Fact]
    public void Bad_input_is_refused_with_a_reason()
    {
        var b = new NavMeshBuilder();
        // Areas are bits of an int mask, so 31 is the highest index that fits and 32 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddRectangle(0, 0, 1, 1, 0f, 32));
        Assert.Throws<ArgumentException>(() => b.AddArea([new(0, 0, 0), new(1, 0, 0)], 0));
        Assert.Throws<ArgumentException>(() => b.AddArea([new(0, 0, 0), new(4, 0, 0), new(1, 0, 1), new(0, 0, 4)], 0)); // not convex
        Assert.Throws<ArgumentException>(() => b.AddArea([new(0, 0, 0), new(1, 0, 0), new(0, 5, 0.1f)], 0)); // a wall, not a floor
        Assert.Throws<ArgumentException>(() => b.AddObstacle([new(0, 0), new(1, float.NaN), new(0, 1)]));
        // Nothing walkable makes an empty mesh that finds nothing.
        var empty = b.Build();
        Assert.Equal(0, empty.polygonCount);
        Assert.False(empty.SamplePosition(Vector3.Zero, out _, 100f, NavMesh.AllAreas));
        Assert.False(empty.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, new NavMeshPath()));
    }

    [Fact]
    public void The_scene_mesh_is_in_play_while_its_surface_is_and_never_after_a_reset()
    {
        // This world is disposed at once with its mesh still active, so the next one shows whether
        // the static was cleared in between.
        using (new TestWorld()) NavMesh.active = Block();
        using var world = new TestWorld();
        Assert.Null(NavMesh.active);

        var surface = new GameObject("walkways").AddComponent<NavMeshSurface>(s => s.mesh = Block());
        // Checked before any step: the surface puts its mesh in play as it is added, without
        // waiting for a frame.
        Assert.Same(surface.mesh, NavMesh.active);
        EngineObject.Destroy(surface.gameObject);
        world.Step();
        Assert.Null(NavMesh.active);
        // A surface going does not take away a mesh that has replaced its own.
        var old = new GameObject("old").AddComponent<NavMeshSurface>(s => s.mesh = Block());
        var replacement = Block();
        NavMesh.active = replacement;
        EngineObject.Destroy(old.gameObject);
        world.Step();
        Assert.Same(replacement, NavMesh.active);
    }
}
