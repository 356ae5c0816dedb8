namespace OutbreakCity.Engine;

/// <summary>
/// Rules a long run must keep (the game's bot watches them): each one broken is a line of the report
/// and makes the run exit with <see cref="ExitCode.GuardBroken"/>.
/// </summary>
public static class RunGuards
{
    /// <summary>More than this many are not kept: the first ones tell the story.</summary>
    public const int MaxKept = 50;

    private static readonly List<string> broken = new();

    /// <summary>The rules broken so far, each once, oldest first.</summary>
    public static IReadOnlyList<string> violations => broken;

    /// <summary>Raised once the run is over and its files are on disk, before the report: the last checks.</summary>
    public static event Action? finalChecks;

    static RunGuards() => GameLoop.OnReset(Reset);

    /// <summary>Records a broken rule (logged the first time).</summary>
    public static void Broken(string what)
    {
        if (broken.Count >= MaxKept || broken.Contains(what)) return;
        broken.Add(what);
        Log.Error("broken guard: " + what);
    }

    internal static void RunFinalChecks()
    {
        try { finalChecks?.Invoke(); }
        catch (Exception e) { GameLoop.Report(e, null); }
    }

    private static void Reset()
    {
        broken.Clear();
        finalChecks = null;
    }
}
