/*
 * Compares the game's physics layer with Jitter2 alone on the same city. Run alternates Ours,
 * which steps a TestWorld filled by Build, with BareJitter.Run, and prints the round with the
 * lowest median step for either. Walker and Driver keep the bodies moving, while RayCaster casts
 * the rays in FixedUpdate and pairs their time with that of the world step that follows. That
 * pairing is why its Collect is called from two places: before the next casts, and after the
 * frame. The layout, seeds and speeds are repeated in BareJitter and have to stay equal for the
 * ratio to mean anything.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Bench;

/// <summary>
/// Physics alone, headless: 4,000 static boxes (a city block grid on a ground slab), 80 walking capsules,
/// 30 dynamic boxes driving about, and 600 ray casts per step. Prints median and p99 of the physics step
/// (the casts plus the world step with its callbacks) and of the whole frame, in milliseconds; then the same world
/// on Jitter2 alone (<see cref="BareJitter"/>) and how much our layer costs on top.
/// </summary>
public static class PhysicsScenario
{
    private const int Buildings = 4000, Walkers = 80, Crates = 30;
    /// <summary>
    /// The long rays fill up to 600: 80 * 5 = 400 for walkers and 30 * 6 = 180 for crates leave 20.
    /// More walkers or crates lower that number.
    /// </summary>
    private const int RaysPerWalker = 5, RaysPerCrate = 6, LongRays = 600 - Walkers * RaysPerWalker - Crates * RaysPerCrate;
    private const float Spacing = 14f;

    /// <summary>
    /// The figures of one round: frames has an entry per rendered frame, steps one per physics
    /// step, so their lengths may differ.
    /// </summary>
    private sealed class Result
    {
        public readonly List<double> frames = new(), steps = new(), casts = new(), solver = new();
        public double kibPerFrame;
        public int collections, hits;
    }

    /// <summary>
    /// An argument that reads as a positive number sets the measured seconds, the last one winning;
    /// others are passed over. Returns 3 if the game loop counted an exception, otherwise 0.
    /// </summary>
    public static int Run(string[] args)
    {
        float seconds = 10f;
        foreach (var a in args)
            if (float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f) seconds = s;
        const int rounds = 3;

        // Ours and the same world on Jitter2 alone take turns; each keeps its quickest round, so another program
        // busy on the machine weighs on the comparison as little as it can.
        Result? best = null;
        List<double>? bestBare = null, bestBareCasts = null;
        for (int round = 0; round < rounds; round++)
        {
            var ours = Ours(seconds);
            // The median decides, so a few slow steps do not disqualify a round.
            if (best is null || Percentile(ours.steps, 0.5) < Percentile(best.steps, 0.5)) best = ours;
            // Takes its number of steps from our round, so both medians rest on equally many.
            var bare = BareJitter.Run(ours.steps.Count, Buildings, Walkers, Crates, Spacing, RaysPerWalker, LongRays);
            // The casts are copied because BareJitter clears and refills its one static list on
            // the next run.
            if (bestBare is null || Percentile(bare, 0.5) < Percentile(bestBare, 0.5)) { bestBare = bare; bestBareCasts = [.. BareJitter.casts]; }
        }

        Console.WriteLine($"physics scenario: {Buildings} static boxes, {Walkers} capsules, {Crates} dynamic boxes, 600 rays per step, {seconds:0.#} s, the quickest of {rounds} rounds");
        Console.WriteLine($"  physics step  median {Percentile(best!.steps, 0.5):0.000} ms   p99 {Percentile(best.steps, 0.99):0.000} ms   ({best.steps.Count} steps)");
        Console.WriteLine($"  whole frame   median {Percentile(best.frames, 0.5):0.000} ms   p99 {Percentile(best.frames, 0.99):0.000} ms   ({best.frames.Count} frames)");
        Console.WriteLine($"  of which casts median {Percentile(best.casts, 0.5):0.000} ms   p99 {Percentile(best.casts, 0.99):0.000} ms");
        Console.WriteLine($"  of which solver median {Percentile(best.solver, 0.5):0.000} ms   p99 {Percentile(best.solver, 0.99):0.000} ms");
        Console.WriteLine($"  allocated {best.kibPerFrame:0.0} KiB per frame, {best.collections} gen0 collections");
        Console.WriteLine($"  ray hits per step {best.hits}, exceptions {GameLoop.exceptionCount}");
        double mine = Percentile(best.steps, 0.5), alone = Percentile(bestBare!, 0.5);
        Console.WriteLine($"  Jitter2 alone  median {alone:0.000} ms   p99 {Percentile(bestBare!, 0.99):0.000} ms   ({bestBare!.Count} steps, the same casts)");
        Console.WriteLine($"  of which casts median {Percentile(bestBareCasts!, 0.5):0.000} ms");
        Console.WriteLine($"  ours against Jitter2 alone: x{mine / alone:0.00} (target: at most x2)");
        return GameLoop.exceptionCount == 0 ? 0 : 3;
    }

    /// <summary>
    /// Runs one round in a world of its own, which is disposed on return, so rounds do not share
    /// bodies.
    /// </summary>
    private static Result Ours(float seconds)
    {
        using var world = new TestWorld(seed: 7);
        Build();
        // Added after Build, so the bodies exist by the time its Start looks for them.
        var caster = new GameObject("caster").AddComponent<RayCaster>();

        // Warm up (JIT, first contacts, sleeping settles) before measuring.
        world.RunSeconds(1f);
        var r = new Result();
        int frameCount = (int)MathF.Ceiling(seconds * 60f);
        // Reserves room up front, so the growth of these lists does not show up in the allocation
        // figure below.
        r.frames.Capacity = r.steps.Capacity = frameCount + 8;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        for (int i = 0; i < frameCount; i++)
        {
            // Empties only the step list, so that AddRange below adds just the steps finished
            // during this frame. That may be none, as frames and physics steps need not coincide.
            caster.stepMs.Clear();
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            r.frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Picks up the frame's last step, whose world step has finished by now; without it
            // that step would be booked in the next frame.
            caster.Collect();
            r.steps.AddRange(caster.stepMs);
        }
        r.kibPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0 / r.frames.Count;
        r.collections = GC.CollectionCount(0) - gcs;
        r.casts.AddRange(caster.castMs);
        r.solver.AddRange(caster.solveMs);
        r.hits = caster.lastHits;
        return r;
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, leaving the list in its order; an empty list gives
    /// 0. With four values, 0.5 gives rank 2 and so index 1, and 0.99 gives rank 4 and index 3.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static void Build()
    {
        // The same seed as in BareJitter, with one draw per building in the same order, gives both
        // worlds the same heights.
        var rng = new Random(7);
        var ground = new GameObject("ground");
        // The slab is 1 thick and centred at -0.5, so its top is at height 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.size = new Vector3(2000, 1, 2000));

        const int columns = 80;
        var city = new GameObject("city");
        for (int i = 0; i < Buildings; i++)
        {
            // 4000 buildings in rows of 80 make 50 rows, gz - 25 running from -25 to 24. Blocks 9
            // wide every 14 leave streets of 5 between them.
            int gx = i % columns, gz = i / columns;
            float h = 6f + (float)rng.NextDouble() * 30f;
            var b = GameObject.Create("building", city.transform, new Vector3((gx - columns / 2) * Spacing, h / 2f, (gz - 25) * Spacing));
            b.AddComponent<BoxCollider>(c => c.size = new Vector3(9f, h, 9f));
        }

        // Walkers and cars use the streets between the blocks.
        for (int i = 0; i < Walkers; i++)
        {
            var go = new GameObject("walker") { layer = Layers.Characters };
            // Half a spacing to the side puts the walker midway between two columns of buildings.
            // The 80 walkers form four rows of 20.
            go.transform.position = new Vector3((i % 20 - 10) * Spacing + Spacing / 2f, 1f, (i / 20 - 2) * Spacing + 1f);
            go.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1.8f; });
            // Keeps the capsule upright, as limiting the body to linear axes does in BareJitter.
            go.AddComponent<Rigidbody>(r => { r.mass = 70f; r.freezeRotation = true; });
            go.AddComponent<Walker>(w => w.seed = i);
        }
        for (int i = 0; i < Crates; i++)
        {
            var go = new GameObject("car") { layer = Layers.Vehicles };
            // Three rows of ten, 28 apart. The box is 1.4 high, so at 0.8 it starts 0.1 above the
            // ground and settles during the warm-up.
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
            // Neighbours set off in opposite directions, by even and odd seed.
            heading = seed % 2 == 0 ? 1f : -1f;
        }

        protected override void FixedUpdate()
        {
            turnAt += GameTime.deltaTime;
            // The walkers turn after 4 to 8 s depending on the seed, so they do not all turn in
            // the same step.
            if (turnAt > 4f + seed % 5) { turnAt = 0f; heading = -heading; }
            var v = body.velocity;
            // Only the vertical speed is kept, which leaves falling to the solver.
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
            // 4800 N on 1200 kg is 4 m/s², the same push that BareJitter adds straight to the
            // velocity.
            if (MathF.Abs(v.Z) < 8f) body.AddForce(new Vector3(0, 0, 1200f * 4f));
        }
    }

    /// <summary>The casts a city does each step: ground and sight rays of walkers, wheel and bumper rays of cars, shots.</summary>
    private sealed class RayCaster : Component
    {
        /// <summary>
        /// stepMs is emptied by Ours before each frame, while castMs and solveMs keep growing; they
        /// start with room for 4096 entries so that they seldom need to grow.
        /// </summary>
        public readonly List<double> stepMs = new(8), castMs = new(1 << 12), solveMs = new(1 << 12);
        public int lastHits;
        private readonly List<Rigidbody> walkers = new(), cars = new();
        private readonly Random rng = new(3);

        protected override void Start()
        {
            // Sorts by layer alone: whatever is not on Vehicles counts as a walker, which fits
            // because Build gives rigidbodies only to walkers and cars.
            foreach (var rb in FindObjectsOfType<Rigidbody>())
                (rb.gameObject.layer == Layers.Vehicles ? cars : walkers).Add(rb);
        }

        protected override void FixedUpdate()
        {
            // Books the previous step first. Its solver time became known only after its casts,
            // and the code below overwrites pendingCastMs.
            Collect();
            long t0 = Stopwatch.GetTimestamp();
            int hits = 0;
            // Sight rays leave out Characters, so a walker's own capsule and other walkers do not
            // stop them.
            int sight = ~(1 << Layers.Characters);
            foreach (var w in walkers)
            {
                var p = w.transform.position;
                // The ground ray takes in all layers and starts at the body's centre, 1.2 being
                // enough to reach the ground from there.
                if (Physics.Raycast(p, Vec3.down, 1.2f, ~0, QueryTriggerInteraction.Ignore)) hits++;
                for (int k = 0; k < RaysPerWalker - 1; k++)
                {
                    float a = k * MathF.PI / 2f;
                    if (Physics.Raycast(p + Vec3.up, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), 30f, sight, QueryTriggerInteraction.Ignore)) hits++;
                }
            }
            // Wheel rays leave out vehicles, because they start inside the car's own box.
            int wheels = ~(1 << Layers.Wheels | 1 << Layers.Vehicles);
            foreach (var c in cars)
            {
                var t = c.transform;
                for (int k = 0; k < 4; k++)
                {
                    // Goes through the transform, so the four corners turn and tilt with the car.
                    var at = t.TransformPoint(new Vector3(k % 2 == 0 ? -0.8f : 0.8f, 0f, k < 2 ? 1.4f : -1.4f));
                    if (Physics.Raycast(at, Vec3.down, 1f, wheels, QueryTriggerInteraction.Ignore)) hits++;
                }
                if (Physics.Raycast(t.position, t.forward, 20f, ~0, QueryTriggerInteraction.Ignore)) hits++;
                if (Physics.Raycast(t.position, -t.forward, 10f, ~0, QueryTriggerInteraction.Ignore)) hits++;
            }
            for (int k = 0; k < LongRays; k++)
            {
                // Starts within 200 m of the origin on either axis, 1.5 above the ground. The
                // order of the draws, x, z, then angle, is the same as in BareJitter.
                var from = new Vector3((float)rng.NextDouble() * 400f - 200f, 1.5f, (float)rng.NextDouble() * 400f - 200f);
                float a = (float)rng.NextDouble() * MathF.Tau;
                if (Physics.Raycast(from, new Vector3(MathF.Sin(a), -0.02f, MathF.Cos(a)), 200f, sight, QueryTriggerInteraction.Ignore)) hits++;
            }
            lastHits = hits;
            pendingCastMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        /// <summary>
        /// The cast time still waiting for its world step; negative means none is waiting, as 0
        /// could be a real time.
        /// </summary>
        private double pendingCastMs = -1;

        /// <summary>Adds the last step: its casts plus the world step that followed them.</summary>
        public void Collect()
        {
            // Makes a second call without new casts harmless, so no step is counted twice.
            if (pendingCastMs < 0) return;
            // Physics holds the times of its latest step only, so this has to run after that step
            // and before the next.
            stepMs.Add(pendingCastMs + Physics.lastStepMilliseconds);
            castMs.Add(pendingCastMs);
            solveMs.Add(Physics.lastSolveMilliseconds);
            pendingCastMs = -1;
        }
    }
}
