using System.Globalization;
using System.Text.Json;

namespace OutbreakCity.Bench;

/// <summary>
/// The city with its standard population (thirty traffic vehicles once the traffic takes the option,
/// twenty zombies, thirty pedestrians): the simulation's cost per frame headless, and with --window the
/// frame in the window at quality 0 without vsync, each beside the bare city of the same run; the
/// people there were, and the navigation mesh's build time.
/// </summary>
public static class PopulationScenario
{
    public const double SimBudgetMs = 4, FrameBudgetMs = 16.7, FrameP99BudgetMs = 25;

    public static int Run(string[] args)
    {
        bool window = args.Contains("--window");
        var rest = args.Where(a => a != "--window").ToList();
        if (!rest.Contains("--seconds") && !rest.Contains("--frames")) rest.AddRange(["--seconds", "30"]);
        var people = new List<string> { "--zombies", "20", "--pedestrians", "30" };
        // The traffic's own cap joins the standard population as soon as the game knows it.
        if (CommandLine.HelpText().Contains("--traffic ", StringComparison.Ordinal)) people.AddRange(["--traffic", "30"]);
        Console.WriteLine($"population scenario: {string.Join(' ', people)}");
        int code = 0;
        foreach (bool inWindow in window ? new[] { false, true } : [false])
        {
            var mode = inWindow ? new List<string> { "--no-vsync" } : ["--headless"];
            var (c, full) = Once(inWindow ? "window" : "headless", ["--scene", "2", "--no-intro", .. mode, .. people, .. rest]);
            var (_, bare) = Once(inWindow ? "window, bare city" : "headless, bare city", ["--scene", "2", "--bare", .. mode, .. rest]);
            code = Math.Max(code, c);
            if (full is null || bare is null) continue;
            var r = full.RootElement;
            double sim = r.GetProperty("simMsMedian").GetDouble(), frame = r.GetProperty("frameMsMedian").GetDouble(), p99 = r.GetProperty("frameMsP99").GetDouble();
            if (!inWindow)
            {
                Console.WriteLine($"  simulation median {Ms(sim)} ms (budget {SimBudgetMs}) against {Ms(bare.RootElement.GetProperty("simMsMedian").GetDouble())} for the bare city");
                if (r.TryGetProperty("population", out var pop))
                {
                    Console.WriteLine($"  people at the end: {pop.GetProperty("zombies")} zombies, {pop.GetProperty("humans")} humans ({pop.GetProperty("pedestrians")} walking, {pop.GetProperty("police")} officers, {pop.GetProperty("seated")} seated), {pop.GetProperty("pooled")} pooled");
                    if (pop.GetProperty("navmesh") is { ValueKind: JsonValueKind.Object } nav)
                        Console.WriteLine($"  navigation mesh: {nav.GetProperty("polygons")} polygons built in {nav.GetProperty("buildMs")} ms");
                }
            }
            else Console.WriteLine($"  window frame median {Ms(frame)} ms (budget {FrameBudgetMs}), p99 {Ms(p99)} (budget {FrameP99BudgetMs}) against {Ms(bare.RootElement.GetProperty("frameMsMedian").GetDouble())} / {Ms(bare.RootElement.GetProperty("frameMsP99").GetDouble())} for the bare city");
            full.Dispose();
            bare.Dispose();
        }
        return code;
    }

    private static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>One run of the game in this process, its report kept for reading.</summary>
    private static (int code, JsonDocument? report) Once(string title, List<string> args)
    {
        string report = Path.Combine(Path.GetTempPath(), $"oc-bench-pop-{Environment.ProcessId}.json");
        string data = Directory.CreateTempSubdirectory("oc-bench-data-").FullName;
        int code;
        try { code = OutbreakCity.Program.Run([.. args, "--report", report, "--data-dir", data], Console.Out, Console.Error); }
        finally { Directory.Delete(data, recursive: true); }
        if (!File.Exists(report)) { Console.Error.WriteLine($"bench: the {title} run wrote no report (exit {code})"); return (1, null); }
        var doc = JsonDocument.Parse(File.ReadAllText(report));
        File.Delete(report);
        var r = doc.RootElement;
        Console.WriteLine($"{title}: {r.GetProperty("frames")} frames, exit {code}; simulation ms median {Ms(r.GetProperty("simMsMedian").GetDouble())} p99 {Ms(r.GetProperty("simMsP99").GetDouble())}; frame ms median {Ms(r.GetProperty("frameMsMedian").GetDouble())} p99 {Ms(r.GetProperty("frameMsP99").GetDouble())}");
        return (code, doc);
    }
}
