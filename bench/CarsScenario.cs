using System.Globalization;
using OutbreakCity.Engine;

namespace OutbreakCity.Bench;

/// <summary>
/// How physics scales with the cars in the city: the city headless with 0, 60 and 240 cars driving (see
/// <see cref="CityCars"/>), each measured after a warm-up: the physics step, the vehicles' own logic and the
/// whole simulation a frame, and what 240 cars cost against 60.
/// </summary>
public static class CarsScenario
{
    private const float Warmup = 3f;

    public static int Run(string[] args)
    {
        float seconds = Program.Seconds(args, 12f);
        var counts = args.Where((a, i) => a != "--seconds" && (i == 0 || args[i - 1] != "--seconds"))
            .Select(a => int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1)
            .Where(n => n >= 0).ToList();
        if (counts.Count == 0) counts = [0, 60, 240];

        Console.WriteLine($"cars in the city: headless, {seconds:0.#} s each, the first {Warmup:0} s left out; ms a frame");
        Console.WriteLine("   cars   physics median    p99   vehicles median    p99   simulation median    p99   bodies");
        var physics = new Dictionary<int, double>();
        int code = 0;
        foreach (int n in counts)
        {
            var run = GameRun.Start(["--headless", "--scene", "2", "--seconds", (seconds + Warmup).ToString(CultureInfo.InvariantCulture)],
                () => CityCars.Spawn(n, HostOptions.current.seed), Warmup);
            if (run is null) return 1;
            if (run.code != 0) code = run.code;
            physics[n] = run.Median("physics");
            Console.WriteLine($"  {n,5}   {GameRun.F(run.Median("physics")),14} {GameRun.F(run.P99("physics")),6}   {GameRun.F(run.Median("vehicles")),15} {GameRun.F(run.P99("vehicles")),6}" +
                              $"   {GameRun.F(GameRun.Percentile(run.frame, 0.5)),17} {GameRun.F(GameRun.Percentile(run.frame, 0.99)),6}   {run.report.GetProperty("rigidBodies")}");
        }
        if (physics.TryGetValue(60, out var p60) && physics.TryGetValue(240, out var p240) && p60 > 0)
        {
            double baseline = physics.GetValueOrDefault(0);
            Console.WriteLine($"  240 cars against 60: physics x{GameRun.F(p240 / p60, "0.00")}" +
                              (baseline > 0 && p60 > baseline ? $", the cars' own share x{GameRun.F((p240 - baseline) / (p60 - baseline), "0.00")}" : "") +
                              " (target: at most x4)");
        }
        return code;
    }
}
