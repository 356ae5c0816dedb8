/*
 * Runs the game for many minutes and judges from the samples whether memory or frame time creeps
 * up. Run checks the length, then starts the game with a callback that spawns the cars and adds
 * two components: Bot, which feeds scripted input, and Memory, which takes the samples. Both hand
 * their results back through static fields, which Run clears before the start and reads once the
 * game has ended. Throughout, 3600 frames count as one game minute.
 */
using System.Diagnostics;
using System.Globalization;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Bench;

/// <summary>
/// A long headless run with a bot playing (walking, sprinting, looking round, shooting; now and then taking the
/// nearest car, driving it hard with slides, and getting out) among the benchmark's lane-keeping cars. After a
/// warm-up it prints how the live heap and the working set grew, and how the frame time drifted from the first
/// minute to the last.
/// </summary>
public static class SoakScenario
{
    /// <summary>
    /// Serves both as the point of the first sample, frame 7200, and as the limit that --minutes
    /// must exceed.
    /// </summary>
    private const float WarmupMinutes = 2f;

    public static int Run(string[] args)
    {
        float minutes = 30f;
        int i = Array.IndexOf(args, "--minutes");
        // Without the option the 30 minutes stand. The negated comparison also refuses NaN, which
        // a plain "less or equal" would let through; 2 is refused and 2.5 accepted.
        if (i >= 0 && (i + 1 >= args.Length || !float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) || !(minutes > WarmupMinutes)))
        {
            Console.Error.WriteLine($"bench soak: --minutes needs a number above the {WarmupMinutes:0} minutes of warm-up");
            return 2;
        }
        var wall = Stopwatch.StartNew();
        // Static state outlives a run, so it is cleared to keep an earlier run in this process out
        // of the figures.
        Memory.samples.Clear();
        Memory.forced = Bot.rides = 0;
        var run = GameRun.Start(["--headless", "--scene", "2", "--seconds", (minutes * 60f).ToString(CultureInfo.InvariantCulture)], () =>
        {
            CityCars.Spawn(30, GameRandom.seed);
            new GameObject("Soak bot").AddComponent<Bot>();
            // Minutes become frame numbers: 30 minutes give a lastFrame of 108000.
            new GameObject("Soak memory").AddComponent<Memory>(m => { m.warmupFrames = (int)(WarmupMinutes * 3600f); m.lastFrame = (int)(minutes * 3600f); });
        });
        if (run is null) return 1;
        var s = Memory.samples;
        // Counted after the run has ended. A car must still be in AI status and go faster than 70
        // % of the set speed, so stuck cars and those the bot took out of that status drop out.
        int driving = EngineObject.FindObjectsOfType<AIVehicle>().Count(v => v.vehicleStatus == VehicleStatus.AI && v.vehicleSpeed > CityCars.Speed * 0.7f);
        Console.WriteLine($"soak: headless, a bot playing among 30 cars, {minutes:0.#} game minutes ({wall.Elapsed.TotalMinutes:0.0} minutes of wall time), exit {run.code}");
        Console.WriteLine($"  the bot took a car {Bot.rides} times; at the end {driving} of the 30 cars still drove at speed");
        // Growth needs a baseline and a later sample.
        if (s.Count < 2) { Console.WriteLine("  too short to measure"); return run.code; }
        var (first, last) = (s[0], s[^1]);
        Console.WriteLine($"  after {WarmupMinutes:0} minutes of warm-up: live heap {Mb(first.heap)} MB, working set {Mb(first.workingSet)} MB");
        // Skipping the baseline shifts the index by one, so k = 4 is the sample at minute 7. Every
        // fifth follows (12, 17 and so on), and the second test adds the last sample.
        foreach (var x in s.Skip(1).Where((_, k) => k % 5 == 4 || k == s.Count - 2))
            Console.WriteLine($"    minute {x.minute,5:0}   live heap {Mb(x.heap)} MB   working set {Mb(x.workingSet)} MB");
        Console.WriteLine($"  live heap growth {Percent(first.heap, last.heap)} (target: at most 1 %), working set growth {Percent(first.workingSet, last.workingSet)}");
        var frames = run.frame;
        int warm = (int)(WarmupMinutes * 3600f);
        // Two separate windows of 3600 frames must fit after the warm-up, so drift is shown only
        // above 14400 frames, or four minutes.
        if (frames.Length > warm + 7200)
        {
            double a = GameRun.Percentile(frames[warm..(warm + 3600)], 0.5), b = GameRun.Percentile(frames[^3600..], 0.5);
            Console.WriteLine($"  frame median: first minute after warm-up {GameRun.F(a)} ms, last minute {GameRun.F(b)} ms, drift {Percent(a, b)}");
        }
        // A gen2 collection also counts for gen0 and gen1, so the same number is taken off all
        // three.
        var g = run.report.GetProperty("profile").GetProperty("collections");
        Console.WriteLine($"  collections during the run (the measurements' own forced ones left out): gen0 {g.GetProperty("gen0").GetInt32() - Memory.forced}, " +
                          $"gen1 {g.GetProperty("gen1").GetInt32() - Memory.forced}, gen2 {g.GetProperty("gen2").GetInt32() - Memory.forced}");
        return run.code;
    }

    /// <summary>
    /// Percent, below, gives signed growth, so 200 to 203 is +1.50 %, and n/a for a starting value
    /// of zero.
    /// </summary>
    private static string Mb(long bytes) => GameRun.F(bytes / (1024.0 * 1024.0), "0.0");
    private static string Percent(double from, double to) => from > 0 ? $"{(to - from) / from * 100.0:+0.00;-0.00} %" : "n/a";

    /// <summary>Live heap (after a full collection) and working set at the end of the warm-up, every minute after, and at the end.</summary>
    private sealed class Memory : Component
    {
        public readonly record struct Sample(double minute, long heap, long workingSet);
        public static readonly List<Sample> samples = new();
        public static int forced;
        public int warmupFrames, lastFrame;

        protected override void Update()
        {
            int f = GameTime.frameCount;
            // Samples fall on frames 7200, 10800 and so on, plus lastFrame. A run of 2.5 minutes
            // gives frames 7200 and 9000; a last frame on a full minute is sampled once.
            if (f < warmupFrames || ((f - warmupFrames) % 3600 != 0 && f != lastFrame)) return;
            // The first collection queues finalizers, the wait lets them finish, and
            // GetTotalMemory(true) collects again, so what they released is not counted as live.
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            GC.WaitForPendingFinalizers();
            long heap = GC.GetTotalMemory(true);
            forced += 2;
            samples.Add(new Sample(f / 3600.0, heap, Process.GetCurrentProcess().WorkingSet64));
        }
    }

    /// <summary>Plays in a loop of a minute: on foot for most of it, then a car from the nearest ones, driven hard.</summary>
    private sealed class Bot : Component
    {
        public static int rides;
        private DriveVehicle? drive;
        private float clock;
        private bool inCar;

        /// <summary>
        /// Without a tagged object carrying DriveVehicle this stays null, and Update then does
        /// nothing.
        /// </summary>
        protected override void Start() => drive = GameObject.FindWithTag("GG")?.GetComponent<DriveVehicle>();

        protected override void Update()
        {
            if (drive is null) return;
            clock += GameTime.deltaTime;
            // Seconds 0 to 40 of each minute are on foot, 40 to 60 in a car: a clock of 100 gives
            // t = 40, the start of a ride.
            float t = clock % 60f;
            if (t < 40f) OnFoot(t);
            else InCar(t);
        }

        private void OnFoot(float t)
        {
            // Runs once after a ride. Clear matters because the lines below never set HandBrake,
            // which would otherwise stay pulled.
            if (inCar) { drive!.FastOut(); inCar = false; Clear(); }
            Input.ApplyScripted("Vertical", 1f);
            Input.ApplyScripted("Horizontal", MathF.Sin(t * 0.7f) * 0.4f);
            Input.ApplyScripted("Mouse X", MathF.Sin(t * 0.3f) * 0.6f);
            // Sprints for the first 4 of every 10 seconds and fires for 0.6 of every 5.
            Input.ApplyScripted("Run", t % 10f < 4f ? 1f : 0f);
            Input.ApplyScripted("Fire", t % 5f < 0.6f ? 1f : 0f);
        }

        private void InCar(float t)
        {
            if (!inCar)
            {
                // Releases the walking and firing inputs, which driving does not set. While no car
                // can be entered this repeats each frame, so the bot stands still and tries again
                // until the minute is over.
                Clear();
                inCar = NearestCar() is { } car && drive!.TryFastIn(Vehicle.Car, car);
                if (!inCar) return;
                rides++;
            }
            Input.ApplyScripted("Vertical", 1f);
            Input.ApplyScripted("Horizontal", MathF.Sin(t * 1.3f));
            // Pulled for one second in six, here at t = 42, 48 and 54, while the steering swings
            // from side to side.
            Input.ApplyScripted("HandBrake", t % 6f < 1f ? 1f : 0f);
        }

        private static void Clear()
        {
            // Has to name each input that OnFoot and InCar set; one left out would keep its last
            // value across the change.
            foreach (var name in new[] { "Vertical", "Horizontal", "Mouse X", "Run", "Fire", "HandBrake" }) Input.ApplyScripted(name, 0f);
        }

        private GameObject? NearestCar()
        {
            GameObject? best = null;
            float bestSq = float.MaxValue;
            var at = drive!.transform.position;
            foreach (var v in FindObjectsOfType<VehicleControl>())
            {
                var ai = v.GetComponent<AIVehicle>();
                // Passes over wrecks and cars still under AI control. Null comes back when none is
                // left.
                if (ai is null || ai.dead || ai.vehicleStatus == VehicleStatus.AI) continue;
                float d = (v.transform.position - at).LengthSquared();
                if (d < bestSq) { bestSq = d; best = v.gameObject; }
            }
            return best;
        }
    }
}
