using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class AIVehicle
{
    // Shot at for the first time: everyone seated answers the shooter (the driver speeds off, a shooter gets out).
    partial void OccupantsReact(Transform shooter)
    {
        if (GetComponent<CarComponents>() is { } car)
        {
            foreach (var seat in car.sitPoint)
                Occupant(seat)?.GetComponent<IHumanController>()?.Reaction(shooter, null, true, true);
        }
        else if (GetComponent<BikeComponents>() is { } bike)
            Occupant(bike.sitPoint)?.GetComponent<IHumanController>()?.Reaction(shooter, null, true, true);
    }
}
