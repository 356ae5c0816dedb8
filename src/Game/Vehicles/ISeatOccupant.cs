namespace OutbreakCity.Game.Vehicles;

/// <summary>Someone the AI seats in a vehicle: the player pulling him out asks him to get out.</summary>
public interface ISeatOccupant
{
    /// <summary>Told to leave the seat for <paramref name="by"/> (pulled out); false when he cannot be.</summary>
    bool GetOut(Transform by);
}

/// <summary>Per seat, the boarding point beside it (facing the vehicle) and the door's hinge; null where there is none.</summary>
public interface ISeatDoors
{
    Transform? Handle(int seat);
    Transform? Door(int seat);
}
