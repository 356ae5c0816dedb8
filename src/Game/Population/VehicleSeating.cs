using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Population;

/// <summary>
/// People in the traffic: a driver in every vehicle the traffic puts on the road (two officers in a
/// police car, now and then a passenger), seated at once. Out of the car again they join the walkers.
/// </summary>
public sealed class VehicleSeating : Component
{
    /// <summary>One car in this many carries a front passenger.</summary>
    public int passengerEvery = 4;
    public int seated { get; private set; }
    private int cars;

    protected override void Awake()
    {
        var facts = GameSession.current.facts;
        facts.Subscribe<TrafficVehicleSpawned>(e => Seat(e.vehicle), this);
        facts.Subscribe<OccupantLeft>(OnLeft, this);
    }

    /// <summary>Fills the driver's seat of a vehicle on the road (and maybe one more); the ones already sitting there start afresh.</summary>
    public void Seat(GameObject vehicle)
    {
        if (vehicle is null || !vehicle || vehicle.GetComponent<AIVehicle>() is not { dead: false } ai) return;
        cars++;
        bool police = ai.policeAI;
        if (vehicle.GetComponent<CarComponents>() is { } car)
        {
            int seats = police ? 2 : passengerEvery > 0 && cars % passengerEvery == 0 ? 2 : 1;
            for (int s = 0; s < seats && s < car.sitPoint.Count; s++) SeatOn(vehicle, car.sitPoint[s], s, police);
        }
        else if (vehicle.GetComponent<BikeComponents>() is { sitPoint: { } seat }) SeatOn(vehicle, seat, 0, police);
    }

    private void SeatOn(GameObject vehicle, Transform? seat, int sit, bool police)
    {
        if (seat is null || !seat) return;
        AIManager? h = null;
        if (seat.childCount > 0)
        {
            // Someone sits there already: the player is left alone, one of ours starts a new ride.
            h = seat.GetChild(0).GetComponent<AIManager>();
            if (h is null) return;
        }
        h ??= PedestrianSpawner.current?.Take(police, seat.position, seat.rotation);
        if (h is null) return;
        h.Init(vehicle, sit);
        if (h.seated) seated++;
    }

    private void OnLeft(OccupantLeft e)
    {
        if (e.person.GetComponent<AIManager>() is { pedestrian: true } h) PedestrianSpawner.current?.Adopt(h);
    }
}
