using OutbreakCity.Engine;

namespace OutbreakCity.Bench;

/// <summary>
/// Speed and memory figures: runs the real game in this process (each run in a fresh data folder) and prints what
/// its report measured. Window runs need a display (xvfb-run -a -s "-screen 0 1280x720x24" on a server).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Game.GameSetup.RegisterEngineData();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("""
                usage: bench <scenario> [options]
                  city [--seconds S] [--seed N] [--window]   the city headless (or in the window, vsync off):
                                                              simulation and drawing cost per frame, fps, memory;
                                                              then the bare city (nobody in it) and the ratio
                  population [--seconds S] [--no-window]      the standard population (30 traffic, 20 zombies,
                                                              30 pedestrians) beside the empty city, headless and in
                                                              the window at quality level 0: the frame and each
                                                              subsystem, draw calls, triangles, lights, allocation,
                                                              collections; says what does not exist yet
                  cars [--seconds S] [counts...]              physics against the number of cars driving in the city
                                                              (default 0 60 240): ms a frame, and 240 against 60
                  start [--exe PATH]...                       the first ten seconds of a fresh game process, headless,
                                                              driving off: frame and physics cost second by second
                  soak [--minutes M]                          headless for M game minutes (default 30), a bot playing
                                                              among 30 cars: live heap and working set growth after
                                                              warm-up, frame time drift
                  blasts [--seconds S]                        the window with ten explosions a second ahead of the player
                  launch [--exe PATH] [--runs N]              process start to the first city frame, the game started
                                                              afresh each run (PATH: a published build)
                  physics [seconds]                           4,000 static boxes, 80 moving capsules, 30 dynamic boxes,
                                                              600 ray casts a step: physics step and frame cost, then
                                                              the same world on Jitter2 alone and the ratio
                  vehicles                                    one car on a long straight (time to 100, top speed, braking
                                                              100 to 0), handling (cornering g, stopping distance, hand-brake
                                                              slip angle, wheelspin, the bike's turning radius) and 30 cars
                                                              at once (simulation ms per frame)
                  navmesh [--seeds 1,2] [--paths N] [--agents N]
                                                              the city's navigation mesh per seed: build ms (the first
                                                              build, as at scene load, and again), polygons; N path
                                                              queries (default 1000); N agents walking (default 60)
                Other options are passed to the game (see OutbreakCity --help).
                """);
            return 0;
        }
        return args[0] switch
        {
            "city" => City(args[1..]),
            "population" => PopulationScenario.Run(args[1..]),
            "cars" => CarsScenario.Run(args[1..]),
            "launch" => LaunchScenario.Run(args[1..]),
            "start" => StartScenario.Run(args[1..]),
            "soak" => SoakScenario.Run(args[1..]),
            "blasts" => Blasts(args[1..]),
            "physics" => PhysicsScenario.Run(args[1..]),
            "vehicles" => VehicleScenario.Run(args[1..]),
            "navmesh" => NavigationScenario.Run(args[1..]),
            _ => Unknown(args[0]),
        };
    }

    private static int Unknown(string name)
    {
        Console.Error.WriteLine($"bench: unknown scenario '{name}' (see --help)");
        return 2;
    }

    private static int City(string[] rest)
    {
        bool window = rest.Contains("--window");
        var passOn = rest.Where(a => a != "--window").ToList();
        if (!passOn.Contains("--seconds") && !passOn.Contains("--frames")) passOn.AddRange(["--seconds", "20"]);
        passOn.Add(window ? "--no-vsync" : "--headless");
        string title = "city " + (window ? "window" : "headless");
        var full = GameRun.Start(["--scene", "2", .. passOn]);
        full?.PrintSummary(title);
        var bare = GameRun.Start(["--scene", "2", "--bare", .. passOn]);
        bare?.PrintSummary(title + ", bare");
        if (full is not null && bare is not null && bare.Number("frameMsMedian") > 0)
            Console.WriteLine($"  everything but the bare city: frame median x{GameRun.F(full.Number("frameMsMedian") / bare.Number("frameMsMedian"), "0.00")} of the bare city's");
        return full?.code ?? 1;
    }

    private static int Blasts(string[] rest)
    {
        var run = GameRun.Start(["--scene", "2", "--spawn-at", "straight", "--blasts", "10", "--no-vsync", .. (rest.Length > 0 ? rest : ["--seconds", "15"])]);
        run?.PrintSummary("blasts window");
        run?.PrintBreakdown();
        return run?.code ?? 1;
    }

    /// <summary>True when a window can be opened here.</summary>
    public static bool HasDisplay => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                                     !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The value after <paramref name="name"/> as seconds, or the default.</summary>
    public static float Seconds(string[] args, float fallback)
    {
        int i = Array.IndexOf(args, "--seconds");
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0f ? s : fallback;
    }
}
