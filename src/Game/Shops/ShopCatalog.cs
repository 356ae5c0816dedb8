using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Services;

namespace OutbreakCity.Game.Shops;

/// <summary>
/// Everything both shops sell, with the prices, in one place: the item records, what each weapon item
/// grants, the categories of the list, and the bundle. The in-game and the main-menu shop read only this.
/// </summary>
public static class ShopCatalog
{
    public const int Heal = 13, Armor = 14, HealthUp = 15, StaminaUp = 16;
    public const int Money2K = 17, Money5K = 18, Money10K = 19, Money100K = 20, NoAds = 21, UnlockAll = 22;
    public const int DefaultOutfit = 23, Outfit1 = 24, Outfit2 = 25;
    /// <summary>Category of the special offers (money packs, no advertisements, everything).</summary>
    public const int OffersCategory = 4;
    /// <summary>Ammunition for a weapon already owned costs this share of the weapon's price.</summary>
    public const float AmmoShare = 0.25f;

    /// <summary>What a weapon item gives: the catalogue weapon, how many magazines (or rounds), and the event it sends.</summary>
    public readonly record struct WeaponGrant(int weaponId, int amount, bool isMagazine, string analytics);

    public static readonly IReadOnlyDictionary<int, WeaponGrant> Weapons = new Dictionary<int, WeaponGrant>
    {
        [0] = new(WeaponCatalog.PistolId, 1, true, AnalyticsEvent.PISTOL),
        [1] = new(WeaponCatalog.RevolverId, 1, true, AnalyticsEvent.REVOLVER),
        [2] = new(WeaponCatalog.UziId, 1, true, AnalyticsEvent.UZI),
        [3] = new(WeaponCatalog.ScorpId, 1, true, AnalyticsEvent.SCORP),
        [4] = new(WeaponCatalog.Apc9Id, 1, true, AnalyticsEvent.APC9),
        [5] = new(WeaponCatalog.ShotgunId, 1, true, AnalyticsEvent.SHOTGUN),
        [6] = new(WeaponCatalog.Ak47Id, 1, true, AnalyticsEvent.AK47),
        [7] = new(WeaponCatalog.M16Id, 1, true, AnalyticsEvent.M16),
        [8] = new(WeaponCatalog.SniperId, 1, true, AnalyticsEvent.SNIPER),
        [9] = new(WeaponCatalog.GrenadeId, 1, true, AnalyticsEvent.GRANEDE),
        [10] = new(WeaponCatalog.FlameId, 300, false, AnalyticsEvent.FLAME),
        [11] = new(WeaponCatalog.MinigunId, 300, false, AnalyticsEvent.MINIGUN),
        [12] = new(WeaponCatalog.RpgId, 3, true, AnalyticsEvent.RPG),
    };

    /// <summary>The bundle's weapons: ten magazines each, and 1998 rounds for the flame-thrower and the minigun.</summary>
    public static readonly int[] BundleWeapons =
    [
        WeaponCatalog.PistolId, WeaponCatalog.RevolverId, WeaponCatalog.UziId, WeaponCatalog.ScorpId, WeaponCatalog.ShotgunId,
        WeaponCatalog.Apc9Id, WeaponCatalog.M16Id, WeaponCatalog.Ak47Id, WeaponCatalog.SniperId, WeaponCatalog.GrenadeId,
        WeaponCatalog.RpgId, WeaponCatalog.FlameId, WeaponCatalog.MinigunId,
    ];
    public const int BundleMagazines = 10, BundleRounds = 1998, BundleMoney = 1_000_000;

    /// <summary>The money packs' amounts by item id.</summary>
    public static int PackMoney(int id) => id switch
    {
        Money2K => 2000, Money5K => 5000, Money10K => 10000, Money100K => 100000, _ => 0,
    };

    /// <summary>The special-offer items, each taken through its own button with a store, never with game money.</summary>
    public static bool IsOffer(int id) => id is >= Money2K and <= UnlockAll;

