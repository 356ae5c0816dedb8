using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class AIVehicle
{
    // A wreck is nobody's car to come back to.
    partial void RemoveMarker() => GameSession.current.Get<IMapMarkers>()?.RemoveObject(gameObject);
}
