namespace OutbreakCity.Game.City;

/// <summary>What stands on a city block inside its pavement.</summary>
public enum BlockKind
{
    Buildings,
    Park,
    ParkingLot,
    /// <summary>The player's base: a garage and a fenced yard.</summary>
    Base,
    /// <summary>Container yard and warehouses along the harbour.</summary>
    Harbour,
    /// <summary>Green strip between the ring road and the edge of the world.</summary>
    Verge,
    /// <summary>The promenade along the harbour wall.</summary>
    Quay,
}
