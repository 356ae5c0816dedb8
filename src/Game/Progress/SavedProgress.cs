using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Progress;

/// <summary>The player's stats as they are stored.</summary>
public record struct PlayerStats(int healthMax, int health, int armor, float stamina, int money)
{
    public static readonly PlayerStats NewGame = new(100, 100, 0, 1f, 0);
}

/// <summary>What a load gives the player, besides the weapons it writes into the slots.</summary>
public readonly record struct LoadedProgress(int cloth, bool noAD, bool godMod, PlayerStats stats, int car);

/// <summary>The rules that tie the stored entries together: the new game, the save points, the load, the mission snapshot.</summary>
public static class SavedProgress
{
    /// <summary>The main menu's new game. Keeps the no-ads flag, the cars, counters, one-time marks and settings.</summary>
    public static void NewGame()
    {
        SaveKeys.FirstPlay.Set(0);
        WriteStats(SaveKeys.Player(mission: false), PlayerStats.NewGame);
        SaveKeys.GodMod.Set(0);
        ClearWeapons(mission: false);
        SaveKeys.SaveID.Set(-1);
        SaveKeys.Cloth.Set(0);
        SaveKeys.Cloth1.Set(0);
        SaveKeys.Cloth2.Set(0);
        for (int n = 0; n < SaveKeys.SlotMarks; n++)
        {
            SaveKeys.LastCash[n].Set("0");
            SaveKeys.Destroy[n].Set("0");
        }
        SaveKeys.Day.Set(1);
        SaveKeys.LastGiftDate.SetDate(null);
        // A snapshot left by the previous game would hand its cash and weapons back on the first refusal.
        WriteStats(SaveKeys.Player(mission: true), PlayerStats.NewGame);
        ClearWeapons(mission: true);
    }

    /// <summary>A save point: the stats, every slot's ownership and rounds, the save point's number.</summary>
    public static void Save(PlayerStats stats, IEnumerable<UIWeapon> slots, int saveID)
    {
        var keys = SaveKeys.Player(mission: false);
        WriteStats(keys, Storable(stats));
        SaveWeapons(slots, mission: false);
        SaveKeys.SaveID.Set(saveID);
        PreferenceStore.Save();
    }

    /// <summary>The snapshot taken at a story mission's start, restored when the mission is refused.</summary>
    public static void MissionSave(PlayerStats stats, IEnumerable<UIWeapon> slots)
    {
        var keys = SaveKeys.Player(mission: true);
        WriteStats(keys, Storable(stats));
        SaveWeapons(slots, mission: true);
        PreferenceStore.Save();
    }

    /// <summary>
    /// Reads in the stored order: outfit, no-ads, god mode, the stats (normal or snapshot), each slot's
    /// ownership and rounds, the car. A slot keeps its own rounds when none are stored for it.
    /// </summary>
    public static LoadedProgress Load(bool mission, IEnumerable<UIWeapon> slots)
    {
        int cloth = SaveKeys.Cloth.Get();
        bool noAD = SaveKeys.NoAds.IsSet();
        bool godMod = SaveKeys.GodMod.IsSet();
        var keys = SaveKeys.Player(mission);
        var stats = Bounded(new PlayerStats(keys.healthMax.Get(), keys.health.Get(), keys.armor.Get(), keys.stamina.Get(), keys.money.Get()));
        foreach (var slot in slots)
        {
            slot.have = keys.weap[slot.ID].IsSet();
            // Rounds bought in the menu shop live only in the store: reading them back keeps them.
            slot.ammo = Math.Max(0, keys.ammo[slot.ID].GetOr(slot.ammo));
        }
        return new LoadedProgress(cloth, noAD, godMod, stats, SaveKeys.Car.Get());
    }

    /// <summary>The ranges the game ever stores: maximum health 100 to 200, armour up to 50, stamina 1 to 2.</summary>
    public const int HealthMaxLow = 100, HealthMaxHigh = 200, ArmorHigh = 50;
    public const float StaminaLow = 1f, StaminaHigh = 2f;

    /// <summary>
    /// Stored stats brought into their ranges, so a damaged or edited store never gives a living player with no
    /// health or an endless sprint. A stored 0 health comes back as the respawn would: at full health.
    /// </summary>
    public static PlayerStats Bounded(PlayerStats s)
    {
        int max = Math.Clamp(s.healthMax, HealthMaxLow, HealthMaxHigh);
        int health = s.health <= 0 ? max : Math.Min(s.health, max);
        float stamina = float.IsNaN(s.stamina) ? PlayerStats.NewGame.stamina : Math.Clamp(s.stamina, StaminaLow, StaminaHigh);
        return new PlayerStats(max, health, Math.Clamp(s.armor, 0, ArmorHigh), stamina, Math.Max(0, s.money));
    }

    /// <summary>Cash after a change: never below 0, and a huge gain stops at the largest amount instead of wrapping round.</summary>
    public static int AddMoney(int money, long change) => (int)Math.Clamp(money + change, 0L, int.MaxValue);

    /// <summary>A dead player is stored as the respawn will bring them back: at full health.</summary>
    public static PlayerStats Storable(PlayerStats stats)
    {
        if (stats.health > 0) return stats;
        int max = stats.healthMax > 0 ? stats.healthMax : PlayerStats.NewGame.healthMax;
        return stats with { healthMax = max, health = max };
    }

    private static void WriteStats(SaveKeys.PlayerKeys keys, PlayerStats s)
    {
        keys.healthMax.Set(s.healthMax);
        keys.health.Set(s.health);
        keys.armor.Set(s.armor);
        keys.stamina.Set(s.stamina);
        keys.money.Set(Math.Max(0, s.money));
    }

    /// <summary>Every slot's ownership and rounds, in slot order (the caller refreshes the rounds first).</summary>
    public static void SaveWeapons(IEnumerable<UIWeapon> slots, bool mission)
    {
        var keys = SaveKeys.Player(mission);
        foreach (var slot in slots)
        {
            keys.weap[slot.ID].Set(slot.have);
            keys.ammo[slot.ID].Set(Math.Max(0, slot.ammo));
        }
    }

    /// <summary>No catalogue weapon but the fists owned, no rounds.</summary>
    public static void ClearWeapons(bool mission)
    {
        var keys = SaveKeys.Player(mission);
        foreach (int id in WeaponCatalog.Ids)
        {
            if (id == WeaponCatalog.FistsId) continue;
            keys.weap[id].Set(0);
            keys.ammo[id].Set(0);
        }
    }
}
