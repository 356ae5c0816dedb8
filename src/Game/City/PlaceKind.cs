namespace OutbreakCity.Game.City;

/// <summary>The marked places later systems look up.</summary>
public enum PlaceKind
{
    /// <summary>The player's base marker.</summary>
    PlayerBase,
    /// <summary>Where the player stands after a start or a respawn.</summary>
    BaseRespawn,
    /// <summary>The player's car places at the base; the first is the base car place.</summary>
    BaseCarPlace,
    GunShop,
    CargoPickup,
    CargoDropoff,
    TaxiArea,
    StoryStart,
    Respawn,
    Parking,
    /// <summary>The road node where the opening drive starts (on the node object itself).</summary>
    IntroCarStart,
}
