/*
 * Turns the first command-line word into a scenario and gives back its exit code. Main hands the
 * remaining words to the scenario's method; City, Blasts and Quality live here, the others in
 * classes of their own. City and Blasts go through GameRun, while Quality starts one child process
 * for each pairing of round and level through RunChild and reads back the JSON report it wrote.
 * RunGame does the like inside this process, also through a report file. Both of these helpers
 * hand the game a temporary data folder and remove it afterwards, RunGame only when the caller
 * named none.
 */
using OutbreakCity.Engine;
using System.Globalization;
using System.Text.Json;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Bench;

/// <summary>
/// Speed and memory figures: runs the real game in this process (each run in a fresh data folder) and prints what
/// its report measured. Window runs need a display (xvfb-run -a -s "-screen 0 1280x720x24" on a server).
/// </summary>
public static class Program
{
    /// <summary>
    /// The result is the process exit code: 0 after the help text, 2 for an unknown scenario,
    /// otherwise what the scenario returned.
    /// </summary>
    public static int Main(string[] args)
    {
        Game.GameSetup.RegisterEngineData();
        // The length test must come first, because args[0] throws on an empty array. The pattern
        // covers both spellings, so -h gives the same help as --help.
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
                  quality [--seconds S] [--rounds N]          the window at each quality level in one run (on foot, vsync off,
                                                              each in its own process, N rounds): frame median and p99 per
                                                              level, processor time, shadow pass, against the targets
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
                  traffic [--seconds S] [--window]            30 traffic vehicles around the player (60 s headless, 20 s in
                                                              the window at quality 0, vsync off) beside the empty city
                Other options are passed to the game (see OutbreakCity --help).
                """);
            return 0;
        }
        // The slice drops the scenario's name, so a scenario sees only its own options; with
        // nothing after the name it gets an empty array, not null. A new scenario needs an arm
        // here and an entry in the help text above.
        return args[0] switch
        {
            "city" => City(args[1..]),
            "population" => PopulationScenario.Run(args[1..]),
            "cars" => CarsScenario.Run(args[1..]),
            "launch" => LaunchScenario.Run(args[1..]),
            "start" => StartScenario.Run(args[1..]),
            "soak" => SoakScenario.Run(args[1..]),
            "blasts" => Blasts(args[1..]),
            "quality" => Quality(args[1..]),
            "physics" => PhysicsScenario.Run(args[1..]),
            "vehicles" => VehicleScenario.Run(args[1..]),
            "navmesh" => NavigationScenario.Run(args[1..]),
            "traffic" => TrafficScenario.Run(args[1..]),
            _ => Unknown(args[0]),
        };
    }

    /// <summary>
    /// The message goes to the error stream, so standard output holds figures only; 2 is also what
    /// Quality returns for a bad --rounds.
    /// </summary>
    private static int Unknown(string name)
    {
        Console.Error.WriteLine($"bench: unknown scenario '{name}' (see --help)");
        return 2;
    }

    /// <summary>
    /// Runs the same options twice, first with the full city and then with --bare, so the two
    /// medians differ by what --bare leaves out. The exit code is the full run's, or 1 when that
    /// run gave no result.
    /// </summary>
    private static int City(string[] rest)
    {
        bool window = rest.Contains("--window");
        // --window is this scenario's own switch: it is taken out here and turned into --no-vsync
        // or --headless below.
        var passOn = rest.Where(a => a != "--window").ToList();
        // The 20 seconds apply only when the caller set no length, either in seconds or in frames,
        // so two limits are not mixed.
        if (!passOn.Contains("--seconds") && !passOn.Contains("--frames")) passOn.AddRange(["--seconds", "20"]);
        passOn.Add(window ? "--no-vsync" : "--headless");
        string title = "city " + (window ? "window" : "headless");
        var full = GameRun.Start(["--scene", "2", .. passOn]);
        full?.PrintSummary(title);
        var bare = GameRun.Start(["--scene", "2", "--bare", .. passOn]);
        bare?.PrintSummary(title + ", bare");
        // Both results are needed, and a bare median of zero would make the division meaningless.
        // A full median of 6 ms against a bare one of 4 ms prints x1.50.
        if (full is not null && bare is not null && bare.Number("frameMsMedian") > 0)
            Console.WriteLine($"  everything but the bare city: frame median x{GameRun.F(full.Number("frameMsMedian") / bare.Number("frameMsMedian"), "0.00")} of the bare city's");
        return full?.code ?? 1;
    }

    /// <summary>Targets of the window frame at the shadowed level against the lowest one.</summary>
    private const double MaxShadowRatio = 1.35, MaxMedianMs = 16.7, MaxP99Ms = 25.0;

    /// <summary>
    /// Each level in a process of its own (a fresh window and renderer; runs in one process slow each
    /// other down), the levels taken in turn for several rounds so that what else the machine does
    /// falls on all of them alike; the median round counts.
    /// </summary>
    private static int Quality(string[] rest)
    {
        // A list copy, because --rounds is cut out and a default length may be added before the
        // options go to each child.
        var passOn = rest.ToList();
        int rounds = 3;
        int at = passOn.IndexOf("--rounds");
        if (at >= 0)
        {
            // The bounds test comes before the parse, so --rounds as the last word is refused
            // instead of read past the end. Zero, negative and fractional values are refused too,
            // which leaves at least one round for the medians below.
            if (at + 1 >= passOn.Count || !int.TryParse(passOn[at + 1], CultureInfo.InvariantCulture, out rounds) || rounds < 1)
            { Console.Error.WriteLine("bench: --rounds needs a whole number of at least 1"); return 2; }
            // Takes out the option and its value, since the game is not meant to receive them.
            passOn.RemoveRange(at, 2);
        }
        // The length holds for each single run: with the default three rounds every level is
        // measured for 36 seconds in all.
        if (!passOn.Contains("--seconds") && !passOn.Contains("--frames")) passOn.AddRange(["--seconds", "12"]);
        int levels = QualityLevel.Table.Length;
        var runs = new List<JsonElement>[levels];
        // One list per level, indexed by level number; each round adds one report to each, so in
        // the end all lists hold as many entries as there were rounds.
        for (int l = 0; l < levels; l++) runs[l] = new();
        int worst = 0;
        for (int round = 1; round <= rounds; round++)
            for (int l = 0; l < levels; l++)
            {
                // The level is the index into QualityLevel.Table, written without regard to the
                // machine's culture. The caller's options follow the fixed ones.
                var (code, report) = RunChild(["--scene", "2", "--no-intro", "--no-vsync", "--quality", l.ToString(CultureInfo.InvariantCulture), .. passOn]);
                // Keeps the highest exit code seen; a failing run that still wrote a report does
                // not stop the others.
                worst = Math.Max(worst, code);
                // A child without a report comes back as a default element, whose kind is
                // Undefined. The whole scenario ends here, as the lists would no longer be of
                // equal length, and Math.Max makes the result nonzero even if the child exited
                // with 0.
                if (report.ValueKind != JsonValueKind.Object) return Math.Max(1, code);
                runs[l].Add(report);
                Console.WriteLine(FormattableString.Invariant(
                    $"  round {round} level {l}: frame median {report.GetProperty("frameMsMedian").GetDouble():0.00} ms, p99 {report.GetProperty("frameMsP99").GetDouble():0.00} ms, processor {report.GetProperty("cpuMsPerFrameSettled").GetDouble():0.0} ms a frame"));
            }
        // Sorts the values of one key and takes the middle one: index 1 of three rounds, index 2
        // of four, which is the upper of the two middle values. Each key is sorted by itself, so
        // the figures in one printed row may stem from different rounds.
        double Mid(int l, string key) { var v = runs[l].Select(r => r.GetProperty(key).GetDouble()).Order().ToArray(); return v[v.Length / 2]; }
        Console.WriteLine($"quality levels in the window, 1280x720, median of {rounds} rounds (frame ms; p99 after the first 2 s; processor ms a frame, every thread):");
        for (int l = 0; l < levels; l++)
        {
            // The shadow figures are those of the last round, not medians. A map size of zero is
            // shown as no shadows.
            var render = runs[l][^1].GetProperty("render");
            int size = render.GetProperty("shadowMapSize").GetInt32();
            string shadow = size > 0 ? $"shadow map {size}, {render.GetProperty("shadowDraws").GetInt32()} draws" : "no shadows";
            // The factor after the processor time is this level's median over that of level 0, so
            // the first row shows x1.00.
            Console.WriteLine(FormattableString.Invariant(
                $"  {l} {QualityLevel.Table[l].name,-7} median {Mid(l, "frameMsMedian"),6:0.00}  p99 {Mid(l, "frameMsP99"),6:0.00} ({Mid(l, "frameMsP99Settled"):0.00})  processor {Mid(l, "cpuMsPerFrameSettled"),6:0.0}  x{Mid(l, "frameMsMedian") / Mid(0, "frameMsMedian"):0.00}  {shadow}"));
        }
        // Levels 0 and 2 are addressed by number, so the table must have at least three entries
        // and keep the lowest and the shadowed level in those places.
        double ratio = Mid(2, "frameMsMedian") / Mid(0, "frameMsMedian"), median = Mid(2, "frameMsMedian"), p99 = Mid(2, "frameMsP99");
        // The verdict compares the unrounded value: a ratio of 1.352 prints as x1.35 and still
        // counts as MISSED.
        Console.WriteLine(FormattableString.Invariant($"  level 2 against level 0: x{ratio:0.00} (target x{MaxShadowRatio}) {Verdict(ratio <= MaxShadowRatio)}"));
        Console.WriteLine(FormattableString.Invariant($"  level 2 median {median:0.00} ms (target {MaxMedianMs}) {Verdict(median <= MaxMedianMs)}"));
        Console.WriteLine(FormattableString.Invariant($"  level 2 p99 {p99:0.00} ms (target {MaxP99Ms}) {Verdict(p99 <= MaxP99Ms)}; after the first 2 s {Mid(2, "frameMsP99Settled"):0.00} ms"));
        // Only the children's exit codes count here; a missed target is printed but does not
        // change the result.
        return worst;
    }

    /// <summary>The game in a process of its own, in a fresh data folder; its report, or nothing when it wrote none.</summary>
    private static (int code, JsonElement report) RunChild(List<string> args)
    {
        // Report and game data both live in this folder, so the one delete in the finally block
        // clears up after success and failure alike. An IOException during that delete is
        // swallowed, so it cannot replace the result.
        string dir = Directory.CreateTempSubdirectory("oc-bench-").FullName;
        try
        {
            string report = Path.Combine(dir, "report.json");
            // Redirecting the streams requires UseShellExecute to be off.
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // The game's assembly is looked up beside the benchmark's own. ArgumentList passes
            // each entry as one argument, so a path with spaces needs no quoting.
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "OutbreakCity.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            foreach (var a in (string[])["--data-dir", Path.Combine(dir, "data"), "--report", report]) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Error output is read in the background while standard output is drained. Reading one
            // stream to its end before the other could hang both processes once the child fills
            // the unread pipe.
            var err = p.StandardError.ReadToEndAsync();
            // The child's normal output is thrown away; reading it only keeps the child from
            // blocking.
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (!File.Exists(report))
            {
                // The error text is shown only in this case. Awaiting Result is quick here, as the
                // process has already ended.
                Console.Error.WriteLine($"bench: the run wrote no report (exit {p.ExitCode}): {err.Result.Trim()}");
                return (p.ExitCode, default);
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            // The clone is needed because disposing the document at the end of the block
            // invalidates its own elements, while Quality keeps the reports until its tables are
            // printed.
            return (p.ExitCode, doc.RootElement.Clone());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    private static string Verdict(bool met) => met ? "met" : "MISSED";


    /// <summary>
    /// The 15 seconds stand in only when no option at all was given; otherwise the caller's options
    /// take their place as a whole.
    /// </summary>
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
        // Uses the first --seconds. A missing value, text that is no number, zero, a negative
        // number and NaN all give the fallback, so with a fallback of 20 "--seconds 0" yields 20.
        // The point is the decimal sign on every machine.
        int i = Array.IndexOf(args, "--seconds");
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0f ? s : fallback;
    }

    /// <summary>Runs the game and prints its figures; returns the exit code and the median frame in ms.</summary>
    internal static (int code, double frameMedian) RunGame(string title, List<string> args, Action<JsonElement>? more = null)
    {
        // The process id keeps two benchmarks running at once apart. Runs within one process share
        // the name, which is why the file is deleted once read.
        string report = Path.Combine(Path.GetTempPath(), $"oc-bench-{Environment.ProcessId}.json");
        // A folder of its own, so a benchmark never touches the player's saves (unless told where to keep them).
        string? data = args.Contains("--data-dir") ? null : Directory.CreateTempSubdirectory("oc-bench-data-").FullName;
        // These words are added to the caller's own list, so it still holds them after the call.
        args.AddRange(["--report", report]);
        if (data is not null) args.AddRange(["--data-dir", data]);
        int code;
        // The finally block removes the data folder even if the game throws, but only one created
        // here; a folder named by the caller stays.
        try { code = OutbreakCity.Program.Run([.. args], Console.Out, Console.Error); }
        finally { if (data is not null) Directory.Delete(data, recursive: true); }
        // Without a report the code is 1 whatever the game returned, and the median is 0.
        if (!File.Exists(report)) { Console.Error.WriteLine($"bench: the run wrote no report (exit {code})"); return (1, 0); }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        File.Delete(report);
        var r = doc.RootElement;
        // Reads a numeric figure with at most three decimals: 16.6667 becomes 16.667 and 5 stays
        // 5. A key absent from the report throws.
        string F(string key) => r.GetProperty(key).GetDouble().ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine($"{title}: {r.GetProperty("frames")} frames, {F("wallSeconds")} s wall, exit {code}");
        Console.WriteLine($"  simulation ms  median {F("simMsMedian")}  p99 {F("simMsP99")}");
        Console.WriteLine($"  drawing ms     median {F("drawMsMedian")}  p99 {F("drawMsP99")}");
        Console.WriteLine($"  frame ms       median {F("frameMsMedian")}  p99 {F("frameMsP99")}  fps {F("fps")}");
        Console.WriteLine($"  first frame    {F("firstFrameSeconds")} s after process start");
        Console.WriteLine($"  peak memory    {F("peakMemoryMb")} MB   objects {r.GetProperty("gameObjects")}   bodies {r.GetProperty("rigidBodies")}");
        // The callback gets the root while the document is still open; an element it wants to keep
        // longer has to be cloned.
        more?.Invoke(r);
        return (code, r.GetProperty("frameMsMedian").GetDouble());
    }
}
