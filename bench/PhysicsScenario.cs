using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Bench;

/// <summary>
/// Physics alone, headless: 4,000 static boxes (a city block grid on a ground slab), 80 walking capsules,
/// 30 dynamic boxes driving about, and 600 ray casts per step. Prints median and p99 of the physics step
/// (the casts plus the world step with its callbacks) and of the whole frame, in milliseconds.
/// </summary>
public static class PhysicsScenario
{
    private const int Buildings = 4000, Walkers = 80, Crates = 30;
    private const int RaysPerWalker = 5, RaysPerCrate = 6, LongRays = 600 - Walkers * RaysPerWalker - Crates * RaysPerCrate;
    private const float Spacing = 14f;

    public static int Run(string[] args)
    {
        float seconds = 10f;
        foreach (var a in args)
            if (float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f) seconds = s;

        using var world = new TestWorld(seed: 7);
        Build();
        var caster = new GameObject("caster").AddComponent<RayCaster>();

        // Warm up (JIT, first contacts, sleeping settles) before measuring.
        world.RunSeconds(1f);
        var frames = new List<double>();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        var steps = new List<double>();
        int frameCount = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frameCount; i++)
        {
            caster.stepMs.Clear();
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            caster.Collect();
            steps.AddRange(caster.stepMs);
        }

        Console.WriteLine($"physics scenario: {Buildings} static boxes, {Walkers} capsules, {Crates} dynamic boxes, 600 rays per step, {seconds:0.#} s");
        Console.WriteLine($"  physics step  median {Percentile(steps, 0.5):0.000} ms   p99 {Percentile(steps, 0.99):0.000} ms   ({steps.Count} steps)");
        Console.WriteLine($"  whole frame   median {Percentile(frames, 0.5):0.000} ms   p99 {Percentile(frames, 0.99):0.000} ms   ({frames.Count} frames)");
        Console.WriteLine($"  of which casts median {Percentile(caster.castMs, 0.5):0.000} ms   p99 {Percentile(caster.castMs, 0.99):0.000} ms");
        Console.WriteLine($"  of which solver median {Percentile(caster.solveMs, 0.5):0.000} ms   p99 {Percentile(caster.solveMs, 0.99):0.000} ms");
        Console.WriteLine($"  allocated {(GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0 / frames.Count:0.0} KiB per frame, {GC.CollectionCount(0) - gcs} gen0 collections");
        Console.WriteLine($"  ray hits per step {caster.lastHits}, exceptions {GameLoop.exceptionCount}");
        return GameLoop.exceptionCount == 0 ? 0 : 3;
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static void Build()
    {
        var rng = new Random(7);
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.size = new Vector3(2000, 1, 2000));

        const int columns = 80;
        var city = new GameObject("city");
        for (int i = 0; i < Buildings; i++)
        {
            int gx = i % columns, gz = i / columns;
            float h = 6f + (float)rng.NextDouble() * 30f;
            var b = GameObject.Create("building", city.transform, new Vector3((gx - columns / 2) * Spacing, h / 2f, (gz - 25) * Spacing));
            b.AddComponent<BoxCollider>(c => c.size = new Vector3(9f, h, 9f));
        }

