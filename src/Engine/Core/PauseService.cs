namespace OutbreakCity.Engine;

/// <summary>
/// Stops and resumes game time for several screens at once: the game runs again only when
/// the last screen that paused it lets go, so one ending never resumes behind another. Each holder
/// is a reason of the game's own (a value of its enumeration of reasons).
/// </summary>
public static class PauseService
{
    private static readonly Dictionary<Enum, float> holders = new();

    /// <summary>Time scale while nothing holds the game (slow motion sets a value below 1).</summary>
    public static float runningScale { get; private set; } = 1f;

    public static bool isPaused => holders.Count > 0 && EffectiveScale() == 0f;

    public static bool IsHeld(Enum reason) => holders.ContainsKey(reason);

    /// <summary>Holds the game at a time scale (0 stops it; slow motion passes a fraction).</summary>
    public static void Pause(Enum reason, float scale = 0f)
    {
        holders[reason] = Mathf.Clamp(scale, 0f, 1f);
        Apply();
    }

    public static void Resume(Enum reason)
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

    /// <summary>Who holds the game now.</summary>
    public static IEnumerable<Enum> reasons => holders.Keys;

    private static float EffectiveScale()
    {
        float s = runningScale;
        foreach (var v in holders.Values) s = MathF.Min(s, v);
        return s;
    }

    private static void Apply() => GameTime.timeScale = EffectiveScale();

    internal static void Reset() { holders.Clear(); runningScale = 1f; }
}
