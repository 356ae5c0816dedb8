namespace OutbreakCity.Game.Services;

/// <summary>The games service's identifiers for our achievements and leaderboards (issued by the service; configuration).</summary>
public static class GPGSIds
{
    public const string achievement_headshot = "achievement_headshot";
    public const string achievement_10_zombies = "achievement_10_zombies";
    public const string achievement_100_zombies = "achievement_100_zombies";
    public const string achievement_500_zombies = "achievement_500_zombies";
    public const string achievement_1000_zombies = "achievement_1000_zombies";
    public const string leaderboard_champion_count_of_dead_zombies = "leaderboard_champion_count_of_dead_zombies";
    public const string leaderboard_count_of_dead_zombies_in_one_life = "leaderboard_count_of_dead_zombies_in_one_life";
    public const string leaderboard_total_mileage = "leaderboard_total_mileage";
}

/// <summary>An achievement as the service knows it: steps above 1 make it incremental.</summary>
public sealed record AchievementDefinition(string id, string title, string description, int totalSteps = 1);

/// <summary>The achievements and leaderboards our games service is configured with, in the order its screens list them.</summary>
public static class GamesServiceCatalog
{
    public static readonly AchievementDefinition[] achievements =
    [
        new(GPGSIds.achievement_headshot, "Headshot", "Kill with a shot to the head"),
        new(GPGSIds.achievement_10_zombies, "10 zombies", "Kill 10 zombies", 10),
        new(GPGSIds.achievement_100_zombies, "100 zombies", "Kill 100 zombies", 100),
        new(GPGSIds.achievement_500_zombies, "500 zombies", "Kill 500 zombies", 500),
        new(GPGSIds.achievement_1000_zombies, "1000 zombies", "Kill 1000 zombies", 1000),
    ];

    public static readonly (string id, string title)[] leaderboards =
    [
        (GPGSIds.leaderboard_champion_count_of_dead_zombies, "Dead zombies"),
        (GPGSIds.leaderboard_count_of_dead_zombies_in_one_life, "Dead zombies in one life"),
        (GPGSIds.leaderboard_total_mileage, "Total mileage, km"),
    ];

    public static AchievementDefinition? Achievement(string id) => Array.Find(achievements, a => a.id == id);

    public static string LeaderboardTitle(string id)
    {
        foreach (var (i, t) in leaderboards) if (i == id) return t;
        return id;
    }
}
