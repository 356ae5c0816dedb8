namespace OutbreakCity.Engine;

/// <summary>
/// What the process tells its caller, one code a kind of failure. When a run has several, the smallest
/// code other than 0 is the one returned (an error caught in the loop is never hidden by a late write).
/// </summary>
public static class ExitCode
{
    public const int Done = 0;
    public const int BadArguments = 2;
    public const int CaughtError = 3;
    public const int GuardBroken = 4;
    public const int ReportNotWritten = 5;
    public const int ScreenshotNotWritten = 6;
    public const int MapNotWritten = 7;
    public const int NoWindow = 8;

    /// <summary>Every code with its meaning, for --help and the README.</summary>
    public static readonly (int code, string meaning)[] All =
    [
        (Done, "done"),
        (BadArguments, "bad arguments (one line says why)"),
        (CaughtError, "the run caught an error (the log says where)"),
        (GuardBroken, "the bot found a broken guard (the report's violations list it)"),
        (ReportNotWritten, "the report could not be written"),
        (ScreenshotNotWritten, "a screenshot could not be written"),
        (MapNotWritten, "the map could not be written"),
        (NoWindow, "no window could be opened (try --headless)"),
    ];

    /// <summary>The code of a run that had these failures: the smallest one that is not 0.</summary>
    public static int Worst(params int[] codes)
    {
        int worst = Done;
        foreach (int c in codes)
            if (c != Done && (worst == Done || c < worst)) worst = c;
        return worst;
    }
}
