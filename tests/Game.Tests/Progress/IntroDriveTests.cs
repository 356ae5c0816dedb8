/*
 * Follows the opening drive, in which the chosen car carries the player off under its own control
 * and becomes his at the base. Build lays out the road, the cinema, the base place and the player,
 * then steps the world so that the car is already placed when a test begins. The tests then
 * advance time and watch the car's status, the cinema, the HUD and the IntroHandedOver facts
 * collected in a list. That list must hold a single entry however the drive ends, and none when
 * the intro is off.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Tests.Traffic;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Progress;

public class IntroDriveTests
{
    private sealed record Scene(TestCharacter c, PlayerManager pm, IntroCinema cinema, GameObject hud, Transform basePlace, List<IntroHandedOver> handed);

    /// <summary>The player at the start of the crossroads' north arm, his chosen car to come, the base car place aside.</summary>
    private static Scene Build(TestWorld world, bool intro = true)
    {
        var road = new RoadFixture();
        var hud = new GameObject("HUD");
        var seatedView = new GameObject("Vehicle Camera");
        var cinema = IntroCinema.Build(hud, seatedView, null);
        var basePlace = GameObject.Create("Base car place", null, new Vector3(-60f, 0.3f, -60f)).transform;
        var handed = new List<IntroHandedOver>();
        // The subscription comes before the first step and adds to the same list the Scene
        // carries, so the list keeps growing while a test runs.
        GameSession.current.facts.Subscribe<IntroHandedOver>(handed.Add);
        var c = TestCharacter.Player(new Vector3(20f, 0f, 20f));
        c.go.AddComponent<DriveVehicle>();
        var pm = c.manager!;
        // The intro flag, the road start and the base place are set before the world steps,
        // because the car is placed during those steps.
        pm.playIntro = intro;
        pm.firstRespCar = road.arms[0][0].transform;
        pm.respOurCar.Add(basePlace);
        world.Step(3);
        return new Scene(c, pm, cinema, hud, basePlace, handed);
    }

    /// <summary>
    /// Height is left out, since the base place lies at 0.3 and the car's own height should not
    /// count as distance.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static AIVehicle? Car(Scene s) => s.pm.placedCars.Count > 0 ? s.pm.placedCars[0]?.GetComponent<AIVehicle>() : null;

    [Fact]
    public void The_chosen_car_drives_the_player_in_and_is_his_once_at_the_base()
    {
        using var world = new TestWorld();
        var s = Build(world);
        var car = Car(s)!;
        var drive = s.c.go.GetComponent<DriveVehicle>()!;
        Assert.Equal(car.transform, drive.vehicleInUse);
        Assert.Equal(VehicleStatus.AI, car.vehicleStatus);
        Assert.True(s.cinema.playing);
        Assert.False(s.hud.activeSelf);
        var start = car.transform.position;

        world.RunSeconds(5f);
        Assert.True(Vector3.Distance(start, car.transform.position) > 20f, "it drives itself");
        Assert.True(car.transform.position.Z > start.Z, "along its road, away from the junction");
        // Nobody gets out of a car that drives itself.
        drive.RequestUse();
        // This fails only when the vehicle input still says driving while the player is no longer
        // seated.
        Assert.False(GameSession.current.vehicleInput.driving && !drive.seated);

        // 5 + 2.2 seconds bring the drive to 7.2, by when the hand-over must have happened once;
        // the 3 seconds further down show that it is not repeated.
        world.RunSeconds(2.2f);
        Assert.Single(s.handed);
        Assert.False(s.handed[0].skipped);
        Assert.Equal(VehicleStatus.Player, car.vehicleStatus);
        Assert.True(Flat(s.basePlace.position - car.transform.position) < 1f, $"at {car.transform.position}");
        Assert.Equal(car.transform, drive.vehicleInUse);
        Assert.False(s.cinema.playing);
        Assert.True(s.hud.activeSelf);
        world.RunSeconds(3f);
        Assert.Single(s.handed);
    }

    [Fact]
    public void Space_skips_to_the_hand_over_but_not_while_the_game_is_paused()
    {
        using var world = new TestWorld();
        var s = Build(world);
        world.RunSeconds(1f);
        // With the time scale at zero frames still run but game time stands still, so Space is
        // seen for 3 frames and must not be remembered in the 120 that follow.
        GameTime.timeScale = 0f;
        Input.raw[Key.Space] = true;
        world.Step(3);
        Input.raw[Key.Space] = false;
        world.Step(120);
        GameTime.timeScale = 1f;
        Assert.Empty(s.handed);
        Assert.True(s.cinema.playing);

        Input.raw[Key.Space] = true;
        world.Step();
        Input.raw[Key.Space] = false;
        // The skip is not immediate: nothing is handed over 1.4 seconds after the key press, and
        // it has happened by 1.6.
        world.RunSeconds(1.4f);
        Assert.Empty(s.handed);
        world.RunSeconds(0.2f);
        Assert.Single(s.handed);
        Assert.True(s.handed[0].skipped);
        Assert.Equal(VehicleStatus.Player, Car(s)!.vehicleStatus);
        // The intro's own end finds it skipped and hands over nothing more.
        world.RunSeconds(7f);
        Assert.Single(s.handed);
    }

    [Fact]
    public void Without_the_intro_the_chosen_car_waits_at_the_base()
    {
        using var world = new TestWorld();
        var s = Build(world, intro: false);
        Assert.Empty(s.handed);
        Assert.False(s.cinema.playing);
        var car = Car(s)!;
        Assert.NotEqual(VehicleStatus.AI, car.vehicleStatus);
        Assert.True(Flat(s.basePlace.position - car.transform.position) < 1f);
        Assert.Null(s.c.go.GetComponent<DriveVehicle>()!.vehicleInUse);
    }
}
