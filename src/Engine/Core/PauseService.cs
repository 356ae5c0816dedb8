namespace OutbreakCity.Engine;

/// <summary>Why the game is stopped.</summary>
public enum PauseReason { PauseMenu, FullScreenAd, RewardOffer, JobSuccess, SlowMotion, Settings }

/// <summary>
/// Stops and resumes game time for several screens at once: the game runs again only when
/// the last screen that paused it lets go, so one ending never resumes behind another.
/// </summary>
public static class PauseService
{
    private static readonly Dictionary<PauseReason, float> holders = new();

    /// <summary>Time scale while nothing holds the game (slow motion sets a value below 1).</summary>
    public static float runningScale { get; private set; } = 1f;

    public static bool isPaused => holders.Count > 0 && EffectiveScale() == 0f;

    public static bool IsHeld(PauseReason reason) => holders.ContainsKey(reason);

    /// <summary>Holds the game at a time scale (0 stops it; slow motion passes a fraction).</summary>
    public static void Pause(PauseReason reason, float scale = 0f)
    {
        holders[reason] = Mathf.Clamp(scale, 0f, 1f);
        Apply();
    }

    public static void Resume(PauseReason reason)
    {
        if (holders.Remove(reason)) Apply();
    }

    /// <summary>For callers that set the time scale directly (loading screens): forget every hold.</summary>
    public static void ReleaseAll(float scale = 1f)
    {
        holders.Clear();
        runningScale = scale;
        GameTime.timeScale = scale;
    }

    private static float EffectiveScale()
    {
        float s = runningScale;
        foreach (var v in holders.Values) s = MathF.Min(s, v);
        return s;
    }

    private static void Apply() => GameTime.timeScale = EffectiveScale();

    internal static void Reset() { holders.Clear(); runningScale = 1f; }
}
