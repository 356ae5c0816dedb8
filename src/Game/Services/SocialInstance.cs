namespace OutbreakCity.Game.Services;

/// <summary>
/// The games-service wrapper: the scene starts it with <see cref="Init"/>, and every system reaches it through
/// <see cref="Instance"/>. The service here is local (a file in the data folder). Reports made while signed out
/// are dropped, not queued; answers are only logged, and a failed report is not retried.
/// </summary>
public class SocialInstance : SocialBehaviour
{
    public bool autoConnect = true;
    /// <summary>Where the service keeps its file; null: alongside the saved preferences.</summary>
    public string? dataFolder;

    public static SocialInstance? Instance { get; private set; }
    /// <summary>Raised after every sign-in attempt.</summary>
    public static event AuthResultDelegate? onAuthResult;

    private LocalGamesService? local;
    private Action? flushOnQuit;

    static SocialInstance() => GameLoop.OnReset(() => { Instance = null; onAuthResult = null; });

    public LocalGamesService service => local ??= new LocalGamesService(dataFolder ?? ServiceFolder.path);
    public bool isSignedIn => service.isSignedIn;
    /// <summary>The screen last opened by a show call (null before any).</summary>
    public SocialScreen? screen { get; private set; }

    /// <summary>Makes this the active wrapper and, when set to, signs in.</summary>
    public void Init()
    {
        Instance = this;
        flushOnQuit ??= () => service.Flush();
        HostRunner.quitting -= flushOnQuit;
        HostRunner.quitting += flushOnQuit;
        if (autoConnect) Connect();
    }

    public bool Initialize()
    {
        if (!autoConnect) return false;
        Connect();
        return true;
    }

    public override void Connect() => Authenticate(interactive: false);

    private void Authenticate(bool interactive)
    {
        bool success = service.Authenticate(interactive);
        Log.Info(string.Format("Connection to PlayGames result : {0}", success));
        onAuthResult?.Invoke(success);
    }

    public override void ReportScore(string board, long score)
    {
        if (!isSignedIn) return;
        bool ok = service.ReportScore(board, score);
        Log.Info(string.Format("Report score {0} of leaderboard {1} - result:{2}", score, board, ok));
    }

    /// <summary>The fraction is dropped: the board counts whole numbers.</summary>
    public override void ReportScore(string board, float timeInSeconds) =>
        ReportScore(board, float.IsFinite(timeInSeconds) ? (long)Math.Clamp(timeInSeconds, long.MinValue, long.MaxValue) : 0L);

    public override void ReportProgress(string achievement, double progress)
    {
        if (!isSignedIn) return;
        bool ok = service.ReportProgress(achievement, progress);
        Log.Info(string.Format("Report progress {0} of achievement {1} - result:{2}", progress, achievement, ok));
    }

    /// <summary><paramref name="max"/> is the caller's note of the total; the service keeps its own.</summary>
    public override void IncrementAchievement(string achievement, int steps, int max)
    {
        if (!isSignedIn) return;
        bool ok = service.IncrementAchievement(achievement, steps);
        Log.Info(string.Format("Increment achievement {0} on {1} step(s) - result:{2}", achievement, steps, ok));
    }

    public override void UnlockAchievement(string achievement)
    {
        if (!isSignedIn) return;
        bool ok = service.ReportProgress(achievement, 100.0);
        Log.Info(string.Format("Unlock achievement {0} - result: {1}", achievement, ok));
    }

    public override void ShowAchievements()
    {
        if (!EnsureSignedInToShow()) return;
        Open().ShowAchievements(service);
    }

    public override void ShowLeaderboards()
    {
        if (!EnsureSignedInToShow()) return;
        Open().ShowLeaderboards(service);
    }

    /// <summary>Opens that board's scores (no system calls it yet; buttons may).</summary>
    public override void ShowLeaderboard(string board)
    {
        if (!isSignedIn) return;
        Open().ShowLeaderboard(service, board);
    }

    /// <summary>Signed out, opening a screen asks to sign in (when allowed) and opens it without waiting for the answer.</summary>
    private bool EnsureSignedInToShow()
    {
        if (isSignedIn) return true;
        if (!autoConnect) return false;
        Authenticate(interactive: true);
        return true;
    }

    private SocialScreen Open()
    {
        if (!screen) screen = new GameObject("SocialScreen").AddComponent<SocialScreen>();
        return screen!;
    }

    public override void LoadScores(string board, Action<List<LeaderboardScore>> callback)
    {
        if (!isSignedIn || callback is null) return;
        callback(service.LoadScores(board));
    }

    public override void SignOut()
    {
        if (!isSignedIn) return;
        service.SignOut();
    }

    // Reports reach the disk as the saved preferences do: within a few seconds, at save points and at quit.
    protected override void OnDestroy()
    {
        local?.Close();
        if (flushOnQuit is not null) HostRunner.quitting -= flushOnQuit;
        if (Instance == this) Instance = null;
        if (screen) Destroy(screen!.gameObject);
    }
}
