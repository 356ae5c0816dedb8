using System.Globalization;

namespace OutbreakCity.Game.Session;

public enum SaveType { Int, Float, String }

/// <summary>One stored entry: its name, type, the default a read of an absent entry gives, and what it means.</summary>
public abstract class SaveKey(string name, SaveType type, string meaning, bool read)
{
    public string name { get; } = name;
    public SaveType type { get; } = type;
    public string meaning { get; } = meaning;
    /// <summary>False for entries the game writes and never reads back (their default means nothing).</summary>
    public bool isRead { get; } = read;
    public abstract object defaultValue { get; }
    public override string ToString() => name;
}

/// <summary>
/// A whole-number entry; <see cref="min"/>/<see cref="max"/> bound an index, and a stored value outside
/// them reads as the default, so a damaged or foreign value never picks a car, outfit or track that is not there.
/// </summary>
public sealed class IntKey(string name, int fallback, string meaning, int min = int.MinValue, int max = int.MaxValue, bool read = true)
    : SaveKey(name, SaveType.Int, meaning, read)
{
    public int fallback { get; } = fallback;
    public int min { get; } = min;
    public int max { get; } = max;
    public override object defaultValue => fallback;

    public int Get()
    {
        int v = PreferenceStore.GetInt(name, fallback);
        return v < min || v > max ? fallback : v;
    }

    /// <summary>The stored value, or <paramref name="whenAbsent"/> when there is none.</summary>
    public int GetOr(int whenAbsent) => PreferenceStore.GetInt(name, whenAbsent);

    /// <summary>An index into a list of <paramref name="count"/> items known only at run time.</summary>
    public int Get(int count)
    {
        int v = Get();
        return v >= 0 && v < count ? v : Math.Clamp(fallback, 0, Math.Max(0, count - 1));
    }

    /// <summary>Flags: any non-zero value is set.</summary>
    public bool IsSet() => Get() != 0;
    /// <summary>Flags whose readers ask for exactly 1.</summary>
    public bool IsOne() => Get() == 1;

    public void Set(int value) => PreferenceStore.SetInt(name, value);
    public void Set(bool value) => PreferenceStore.SetInt(name, value ? 1 : 0);
}

public sealed class FloatKey(string name, float fallback, string meaning, bool read = true)
    : SaveKey(name, SaveType.Float, meaning, read)
{
    public float fallback { get; } = fallback;
    public override object defaultValue => fallback;
    public float Get() => PreferenceStore.GetFloat(name, fallback);
    public void Set(float value) => PreferenceStore.SetFloat(name, value);
}

public sealed class StringKey(string name, string fallback, string meaning, bool read = true)
    : SaveKey(name, SaveType.String, meaning, read)
{
    public string fallback { get; } = fallback;
    public override object defaultValue => fallback;
    public string Get() => PreferenceStore.GetString(name, fallback);
    public void Set(string value) => PreferenceStore.SetString(name, value);

    /// <summary>
    /// A moment stored in the invariant round-trip form; null ("never") when absent, empty or unreadable.
    /// </summary>
    public DateTime? GetDate() =>
        DateTime.TryParseExact(Get(), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d) ? d : null;

    /// <summary>Stores a moment so that any culture reads it back the same; null stores "never".</summary>
    public void SetDate(DateTime? value) => Set(value?.ToString("o", CultureInfo.InvariantCulture) ?? "");
}

/// <summary>Entries named by a prefix and an item number in plain decimal ("Weap" + 11 is "Weap11").</summary>
public sealed class IntKeyFamily(string prefix, int fallback, string meaning, bool read = true)
{
    public string prefix { get; } = prefix;
    public int fallback { get; } = fallback;
    public string meaning { get; } = meaning;
    public bool isRead { get; } = read;
    public IntKey this[int n] => new(prefix + n.ToString(CultureInfo.InvariantCulture), fallback, meaning, read: isRead);
}

public sealed class StringKeyFamily(string prefix, string fallback, string meaning, bool read = true)
{
    public string prefix { get; } = prefix;
    public string meaning { get; } = meaning;
    public StringKey this[int n] => new(prefix + n.ToString(CultureInfo.InvariantCulture), fallback, meaning, read);
}

/// <summary>Every entry the game keeps between runs. Readers and writers go through these, never through a spelled-out name.</summary>
public static class SaveKeys
{
    public const string MissionPrefix = "M_";
    public const int OutfitCount = 4, CarCount = 6, GiftDays = 5, QualityLevels = 4;

    // ---- the player -------------------------------------------------------------------------
    public static readonly IntKey Money = new("money", 0, "The player's cash.");
    public static readonly IntKey Health = new("health", 100, "Current health points.");
    public static readonly IntKey HealthMax = new("healthMax", 100, "Maximum health points; 100 to 200.");
    public static readonly IntKey Armor = new("armor", 0, "Current armour points.");
    public static readonly FloatKey Stamina = new("stamina", 1f, "Maximum of the stamina meter; 1.0 to 2.0.");
    public static readonly IntKeyFamily Weap = new("Weap", 0, "Flag: the player owns this weapon.");
    public static readonly IntKeyFamily Ammo = new("Ammo", 0, "Rounds held for this weapon (magazine plus carried).");
    public static readonly IntKey GodMod = new("GodMod", 0, "Flag: the player cannot be hurt.");
    public static readonly IntKey NoAds = new("NOAD", 0, "Flag: no interstitials, mission rewards doubled; never cleared.");
    public static readonly IntKey Cloth = new("Cloth", 0, "The outfit worn: 0 to 3.", 0, OutfitCount - 1);
    public static readonly IntKey Cloth1 = new("Cloth1", 0, "Flag: outfit 1 has been bought.");
    public static readonly IntKey Cloth2 = new("Cloth2", 0, "Flag: outfit 2 has been bought.");
    public static readonly IntKey Car = new("Car", 0, "Index of the car the player drives out with.", 0, CarCount - 1);
    public static readonly IntKeyFamily CarHave = new("CarHave", 0, "Flag: the player owns this car.");
    public static readonly IntKey SaveID = new("SaveID", 0, "Number of the save point last used.", read: false);
    public static readonly IntKey FirstPlay = new("FirstPlay", 0, "Kept for a first-play marker.", read: false);
    public static readonly StringKeyFamily LastCash = new("LastCash", "", "Kept per-slot cash marks (n = 0, 1, 2).", read: false);
    public static readonly StringKeyFamily Destroy = new("Destroy", "", "Kept per-slot destruction marks (n = 0, 1, 2).", read: false);
    public const int SlotMarks = 3;

