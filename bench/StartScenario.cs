using System.Diagnostics;
using System.Text.Json;

namespace OutbreakCity.Bench;

/// <summary>
/// The warm start: a fresh game process (the build next to the benchmark, or a published one) in the city, headless,
/// the player driving off along the straight road at full throttle, and what the frame and the physics step cost in
/// each of the first ten seconds. Code the runtime has not compiled fully yet shows as slow first seconds.
/// </summary>
public static class StartScenario
{
    public static int Run(string[] args)
    {
        var exes = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--exe" && i + 1 < args.Length) exes.Add(args[++i]);
            else { Console.Error.WriteLine($"bench start: unknown argument '{args[i]}'"); return 2; }
        }
        if (exes.Count == 0) exes.Add(LaunchScenario.BuiltGame);
        foreach (var exe in exes)
        {
            if (!File.Exists(exe)) { Console.Error.WriteLine($"bench start: no game at {exe}"); return 2; }
            using var report = RunOnce(exe, out string errors);
            if (report is null) { Console.Error.WriteLine($"bench start: the game wrote no report: {errors.Trim()}"); return 1; }
            var r = report.RootElement;
            Console.WriteLine($"start: {exe}");
            Console.WriteLine($"  headless, driving off at full throttle; whole run frame median {GameRun.F(r.GetProperty("frameMsMedian").GetDouble())} ms, p99 {GameRun.F(r.GetProperty("frameMsP99").GetDouble())} ms");
            Console.WriteLine("  second   frame median    worst   physics median    worst   (ms)");
            int s = 1;
            foreach (var x in r.GetProperty("profile").GetProperty("firstSeconds").EnumerateArray())
                Console.WriteLine($"  {s++,6}   {GameRun.F(x.GetProperty("frameMedian").GetDouble()),12} {GameRun.F(x.GetProperty("frameMax").GetDouble()),8}" +
                                  $"   {GameRun.F(x.GetProperty("physicsMedian").GetDouble()),14} {GameRun.F(x.GetProperty("physicsMax").GetDouble()),8}");
        }
        return 0;
    }

    private static JsonDocument? RunOnce(string exe, out string errors)
    {
        string dir = Directory.CreateTempSubdirectory("oc-start-").FullName;
        try
        {
            string report = Path.Combine(dir, "report.json"), script = Path.Combine(dir, "drive.txt");
            File.WriteAllText(script, "0.1 Vertical 1\n");
            var start = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "--headless", "--scene", "2", "--seconds", "10", "--in-vehicle", "car0", "--play", script,
                         "--data-dir", Path.Combine(dir, "data"), "--report", report })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            GC.KeepAlive(stdout.Result);
            return File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)) : null;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
