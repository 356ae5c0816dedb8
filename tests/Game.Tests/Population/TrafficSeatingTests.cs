/*
 * Checks that cars entering traffic are given occupants. VehicleSeating listens for
 * TrafficVehicleSpawned and seats people using the templates held by the pedestrian spawner, so
 * both components must exist and have run a frame before the first fact is published. The test
 * plays the part of the traffic, making cars and publishing the facts itself, then looks at who
 * sits on each seat.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Population;

public class TrafficSeatingTests
{
    /// <summary>
    /// The car is initialised as traffic and its driving then switched off, so it stays where the
    /// test looks for it.
    /// </summary>
    private static GameObject OnTheRoad(string kind, Vector3 at)
    {
        var car = VehicleTemplates.Create(kind, at, Quaternion.Identity)!;
        var ai = car.GetComponent<AIVehicle>()!;
        ai.Init();
        ai.AIActive = false;
        return car;
    }

    [Fact]
    public void The_traffic_putting_a_car_on_the_road_seats_a_driver_two_officers_in_a_police_car_and_a_passenger_now_and_then()
    {
        using var w = new PopulationWorld();
        // With no pedestrians allowed, the spawner only supplies templates and adds nobody of its
        // own.
        GameSession.current.caps.maxPedestrian = 0;
        new GameObject("Pedestrians").AddComponent<PedestrianSpawner>(p => p.templates = w.templates);
        var seating = new GameObject("Seating").AddComponent<VehicleSeating>(s => s.passengerEvery = 2);
        w.Step();

        var first = OnTheRoad("traffic", new Vector3(20f, 0.3f, 20f));
        GameSession.current.facts.Publish(new TrafficVehicleSpawned(first));
        var second = OnTheRoad("taxi", new Vector3(30f, 0.3f, 20f));
        GameSession.current.facts.Publish(new TrafficVehicleSpawned(second));
        var police = OnTheRoad("police", new Vector3(40f, 0.3f, 20f));
        // Set before the fact goes out, since it decides that two officers are seated.
        police.GetComponent<AIVehicle>()!.policeAI = true;
        GameSession.current.facts.Publish(new TrafficVehicleSpawned(police));
        w.Step(2);

        // Gives the person on a seat, or null when it is empty; the child count is checked first
        // because GetChild(0) needs a child.
        AIManager? At(GameObject car, int seat) =>
            car.GetComponent<CarComponents>()!.sitPoint[seat] is { childCount: > 0 } s ? s.GetChild(0).GetComponent<AIManager>() : null;
        Assert.NotNull(At(first, 0));
        Assert.Null(At(first, 1));
        Assert.NotNull(At(second, 1));
        Assert.True(At(police, 0)!.policeAI && At(police, 1)!.policeAI);
        Assert.All(new[] { At(first, 0)!, At(second, 0)!, At(police, 0)! }, h =>
        {
            Assert.Equal(AIStates.inCar, h.aiState);
            Assert.Equal(CharState.car, h.states!.curState);
        });
        // One in the first car, two in the taxi, as every second car gets a passenger, and two
        // officers make five.
        Assert.Equal(5, seating.seated);
        Assert.Equal(At(first, 0), w.hub.NearestDriver(first.transform.position, 3f));

        // The same car put on the road again: the one at the wheel starts afresh, nobody is added.
        GameSession.current.facts.Publish(new TrafficVehicleSpawned(first));
        w.Step();
        Assert.Equal(1, first.GetComponent<CarComponents>()!.sitPoint[0].childCount);
    }
}
