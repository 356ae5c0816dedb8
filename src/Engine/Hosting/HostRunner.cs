using System.Diagnostics;

namespace OutbreakCity.Engine;

/// <summary>The outer loop shared by both hosts: input, frame, draw, end of frame, until told to stop.</summary>
public static class HostRunner
{
    /// <summary>Raised once when the run ends normally (save what must be kept).</summary>
    public static event Action? quitting;

    /// <summary>Ask the loop to stop after this frame (the quit button).</summary>
    public static void RequestQuit() => quitRequested = true;
    private static bool quitRequested;

    /// <summary>Runs the game; returns the process exit code (0, or 3 when any exception was caught).</summary>
    public static int Run(HostOptions options, IPlatform platform, Action<HostOptions> startGame, InputScript? script = null)
    {
        quitRequested = false;
        HostOptions.current = options;
        var stats = new RunReport.Stats { seed = options.seed };
        var wall = Stopwatch.StartNew();
        var frameWatch = new Stopwatch();
        try
        {
            startGame(options);
            while (!platform.shouldClose && !quitRequested)
            {
                float dt = platform.NextFrameDelta();
                Input.raw.ClearFrameDeltas();
                platform.PollInput(Input.raw);
                script?.Apply(GameTime.realtimeSinceStartup + dt);

                frameWatch.Restart();
                GameLoop.Frame(dt);
                double sim = frameWatch.Elapsed.TotalMilliseconds;
                platform.Render();
                double drawn = frameWatch.Elapsed.TotalMilliseconds;
                GameLoop.EndFrame();
                double total = frameWatch.Elapsed.TotalMilliseconds;
                stats.frameMs.Add(total);
                stats.simMs.Add(sim + (total - drawn));
                stats.drawMs.Add(drawn - sim);
                if (stats.settledFrom < 0 && GameTime.realtimeSinceStartup >= RunReport.SettledAfterSeconds)
                {
                    stats.settledFrom = stats.frames;
                    stats.settledCpuMs = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                }
                if (stats.frames++ == 0) stats.firstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

                if (options.frames is int f && stats.frames >= f) break;
                if (options.seconds is float s && GameTime.realtimeSinceStartup >= s - 1e-6) break;
            }
            stats.endCpuMs = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            if (options.screenshot is not null) platform.SaveScreenshot(options.screenshot);
            try { quitting?.Invoke(); }
            catch (Exception e) { GameLoop.Report(e, null); }
            PreferenceStore.Flush();
        }
        catch (Exception e)
        {
            // The loop itself guards every callback; this is start-up or host failure.
            GameLoop.Report(e, null);
        }
        stats.wallSeconds = wall.Elapsed.TotalSeconds;
        stats.inputEvents = script?.applied ?? 0;
        if (options.report is not null)
        {
            try { RunReport.Write(options.report, RunReport.Build(stats)); }
            catch (Exception e) { Log.Error($"could not write the report to {options.report}: {e.Message}"); return 1; }
        }
        return GameLoop.exceptionCount > 0 ? 3 : 0;
    }

    internal static void Reset() { quitting = null; quitRequested = false; HostOptions.current = new(); }
}
