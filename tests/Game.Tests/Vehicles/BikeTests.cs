/*
 * Rides a template-built bike through simulated physics and checks speed, gears, lean, boost,
 * wheelie, slip and roll. Ride creates the bike and marks it as the player's before the world
 * first steps. The controls are static fields on GameManager that keep their value until a test
 * writes them again, so changing manoeuvre means clearing the old input first. Where a result
 * depends on single physics steps, small helper components sample or move the bike from
 * FixedUpdate, since a world step need not match a physics step.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Vehicles;

public class BikeTests
{
    /// <summary>Writes down, every physics step, whether the bike boosts.</summary>
    private sealed class BoostLog : Component
    {
        public BikeControl? bike;
        public readonly List<bool> steps = new();
        public float highestWheelie;

        protected override void FixedUpdate()
        {
            // One entry per physics step, so a distance between two indexes is a duration: 50
            // entries make one second.
            steps.Add(bike!.shifting);
            highestWheelie = MathF.Max(highestWheelie, bike.Wheelie);
        }
    }

    private static BikeControl Ride(Vector3 at, Quaternion rotation = default)
    {
        // A default Quaternion is all zeros, which is no rotation at all, so it stands for "not
        // given" and becomes the identity.
        var go = BikeTemplate.Create(at, rotation == default ? Quaternion.Identity : rotation);
        go.GetComponent<AIVehicle>()!.vehicleStatus = VehicleStatus.Player;
        return go.GetComponent<BikeControl>()!;
    }

    [Fact]
    public void The_player_rides_off_leans_into_a_turn_and_turns()
    {
        using var world = new TestWorld();
        TestCharacter.Ground(2000f);
        var bike = Ride(Vector3.Zero);
        // A second without throttle lets the bike settle on its wheels before it is driven.
        world.RunSeconds(1f);
        GameManager.accelFwd = 1f;
        world.RunSeconds(8f);
        Assert.True(bike.transform.position.Z > 20f, $"only reached {bike.transform.position}");
        Assert.True(bike.currentGear >= 2);
        // The rear tyre grips instead of spinning on the spot.
        Assert.True(bike.speed > 60f, $"speed {bike.speed} after 8 s");

        // Braked to a town speed, full lock turns it round a corner.
        GameManager.accelFwd = 0f;
        GameManager.accelBack = -1f;
        // The step limit ends the loop even if the bike never slows to 45.
        for (int i = 0; i < 600 && bike.speed > 45f; i++) world.Step();
        GameManager.accelBack = 0f;
        GameManager.accelFwd = 0.3f;
        GameManager.steerAmount = 1f;
        world.RunSeconds(3f);
        // Euler angles run from 0 to 360, so a drift of 10 degrees to the left reads 350. The
        // range demands at least 30 degrees of turn either way; the lean below settles the
        // direction.
        Assert.True(bike.transform.eulerAngles.Y is > 30f and < 330f, $"heading {bike.transform.eulerAngles.Y} speed {bike.speed} at {bike.transform.position} gear {bike.currentGear}");
        // Turning right leans the shown body to the right, never the physical one.
        Assert.True(bike.MotorRotation < -5f, $"lean {bike.MotorRotation}");
        // Wrapping turns a reading such as 359.5 into -0.5, so a tiny roll to either side passes.
        Assert.InRange(Mathf.WrapAngle(bike.transform.eulerAngles.Z), -1f, 1f);
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    /// <summary>Carries a kinematic bike along at a steady speed, so only the reserve decides the boost.</summary>
    private sealed class Conveyor : Component
    {
        public Rigidbody? body;
        public Vector3 velocity;

        /// <summary>
        /// At 25 units a second and 50 physics steps a second, this moves the body 0.5 units per
        /// step.
        /// </summary>
        protected override void FixedUpdate() => body!.MovePosition(body.position + velocity * GameTime.fixedDeltaTime);
    }

    [Fact]
    public void A_full_boost_lasts_five_seconds_and_rearms_two_seconds_after_it_runs_dry()
    {
        using var world = new TestWorld();
        var bike = Ride(new Vector3(0f, 5f, 0f));
        bike.myRigidbody!.isKinematic = true;
        new GameObject("Conveyor").AddComponent<Conveyor>(c => { c.body = bike.myRigidbody; c.velocity = new Vector3(0f, 0f, 25f); });
        var log = new GameObject("Log").AddComponent<BoostLog>(l => l.bike = bike);
        // With automatic shifting off and neutral cleared, the gear set here is not changed by the
        // gearbox during the run.
        bike.bikeSetting.automaticGear = false;
        bike.NeutralGear = false;
        bike.currentGear = 3;
        GameManager.accelFwd = 1f;
        GameManager.shift = true;
        // Nine seconds hold the whole cycle: 5 s to drain 100, 2 s to refill to 20, about 1 s to
        // burn those 20, and the rest for the wheelie to sink back to zero.
        world.RunSeconds(9f);

        Assert.True(bike.speed > 50f, $"speed {bike.speed}");
        // Each search starts where the last one ended, giving the first boosting step, the step it
        // ran dry and the step it came back.
        int start = log.steps.IndexOf(true);
        int end = log.steps.IndexOf(false, start);
        int again = log.steps.IndexOf(true, end);
        Assert.InRange(end - start, 249, 252);   // 100 at 20 a second
        Assert.InRange(again - end, 99, 102);    // back past 20 at 10 a second
        // The boost lifts the front up to its limit; it settles once the boost ends.
        Assert.Equal(bike.bikeSetting.maxWheelie, log.highestWheelie);
        Assert.Equal(0f, bike.Wheelie);
    }

    /// <summary>
    /// The roll snaps to whichever of upright or upside down is nearer: 30 and -40 go to 0, while
    /// 200 and 160 go to 180.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(-40f, 0f)]
    [InlineData(200f, 180f)]
    [InlineData(160f, 180f)]
    public void The_physical_body_never_rolls(float roll, float held)
    {
        using var world = new TestWorld();
        var bike = Ride(new Vector3(0f, 20f, 0f), Quat.Euler(0f, 30f, roll));
        // A spin about the long axis is added, so the hold must also withstand turning, not just
        // correct the starting angle.
        bike.myRigidbody!.angularVelocity = new Vector3(0f, 0f, 3f);
        world.Step(3);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(bike.transform.eulerAngles.Z, held)), 0f, 0.5f);
        Assert.Equal(held, bike.flipRotate);
        world.Step(30);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(bike.transform.eulerAngles.Z, held)), 0f, 0.5f);
    }

    [Fact]
    public void In_the_air_it_is_pulled_down_once_with_its_weight_moved_up()
    {
        using var world = new TestWorld();
        var bike = Ride(new Vector3(0f, 50f, 0f));
        var body = bike.myRigidbody!;
        world.Step(3);
        float before = body.velocity.Y;
        world.RunSeconds(0.5f);
        float fall = (before - body.velocity.Y) / 0.5f;
        // The extra pull is a force, so it is divided by the mass before being added to gravity.
        // Precision 0 compares whole numbers; a force applied twice would add its share again.
        Assert.Equal(9.81f + BikeControl.AirForce / BikeTemplate.Mass, fall, 0);
        Assert.Equal(new Vector3(0f, 0.2f, 0f), body.centerOfMass);
        Assert.Equal(1f, body.angularDrag);
        Assert.False(bike.grounded);
    }

    [Fact]
    public void A_wheelie_hangs_the_front_wheel_and_braking_with_throttle_loosens_the_rear()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var bike = Ride(Vector3.Zero);
        world.RunSeconds(1f);
        var front = bike.wheels[0];
        bike.Wheelie = 20f;
        world.Step(3); // a few physics steps while it settles back

        Assert.True(bike.Wheelie > 0f);
        // The axle sits the full suspension distance below its start position, as a wheel with no
        // ground under it does.
        Assert.Equal(front.startPos.Y - bike.bikeWheels.setting.Distance, front.axle!.localPosition.Y, 3);

        GameManager.accelFwd = 1f;
        GameManager.brake = true;
        world.RunSeconds(4f);
        Assert.True(bike.slip > 2f, $"slip {bike.slip}");
        // Throttle and brake together raise the slip, and slipBrake is its ceiling.
        Assert.InRange(bike.slip, 2f, bike.bikeSetting.slipBrake);
    }

    [Fact]
    public void A_bike_without_handlebar_or_shown_body_still_rides()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var bike = Ride(Vector3.Zero);
        // Both parts are removed before the first step, so start-up code meets the nulls as well
        // as the updates.
        bike.bikeSetting.MainBody = null;
        bike.bikeSetting.bikeSteer = null;
        GameManager.accelFwd = 1f;
        GameManager.steerAmount = 0.5f;
        world.RunSeconds(2f);
        Assert.Equal(0, GameLoop.exceptionCount);
        // An empty exception count alone would also fit a bike that stood still, so it must have
        // moved too.
        Assert.True(bike.speed > 1f);
    }
}
