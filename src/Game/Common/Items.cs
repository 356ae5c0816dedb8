namespace OutbreakCity.Game.Common;

/// <summary>Pickup kinds. The numbers are stored and compared: keep them.</summary>
public enum Items
{
    ammo = 0,
    armor = 1,
    health = 2,
    star = 3,
    money = 4,
    save = 5,
}
