using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace OutbreakCity.Bench;

/// <summary>
/// Launch to the first city frame, as a player starts the game: a new process each run (the build next to the
/// benchmark, or a published one), in the window, in a fresh data folder; the time is the game's own report of
/// its first frame after its process started.
/// </summary>
public static class LaunchScenario
{
    /// <summary>The game built next to the benchmark.</summary>
    public static string BuiltGame => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "OutbreakCity.exe" : "OutbreakCity");

    public static int Run(string[] args)
    {
        string? exe = null;
        int runs = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--exe" && i + 1 < args.Length) exe = args[++i];
            else if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) runs = n;
            else { Console.Error.WriteLine($"bench launch: unknown argument '{args[i]}'"); return 2; }
        }
        if (!Program.HasDisplay)
        {
            Console.Error.WriteLine("bench launch: the first frame is drawn in the window, and there is no display here (start it under xvfb-run)");
            return 2;
        }
        exe ??= BuiltGame;
        if (!File.Exists(exe)) { Console.Error.WriteLine($"bench launch: no game at {exe}"); return 2; }

        var times = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            string dir = Directory.CreateTempSubdirectory("oc-launch-").FullName;
            try
            {
                string report = Path.Combine(dir, "report.json");
                var start = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { "--scene", "2", "--frames", "1", "--data-dir", Path.Combine(dir, "data"), "--report", report }) start.ArgumentList.Add(a);
                using var p = Process.Start(start)!;
                p.StandardOutput.ReadToEnd();
                string errors = p.StandardError.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode != 0 || !File.Exists(report))
                {
                    Console.Error.WriteLine($"bench launch: the game exited with {p.ExitCode}: {errors.Trim()}");
                    return 1;
                }
                using var doc = JsonDocument.Parse(File.ReadAllText(report));
                times.Add(doc.RootElement.GetProperty("firstFrameSeconds").GetDouble());
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        times.Sort();
        Console.WriteLine($"launch: {exe}");
        Console.WriteLine($"  process start to the first city frame, {runs} runs: median {GameRun.F(times[times.Count / 2], "0.00")} s" +
                          $"  (fastest {GameRun.F(times[0], "0.00")} s, slowest {GameRun.F(times[^1], "0.00")} s; target at most 1.5 s)");
        return 0;
    }
}