        // Walkers and cars use the streets between the blocks.
        for (int i = 0; i < Walkers; i++)
        {
            var go = new GameObject("walker") { layer = Layers.Characters };
            go.transform.position = new Vector3((i % 20 - 10) * Spacing + Spacing / 2f, 1f, (i / 20 - 2) * Spacing + 1f);
            go.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1.8f; });
            go.AddComponent<Rigidbody>(r => { r.mass = 70f; r.freezeRotation = true; });
            go.AddComponent<Walker>(w => w.seed = i);
        }
        for (int i = 0; i < Crates; i++)
        {
            var go = new GameObject("car") { layer = Layers.Vehicles };
            go.transform.position = new Vector3((i % 10 - 5) * Spacing + Spacing / 2f, 0.8f, (i / 10 - 1) * Spacing * 2f);
            go.AddComponent<BoxCollider>(c => c.size = new Vector3(1.8f, 1.4f, 4.2f));
            go.AddComponent<Rigidbody>(r => r.mass = 1200f);
            go.AddComponent<Driver>();
        }
    }

    /// <summary>Walks along its street, turning round now and then, as a pedestrian's controller would.</summary>
    private sealed class Walker : Component
    {
        public int seed;
        private Rigidbody body = null!;
        private float turnAt, heading;

        protected override void Start()
        {
            body = GetComponent<Rigidbody>()!;
            heading = seed % 2 == 0 ? 1f : -1f;
        }

        protected override void FixedUpdate()
        {
            turnAt += GameTime.deltaTime;
            if (turnAt > 4f + seed % 5) { turnAt = 0f; heading = -heading; }
            var v = body.velocity;
            body.velocity = new Vector3(0f, v.Y, 1.6f * heading);
        }
    }

    private sealed class Driver : Component
    {
        private Rigidbody body = null!;
        protected override void Start() => body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            var v = body.velocity;
            if (MathF.Abs(v.Z) < 8f) body.AddForce(new Vector3(0, 0, 1200f * 4f));
        }
    }

    /// <summary>The casts a city does each step: ground and sight rays of walkers, wheel and bumper rays of cars, shots.</summary>
    private sealed class RayCaster : Component
    {
        public readonly List<double> stepMs = new(), castMs = new(), solveMs = new();
        public int lastHits;
        private readonly List<Rigidbody> walkers = new(), cars = new();
        private readonly Random rng = new(3);

        protected override void Start()
        {
            foreach (var rb in FindObjectsOfType<Rigidbody>())
                (rb.gameObject.layer == Layers.Vehicles ? cars : walkers).Add(rb);
        }

        protected override void FixedUpdate()
        {
            Collect();
            long t0 = Stopwatch.GetTimestamp();
            int hits = 0;
            int sight = ~(1 << Layers.Characters);
            foreach (var w in walkers)
            {
                var p = w.transform.position;
                if (Physics.Raycast(p, Vec3.down, 1.2f, ~0, QueryTriggerInteraction.Ignore)) hits++;
                for (int k = 0; k < RaysPerWalker - 1; k++)
                {
                    float a = k * MathF.PI / 2f;
                    if (Physics.Raycast(p + Vec3.up, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), 30f, sight, QueryTriggerInteraction.Ignore)) hits++;
                }
            }
            int wheels = ~(1 << Layers.Wheels | 1 << Layers.Vehicles);
            foreach (var c in cars)
            {
                var t = c.transform;
                for (int k = 0; k < 4; k++)
                {
                    var at = t.TransformPoint(new Vector3(k % 2 == 0 ? -0.8f : 0.8f, 0f, k < 2 ? 1.4f : -1.4f));
                    if (Physics.Raycast(at, Vec3.down, 1f, wheels, QueryTriggerInteraction.Ignore)) hits++;
                }
                if (Physics.Raycast(t.position, t.forward, 20f, ~0, QueryTriggerInteraction.Ignore)) hits++;
                if (Physics.Raycast(t.position, -t.forward, 10f, ~0, QueryTriggerInteraction.Ignore)) hits++;
            }
            for (int k = 0; k < LongRays; k++)
            {
                var from = new Vector3((float)rng.NextDouble() * 400f - 200f, 1.5f, (float)rng.NextDouble() * 400f - 200f);
                float a = (float)rng.NextDouble() * MathF.Tau;
                if (Physics.Raycast(from, new Vector3(MathF.Sin(a), -0.02f, MathF.Cos(a)), 200f, sight, QueryTriggerInteraction.Ignore)) hits++;
            }
            lastHits = hits;
            pendingCastMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        private double pendingCastMs = -1;

        /// <summary>Adds the last step: its casts plus the world step that followed them.</summary>
        public void Collect()
        {
            if (pendingCastMs < 0) return;
            stepMs.Add(pendingCastMs + Physics.lastStepMilliseconds);
            castMs.Add(pendingCastMs);
            solveMs.Add(Physics.lastSolveMilliseconds);
            pendingCastMs = -1;
        }
    }
}
