namespace OutbreakCity.Game.Services;

public delegate void AuthResultDelegate(bool success);

/// <summary>The games-service operations, shared by the wrapper itself and the forwarder buttons use.</summary>
public abstract class SocialBehaviour : Component
{
    public abstract void Connect();
    public abstract void ReportScore(string board, long score);
    public abstract void ReportScore(string board, float timeInSeconds);
    public abstract void ReportProgress(string achievement, double progress);
    public abstract void IncrementAchievement(string achievement, int steps, int max);
    public abstract void UnlockAchievement(string achievement);
    public abstract void ShowLeaderboard(string board);
    public abstract void ShowLeaderboards();
    public abstract void ShowAchievements();
    public abstract void SignOut();
    public abstract void LoadScores(string board, Action<List<LeaderboardScore>> callback);
}

/// <summary>For interface buttons: every operation goes to the active wrapper, and does nothing without one.</summary>
public class SocialHelper : SocialBehaviour
{
    public override void Connect() => SocialInstance.Instance?.Connect();
    public override void ReportScore(string board, long score) => SocialInstance.Instance?.ReportScore(board, score);
    public override void ReportScore(string board, float timeInSeconds) => SocialInstance.Instance?.ReportScore(board, timeInSeconds);
    public override void ReportProgress(string achievement, double progress) => SocialInstance.Instance?.ReportProgress(achievement, progress);
    public override void IncrementAchievement(string achievement, int steps, int max) => SocialInstance.Instance?.IncrementAchievement(achievement, steps, max);
    public override void UnlockAchievement(string achievement) => SocialInstance.Instance?.UnlockAchievement(achievement);
    public override void ShowLeaderboard(string board) => SocialInstance.Instance?.ShowLeaderboard(board);
    public override void ShowLeaderboards() => SocialInstance.Instance?.ShowLeaderboards();
    public override void ShowAchievements() => SocialInstance.Instance?.ShowAchievements();
    public override void SignOut() => SocialInstance.Instance?.SignOut();
    public override void LoadScores(string board, Action<List<LeaderboardScore>> callback) => SocialInstance.Instance?.LoadScores(board, callback);
}

/// <summary>A games-service button that is never shown: it hides its object when created.</summary>
public class SocialButton : Component
{
    protected override void Awake() => gameObject.SetActive(false);
}

/// <summary>Marks where the achievements live in a scene; it has no behaviour.</summary>
public class SocialAchievements : Component { }

/// <summary>
/// The game's side of the games service, for every system that reports: each call does nothing when there
/// is no wrapper (none in the scene, or not started), so callers never check.
/// </summary>
public static class Social
{
    public static void UnlockAchievement(string achievement) => SocialInstance.Instance?.UnlockAchievement(achievement);
    public static void IncrementAchievement(string achievement, int steps, int max) => SocialInstance.Instance?.IncrementAchievement(achievement, steps, max);
    public static void ReportScore(string board, long score) => SocialInstance.Instance?.ReportScore(board, score);
    public static void ReportScore(string board, float timeInSeconds) => SocialInstance.Instance?.ReportScore(board, timeInSeconds);
    public static void ShowAchievements() => SocialInstance.Instance?.ShowAchievements();
    public static void ShowLeaderboards() => SocialInstance.Instance?.ShowLeaderboards();

    /// <summary>A zombie died and the all-time kills are now <paramref name="totalKills"/>: the champion board and the kill achievements.</summary>
    public static void ZombieKilled(int totalKills)
    {
        var s = SocialInstance.Instance;
        if (s is null) return;
        s.ReportScore(GPGSIds.leaderboard_champion_count_of_dead_zombies, (long)totalKills);
        s.IncrementAchievement(GPGSIds.achievement_10_zombies, 1, 10);
        s.IncrementAchievement(GPGSIds.achievement_100_zombies, 1, 100);
        s.IncrementAchievement(GPGSIds.achievement_500_zombies, 1, 500);
        s.IncrementAchievement(GPGSIds.achievement_1000_zombies, 1, 1000);
    }

    /// <summary>The driven distance in units, posted in whole kilometres.</summary>
    public static void ReportMileage(float distanceUnits) =>
        SocialInstance.Instance?.ReportScore(GPGSIds.leaderboard_total_mileage, distanceUnits / 1000f);
}
