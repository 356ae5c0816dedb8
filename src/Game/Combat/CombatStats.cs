namespace OutbreakCity.Game.Combat;

/// <summary>What the player's weapons did this run (the run report reads it).</summary>
public static class CombatStats
{
    public static int shotsFired, hits, kills;

    static CombatStats() => GameLoop.OnReset(Reset);

    public static void Reset() => shotsFired = hits = kills = 0;
}
