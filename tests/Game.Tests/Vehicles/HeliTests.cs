/*
 * Flies the helicopter with held keys and checks its lift, its controls, its crash and its damage.
 * Fly builds a helicopter and a separate controls object, whose TestPilot presses the given keys
 * through a DriveVehicle that the helicopter subscribes to. Tests then run the world and read the
 * body's motion and the helicopter's state. The crash and damage tests add the hub from
 * VehicleFixture, because a wreck may also have to switch cameras.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Vehicles;

public class HeliTests
{
    private sealed record Flight(HelicopterController heli, Rigidbody body, TestPilot pilot, DriveVehicle drive);

    /// <summary>
    /// DriveVehicle is assigned before AddController, which subscribes the helicopter to the keys.
    /// The keys stay held for the whole test unless a test replaces pilot.keys.
    /// </summary>
    private static Flight Fly(Vector3 at, params PressedKeyCode[] keys)
    {
        var go = HeliTemplate.Create(at, Quaternion.Identity);
        var heli = go.GetComponent<HelicopterController>()!;
        var driver = new GameObject("Controls");
        var drive = driver.AddComponent<DriveVehicle>();
        var pilot = driver.AddComponent<TestPilot>(p => { p.drive = drive; p.keys = keys; });
        heli.DriveVehicle = drive;
        heli.AddController();
        return new Flight(heli, go.GetComponent<Rigidbody>()!, pilot, drive);
    }

    [Fact]
    public void Holding_lift_takes_off_caps_the_engine_and_settles_where_lift_meets_gravity()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var f = Fly(Vector3.Zero, PressedKeyCode.SpeedUpPressed);
        // A second subscription must not double the engine's climb.
        f.heli.AddController();

        world.RunSeconds(10f);
        Assert.True(f.body.position.Y > 5f, $"rose only to {f.body.position.Y}");
        Assert.False(f.heli.IsOnGround);

        world.RunSeconds(8f); // 800 steps of lift in all
        Assert.Equal(HelicopterController.MaxEngineForce, f.heli.EngineForce, 3);
        Assert.Equal(HeliRotorController.MaxSpeed, f.heli.MainRotorController!.RotarSpeed);
        Assert.Equal(1.2f, f.heli.HelicopterSound!.pitch, 3);

        // Lift fades to nothing at 130: 80 × (1 − h / 130) = g at about 114.
        world.RunSeconds(30f);
        float hover = 130f * (1f - 9.81f / 80f);
        // The height is allowed 4 either way and the climb rate must be close to zero, so passing
        // through the hover height at speed does not count as settling.
        Assert.InRange(f.body.position.Y, hover - 4f, hover + 4f);
        Assert.InRange(f.body.velocity.Y, -1f, 1f);
    }

    /// <summary>
    /// With the engine at 80 the lift at height 60 is 80 × (1 − 60 / 130), about 43 and well above
    /// gravity's 9.81, so it rises. At 140 the height is past 130, no lift is left and it falls.
    /// </summary>
    [Theory]
    [InlineData(5f, 40f, true)]    // engine idling in the air: falls freely
    [InlineData(80f, 140f, true)]  // above the lift's reach
    [InlineData(80f, 60f, false)]  // well inside it
    public void Lift_depends_on_engine_and_height(float engine, float height, bool falls)
    {
        using var world = new TestWorld();
        var f = Fly(new Vector3(0f, height, 0f));
        world.Step();
        // Set by hand after a first step, so that the helicopter counts as flying from here on.
        f.heli.IsOnGround = false;
        f.heli.EngineForce = engine;
        world.RunSeconds(0.5f);
        Assert.Equal(falls, f.body.velocity.Y < 0f);
        if (engine <= 5f) Assert.Equal(0f, f.body.drag);
    }

    /// <summary>
    /// Stick and turn keys are held together with lift. hMove must stay zero and the heading within
    /// 1 degree, while the engine force still climbs, or the helicopter could never leave the
    /// ground.
    /// </summary>
    [Fact]
    public void On_the_ground_only_the_engine_answers()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var f = Fly(new Vector3(0f, 0.05f, 0f), PressedKeyCode.ForwardPressed, PressedKeyCode.LeftPressed,
            PressedKeyCode.TurnLeftPressed, PressedKeyCode.SpeedUpPressed);
        world.RunSeconds(1f);
        Assert.True(f.heli.IsOnGround);
        Assert.Equal(Vector2.Zero, f.heli.hMove);
        Assert.True(Quat.Angle(Quaternion.Identity, f.body.rotation) < 1f, $"turned to {f.body.rotation.eulerAngles}");
        Assert.True(f.heli.EngineForce > 4f);
    }

    [Fact]
    public void Stick_in_the_air_tilts_and_pushes_forward_but_never_back()
    {
        using var world = new TestWorld();
        var f = Fly(new Vector3(0f, 50f, 0f), PressedKeyCode.ForwardPressed);
        world.Step();
        f.heli.IsOnGround = false;
        f.heli.EngineForce = 30f;
        world.RunSeconds(2f);
        Assert.Equal(1f, f.heli.hMove.Y, 3);
        Assert.True(f.heli.hTilt.Y > 0f);
        Assert.True(f.body.velocity.Z > 1f);

        // The stick has to swing from one end of its range to the other, from 1 to -1, and 3 s is
        // enough for that. Only the stick and the tilt are checked here.
        f.pilot.keys = [PressedKeyCode.BackPressed];
        world.RunSeconds(3f);
        Assert.Equal(-1f, f.heli.hMove.Y, 3);
        Assert.True(f.heli.hTilt.Y < 0f);
    }

    /// <summary>
    /// The crash happens either with the player in the seat or with someone else. Both die and are
    /// detached from the seat, but only the player's crash may switch from the vehicle camera to
    /// the one on foot.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hard_crash_wrecks_it_once_and_kills_the_pilot(bool playerFlies)
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var gm = VehicleFixture.Hub();
        var f = Fly(new Vector3(0f, 3f, 0f), PressedKeyCode.SpeedUpPressed);
        var pilot = VehicleFixture.Seat(f.heli.sitPoint!, playerFlies);
        gm.heliCont = f.heli;
        int deaths = 0;
        pilot.states.deathEvent += _ => deaths++;
        world.Step();
        f.body.velocity = new Vector3(0f, -30f, 0f);
        // Taken before the crash, so that the wreck can still be checked once the helicopter's own
        // object is gone.
        var wreck = f.heli.destrBody!;

        world.RunSeconds(0.5f);
        // A second, heavy hit on a helicopter that is already dead must do nothing; the death
        // count below stays at 1.
        f.heli.HitVehicle(5000f);

        Assert.True(f.heli.dead);
        Assert.False(f.heli.gameObject);
        Assert.Equal(1, deaths);
        Assert.Null(pilot.go.transform.parent);
        Assert.True(wreck.activeSelf);
        Assert.Null(wreck.transform.parent);
        Assert.Null(f.heli.DriveVehicle);
        Assert.Null(gm.heliCont);
        // The camera goes back to the player only if he was the one flying.
        Assert.Equal(playerFlies, !gm.vehicleCamera!.enabled);
        Assert.Equal(playerFlies, gm.cameraHandler!.enabled);
        // No handler is left on the pilot's keys.
        float engine = f.heli.EngineForce;
        // The lift key is still held during these steps, so a handler left subscribed would change
        // the engine force.
        world.Step(5);
        Assert.Equal(engine, f.heli.EngineForce);
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    /// <summary>
    /// With a health of 300, say, the first hit of 199 leaves 101 and no smoke. One more leaves
    /// 100, exactly a third, and the smoke shows. The last hit takes all that remains. With nobody
    /// aboard, the cameras must stay as the hub set them.
    /// </summary>
    [Fact]
    public void Damage_shows_smoke_at_a_third_and_wrecks_an_empty_heli_without_touching_the_camera()
    {
        using var world = new TestWorld();
        var gm = VehicleFixture.Hub();
        var heli = HeliTemplate.Create(Vector3.Zero, Quaternion.Identity).GetComponent<HelicopterController>()!;
        world.Step();
        heli.HitVehicle(heli.health * 2f / 3f - 1f);
        Assert.False(heli.smokeParticle!.activeSelf);
        heli.HitVehicle(1f);
        Assert.True(heli.smokeParticle.activeSelf);
        heli.HitVehicle(heli.health);
        Assert.True(heli.dead);
        Assert.True(gm.vehicleCamera!.enabled);
        Assert.False(gm.cameraHandler!.enabled);
    }
}
