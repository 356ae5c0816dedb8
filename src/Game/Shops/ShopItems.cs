namespace OutbreakCity.Game.Shops;

/// <summary>One thing the shop sells: its title, the id that selects what it grants, and its price in game money.</summary>
public class ItemShopSrpt
{
    public string name = "";
    public int id;
    public float cost;

    /// <summary>What the player pays: the price cut to whole money (1500.7 costs 1500), never below 0.</summary>
    public int price => cost > 0f && float.IsFinite(cost) ? (int)MathF.Min(cost, int.MaxValue) : 0;
}

/// <summary>A weapon: the two bars of the info panel (0 to 1) and the catalogue weapon it is.</summary>
public sealed class WeaponShopSrpt : ItemShopSrpt
{
    public float damage, rof;
    public int weaponID;
}

/// <summary>Healing, armour, upgrades and the special offers (<see cref="real"/>: bought with real money through a store).</summary>
public sealed class StatsShopSrpt : ItemShopSrpt
{
    public string description = "";
    public bool real;
}

/// <summary>An outfit; <see cref="cloth"/> is the outfit number put on the preview character.</summary>
public sealed class ClothShopSrpt : ItemShopSrpt
{
    public int cloth;
}
