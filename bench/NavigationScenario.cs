/*
 * Measures the navigation mesh of generated cities in three stages per seed: building it, querying
 * paths on it, and moving a crowd over it. Run builds the mesh several times and hands the first
 * one to Queries and Crowd. Both draw their points with RandomPoint, which needs the running area
 * sums that Weights makes from the same triangulation. Randomness comes from generators seeded
 * with the city's seed, so a repeated run asks for the same points.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.City;

namespace OutbreakCity.Bench;

/// <summary>
/// The city's navigation mesh: how long it takes to build (the first build of the process, as at scene
/// load, and the median of a few more), its polygons; the cost of path queries between random points;
/// and a crowd of agents walking the pavements at once (per-frame cost and allocation).
/// </summary>
public static class NavigationScenario
{
    /// <summary>
    /// Prints its figures as it goes and returns 3 if the game loop counted an exception, otherwise
    /// 0.
    /// </summary>
    public static int Run(string[] args)
    {
        int paths = Option(args, "--paths", 1000), agents = Option(args, "--agents", 60);
        var seeds = (Value(args, "--seeds") ?? "1,2").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        Console.WriteLine($"navmesh scenario: seeds {string.Join(", ", seeds)}, {paths} path queries, {agents} agents");
        foreach (int seed in seeds)
        {
            var layout = CityGenerator.Generate(seed);
            // This mesh serves the later stages; the five built next are only timed.
            var first = CityWalkways.Build(layout);
            var again = new List<double>();
            for (int i = 0; i < 5; i++) again.Add(CityWalkways.Build(layout).buildMilliseconds);
            // Sorted so that again[2], the middle one of five, is the median.
            again.Sort();
            Console.WriteLine($"  seed {seed}: {first.polygonCount} polygons, {first.vertexCount} vertices, {first.islandCount} island(s)");
            Console.WriteLine($"    build ms       first {first.buildMilliseconds:0}   median of 5 more {again[2]:0}");
            Queries(first, paths, seed);
            Crowd(first, layout, agents, seed);
        }
        return GameLoop.exceptionCount == 0 ? 0 : 3;
    }

    /// <summary>
    /// A missing, unreadable, zero or negative value gives the fallback, so the result is at least
    /// 1 as long as the fallback is; Queries relies on that when it indexes its sorted times.
    /// </summary>
    private static int Option(string[] args, string name, int fallback) =>
        Value(args, name) is { } v && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    /// <summary>
    /// Gives the word after the first occurrence of the name, or null when the name is absent or
    /// comes last.
    /// </summary>
    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>A point on a random triangle of the mesh (of the mask), weighted by area.</summary>
    private static Vector3 RandomPoint(NavMeshTriangulation t, float[] cumulative, Random rng)
    {
        // Picks a place on the running sums. With areas 2, 0 and 3 the sums are 2, 2 and 5: a pick
        // of 1 falls to triangle 0 and a pick of 3 to triangle 2.
        double pick = rng.NextDouble() * cumulative[^1];
        int i = Array.BinarySearch(cumulative, (float)pick);
        // When the value is not in the array, BinarySearch returns the complement of the index of
        // the next larger sum, which is the triangle wanted.
        if (i < 0) i = ~i;
        i = Math.Min(i, cumulative.Length - 1);
        Vector3 a = t.vertices[t.indices[3 * i]], b = t.vertices[t.indices[3 * i + 1]], c = t.vertices[t.indices[3 * i + 2]];
        float u = (float)rng.NextDouble(), v = (float)rng.NextDouble();
        // Folds the far half of the parallelogram back onto the triangle, which keeps the points
        // evenly spread: 0.8 and 0.6 become 0.2 and 0.4.
        if (u + v > 1f) { u = 1f - u; v = 1f - v; }
        return a + (b - a) * u + (c - a) * v;
    }

    /// <summary>
    /// Running sums of triangle areas, one entry per triangle. A triangle outside the mask adds
    /// nothing and repeats the sum before it, so the indices still match those of the
    /// triangulation.
    /// </summary>
    private static float[] Weights(NavMeshTriangulation t, int mask)
    {
        var w = new float[t.areas.Length];
        float sum = 0f;
        for (int i = 0; i < w.Length; i++)
        {
            // areas holds an area's number, the mask one bit per number, hence the shift.
            if ((mask & (1 << t.areas[i])) != 0)
            {
                Vector3 a = t.vertices[t.indices[3 * i]], b = t.vertices[t.indices[3 * i + 1]], c = t.vertices[t.indices[3 * i + 2]];
                // The cross product's length is the area of the parallelogram, so half of it is
                // the triangle's.
                sum += Vector3.Cross(b - a, c - a).Length() * 0.5f;
            }
            w[i] = sum;
        }
        return w;
    }

    private static void Queries(NavMesh mesh, int count, int seed)
    {
        var tri = mesh.CalculateTriangulation();
        var onFoot = Weights(tri, CityWalkways.OnFoot);
        var path = new NavMeshPath();
        foreach (var (label, reach, mask) in new[] { ("within 200, on foot", 200f, CityWalkways.OnFoot), ("anywhere, on foot", float.MaxValue, CityWalkways.OnFoot), ("anywhere, any area", float.MaxValue, NavMesh.AllAreas) })
        {
            // Seeded anew for each kind of query, so the two "anywhere" kinds ask for the same
            // pairs of points and differ only in the areas allowed.
            var rng = new Random(seed);
            var ms = new List<double>(count);
            int complete = 0;
            double length = 0;
            var total = Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
            {
                var a = RandomPoint(tri, onFoot, rng);
                Vector3 b;
                int tries = 0;
                // Draws the goal again until it is within reach; after 1000 draws the last one is
                // used even if it is farther.
                do b = RandomPoint(tri, onFoot, rng); while (Vector3.Distance(a, b) > reach && ++tries < 1000);
                // Times the query alone, while total also takes in the drawing of points.
                var clock = Stopwatch.StartNew();
                if (mesh.CalculatePath(a, b, mask, path)) complete++;
                ms.Add(clock.Elapsed.TotalMilliseconds);
                // Added for incomplete paths too, so the mean printed is over all the queries.
                length += path.length;
            }
            total.Stop();
            ms.Sort();
            Console.WriteLine($"    {count} paths {label}: median {ms[count / 2]:0.000} ms  p99 {ms[(int)(count * 0.99)]:0.000} ms  max {ms[^1]:0.000} ms  all {total.Elapsed.TotalMilliseconds:0} ms  complete {complete}  mean length {length / count:0}");
        }
    }

    /// <summary>Agents walking from pavement to pavement, their bodies following the velocity they are given.</summary>
    private static void Crowd(NavMesh mesh, CityLayout layout, int count, int seed)
    {
        using var world = new TestWorld(seed);
        NavMesh.active = mesh;
        var tri = mesh.CalculateTriangulation();
        var pavement = Weights(tri, 1 << CityWalkways.Pavement);
        var rng = new Random(seed);
        // Around the base, as the population lives near the player.
        var home = layout.Place("PlayerBase")!.position;
        // Draws pavement points until one lies within 150 m of the base, and settles for the base
        // itself after 10,000 misses.
        Vector3 Near()
        {
            for (int i = 0; i < 10000; i++)
            {
                var p = RandomPoint(tri, pavement, rng);
                if (Vector3.DistanceSquared(p, home) < 150f * 150f) return p;
            }
            return home;
        }
        var walkers = new List<NavMeshAgent>();
        for (int i = 0; i < count; i++)
        {
            var go = GameObject.Create($"Walker-{i}", null, Near());
            var agent = go.AddComponent<NavMeshAgent>(a => { a.radius = 0.3f; a.speed = 1.5f + (float)rng.NextDouble(); a.areaMask = CityWalkways.OnFoot; });
            go.AddComponent<Walker>(w => w.agent = agent);
            agent.SetDestination(Near());
            walkers.Add(agent);
        }
        // Warm up first, so the figures are those of compiled code, as in a long game.
        for (int f = 0; f < 600; f++)
        {
            // An agent that has arrived gets a new goal at once, so the crowd keeps walking.
            foreach (var a in walkers) if (a.pathEndReached) a.SetDestination(Near());
            world.Step();
        }
        var ms = new List<double>();
        long allocated = 0;
        int arrivals = 0;
        long moving = 0;
        const int Frames = 1200;
        for (int f = 0; f < Frames; f++)
        {
            // New goals are set before the clock and the allocation count start, so drawing points
            // is not charged to the frame.
            foreach (var a in walkers)
                if (a.pathEndReached) { a.SetDestination(Near()); arrivals++; }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            world.Step();
            ms.Add(clock.Elapsed.TotalMilliseconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Counts an agent as walking above 0.1 m/s, as the comparison is with the squared
            // speed; divided by the frames, the sum is the average number on the move.
            foreach (var a in walkers) if (a.desiredVelocity.LengthSquared() > 0.01f) moving++;
        }
        ms.Sort();
        Console.WriteLine($"    {count} agents walking for {Frames / 60} s: frame median {ms[Frames / 2]:0.000} ms  p99 {ms[(int)(Frames * 0.99)]:0.000} ms  allocated {allocated / (double)Frames:0} bytes a frame  walking {moving / (double)Frames:0.0} on average  arrivals {arrivals}");
    }

    /// <summary>The body of a benchmark walker: goes where its agent says, as a character controller would.</summary>
    private sealed class Walker : Component
    {
        public NavMeshAgent? agent;

        protected override void Update()
        {
            // Moves the transform directly, with no rigidbody or collider of its own.
            if (agent is not null) transform.position += agent.desiredVelocity * GameTime.deltaTime;
        }
    }
}
