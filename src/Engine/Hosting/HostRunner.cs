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

    /// <summary>Runs the game; returns the process exit code (see <see cref="ExitCode"/>).</summary>
    public static int Run(HostOptions options, IPlatform platform, Action<HostOptions> startGame, InputScript? script = null)
    {
        quitRequested = false;
        shotsFailed = 0;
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
                if (stats.settledFrom >= 0) stats.settledFrameMs.Add(total);
                if (script is { screenshotsDue.Count: > 0 }) TakeScriptedShots(platform, script, options.headless);
                if (stats.frames++ == 0) stats.firstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

                if (options.frames is int f && stats.frames >= f) break;
                if (options.seconds is float s && GameTime.realtimeSinceStartup >= s - 1e-6) break;
            }
            stats.endCpuMs = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            if (options.screenshot is not null) Shoot(platform, options.screenshot);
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
        RunGuards.RunFinalChecks();
        stats.wallSeconds = wall.Elapsed.TotalSeconds;
        stats.inputEvents = script?.applied ?? 0;
        bool reportFailed = false;
        if (options.report is not null)
        {
            try { RunReport.Write(options.report, RunReport.Build(stats)); }
            catch (Exception e)
            {
                Log.Error($"could not write the report to {options.report}: {e.Message}");
                reportFailed = true;
            }
        }
        if (shotsFailed > 0) Log.Error($"{shotsFailed} screenshot(s) could not be written");
        return ExitCode.Worst(
            GameLoop.exceptionCount > 0 ? ExitCode.CaughtError : ExitCode.Done,
            RunGuards.violations.Count > 0 ? ExitCode.GuardBroken : ExitCode.Done,
            reportFailed ? ExitCode.ReportNotWritten : ExitCode.Done,
            shotsFailed > 0 ? ExitCode.ScreenshotNotWritten : ExitCode.Done);
    }

    // Pictures asked for that were not written; the run ends with its own code for them.
    private static int shotsFailed;

    private static void Shoot(IPlatform platform, string file)
    {
        if (!platform.SaveScreenshot(file)) shotsFailed++;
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

    // The pictures a script asked for at this frame; outside the timing of the frame itself. A headless run
    // draws nothing, so a script written for the window plays there without its pictures.
    private static void TakeScriptedShots(IPlatform platform, InputScript script, bool headless)
    {
        if (!headless)
            foreach (var file in script.screenshotsDue) Shoot(platform, file);
        script.screenshotsDue.Clear();
    }

    static HostRunner() => GameLoop.OnReset(Reset);

    internal static void Reset() { quitting = null; quitRequested = false; }
}
