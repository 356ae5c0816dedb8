using System.Globalization;
using System.Text.Json;
using OutbreakCity.Engine;

namespace OutbreakCity.Bench;

/// <summary>One run of the real game in this process, in a fresh data folder, and what its report says.</summary>
public sealed class GameRun
{
    public int code;
    public JsonElement report;
    /// <summary>Per frame, after the warm-up: each section's milliseconds, and their sum (the frame).</summary>
    public readonly Dictionary<string, double[]> sections = new();
    public double[] frame = [];

    public double Median(string section) => Percentile(sections.GetValueOrDefault(section, []), 0.5);
    public double P99(string section) => Percentile(sections.GetValueOrDefault(section, []), 0.99);

    /// <summary>Runs the game; <paramref name="warmupSeconds"/> of frames are left out of <see cref="sections"/>.</summary>
    public static GameRun? Start(IEnumerable<string> args, Action? afterStart = null, float warmupSeconds = 0f)
    {
        string dir = Directory.CreateTempSubdirectory("oc-bench-").FullName;
        string reportPath = Path.Combine(dir, "report.json");
        try
        {
            var run = new GameRun();
            // A folder of its own, so a benchmark never touches the player's saves (unless told where to keep them).
            string[] data = args.Contains("--data-dir") ? [] : ["--data-dir", Path.Combine(dir, "data")];
            run.code = OutbreakCity.Program.Run([.. args, .. data, "--report", reportPath], Console.Out, Console.Error, afterStart);
            if (!File.Exists(reportPath)) { Console.Error.WriteLine($"bench: the run wrote no report (exit {run.code})"); return null; }
            using (var doc = JsonDocument.Parse(File.ReadAllText(reportPath))) run.report = doc.RootElement.Clone();
            run.TakeSections((int)(warmupSeconds * 60f));
            return run;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private void TakeSections(int skip)
    {
        var all = new List<(string, IReadOnlyList<float>)>();
        for (int i = 0; i < FrameProfile.sectionCount; i++) all.Add((FrameProfile.SectionName(i), FrameProfile.History(i)));
        int n = all.Count == 0 ? 0 : Math.Max(0, all[0].Item2.Count - skip);
        if (n == 0) skip = 0;
        frame = new double[n];
        foreach (var (name, history) in all)
        {
            var v = new double[n];
            for (int k = 0; k < n; k++) { v[k] = history[skip + k]; frame[k] += v[k]; }
            sections[name] = v;
        }
    }

    private static bool first = true;

    public double Number(string key) => report.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : 0;

    public static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static string F(double v, string format = "0.000") => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>The figures every city run prints: frame, simulation and drawing cost, fps, first frame and memory.</summary>
    public void PrintSummary(string title)
    {
        string R(string key) => F(Number(key), "0.###");
        Console.WriteLine($"{title}: {report.GetProperty("frames")} frames, {R("wallSeconds")} s wall, exit {code}");
        Console.WriteLine($"  simulation ms  median {R("simMsMedian")}  p99 {R("simMsP99")}");
        Console.WriteLine($"  drawing ms     median {R("drawMsMedian")}  p99 {R("drawMsP99")}");
        Console.WriteLine($"  frame ms       median {R("frameMsMedian")}  p99 {R("frameMsP99")}  fps {R("fps")}");
        // Only the process's first run starts with the process; `launch` measures start-up on its own.
        if (first) Console.WriteLine($"  first frame    {R("firstFrameSeconds")} s after process start");
        first = false;
        Console.WriteLine($"  peak memory    {R("peakMemoryMb")} MB   objects {report.GetProperty("gameObjects")}   bodies {report.GetProperty("rigidBodies")}");
    }

    /// <summary>The whole run's breakdown from the report: each subsystem, the renderer's counts, allocation and collections.</summary>
    public void PrintBreakdown()
    {
        if (!report.TryGetProperty("profile", out var p) || p.ValueKind != JsonValueKind.Object) return;
        Console.WriteLine("  per frame, whole run          median      p99     mean");
        foreach (var s in p.GetProperty("sectionsMs").EnumerateObject())
            Console.WriteLine($"    {s.Name,-24} {F(s.Value.GetProperty("median").GetDouble()),8} {F(s.Value.GetProperty("p99").GetDouble()),8} {F(s.Value.GetProperty("mean").GetDouble()),8}  ms");
        foreach (var c in p.GetProperty("counters").EnumerateObject())
            Console.WriteLine($"    {c.Name,-24} {F(c.Value.GetProperty("median").GetDouble(), "0"),8} {F(c.Value.GetProperty("p99").GetDouble(), "0"),8} {F(c.Value.GetProperty("mean").GetDouble(), "0"),8}");
        var a = p.GetProperty("allocatedKbPerFrame");
        Console.WriteLine($"    {"allocated",-24} {F(a.GetProperty("median").GetDouble(), "0.0"),8} {F(a.GetProperty("p99").GetDouble(), "0.0"),8} {F(a.GetProperty("mean").GetDouble(), "0.0"),8}  KiB");
        var g = p.GetProperty("collections");
        double minutes = Math.Max(1e-9, Number("wallSeconds") / 60.0);
        int gen0 = g.GetProperty("gen0").GetInt32();
        Console.WriteLine($"    collections              gen0 {gen0}  gen1 {g.GetProperty("gen1")}  gen2 {g.GetProperty("gen2")}  ({F(gen0 / minutes, "0.0")} gen0 a minute of wall time)");
    }
}
