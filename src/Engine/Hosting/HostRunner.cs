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
                if (stats.frames++ == 0) stats.firstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

                if (options.frames is int f && stats.frames >= f) break;
                if (options.seconds is float s && GameTime.realtimeSinceStartup >= s - 1e-6) break;
            }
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

    /// <summary>Frames a run is told to last, so the measurements' history is sized once; 0 when open-ended.</summary>
    private static int ExpectedFrames(HostOptions o) =>
        o.frames ?? (o.seconds is float s ? (int)MathF.Min(s * 60f + 2f, 1 << 20) : 0);

    internal static void Reset() { quitting = null; quitRequested = false; HostOptions.current = new(); }
}
