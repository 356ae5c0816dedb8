/*
 * Checks how the player gets into and out of cars, motorbikes, helicopters and tanks through
 * DriveVehicle, and what hangs on it: distance driven, hidden cars and gear keys. Tests build a
 * TestWorld, then a DriveFixture, then mostly a vehicle, and step the world so that triggers and
 * fades can progress. Requests go in through the hub's GetInOut, through RequestUse or TryFastIn,
 * or by clearing GameManager.driving. AssertSeated and AssertOnFoot describe the two complete end
 * states, so a swap that stops halfway fails both.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Vehicles;
using Xunit;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Vehicles;

public sealed class DriveVehicleTests
{
    // The handle volume of a car parked here covers the player's spot at the origin; its driver's exit is the origin.
    private static readonly Vector3 carAt = new(2.2f, 0f, 0f);

    /// <summary>
    /// The player must be the seat's only child, kinematic and with the capsule off, so that he
    /// rides with the seat instead of colliding with the vehicle. Pass null for ai when the vehicle
    /// has no AIVehicle, as with the helicopter and the tank; ui is the panel that should be
    /// showing.
    /// </summary>
    private static void AssertSeated(DriveFixture f, Transform seat, AIVehicle? ai, GameObject ui)
    {
        Assert.Same(f.player.go.transform, seat.GetChild(0));
        Assert.Equal(1, seat.childCount);
        Assert.Equal(CharState.car, f.player.states.curState);
        Assert.True(f.player.body.isKinematic);
        Assert.False(f.player.capsule.enabled);
        if (ai is not null) Assert.Equal(VehicleStatus.Player, ai.vehicleStatus);
        Assert.True(f.vehicleCam.enabled);
        Assert.False(f.footCam.enabled);
        // Counting active cameras catches a third one left on, which the two checks before it
        // would miss.
        Assert.Equal(1, DriveFixture.ActiveCameras());
        Assert.False(f.tps.activeSelf);
        Assert.True(ui.activeSelf);
    }

    /// <summary>
    /// The reverse of AssertSeated, and stricter: both vehicle panels are off, the black screen is
    /// gone and the driving wish is cleared. It does not check where the player stands, so tests
    /// compare his position with an exit themselves.
    /// </summary>
    private static void AssertOnFoot(DriveFixture f)
    {
        Assert.Null(f.player.go.transform.parent);
        Assert.Equal(CharState.normal, f.player.states.curState);
        Assert.False(f.player.body.isKinematic);
        Assert.True(f.player.capsule.enabled);
        Assert.True(f.footCam.enabled);
        Assert.False(f.vehicleCam.enabled);
        Assert.Equal(1, DriveFixture.ActiveCameras());
        Assert.True(f.tps.activeSelf);
        Assert.False(f.carUi.activeSelf);
        Assert.False(f.tankUi.activeSelf);
        Assert.False(f.black.gameObject.activeSelf);
        Assert.False(GameManager.driving);
    }

    /// <summary>
    /// Follows the fade by step counts. 10 steps after the request the screen is darkening and the
    /// seat is still empty, after 35 the player is seated, after 85 the way out has begun, and
    /// after 175 everything is idle again. A change to the fade's timing means retuning these
    /// counts.
    /// </summary>
    [Fact]
    public void Getting_in_fades_to_the_drivers_seat_and_getting_out_to_the_drivers_door()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = DriveFixture.Car(carAt);
        var ai = car.GetComponent<AIVehicle>()!;
        world.Step(3);
        Assert.True(f.getIn.activeSelf);
        Assert.False(f.drive.gettingOnCar);

        f.hub.GetInOut(0);
        world.Step(10);
        Assert.True(f.drive.gettingOnCar);
        Assert.False(f.getIn.activeSelf);
        Assert.True(f.black.gameObject.activeSelf);
        Assert.Equal(0, car.sitPoint[0].childCount);

        // The wish is dropped while the screen darkens: the swap still happens, the way out waits for a clear screen.
        GameManager.driving = false;
        world.Step(25);
        AssertSeated(f, car.sitPoint[0], ai, f.carUi);
        Assert.Same(car, f.drive.carComponents);
        world.Step(50);
        Assert.Equal(PlayerCarStatus.OutCar, f.drive.playerCarStatus);

        world.Step(90);
        Assert.Equal(PlayerCarStatus.Idle, f.drive.playerCarStatus);
        Assert.False(f.drive.gettingOnCar);
        AssertOnFoot(f);
        Assert.Equal(VehicleStatus.EmptyOn, ai.vehicleStatus);
        // Compared with a tolerance, because the player's body is dynamic again and may settle
        // after it is placed at the exit.
        Assert.True(Vector3.Distance(car.outs[0].position, f.player.position) < 0.3f);
    }

    /// <summary>
    /// With the wish left standing, 120 steps must end in a stable Sit with the screen clear, not
    /// in an exit that starts by itself.
    /// </summary>
    [Fact]
    public void A_seated_driver_stays_until_asked_and_the_picture_comes_back()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = DriveFixture.Car(carAt);
        world.Step(3);
        f.hub.GetInOut(0);
        world.Step(120);
        Assert.Equal(PlayerCarStatus.Sit, f.drive.playerCarStatus);
        Assert.False(f.black.gameObject.activeSelf);
        AssertSeated(f, car.sitPoint[0], car.GetComponent<AIVehicle>(), f.carUi);
        Assert.True(GameManager.driving);

        // A lock has to run out before the next request. GetInOut(0) asked for the way in,
        // GetInOut(1) asks for the way out.
        f.WaitForLock(world);
        f.hub.GetInOut(1);
        world.Step(90);
        AssertOnFoot(f);
    }

    /// <summary>
    /// The first two hold before the request is made. The last two strike 10 steps into it, while
    /// the fade runs, so a check made only when the request arrives is not enough: the car has to
    /// be looked at again before the swap.
    /// </summary>
    public enum Refusal { NothingNear, SeatTaken, DestroyedDuringFade, BlownUpDuringFade }

    [Theory]
    [InlineData(Refusal.NothingNear)]
    [InlineData(Refusal.SeatTaken)]
    [InlineData(Refusal.DestroyedDuringFade)]
    [InlineData(Refusal.BlownUpDuringFade)]
    public void A_get_in_that_cannot_happen_leaves_the_player_on_foot_with_no_wish_pending(Refusal why)
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = DriveFixture.Car(why == Refusal.NothingNear ? new Vector3(40f, 0f, 0f) : carAt);
        // A bare object under the seat point is enough to count as an occupant.
        var occupant = why == Refusal.SeatTaken ? GameObject.Create("Driver", car.sitPoint[0], Vector3.Zero).transform : null;
        world.Step(3);
        f.hub.GetInOut(0);
        world.Step(10);
        if (why == Refusal.DestroyedDuringFade) EngineObject.Destroy(car.gameObject);
        if (why == Refusal.BlownUpDuringFade) car.GetComponent<AIVehicle>()!.dead = true;
        world.Step(120);

        Assert.False(f.drive.gettingOnCar);
        Assert.Null(f.drive.carComponents);
        AssertOnFoot(f);
        if (occupant is not null) Assert.Same(occupant, car.sitPoint[0].GetChild(0));
        // Left out for a destroyed car, whose seat went with it. Otherwise the seat must hold what
        // it held at the start: one child if it was taken, none if it was free.
        if (why != Refusal.DestroyedDuringFade) Assert.Equal(occupant is null ? 0 : 1, car.sitPoint[0].childCount);
    }

    [Fact]
    public void FastIn_seats_at_once_with_a_clear_screen_and_FastOut_and_Init_leave_it_clear_at_the_door()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = DriveFixture.Car(new Vector3(20f, 0f, 0f));
        world.Step(2);
        // Stages a half-dark screen left over from another fade, so that the clear screen checked
        // below is the work of TryFastIn and not just the starting state.
        f.drive.blackTime = 0.7f;
        f.black.gameObject.SetActive(true);
        Assert.True(f.drive.TryFastIn(Vehicle.Car, car.gameObject));
        world.Step();
        AssertSeated(f, car.sitPoint[0], car.GetComponent<AIVehicle>(), f.carUi);
        Assert.Equal(PlayerCarStatus.Sit, f.drive.playerCarStatus);
        Assert.False(f.black.gameObject.activeSelf);
        Assert.Same(car.outs[0], f.drive.handleTrigger);

        f.drive.FastOut();
        world.Step();
        AssertOnFoot(f);
        Assert.True(Vector3.Distance(car.outs[0].position, f.player.position) < 0.3f);

        // Out in the middle of a fade: nothing stays black.
        var second = DriveFixture.Car(f.player.position + new Vector3(2.2f, 0f, 0f), "Second");
        // The second car stands 2.2 from the player, the same offset as carAt, so its handle
        // volume reaches him and GetInOut(0) can start a fade.
        world.Step(3);
        f.hub.GetInOut(0);
        world.Step(10);
        Assert.True(f.black.gameObject.activeSelf);
        f.drive.Init();
        world.Step();
        AssertOnFoot(f);
        Assert.Equal(0f, f.drive.blackTime);
        // Init came before the swap, so the get-in must be dropped rather than finished later.
        Assert.Equal(0, second.sitPoint[0].childCount);
    }

    [Fact]
    public void Getting_out_uses_the_next_exit_when_the_drivers_door_is_blocked()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = DriveFixture.Car(new Vector3(20f, 0f, 0f));
        world.Step(2);
        f.drive.TryFastIn(Vehicle.Car, car.gameObject);
        // The box is 2 high and centred 1 above the exit, so it fills the space from the exit
        // point up to 2 above it. That rules out outs[0] and leaves outs[1] as the next choice.
        GameObject.Create("Wall", null, car.outs[0].position + Vector3.UnitY).AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 2f, 1f));
        world.Step(2);
        GameManager.driving = false;
        world.Step(90);
        AssertOnFoot(f);
        Assert.True(Vector3.Distance(car.outs[1].position, f.player.position) < 0.3f);
    }

    /// <summary>
    /// The stored value is the total rounded down to a multiple of 50, even when one leg crosses
    /// several: 149 stores 100. Small legs add up, so 30 + 20 stores 50 and 4 × 25 + 0.5 = 100.5
    /// stores 100, while distanceTravelled keeps the full sum.
    /// </summary>
    [Theory]
    [InlineData(new[] { 49.9f }, 0f)]
    [InlineData(new[] { 30f, 20f }, 50f)]
    [InlineData(new[] { 149f }, 100f)]
    [InlineData(new[] { 25f, 25f, 25f, 25f, 0.5f }, 100f)]
    public void Distance_is_stored_in_whole_steps_of_50(float[] legs, float stored)
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        foreach (var leg in legs) f.drive.AddDistance(leg);
        Assert.Equal(stored, SaveKeys.DistTravel.Get());
        Assert.Equal(stored, f.drive.lastSaveDist);
        Assert.Equal(legs.Sum(), f.drive.distanceTravelled, 3);
    }

    [Fact]
    public void Driving_counts_distance_and_a_teleport_does_not()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = DriveFixture.Car(new Vector3(20f, 0f, 0f));
        world.Step(2);
        f.drive.TryFastIn(Vehicle.Car, car.gameObject);
        world.Step();
        for (int i = 0; i < 120; i++)
        {
            car.transform.position += Vector3.UnitZ;
            world.Step();
        }
        // The 120 moves of 1 add up to 120, of which 100 is stored. This jump of 500 within one
        // step must be dropped whole; counting it would give 620 and store 600.
        car.transform.position += new Vector3(0f, 0f, 500f);
        world.Step(3);
        Assert.Equal(120f, f.drive.distanceTravelled, 1);
        Assert.Equal(100f, SaveKeys.DistTravel.Get());
    }

    /// <summary>
    /// A bike has its own status and flags beside those of the car. gettingIntoOut, gettingOnBike
    /// and canCheckObstcl are checked at rest, because one left in its busy state would outlast the
    /// ride.
    /// </summary>
    [Fact]
    public void A_motorbike_is_mounted_from_its_handle_and_left_there()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var bike = DriveFixture.Bike(new Vector3(1.2f, 0f, 0f));
        var ai = bike.GetComponent<AIVehicle>()!;
        world.Step(3);
        f.hub.GetInOut(0);
        world.RunSeconds(1.5f);
        Assert.Equal(PlayerBikeStatus.Sit, f.drive.playerBikeStatus);
        AssertSeated(f, bike.sitPoint!, ai, f.carUi);
        Assert.False(f.drive.gettingIntoOut);

        GameManager.driving = false;
        world.RunSeconds(2f);
        Assert.Equal(PlayerBikeStatus.Idle, f.drive.playerBikeStatus);
        Assert.False(f.drive.gettingOnBike);
        AssertOnFoot(f);
        Assert.Equal(VehicleStatus.EmptyOn, ai.vehicleStatus);
        Assert.True(GameManager.canCheckObstcl);
    }

    /// <summary>
    /// The seat is held by a rider whom nothing removes. One second after the request the get-in is
    /// waiting, shown by waitOut; one second past SeatWaitTimeout it must have given up, with the
    /// rider still in place and the player on foot.
    /// </summary>
    [Fact]
    public void Waiting_for_a_rider_who_never_gets_off_gives_up()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var bike = DriveFixture.Bike(new Vector3(1.2f, 0f, 0f));
        var rider = GameObject.Create("Rider", bike.sitPoint, Vector3.Zero).transform;
        world.Step(3);
        f.hub.GetInOut(0);
        world.RunSeconds(1f);
        Assert.True(f.drive.waitOut);
        world.RunSeconds(DriveVehicle.SeatWaitTimeout + 1f);
        Assert.False(f.drive.gettingOnBike);
        Assert.False(f.drive.gettingIntoOut);
        Assert.Same(rider, bike.sitPoint!.GetChild(0));
        Assert.Equal(1, bike.sitPoint.childCount);
        AssertOnFoot(f);
    }

    /// <summary>
    /// There is no long fade to wait for here: two steps after RequestUse the player is seated, and
    /// two steps after the next he is out. The box is 2 wide around x = 2.3, so its near side is
    /// 1.3 from the origin, and the exit lies at (-0.2, 0, 1) in the world.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_helicopter_and_the_tank_are_boarded_from_beside_them_and_left_at_their_exit(bool tank)
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var root = new GameObject(tank ? "Tank" : "Heli") { tag = "Vehicle", layer = Layers.Vehicles };
        root.transform.position = new Vector3(2.3f, 0f, 0f);
        // Kinematic, so gravity and contacts cannot move the vehicle and its exit before the final
        // distance check.
        root.AddComponent<Rigidbody>(r => r.isKinematic = true);
        root.AddComponent<BoxCollider>(b => { b.size = new Vector3(2f, 1.5f, 4f); b.center = new Vector3(0f, 0.8f, 0f); });
        var seat = GameObject.Create("Seat", root.transform, new Vector3(0f, 1f, 0f)).transform;
        var exit = GameObject.Create("Exit", root.transform, new Vector3(-2.5f, 0f, 1f)).transform;
        Tank? tk = null;
        HelicopterController? heli = null;
        if (tank) tk = root.AddComponent<Tank>(t => { t.sitPoint = seat; t.exitPoint = exit; });
        else heli = root.AddComponent<HelicopterController>(h => { h.sitPoint = seat; h.exitPoint = exit; });
        Game.Scenes.VehicleSpawns.EnsureHandleVolume(root);
        world.Step(3);
        Assert.True(f.getIn.activeSelf);

        f.drive.RequestUse();
        world.Step(2);
        AssertSeated(f, seat, null, tank ? f.tankUi : f.carUi);
        Assert.Equal(tank, f.vehicleCam.tankCam);
        Assert.False(f.carUi.activeSelf && f.tankUi.activeSelf);
        // The link to the driver runs in opposite directions: the tank controller points at the
        // tank, while the helicopter points back at DriveVehicle. Either one must be null again
        // after leaving.
        if (tank) Assert.Same(tk, EngineObject.FindObjectOfType<TankController>()!.TargetTank);
        else Assert.Same(f.drive, heli!.DriveVehicle);

        f.WaitForLock(world);
        f.drive.RequestUse();
        world.Step(2);
        AssertOnFoot(f);
        Assert.Equal(0, seat.childCount);
        Assert.True(Vector3.Distance(exit.position, f.player.position) < 0.3f);
        if (tank) Assert.Null(EngineObject.FindObjectOfType<TankController>()!.TargetTank);
        else Assert.Null(heli!.DriveVehicle);
    }

    /// <summary>
    /// Two separate facts are followed: hidden.find is set when a car not yet owned is taken, and
    /// CarHave[3] when it is brought to the base. With owned = 0 the car is found at once, yet
    /// CarHave[3] stays 0 until the base is near. With owned = 1 nothing is found or reported.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_hidden_car_is_found_when_taken_unless_it_was_unlocked_before_and_unlocked_at_the_base(int owned, bool found)
    {
        using var world = new TestWorld();
        ServiceReports.Attach(GameSession.current);
        SaveKeys.CarHave[3].Set(owned);
        var f = new DriveFixture();
        var car = DriveFixture.Car(new Vector3(20f, 0f, 0f));
        var hidden = car.gameObject.AddComponent<HideVehicle>(h => h.id = 3);
        world.Step(3);
        Assert.False(hidden.find);
        f.drive.TryFastIn(Vehicle.Car, car.gameObject);
        world.Step(2);
        Assert.Equal(found, hidden.find);
        // The file may be missing when nothing was reported, so its existence is tested before it
        // is read.
        Assert.Equal(found, File.Exists(Analytics.filePath) && File.ReadAllText(Analytics.filePath).Contains("Found_Challenger"));

        // Driven home to the base, a found car becomes the player's.
        var manager = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        manager.baseTr = GameObject.Create("Base", null, new Vector3(300f, 0f, 0f)).transform;
        world.Step(2);
        Assert.Equal(owned, SaveKeys.CarHave[3].Get());
        // Takes the car from about 280 away to 10 away from the base at x = 300, near enough to
        // count as home.
        car.GetComponent<Rigidbody>()!.position = new Vector3(290f, 0f, 0f);
        world.Step(2);
        Assert.Equal(1, SaveKeys.CarHave[3].Get());
        Assert.False(hidden.hide);
    }
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]  // an automatic box ignores the gear keys
    public void The_gear_key_shifts_the_seated_players_manual_box_once_a_press(bool automatic, int gear)
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = VehicleTemplates.Create("car0", new Vector3(10f, 0f, 0f), Quaternion.Identity)!;
        var control = car.GetComponent<VehicleControl>()!;
        control.carSetting.automaticGear = automatic;
        // The manual box starts in neutral, so its first shift up gives gear 1.
        control.NeutralGear = !automatic;
        Assert.True(f.drive.TryFastIn(Vehicle.Car, car));
        world.RunSeconds(1.1f);
        Assert.Equal(0, control.currentGear);
        Input.ApplyScripted("GearUp", 1f);
        world.Step();
        Input.ApplyScripted("GearUp", 0f);
        // The key was down for a single step. Waiting on after the release gives a repeated shift
        // time to show, and the manual box must still be in 1, not 2.
        world.RunSeconds(1.1f);
        Assert.Equal(gear, control.currentGear);
    }
}
