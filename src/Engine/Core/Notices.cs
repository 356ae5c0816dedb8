namespace OutbreakCity.Engine;

/// <summary>
/// Short messages the player must see that come from below the game (saving is off, part of a scene failed
/// to load). The game shows them on its own message banner; the log already has the details.
/// </summary>
public static class Notices
{
    private static readonly Queue<string> waiting = new();
    private static readonly List<string> all = new();

    static Notices() => GameLoop.resetHooks += Reset;

    /// <summary>Every notice of the run, shown or not.</summary>
    public static IReadOnlyList<string> posted => all;

    /// <summary>Queues a notice; one already waiting is not queued twice.</summary>
    public static void Post(string text)
    {
        all.Add(text);
        if (!waiting.Contains(text)) waiting.Enqueue(text);
    }

    /// <summary>The next notice to show, oldest first.</summary>
    public static bool TryTake(out string text) => waiting.TryDequeue(out text!);

    private static void Reset()
    {
        waiting.Clear();
        all.Clear();
    }
}
