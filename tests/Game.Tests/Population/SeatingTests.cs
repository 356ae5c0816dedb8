/*
 * Follows people into and out of vehicle seats. SeatingTests puts a human straight onto a seat and
 * then has him pulled out, loses or wrecks the car during his exit, or shoots at the car until he
 * flees. TaxiPassengerTests starts a passenger on foot and lets him walk, board, ride and leave.
 * Being seated shows in two places that must agree, the human's own state and his transform being
 * a child of the sit point, so the tests look at both. The exits take several seconds, and the
 * checks are timed to fall inside particular stages.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.People;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Tests.Vehicles;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Population;

public class SeatingTests
{
    private static readonly Vector3 carAt = new(2.2f, 0f, 0f);

    /// <summary>A human of the game's templates seated on a seat of the vehicle (false when he could not sit there).</summary>
    private static AIManager Seated(GameObject vehicle, int sit, AIAgressive temper, out bool sat)
    {
        var go = new PopulationTemplates().Human(3, false, new GameObject("Made").transform);
        // The template builds the human under a holder and asleep; he is detached and positioned
        // before being activated, so he wakes at the right place.
        go.transform.SetParent(null, false);
        go.transform.position = vehicle.transform.position + new Vector3(0f, 0f, 6f);
        go.SetActive(true);
        var h = go.GetComponent<AIManager>()!;
        // The random choice is switched off and the temper set before Init, so the human starts
        // with the temper the test asked for.
        h.randomAI = false;
        h.aiAgressive = temper;
        h.Init(vehicle, sit);
        sat = h.seated;
        return h;
    }

    [Fact]
    public void A_driver_pulled_out_is_dragged_clear_stands_squares_up_and_the_player_takes_his_seat()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = DriveFixture.Car(carAt);
        var driver = Seated(car.gameObject, 0, AIAgressive.puncher, out bool sat);
        Assert.True(sat);
        Assert.Equal(AIStates.inCar, driver.aiState);
        Assert.Same(driver.transform, car.sitPoint[0].GetChild(0));
        bool pulled = false;
        // Facts about other occupants may arrive too, so only one that names this driver and says
        // he was pulled sets the flag.
        GameSession.current.facts.Subscribe<OccupantLeft>(e => pulled |= e.pulled && e.person == driver.gameObject);
        world.Step(3);

        f.hub.GetInOut(0);
        world.RunSeconds(1f);
        // Waiting for the seat: no fade yet, the driver on his way out.
        Assert.True(f.drive.gettingOnCar);
        Assert.Equal(AICarStatus.Pulled, driver.carStat);
        // Five seconds after the request the whole exchange must be over: driver out, on his feet
        // and fighting, player in the seat.
        world.RunSeconds(4f);
        Assert.True(pulled);
        Assert.Null(driver.transform.parent);
        Assert.Equal(CharState.normal, driver.states!.curState);
        Assert.Equal(AIStates.fight, driver.aiState);
        Assert.Same(f.player.go.transform, driver.target);
        // The player is now the seat's first child, the place the driver held at the start, so the
        // driver must have been unparented first.
        Assert.Same(f.player.go.transform, car.sitPoint[0].GetChild(0));
        Assert.Equal(VehicleStatus.Player, car.GetComponent<AIVehicle>()!.vehicleStatus);
    }

    /// <summary>
    /// The three ways the car can fail the human: there is no such seat, the car is destroyed while
    /// he stands up, or it is wrecked while he is still being pulled.
    /// </summary>
    public enum Ending { SeatNotThere, CarGoneWhileStanding, CarWreckedWhileLeaving }

    [Theory]
    [InlineData(Ending.SeatNotThere)]
    [InlineData(Ending.CarGoneWhileStanding)]
    [InlineData(Ending.CarWreckedWhileLeaving)]
    public void Leaving_a_seat_ends_cleanly_whatever_becomes_of_the_car(Ending how)
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = DriveFixture.Car(carAt);
        // Seat 4 does not exist on this car, so Init leaves him unseated and walking, and seat 0
        // stays empty.
        var h = Seated(car.gameObject, how == Ending.SeatNotThere ? 4 : 0, AIAgressive.passive, out bool sat);
        if (how == Ending.SeatNotThere)
        {
            Assert.False(sat);
            Assert.Equal(AIStates.walk, h.aiState);
            Assert.Equal(0, car.sitPoint[0].childCount);
            return;
        }
        h.GetOut(f.player.go.transform);
        world.RunSeconds(1f);
        Assert.Equal(AICarStatus.Pulled, h.carStat);
        if (how == Ending.CarWreckedWhileLeaving)
        {
            // The hit lands while he is still in the Pulled stage, so the wreck must kill him as
            // an occupant; both the state flag and the AI's own flag have to say so.
            car.GetComponent<AIVehicle>()!.HitVehicle(5000f, null, true);
            world.RunSeconds(0.5f);
            Assert.True(h.states!.states.isDead);
            Assert.True(h.dead);
            return;
        }
        world.RunSeconds(1.2f);
        Assert.Equal(AICarStatus.StandUp, h.carStat);
        // By 2.2 seconds he is in StandUp; destroying the car now shows that the rest of the exit
        // needs nothing from it.
        EngineObject.Destroy(car.gameObject);
        world.RunSeconds(1.5f);
        Assert.False(h.seated);
        Assert.Equal(CharState.normal, h.states!.curState);
        Assert.Equal(AIStates.run, h.aiState);
        // The loop counts exceptions, so a stale reference to the destroyed car would show up here
        // even if the human ended in the right state.
        Assert.Equal(0, GameLoopErrors());
    }

    private static int GameLoopErrors() => GameLoop.exceptionCount;

    [Fact]
    public void A_passive_driver_shot_at_makes_his_car_flee_and_once_it_has_stood_five_seconds_he_gets_out_and_runs()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = DriveFixture.Car(new Vector3(10f, 0f, 10f));
        var ai = car.GetComponent<AIVehicle>()!;
        ai.Init();
        // Flight is read from react and forwardSpeed, not from distance covered, so the car's own
        // driving is left off.
        ai.AIActive = false;
        var h = Seated(car.gameObject, 0, AIAgressive.passive, out _);
        world.Step(2);
        ai.HitVehicle(10f, f.player.go.transform, true);
        world.RunSeconds(0.4f);
        Assert.True(ai.react);
        Assert.Equal(8f, ai.forwardSpeed);
        Assert.True(h.fear);
        // This is 4.9 seconds after the hit, just short of the five, so he must still be seated;
        // 2.5 seconds later he must be out and running.
        world.RunSeconds(4.5f);
        Assert.Equal(AIStates.inCar, h.aiState);
        world.RunSeconds(2.5f);
        Assert.Equal(AIStates.run, h.aiState);
        Assert.Equal(VehicleStatus.EmptyOn, ai.vehicleStatus);
        Assert.Equal(0, car.sitPoint[0].childCount);
    }
}

/// <summary>
/// Uses PopulationWorld because the passenger has to walk to the car, which needs a navigation mesh
/// under him.
/// </summary>
public class TaxiPassengerTests
{
    [Fact]
    public void A_taxi_passenger_walks_to_the_door_lines_up_boards_rides_and_walks_away_at_the_end()
    {
        using var w = new PopulationWorld();
        var car = Content.Vehicles.VehicleTemplates.Create("taxi", new Vector3(6f, 0.3f, 8f), Quaternion.Identity)!;
        // Kinematic bodies are not moved by forces, so the car stays put while the passenger lines
        // up with its door.
        foreach (var rb in car.GetComponentsInChildren<Rigidbody>(true)) rb.isKinematic = true;
        var h = w.Human(new Vector3(12f, 0f, 4f));
        h.InitTaxi();
        Assert.Equal(AIStates.taxi, h.aiState);
        Assert.Equal(AIAgressive.passive, h.aiAgressive);
        Assert.True(h.TaxiComponent(car));
        w.RunSeconds(8f);
        // Seated on the front passenger's seat, and no shot scares him out of it.
        Assert.Equal(AITaxi.Sit, h.taxiStat);
        Assert.Same(car.GetComponent<CarComponents>()!.sitPoint[1], h.transform.parent);
        Assert.True(h.fear);

        // Raising this flag is all that ends the ride; the passenger reacts to it during the
        // following frames.
        h.getOut = true;
        w.RunSeconds(3f);
        Assert.Equal(AIStates.walkAway, h.aiState);
        Assert.Null(h.transform.parent);
        Assert.Equal(CharState.normal, h.states!.curState);
        // Fear was held on for the ride, and has to be cleared on leaving so that he can be
        // frightened again.
        Assert.False(h.fear);
    }
}
