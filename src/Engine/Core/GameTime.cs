namespace OutbreakCity.Engine;

/// <summary>The game's clocks. Scaled time stops when <see cref="timeScale"/> is 0; real time never does.</summary>
public static class GameTime
{
    private static float scale = 1f;
    private static float fixedStep = 0.02f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => inFixedStep ? fixedStep : frameDelta;
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime
    {
        get => fixedStep;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
            fixedStep = value;
        }
    }

    public static float timeScale
    {
        get => scale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), $"Time scale {value} must be 0 or more.");
            scale = value;
        }
    }

    /// <summary>Scaled seconds since the game started.</summary>
    public static float time => inFixedStep ? fixedTime : (float)scaledTime;
    public static float fixedTime => (float)fixedClock;
    public static float unscaledTime => (float)realtimeSinceStartup;
    /// <summary>Real seconds since start-up; on the headless host it advances by the simulated frame time.</summary>
    public static double realtimeSinceStartup { get; internal set; }
    public static float timeSinceLevelLoad => (float)(scaledTime - levelLoadTime);
    public static int frameCount { get; internal set; }
    public static bool inFixedStep { get; internal set; }
    /// <summary>Upper bound of one frame's delta, so a stall does not explode the simulation.</summary>
    public static float maximumDeltaTime { get; set; } = 0.1f;

    internal static float frameDelta;
    internal static double scaledTime;
    internal static double fixedClock;
    internal static double levelLoadTime;

    internal static void Reset()
    {
        scale = 1f; fixedStep = 0.02f; unscaledDeltaTime = 0; realtimeSinceStartup = 0; frameCount = 0;
        inFixedStep = false; frameDelta = 0; scaledTime = 0; fixedClock = 0; levelLoadTime = 0; maximumDeltaTime = 0.1f;
    }
}
