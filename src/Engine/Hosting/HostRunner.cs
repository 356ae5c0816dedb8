using System.Diagnostics;
using System.Runtime.InteropServices;

namespace OutbreakCity.Engine;

/// <summary>The outer loop shared by both hosts: input, frame, draw, end of frame, until told to stop.</summary>
public static class HostRunner
{
    /// <summary>Raised once when the run ends normally (save what must be kept).</summary>
    public static event Action? quitting;

    /// <summary>Ask the loop to stop after this frame (the quit button).</summary>
    public static void RequestQuit() => quitRequested = true;
    // Set from the signal handler's thread too.
    private static volatile bool quitRequested;

    /// <summary>Runs the game; returns the process exit code (0, or 3 when any exception was caught).</summary>
    public static int Run(HostOptions options, IPlatform platform, Action<HostOptions> startGame, InputScript? script = null)
    {
        quitRequested = false;
        var stats = new RunReport.Stats { seed = options.seed };
        var wall = Stopwatch.StartNew();
        var frameWatch = new Stopwatch();
        RunReport.AddSection("storage", StorageReport);
        RunReport.AddSection("notices", () => Notices.posted.ToArray());
        using var interrupt = QuitOnSignal(PosixSignal.SIGINT);
        using var terminate = QuitOnSignal(PosixSignal.SIGTERM);
        try
        {
            startGame(options);
            int expected = ExpectedFrames(options);
            FrameProfile.BeginRun(expected);
            stats.frameMs.Capacity = stats.simMs.Capacity = stats.drawMs.Capacity = expected;
            RunReport.AddSection("profile", FrameProfile.Report);
            while (!platform.shouldClose && !quitRequested)
            {
                FrameProfile.BeginFrame();
                float dt = platform.NextFrameDelta();
                Input.raw.ClearFrameDeltas();
                platform.PollInput(Input.raw);
                script?.Apply(GameTime.realtimeSinceStartup + dt);

                frameWatch.Restart();
                GameLoop.Frame(dt);
                double sim = frameWatch.Elapsed.TotalMilliseconds;
                int section = FrameProfile.Enter(FrameProfile.drawing);
                platform.Render();
                FrameProfile.Leave(section);
                double drawn = frameWatch.Elapsed.TotalMilliseconds;
                GameLoop.EndFrame();
                double total = frameWatch.Elapsed.TotalMilliseconds;
                FrameProfile.EndFrame();
                stats.frameMs.Add(total);
                stats.simMs.Add(sim + (total - drawn));
                stats.drawMs.Add(drawn - sim);
                if (stats.settledFrom < 0 && GameTime.realtimeSinceStartup >= RunReport.SettledAfterSeconds)
                {
                    stats.settledFrom = stats.frames;
                    stats.settledCpuMs = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                }
                if (script is { screenshotsDue.Count: > 0 }) TakeScriptedShots(platform, script);
                if (stats.frames++ == 0) stats.firstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

                if (options.frames is int f && stats.frames >= f) break;
                if (options.seconds is float s && GameTime.realtimeSinceStartup >= s - 1e-6) break;
            }
            stats.endCpuMs = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            if (options.screenshot is not null) platform.SaveScreenshot(options.screenshot);
            try { quitting?.Invoke(); }
            catch (Exception e) { GameLoop.Report(e, null); }
        }
        catch (Exception e)
        {
            // The loop itself guards every callback; this is start-up or host failure.
            GameLoop.Report(e, null);
        }
        // The last changes reach the disk before the process ends, or the log says they did not.
        StoredFile.FlushAll();
        stats.wallSeconds = wall.Elapsed.TotalSeconds;
        stats.inputEvents = script?.applied ?? 0;
        if (options.report is not null)
        {
            try { RunReport.Write(options.report, RunReport.Build(stats)); }
            catch (Exception e) { Log.Error($"could not write the report to {options.report}: {e.Message}"); return 1; }
        }
        return GameLoop.exceptionCount > 0 ? 3 : 0;
    }

    /// <summary>Frames a run is told to last, so the measurements' history is sized once; 0 when open-ended.</summary>
    private static int ExpectedFrames(HostOptions o) =>
        o.frames ?? (o.seconds is float s ? (int)MathF.Min(s * 60f + 2f, 1 << 20) : 0);


    /// <summary>Ctrl+C or a polite kill ends the run as the quit button does, saving first; a second one ends it at once.</summary>
    private static PosixSignalRegistration? QuitOnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                if (quitRequested) return;
                context.Cancel = true;
                quitRequested = true;
            });
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException) { return null; }
    }

    private static object StorageReport()
    {
        var files = new Dictionary<string, object>();
        foreach (var f in StoredFile.openFiles)
            files[f.fileName] = new
            {
                saving = !f.savingOff,
                unsaved = f.hasUnsavedChanges,
                f.writes,
                f.failedWrites,
                diskMsMean = Math.Round(f.meanDiskMs, 3),
                diskMsLongest = Math.Round(f.longestDiskMs, 3),
                gameThreadMsMean = Math.Round(f.meanGameThreadMs, 3),
                gameThreadMsLongest = Math.Round(f.longestGameThreadMs, 3),
            };
        return files;
    }

    // The pictures a script asked for at this frame; outside the timing of the frame itself.
    private static void TakeScriptedShots(IPlatform platform, InputScript script)
    {
        foreach (var file in script.screenshotsDue) platform.SaveScreenshot(file);
        script.screenshotsDue.Clear();
    }

    static HostRunner() => GameLoop.OnReset(Reset);

    internal static void Reset() { quitting = null; quitRequested = false; }
}
