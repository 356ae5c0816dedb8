using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Progress;

/// <summary>
/// The one writer of the kill statistics: every AI death counts in the session's tally and on the
/// kill counter, and while the games service runs, in the stored "Kills", the zombie boards and
/// achievements and the headshot achievement.
/// </summary>
public static class KillStatistics
{
    public static void Attach(GameSession session) => session.facts.Subscribe<CharacterKilled>(k => Count(session.kills, k));

    private static void Count(KillTally tally, CharacterKilled kill)
    {
        if (kill.zombie) tally.zombiesKilled++;
        else tally.humansKilled++;
        if (kill.headshot) tally.headshots++;
        // A body killed in its seat is not on the counter.
        if (!kill.inVehicle) PlayerManager.inst?.ZombieUpdate();
        if (SocialInstance.Instance is null) return;
        int total = SaveKeys.Kills.Get() + 1;
        if (kill.zombie) Social.ZombieKilled(total);
        SaveKeys.Kills.Set(total);
        if (kill.headshot) Social.UnlockAchievement(GPGSIds.achievement_headshot);
    }
}