    /// <summary>The stored outfit number an outfit item puts on; -1 for anything else.</summary>
    public static int OutfitOf(int id) => id switch { DefaultOutfit => 0, Outfit1 => 1, Outfit2 => 2, _ => -1 };

    /// <summary>The list's categories, in tab order: a title and the item ids shown under it.</summary>
    public static readonly (string title, int[] items)[] Categories =
    [
        ("Guns", [0, 1, 2, 3, 4, 5, 6, 7, 8]),
        ("Heavy", [9, 10, 11, 12]),
        ("Health", [Heal, Armor, HealthUp, StaminaUp]),
        ("Clothes", [DefaultOutfit, Outfit1, Outfit2]),
        ("Offers", [UnlockAll, NoAds, Money2K, Money5K, Money10K, Money100K]),
    ];

    private static WeaponShopSrpt Gun(int id, string name, float cost, float damage, float rof) =>
        new() { id = id, name = name, cost = cost, damage = damage, rof = rof, weaponID = Weapons[id].weaponId };

    private static StatsShopSrpt Stat(int id, string name, float cost, string description, bool real = false) =>
        new() { id = id, name = name, cost = cost, description = description, real = real };

    /// <summary>A fresh copy of the weapon records (tests change prices on theirs).</summary>
    public static List<WeaponShopSrpt> WeaponItems() =>
    [
        Gun(0, "Pistol", 300, 0.15f, 0.45f),
        Gun(1, "Revolver", 800, 0.35f, 0.2f),
        Gun(2, "Uzi", 1200, 0.1f, 0.9f),
        Gun(3, "Scorpion", 1500, 0.12f, 0.85f),
        Gun(4, "APC9", 2200, 0.15f, 0.85f),
        Gun(5, "Shotgun", 2500, 0.75f, 0.15f),
        Gun(6, "AK-47", 3500, 0.3f, 0.7f),
        Gun(7, "M16", 4000, 0.25f, 0.75f),
        Gun(8, "Sniper rifle", 6000, 0.95f, 0.08f),
        Gun(9, "Grenade", 400, 0.9f, 0.1f),
        Gun(10, "Flame-thrower", 5000, 0.2f, 1f),
        Gun(11, "Minigun", 9000, 0.2f, 1f),
        Gun(12, "Rocket launcher", 7500, 1f, 0.05f),
    ];

    public static List<StatsShopSrpt> StatItems() =>
    [
        Stat(Heal, "First aid", 150, "Heals you completely."),
        Stat(Armor, "Body armour", 300, "Puts on a full set of armour."),
        Stat(HealthUp, "Health upgrade", 1000, "Raises your maximum health by 10, up to 200."),
        Stat(StaminaUp, "Stamina upgrade", 800, "Lets you sprint a tenth longer, up to twice as long."),
        Stat(Money2K, "2 000 $", 0.99f, "2 000 $ and no more advertisements.", real: true),
        Stat(Money5K, "5 000 $", 1.99f, "5 000 $ and no more advertisements.", real: true),
        Stat(Money10K, "10 000 $", 2.99f, "10 000 $ and no more advertisements.", real: true),
        Stat(Money100K, "100 000 $", 9.99f, "100 000 $ and no more advertisements.", real: true),
        Stat(NoAds, "No advertisements", 1.99f, "No more advertisements, and every mission pays double.", real: true),
        Stat(UnlockAll, "Everything", 19.99f, "Every weapon with ammunition, full upgrades, both outfits, every car, god mode and 1 000 000 $.", real: true),
    ];

    public static List<ClothShopSrpt> ClothItems() =>
    [
        new() { id = DefaultOutfit, name = "Street clothes", cost = 0, cloth = 0 },
        new() { id = Outfit1, name = "Hunter", cost = 2000, cloth = 1 },
        new() { id = Outfit2, name = "Survivor", cost = 3500, cloth = 2 },
    ];

    /// <summary>The price of one lot of ammunition for a weapon item: a share of the weapon's price, whole money, at least 1.</summary>
    public static int AmmoPrice(ItemShopSrpt weapon) => Math.Max(1, (int)(weapon.price * AmmoShare));
}
