/*
 * Runs the real game headless once for each car count and round, and compares the cost of a frame
 * between the counts. Run reads the arguments, then lets GameRun start the game with a callback
 * that spawns the cars through CityCars and adds a CPU meter, and folds the results into one Best
 * per count. Rounds are the outer loop, so a slow spell of the machine is spread over the counts.
 * The exit code is 2 for a bad argument, 1 when a run leaves no report, and otherwise the last
 * non-zero code of a run.
 */
using System.Globalization;
using OutbreakCity.Engine;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Bench;

/// <summary>
/// How physics scales with the cars in the city: the city headless with 0, 60 and 240 cars driving (see
/// <see cref="CityCars"/>), each measured after a warm-up: the physics step, the vehicles' own logic and the
/// whole simulation a frame, and what 240 cars cost against 60. The counts take turns for a few rounds and
/// each keeps its quickest round, so another program busy on the machine weighs on the figures as little as it can.
/// </summary>
public static class CarsScenario
{
    private const float Warmup = 3f;

    /// <summary>
    /// The quickest figures seen for one car count. physics and cpu start at the largest double so
    /// that the first round replaces them.
    /// </summary>
    private sealed class Best
    {
        public double physics = double.MaxValue, physicsP99, vehicles, vehiclesP99, frame, frameP99, cpu = double.MaxValue;
        public int bodies, driving;
    }

    public static int Run(string[] args)
    {
        float seconds = Program.Seconds(args, 10f);
        int rounds = 3;
        var counts = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            // Steps over the flag and its value, which Program.Seconds deals with; otherwise the
            // 20 of "--seconds 20" would be taken for a car count.
            if (args[i] == "--seconds") { i++; continue; }
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0) { rounds = r; continue; }
            if (int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0) counts.Add(n);
            else { Console.Error.WriteLine($"bench cars: unknown argument '{args[i]}'"); return 2; }
        }
        if (counts.Count == 0) counts = [0, 60, 240];

        Console.WriteLine($"cars in the city: headless, {seconds:0.#} s each after {Warmup:0} s of warm-up; the quickest of {rounds} rounds; ms a frame");
        var best = counts.ToDictionary(n => n, _ => new Best());
        int code = 0;
        for (int round = 0; round < rounds; round++)
            foreach (int n in counts)
            {
                ThreadClock.Meter.perFrame = 0;
                var run = GameRun.Start(["--headless", "--scene", "2", "--seconds", (seconds + Warmup).ToString(CultureInfo.InvariantCulture)], () =>
                {
                    CityCars.Spawn(n, GameRandom.seed);
                    // The meter's window matches the frames GameRun keeps: at 60 frames a second
                    // and 10 s, it goes from frame 180 to 779.
                    new GameObject("CPU meter").AddComponent<ThreadClock.Meter>(m => { m.from = (int)(Warmup * 60f); m.to = (int)((seconds + Warmup) * 60f) - 1; });
                }, Warmup);
                if (run is null) return 1;
                if (run.code != 0) code = run.code;
                var b = best[n];
                // Taken before the test below, so the least CPU time may come from another round
                // than the other figures.
                b.cpu = Math.Min(b.cpu, ThreadClock.Meter.perFrame);
                // The remaining figures are replaced together, so they describe one and the same
                // round, the one with the lowest physics median.
                if (run.Median("physics") >= b.physics) continue;
                b.physics = run.Median("physics");
                b.physicsP99 = run.P99("physics");
                b.vehicles = run.Median("vehicles");
                b.vehiclesP99 = run.P99("vehicles");
                b.frame = GameRun.Percentile(run.frame, 0.5);
                b.frameP99 = GameRun.Percentile(run.frame, 0.99);
                b.bodies = run.report.GetProperty("rigidBodies").GetInt32();
                // Looks at the game's objects after the run has returned; a car counts as driving
                // above 21, which is 70% of the set speed of 30.
                b.driving = EngineObject.FindObjectsOfType<AIVehicle>().Count(v => v.vehicleStatus == Game.Common.VehicleStatus.AI && v.vehicleSpeed > CityCars.Speed * 0.7f);
            }

        Console.WriteLine("   cars   physics median    p99   vehicles median    p99   simulation median    p99   CPU a frame   bodies   still driving at the end");
        foreach (int n in counts)
        {
            var b = best[n];
            Console.WriteLine($"  {n,5}   {GameRun.F(b.physics),14} {GameRun.F(b.physicsP99),6}   {GameRun.F(b.vehicles),15} {GameRun.F(b.vehiclesP99),6}" +
                              $"   {GameRun.F(b.frame),17} {GameRun.F(b.frameP99),6}   {GameRun.F(b.cpu),11}   {b.bodies,6}   {b.driving}");
        }
        Console.WriteLine("  (physics, vehicles, simulation: wall clock; CPU a frame: the game thread's own CPU time, which waiting for a busy machine does not add to)");
        if (best.TryGetValue(60, out var b60) && best.TryGetValue(240, out var b240) && b60.physics > 0)
        {
            // Takes the cost of the city without cars off both sides: with 1 ms for none, 2 ms for
            // 60 and 5 ms for 240, the cars' own share is (5 - 1) / (2 - 1) = x4. It needs a run
            // with 0 cars that was cheaper than the one with 60.
            string own = best.TryGetValue(0, out var b0) && b60.physics > b0.physics
                ? $", the cars' own share x{GameRun.F((b240.physics - b0.physics) / (b60.physics - b0.physics), "0.00")}" : "";
            Console.WriteLine($"  240 cars against 60: physics x{GameRun.F(b240.physics / b60.physics, "0.00")}{own} (target: at most x4); " +
                              $"the whole simulation's CPU x{GameRun.F(b240.cpu / b60.cpu, "0.00")}");
        }
        return code;
    }
}
