using OutbreakCity.Game.Player;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Combat;

/// <summary>Marks things whose being shot counts as a hit in the combat report (practice targets).</summary>
public interface ICombatTarget { }

/// <summary>A target that shots and blasts knock over (a practice target).</summary>
public interface IKnockable : ICombatTarget
{
    /// <summary>Struck by a shot or blast; true when that knocked it down.</summary>
    bool Hit();
}

/// <summary>The player's combat figures of this run, for the report: shots, hits and kills.</summary>
public static class CombatStats
{
    /// <summary>Shots the player fired (a shotgun blast is one shot).</summary>
    public static int shotsFired;
    /// <summary>Rays or blasts of the player that struck a character, a practice target or a vehicle.</summary>
    public static int hits;
    /// <summary>Characters the player killed.</summary>
    public static int kills;

    static CombatStats() => GameLoop.OnReset(Reset);

    public static void Reset() => shotsFired = hits = kills = 0;

    /// <summary>Whether a struck collider is something a hit counts on.</summary>
    public static bool Counts(Collider? c) =>
        c is not null && (c.gameObject.layer == Layers.Vehicles
                          || c.GetComponentInParent<StatesManager>() is not null
                          || c.GetComponentInParent<ICombatTarget>() is not null);
}
