using System.Globalization;
using System.Text.Json;

namespace OutbreakCity.Bench;

/// <summary>
/// Speed and memory figures: runs the real game in this process and prints what its report measured.
/// Window runs need a display (xvfb-run -a -s "-screen 0 1280x720x24" on a server).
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
                  blasts [--seconds S]                        the window with ten explosions a second ahead of the player
                  launch                                      time from process start to the first city frame
                  physics [seconds]                           4,000 static boxes, 80 moving capsules, 30 dynamic boxes,
                                                              600 ray casts a step: physics step and frame cost
                  vehicles                                    one car on a long straight (time to 100, top speed, braking
                                                              100 to 0), handling (cornering g, stopping distance, hand-brake
                                                              slip angle, wheelspin, the bike's turning radius) and 30 cars
                                                              at once (simulation ms per frame)
                  navmesh [--seeds 1,2] [--paths N] [--agents N]
                                                              the city's navigation mesh per seed: build ms (the first
                                                              build, as at scene load, and again), polygons; N path
                                                              queries (default 1000); N agents walking (default 60)
                  population [--window] [--seconds S]        the standard population (traffic 30, zombies 20, pedestrians 30):
                                                              simulation ms headless, the window's frame at quality 0 without
                                                              vsync, each beside the bare city; the people; the navmesh build
                Other options are passed to the game (see OutbreakCity --help).
                """);
            return 0;
        }
        return args[0] switch
        {
            "city" => City(args[1..]),
            "launch" => Launch(),
            "blasts" => RunGame("blasts window", ["--scene", "2", "--spawn-at", "straight", "--blasts", "10", "--no-vsync", .. (args.Length > 1 ? args[1..] : ["--seconds", "15"])]).code,
            "physics" => PhysicsScenario.Run(args[1..]),
            "vehicles" => VehicleScenario.Run(args[1..]),
            "navmesh" => NavigationScenario.Run(args[1..]),
            "population" => PopulationScenario.Run(args[1..]),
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
        if (!window) passOn.Add("--headless");
        else passOn.Add("--no-vsync");
        string title = "city " + (window ? "window" : "headless");
        var (code, full) = RunGame(title, ["--scene", "2", .. passOn]);
        var (_, bare) = RunGame(title + ", bare", ["--scene", "2", "--bare", .. passOn]);
        if (bare > 0) Console.WriteLine($"  everything but the bare city: frame median x{full / bare:0.00} of the bare city's");
        return code;
    }

    private static int Launch() => RunGame("launch", ["--scene", "2", "--frames", "1"]).code;

    /// <summary>Runs the game and prints its figures; returns the exit code and the median frame in ms.</summary>
    private static (int code, double frameMedian) RunGame(string title, List<string> args)
    {
        string report = Path.Combine(Path.GetTempPath(), $"oc-bench-{Environment.ProcessId}.json");
        // A folder of its own, so a benchmark never touches the player's saves (unless told where to keep them).
        string? data = args.Contains("--data-dir") ? null : Directory.CreateTempSubdirectory("oc-bench-data-").FullName;
        args.AddRange(["--report", report]);
        if (data is not null) args.AddRange(["--data-dir", data]);
        int code;
        try { code = OutbreakCity.Program.Run([.. args], Console.Out, Console.Error); }
        finally { if (data is not null) Directory.Delete(data, recursive: true); }
        if (!File.Exists(report)) { Console.Error.WriteLine($"bench: the run wrote no report (exit {code})"); return (1, 0); }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        File.Delete(report);
        var r = doc.RootElement;
        string F(string key) => r.GetProperty(key).GetDouble().ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine($"{title}: {r.GetProperty("frames")} frames, {F("wallSeconds")} s wall, exit {code}");
        Console.WriteLine($"  simulation ms  median {F("simMsMedian")}  p99 {F("simMsP99")}");
        Console.WriteLine($"  drawing ms     median {F("drawMsMedian")}  p99 {F("drawMsP99")}");
        Console.WriteLine($"  frame ms       median {F("frameMsMedian")}  p99 {F("frameMsP99")}  fps {F("fps")}");
        Console.WriteLine($"  first frame    {F("firstFrameSeconds")} s after process start");
        Console.WriteLine($"  peak memory    {F("peakMemoryMb")} MB   objects {r.GetProperty("gameObjects")}   bodies {r.GetProperty("rigidBodies")}");
        return (code, r.GetProperty("frameMsMedian").GetDouble());
    }
}
