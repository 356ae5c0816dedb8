namespace OutbreakCity.Game.Common;

/// <summary>Weapon families; the animator reads the number. The numbers are stored and compared: keep them.</summary>
public enum WeaponType
{
    melee = 0,
    pistol = 1,
    rifle = 2,
    minigun = 3,
    rocket = 4,
    flame = 5,
}
