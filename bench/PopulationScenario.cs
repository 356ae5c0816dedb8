using System.Globalization;
using OutbreakCity.Engine;

namespace OutbreakCity.Bench;

/// <summary>
/// The standard population (30 traffic vehicles, 20 zombies, 30 pedestrians) beside the empty city, headless and
/// in the window at quality level 0 (a fresh data folder), in one run: the frame and each subsystem, the
/// renderer's counts, allocation and collections. What the game cannot place yet is said and left out; until the
/// traffic driver exists, the benchmark's own lane-keeping cars stand in for the traffic.
/// </summary>
public static class PopulationScenario
{
    private static readonly (string option, int count, string what)[] standard =
    [
        ("--traffic", 30, "traffic vehicles"),
        ("--zombies", 20, "zombies"),
        ("--pedestrians", 30, "pedestrians"),
    ];

    public static int Run(string[] args)
    {
        float seconds = Program.Seconds(args, 20f);
        bool window = !args.Contains("--no-window");
        var populated = new List<string>();
        int standInCars = 0;
        foreach (var (option, count, what) in standard)
        {
            string n = count.ToString(CultureInfo.InvariantCulture);
            if (CommandLine.Parse([option, n], out _, out _, out _) is null) { populated.AddRange([option, n]); continue; }
            if (option == "--traffic")
            {
                standInCars = count;
                Console.WriteLine($"population: the game has no {option} yet; {count} benchmark cars driving the streets stand in for the {what}");
            }
            else Console.WriteLine($"population: the game has no {option} yet; the {count} {what} are left out");
        }

        string time = seconds.ToString(CultureInfo.InvariantCulture);
        int code = 0;
        foreach (bool inWindow in window ? new[] { false, true } : [false])
        {
            if (inWindow && !Program.HasDisplay)
            {
                Console.WriteLine("population: no display here, so no window runs (start it under xvfb-run)");
                break;
            }
            string[] host = inWindow ? ["--no-vsync"] : ["--headless"];
            string where = inWindow ? "window 1280x720, quality 0" : "headless";
            var empty = GameRun.Start(["--scene", "2", "--seconds", time, .. host]);
            var full = GameRun.Start(["--scene", "2", "--seconds", time, .. host, .. populated],
                standInCars > 0 ? () => CityCars.Spawn(standInCars, GameRandom.seed) : (Action?)null);
            if (empty is null || full is null) return 1;
            empty.PrintSummary($"empty city, {where}");
            empty.PrintBreakdown();
            full.PrintSummary($"standard population, {where}");
            full.PrintBreakdown();
            if (empty.code != 0) code = empty.code;
            if (full.code != 0) code = full.code;
        }
        return code;
    }
}
