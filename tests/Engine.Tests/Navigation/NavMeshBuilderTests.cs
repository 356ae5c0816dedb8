using System.Numerics;

namespace OutbreakCity.Engine.Tests;

public class NavMeshBuilderTests
{
    /// <summary>Inside the footprint of a box at centre, size (x, z), turned by yaw, grown by r (square corners).</summary>
    private static bool InBox(Vector2 p, Vector2 centre, Vector2 size, float yaw, float r)
    {
        float a = yaw * Mathf.Deg2Rad;
        // The box's local axes in the ground plane, as Quat.Euler(0, yaw, 0) turns x and z.
        var ax = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var az = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var d = p - centre;
        return MathF.Abs(Vector2.Dot(d, ax)) < size.X / 2 + r && MathF.Abs(Vector2.Dot(d, az)) < size.Y / 2 + r;
    }

    [Theory]
    [InlineData(1, 16f)]
    [InlineData(2, 32f)]
    [InlineData(3, 50f)]
    public void Cut_ground_is_covered_by_convex_linked_polygons_that_keep_out_of_every_obstacle(int seed, float tile)
    {
        const float R = 0.4f;
        var rng = new Random(seed);
        var b = new NavMeshBuilder { agentRadius = R, tileSize = tile };
        // Overlapping ground of two kinds (the first added wins) and boxes at any angle, some overlapping.
        b.AddRectangle(-20, -20, 30, 10, 0f, 1);
        b.AddRectangle(-60, -60, 60, 60, 0f, 0);
        var boxes = new List<(Vector2 centre, Vector2 size, float yaw)>();
        for (int i = 0; i < 40; i++)
        {
            var box = (new Vector2(rng.Next(-55, 55), rng.Next(-55, 55)), new Vector2(rng.Next(1, 12), rng.Next(1, 12)), (float)rng.Next(0, 90));
            boxes.Add(box);
            b.AddObstacleBox(new Vector3(box.Item1.X, 0, box.Item1.Y), box.Item2, box.Item3);
        }
        var mesh = b.Build();
        bool Blocked(Vector2 p, float r) => boxes.Any(o => InBox(p, o.centre, o.size, o.yaw, r));

        var corners = new List<Vector3>();
        var other = new List<Vector3>();
        for (int p = 0; p < mesh.polygonCount; p++)
        {
            mesh.GetCorners(p, corners);
            var pts = corners.Select(c => new Vector2(c.X, c.Z)).ToList();
            // Convex, counter-clockwise seen from above.
            for (int i = 0; i < pts.Count; i++)
            {
                Vector2 u = pts[(i + 1) % pts.Count] - pts[i], v = pts[(i + 2) % pts.Count] - pts[(i + 1) % pts.Count];
                Assert.True(u.X * v.Y - u.Y * v.X >= -1e-3f, $"polygon {p} turns right at corner {i + 1}");
            }
            var middle = pts.Aggregate(Vector2.Zero, (s, q) => s + q) / pts.Count;
            Assert.False(Blocked(middle, R - 0.01f), $"polygon {p} lies in an obstacle");
            // Area types: the first ground added wins where they overlap.
            bool inFirst = middle.X > -20 && middle.X < 30 && middle.Y > -20 && middle.Y < 10;
            Assert.Equal(inFirst ? 1 : 0, mesh.AreaOf(p));
            // Every link goes both ways over an edge both polygons have.
            for (int k = 0; k < pts.Count; k++)
            {
                int q = mesh.NeighbourAcross(p, k);
                if (q < 0)
                {
                    // A wall: just beyond its middle is no ground, else the link is missing (a probe shorter
                    // than the edge, so it cannot slip past the obstacle's corner).
                    Vector2 a = pts[k], c = pts[(k + 1) % pts.Count], outward = Vector2.Normalize(new Vector2(c.Y - a.Y, a.X - c.X));
                    var beyond = (a + c) / 2 + outward * MathF.Min(0.02f, Vector2.Distance(a, c) * 0.2f);
                    Assert.False(mesh.SamplePosition(new Vector3(beyond.X, 0, beyond.Y), out _, 1e-4f, NavMesh.AllAreas), $"polygon {p} has no neighbour over its edge {k}");
                    continue;
                }
                Assert.True(mesh.AreNeighbours(q, p, NavMesh.AllAreas), $"{q} does not link back to {p}");
                mesh.GetCorners(q, other);
                Assert.Contains(other, c => Vector3.DistanceSquared(c, corners[k]) < 1e-6f);
                Assert.Contains(other, c => Vector3.DistanceSquared(c, corners[(k + 1) % corners.Count]) < 1e-6f);
            }
        }
        // Every point clear of the obstacles is on the mesh, and none inside one is.
        for (float x = -59.5f; x < 60f; x += 1.3f)
            for (float z = -59.5f; z < 60f; z += 1.3f)
            {
                var p = new Vector2(x, z);
                if (Blocked(p, R + 0.01f)) { if (Blocked(p, R - 0.01f)) Assert.False(mesh.SamplePosition(new Vector3(x, 0, z), out _, 0.005f, NavMesh.AllAreas)); continue; }
                Assert.True(mesh.SamplePosition(new Vector3(x, 0, z), out var hit, 0.005f, NavMesh.AllAreas), $"({x}, {z}) is not covered");
            }
    }
}
