/*
 * Drives a templated tank in small worlds and reads back hull, turret, gun, launchers and damage.
 * Build makes the tank together with a Sticks component, which repeats the move and aim values
 * every frame; a test sets those fields and lets time run. Tests of aiming and firing make the
 * body kinematic, so it needs no ground, while the driving and wall tests use a dynamic tank on
 * the ground. The key and wreck tests give TankController its TargetTank instead. The second class
 * uses the same Build to check the sight on the screen.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Vehicles;

public class TankTests
{
    /// <summary>Holds the tank's sticks every frame, as the controller does.</summary>
    internal sealed class Sticks : Component
    {
        public Tank? tank;
        public Vector2 move, aim;

        /// <summary>
        /// Move and Aim are repeated every frame because a stick is a held position and not a
        /// one-time order. With no tank set, nothing happens.
        /// </summary>
        protected override void Update()
        {
            tank?.Move(move);
            tank?.Aim(aim);
        }
    }

    internal static (Tank tank, Sticks sticks) Build(Vector3 at, Quaternion rotation, bool kinematic = false)
    {
        var go = TankTemplate.Create(at, rotation);
        // A kinematic body takes no gravity or pushes, so a tilted or floating tank keeps its pose
        // unless it is driven.
        if (kinematic) go.GetComponent<Rigidbody>()!.isKinematic = true;
        var tank = go.GetComponent<Tank>()!;
        var sticks = new GameObject("Sticks").AddComponent<Sticks>(s => s.tank = tank);
        return (tank, sticks);
    }

    [Fact]
    public void Full_forward_for_a_second_drives_five_units_and_turning_turns_the_hull()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var (tank, sticks) = Build(Vector3.Zero, Quaternion.Identity);
        // Ten frames let the tank settle before its start position is read.
        world.Step(10);
        var start = tank.transform.position;
        sticks.move = new Vector2(0f, 1f);
        world.RunSeconds(1f);
        Assert.Equal(5f, TestCharacter.Horizontal(start, tank.transform.position), 1);

        sticks.move = new Vector2(1f, 0f);
        world.RunSeconds(1f);
        // The turn rate is 20 degrees a second, and the hull began at yaw 0.
        Assert.Equal(20f, tank.transform.eulerAngles.Y, 0);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(40f, true)]   // up · world up = 0.77
    [InlineData(50f, false)]  // 0.64: tipped, stuck
    [InlineData(90f, false)]
    public void A_tipped_tank_ignores_driving_but_still_aims_and_fires(float roll, bool moves)
    {
        using var world = new TestWorld();
        var pooler = ObjectPooler.CreateStandard();
        var (tank, sticks) = Build(new Vector3(0f, 5f, 0f), Quat.Euler(0f, 0f, roll), kinematic: true);
        world.Step();
        var start = tank.transform.position;
        sticks.move = new Vector2(0f, 1f);
        sticks.aim = new Vector2(1f, 0f);
        world.RunSeconds(0.5f);
        // Half a second at five units a second covers about 2.5, so a limit of 1 separates driving
        // from standing still.
        Assert.Equal(moves, Vector3.Distance(start, tank.transform.position) > 1f);
        Assert.True(tank.Turret!.localEulerAngles.Y > 5f);

        var launcher = tank.WeaponLists[0]!;
        tank.FireWeapon();
        // A shot sets the next allowed time, so any value above negative infinity shows that the
        // launcher has fired.
        Assert.True(launcher.nextFireTime > float.NegativeInfinity);
    }

    [Fact]
    public void The_hull_stops_at_a_wall_instead_of_passing_through()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var wall = GameObject.Create("Wall", null, new Vector3(0f, 1.5f, 8f));
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(10f, 3f, 0.2f));
        var (tank, sticks) = Build(Vector3.Zero, Quaternion.Identity);
        world.Step(10);
        sticks.move = new Vector2(0f, 1f);
        // At five units a second this would carry the hull some 20 units, well past the wall, if
        // nothing stopped it.
        world.RunSeconds(4f);
        // Its front (3.1 ahead of the centre) rests against the wall's face at 7.9.
        float front = tank.transform.position.Z + tank.hullHalfSize.Z;
        Assert.InRange(front, 7.5f, 7.95f);
    }

    [Fact]
    public void The_gun_stops_at_its_elevation_limits()
    {
        using var world = new TestWorld();
        var (tank, sticks) = Build(Vector3.Zero, Quaternion.Identity, kinematic: true);
        world.Step();
        sticks.aim = new Vector2(0f, -1f);
        // Four seconds is long enough to run into the stop, and holding the stick on must not push
        // the gun past it.
        world.RunSeconds(4f);
        Assert.Equal(tank.MaingunMaxTurnX, tank.rotationX);
        // The largest rotationX shows in the transform as -45 and the smallest as +10. WrapAngle
        // gives the signed form, so 315 also reads as -45.
        Assert.Equal(-45f, Mathf.WrapAngle(tank.MainGun!.localEulerAngles.X), 2);
        sticks.aim = new Vector2(0f, 1f);
        world.RunSeconds(4f);
        Assert.Equal(tank.MaingunMinTurnX, tank.rotationX);
        Assert.Equal(10f, Mathf.WrapAngle(tank.MainGun.localEulerAngles.X), 2);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 1)]
    public void The_turret_turns_about_the_axis_its_mask_names_and_keeps_the_others(int x, int y, int z)
    {
        using var world = new TestWorld();
        var (tank, sticks) = Build(Vector3.Zero, Quaternion.Identity, kinematic: true);
        var mask = new Vector3(x, y, z);
        tank.TurretBaseAxis = mask;
        // Three different non-zero angles, so that an axis cleared or mixed up with another shows.
        // With the mask (0, 1, 0) the result after a second is (3, 24, 5).
        var rest = new Vector3(3f, 4f, 5f);
        tank.Turret!.localEulerAngles = rest;
        world.Step();
        sticks.aim = new Vector2(1f, 0f);
        world.RunSeconds(1f);
        var e = tank.Turret.localEulerAngles;
        var expected = rest + mask * 20f;
        Assert.Equal(expected.X, Mathf.WrapAngle(e.X), 0);
        Assert.Equal(expected.Y, Mathf.WrapAngle(e.Y), 0);
        Assert.Equal(expected.Z, Mathf.WrapAngle(e.Z), 0);
    }

    [Fact]
    public void Switching_walks_the_launchers_round_and_only_the_current_one_is_active()
    {
        using var world = new TestWorld();
        var (tank, _) = Build(Vector3.Zero, Quaternion.Identity, kinematic: true);
        world.Step();
        // Two launchers, starting at 0: the second switch wraps back to 0 and the third reaches 1
        // again.
        int[] expected = [1, 0, 1];
        foreach (int current in expected)
        {
            tank.SwitchWeapon();
            Assert.Equal(current, tank.CurrentWeapon);
            Assert.Equal([current == 0, current == 1], tank.WeaponLists.Select(l => l!.OnActive));
        }
        tank.CurrentWeapon = 7;
        tank.FireWeapon(); // an index past the list fires nothing and does not throw
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void Its_rockets_leave_the_tank_whichever_way_the_turret_points(float turret)
    {
        using var world = new TestWorld();
        var pooler = ObjectPooler.CreateStandard();
        var (tank, _) = Build(Vector3.Zero, Quaternion.Identity, kinematic: true);
        tank.Turret!.localEulerAngles = new Vector3(0f, turret, 0f);
        world.Step();
        // Copied before firing, so that the launched rockets can be picked out by activeSelf
        // however the pool reorders itself.
        var rockets = pooler.poolDictionaty[EffectPrefabs.TankRocket].ToArray();
        tank.FireWeapon();
        tank.SwitchWeapon();
        tank.FireWeapon();
        world.RunSeconds(0.2f);

        // Both launchers fired, and neither rocket burst on the tank: each is still flying, well clear of the hull.
        var flying = rockets.Where(r => r.activeSelf).ToList();
        Assert.Equal(2, flying.Count);
        Assert.All(flying, r => Assert.True(Vector3.Distance(r.transform.position, tank.transform.position) > 10f,
            $"a rocket is only {Vector3.Distance(r.transform.position, tank.transform.position):0.0} from the tank"));
        Assert.Equal(tank.health, tank.mHealth);
    }

    [Fact]
    public void The_launcher_key_switches_once_a_press_however_long_it_is_held()
    {
        using var world = new TestWorld();
        var (tank, _) = Build(Vector3.Zero, Quaternion.Identity, kinematic: true);
        tank.GetComponent<TankController>()!.TargetTank = tank;
        world.Step();
        Input.SetScripted("SwitchGunTank", 1f);
        // Ten frames is an even number: switching on every frame would end back at 0, not at 1.
        world.Step(10);
        Assert.Equal(1, tank.CurrentWeapon);
        Input.SetScripted("SwitchGunTank", 0f);
        // Frames with the key up separate the presses, so the second one counts as new.
        world.Step(2);
        Input.SetScripted("SwitchGunTank", 1f);
        world.Step(10);
        Input.SetScripted("SwitchGunTank", 0f);
        Assert.Equal(0, tank.CurrentWeapon);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wrecking_kills_the_driver_in_the_wreck_and_releases_the_controls(bool playerDrives)
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var gm = VehicleFixture.Hub();
        var (tank, _) = Build(Vector3.Zero, Quaternion.Identity);
        var driver = VehicleFixture.Seat(tank.sitPoint!, playerDrives);
        // The driver is linked by hand, which sets up the references that wrecking has to clear.
        tank.DriveVehicle = driver.go.AddComponent<DriveVehicle>();
        var controller = tank.GetComponent<TankController>()!;
        controller.TargetTank = tank;
        world.Step();

        // 0.7 of the health starts the smoke. The next hit takes more than what is left, and the
        // third lands on a tank already wrecked, where it must do no harm.
        tank.HitVehicle(tank.health * 0.7f);
        Assert.True(tank.smokeParticle!.activeSelf);
        tank.HitVehicle(tank.health);
        tank.HitVehicle(tank.health);

        Assert.True(driver.states.states.isDead);
        // The driver ends up under the wreck body and not under the tank, whose own object is gone
        // after the next frame.
        Assert.Equal(tank.destrBody!.transform, driver.go.transform.parent);
        Assert.True(tank.destrBody.activeSelf);
        Assert.Null(controller.TargetTank);
        Assert.Null(tank.DriveVehicle);
        // The hub's camera handler is on after the wreck only if the player was the one driving.
        Assert.Equal(playerDrives, gm.cameraHandler!.enabled);
        world.Step(); // the controller's frame after the wreck must not touch the destroyed tank
        Assert.False(tank.gameObject);
        // An exception inside the loop may never reach the test by itself, so the loop's own count
        // is checked.
        Assert.Equal(0, GameLoop.exceptionCount);
    }
}

public class TankSightTests
{
    [Fact]
    public void The_sight_swings_with_the_turret()
    {
        using var world = new TestWorld();
        var (tank, _) = TankTests.Build(Vector3.Zero, Quaternion.Identity, kinematic: true);
        tank.GetComponent<TankController>()!.TargetTank = tank;
        // Behind and above the tank, pitched ten degrees down, so that it looks forward over the
        // turret.
        var cam = GameObject.Create("Camera", null, new Vector3(0f, 6f, -14f));
        cam.tag = "MainCamera";
        cam.transform.rotation = Quat.Euler(10f, 0f, 0f);
        cam.AddComponent<Camera>();
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        var sight = RectTransform.Create("Sight", canvas.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f));
        sight.gameObject.AddComponent<Image>();
        sight.gameObject.AddComponent<OutbreakCity.Game.Interface.TankSight>(s => s.canvas = canvas);
        world.Step(2);
        float ahead = sight.anchoredPosition.X;

        // The new turn is multiplied on the left, so the turret yaws about its parent's upright
        // axis whatever its own rest rotation is.
        tank.Turret!.localRotation = Quat.Euler(0f, 30f, 0f) * tank.Turret.localRotation;
        world.Step(2);
        Assert.True(sight.anchoredPosition.X > ahead + 100f, $"the sight stayed at {sight.anchoredPosition.X} (was {ahead}) while the turret turned right");
    }
}
