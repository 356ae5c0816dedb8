namespace OutbreakCity.Game.Services;

/// <summary>
/// Whether the internet can be reached, as the menus ask before an advertisement: a local stand-in that
/// asks nothing of the network and answers yes unless the run was started with --offline.
/// </summary>
public static class InternetCheck
{
    public static bool offline;

    static InternetCheck() => GameLoop.OnReset(() => offline = false);

    public static bool reachable => !offline;

    /// <summary>The answer, as a request's end would give it.</summary>
    public static void Check(Action<bool> answer) => answer(!offline);
}
