using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>
/// Per seat, in the order of <see cref="CarComponents.sitPoint"/>: the boarding point beside it (its
/// forward faces the car) and the door's hinge, turned about its vertical axis to open the door.
/// </summary>
public sealed class CarSeatParts : Component, ISeatDoors
{
    public List<Transform> handles = new();
    public List<Transform> doors = new();

    public Transform? Handle(int seat) => seat >= 0 && seat < handles.Count ? handles[seat] : null;
    public Transform? Door(int seat) => seat >= 0 && seat < doors.Count ? doors[seat] : null;
}