    // ---- rewards, counters and one-time marks ------------------------------------------------
    public static readonly IntKey Day = new("Day", 1, "Day of the daily-gift cycle offered next: 1 to 5.", 1, GiftDays);
    public static readonly StringKey LastGiftDate = new("LastGiftDate", "", "When the last daily gift was claimed; empty or unreadable is never.");
    public static readonly IntKey Kills = new("Kills", 0, "Characters and zombies killed.");
    public static readonly IntKey KillsSes = new("KillsSes", 0, "Best number of zombies killed in one visit to the city.");
    public static readonly FloatKey DistTravel = new("DistTravel", 0f, "Distance driven, stored in steps of 50.");
    public static readonly IntKey WeapBtn = new("WeapBtn", 0, "Flag: the weapon button has been used once.");
    public static readonly IntKey MapBtn = new("MapBtn", 0, "Flag: the pause map has been opened once.");
    public static readonly IntKey Mus = new("Mus", 0, "Index of the music track playing.", 0);
    public static readonly IntKey PP = new("PP", 0, "Flag: the privacy notice has been answered.");
    public static readonly IntKey GDPR = new("GDPR", 0, "Flag: consent to personalised advertising.");

    // ---- settings ----------------------------------------------------------------------------
    public static readonly IntKey Graph = new("Graph", 0, "Graphics quality 0 to 3.", 0, QualityLevels - 1);
    public static readonly FloatKey Rend = new("Rend", 0f, "Render distance chosen by the player; 0 when none was chosen.");
    public static readonly IntKey TrV = new("TrV", 20, "Traffic vehicles around the player: 0 to 40.", 0, 40);
    public static readonly IntKey TrP = new("TrP", 20, "Maximum number of zombies around the player.");
    public static readonly FloatKey SFX = new("SFX", -5f, "Effects and interface volume, mixer decibels.");
    public static readonly FloatKey Music = new("Music", -5f, "Music volume, mixer decibels.");
    public static readonly FloatKey Sens = new("Sens", 0.023f, "Look sensitivity.");
    public static readonly StringKey Bindings = new("Keys", "", "Keys the player moved: binding rows and sides with their keys, only where they differ from the defaults.");
    public static readonly IntKey WindowWidth = new("WinW", 0, "Width of the window when the game last closed; 0 is never remembered.", 0);
    public static readonly IntKey WindowHeight = new("WinH", 0, "Height of the window when the game last closed; 0 is never remembered.", 0);
    public static readonly IntKey Fullscreen = new("WinFull", 0, "Flag: the game last closed in full screen.");
    public static readonly IntKey Gearbox = new("Gearbox", 0, "The gearbox of the player's cars and bikes: 0 automatic, 1 manual.", 0, 1);

    // ---- the mission snapshot ----------------------------------------------------------------
    public static readonly IntKey MHealthMax = new("M_healthMax", 100, "Snapshot: maximum health.");
    public static readonly IntKey MHealth = new("M_health", 100, "Snapshot: current health.");
    public static readonly IntKey MArmor = new("M_armor", 0, "Snapshot: current armour.");
    public static readonly FloatKey MStamina = new("M_stamina", 1f, "Snapshot: stamina meter maximum.");
    public static readonly IntKey MMoney = new("M_money", 0, "Snapshot: cash.");
    public static readonly IntKeyFamily MWeap = new("M_Weap", 0, "Snapshot: weapon slot owned.");
    public static readonly IntKeyFamily MAmmo = new("M_Ammo", 0, "Snapshot: weapon slot rounds.");

    /// <summary>The player's stats, from the normal keys or from the mission snapshot.</summary>
    public readonly record struct PlayerKeys(IntKey healthMax, IntKey health, IntKey armor, FloatKey stamina, IntKey money, IntKeyFamily weap, IntKeyFamily ammo);

    public static PlayerKeys Player(bool mission) => mission
        ? new(MHealthMax, MHealth, MArmor, MStamina, MMoney, MWeap, MAmmo)
        : new(HealthMax, Health, Armor, Stamina, Money, Weap, Ammo);

    /// <summary>Every single-named entry, in the order of the tables above.</summary>
    public static readonly IReadOnlyList<SaveKey> All =
    [
        Money, Health, HealthMax, Armor, Stamina, GodMod, NoAds, Cloth, Cloth1, Cloth2, Car, SaveID, FirstPlay,
        Day, LastGiftDate, Kills, KillsSes, DistTravel, WeapBtn, MapBtn, Mus, PP, GDPR,
        Graph, Rend, TrV, TrP, SFX, Music, Sens, Gearbox, Bindings, WindowWidth, WindowHeight, Fullscreen,
        MHealthMax, MHealth, MArmor, MStamina, MMoney,
    ];
}
