/*
 * Drives a built car through real physics steps and checks its gearbox, steering, motor and brake
 * torque, suspension, loss of grip and wheel dust. A test opens a TestWorld first, then builds a
 * street and car, usually through Rig, and lets the car settle before measuring. Player tests
 * write the static GameManager inputs through Input; those values stay in force across steps until
 * the next call. Traffic tests set an AIVehicle status and its steering or throttle instead.
 * HoldSpeed pins the velocity where a rule depends on speed, so the car need not accelerate there.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Vehicles;

public class VehicleControlTests
{
    /// <summary>
    /// Fifty of these steps make a second, so Step(60, Step) covers 1.2 seconds and Step(5, Step) a
    /// tenth.
    /// </summary>
    private const float Step = 0.02f; // one physics step per frame

    /// <summary>A default car standing on a long flat street, driven by the player's shared inputs.</summary>
    private static (VehicleControl car, Rigidbody body) Rig(Action<VehicleControl.CarSetting>? tune = null, Vector3 at = default)
    {
        // The box is one unit high and centred at -0.5, so its top lies at y = 0. Centred at z =
        // 500 with a length of 2000, it runs from -500 to 1500, which leaves room for long runs
        // ahead and for a second car behind. The tag is what the wheel-hit and dust tests match
        // against.
        var ground = new GameObject("street") { tag = "street" };
        ground.transform.position = new Vector3(0, -0.5f, 500f);
        ground.AddComponent<BoxCollider>(c => c.size = new Vector3(200, 1, 2000));
        var root = CarChassis.Build(new ChassisPlan { tune = tune }, at, Quaternion.Identity);
        return (root.GetComponent<VehicleControl>()!, root.GetComponent<Rigidbody>()!);
    }

    /// <summary>
    /// All four shared inputs are written on each call, so an argument left out is reset: Input()
    /// releases everything, and Input(back: -1f) also lets go of the throttle. Pulling back is
    /// passed as a negative number.
    /// </summary>
    private static void Input(float forward = 0f, float back = 0f, float steer = 0f, bool handBrake = false)
    {
        GameManager.accelFwd = forward;
        GameManager.accelBack = back;
        GameManager.steerAmount = steer;
        GameManager.brake = handBrake;
    }

    /// <summary>Steps while holding the car at a speed (speedometer units) straight ahead.</summary>
    private static void HoldSpeed(TestWorld world, Rigidbody body, float speed, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // The whole velocity is replaced before each step, so drive, braking and sideways
            // drift from the previous step cannot build up. Dividing by 2.7 turns speedometer
            // units into world units: 50 becomes about 18.5 a second.
            body.velocity = body.transform.forward * (speed / 2.7f);
            world.Step(1, Step);
        }
    }

    [Fact]
    public void BuiltCarHasItsPartsAndSettlesOnItsWheels()
    {
        using var world = new TestWorld();
        var (car, body) = Rig();
        world.RunSeconds(2f);

        Assert.Equal("Vehicle", car.gameObject.tag);
        Assert.Equal(Layers.Vehicles, car.gameObject.layer);
        Assert.NotNull(car.GetComponent<AIVehicle>());
        Assert.NotNull(car.GetComponent<VehicleHit>());
        Assert.NotNull(car.transform.Find("Body"));
        // Wheel order is front right, front left, back right, back left. The other tests index by
        // it, taking 0 and 1 as steered wheels and 2 as a rear one.
        Assert.Equal(["FRWheelCollider", "FLWheelCollider", "BRWheelCollider", "BLWheelCollider"], car.wheels.Select(w => w.collider!.name));
        Assert.All(car.wheels, w =>
        {
            Assert.Equal(Layers.Wheels, w.collider!.gameObject.layer);
            Assert.True(w.collider.GetGroundHit(out var hit));
            Assert.Equal("street", hit.collider!.tag);
        });
        Assert.Equal([25f, 25f, 0f, 0f], car.wheels.Select(w => w.maxSteer));
        Assert.True(body.velocity.Length() < 0.05f);
        Assert.InRange(car.speed, 0f, 0.2f);
    }

    [Fact]
    public void FullThrottleForEightSecondsFromRestReachesATownPace()
    {
        using var world = new TestWorld();
        var (car, _) = Rig();
        world.RunSeconds(1f);
        Input(forward: 1f);
        var shifts = new List<(float time, int gear, float speed)>();
        int gear = car.currentGear;
        // Steps are taken singly so that a gear change is seen in the step where it happens,
        // paired with the speed the car had going into that step. Eight seconds make about 400
        // passes.
        for (float t = 0f; t < 8f; t += Step)
        {
            float speedBefore = car.speed;
            world.Step(1, Step);
            if (car.currentGear != gear) shifts.Add((t, car.currentGear, speedBefore));
            gear = car.currentGear;
        }

        Assert.InRange(car.speed, 80f, 140f);
        // The car stands in gear 0, which is reverse, so its first recorded shift is the one into
        // gear 1. It is left out of the loop below because it happens near standstill and would
        // fail the speed check there.
        Assert.True(shifts[0] is { gear: 1, speed: < 5f }, "first reverse to first gear at a standstill");
        Assert.True(shifts.Count >= 3, $"only {shifts.Count} shifts");
        for (int i = 1; i < shifts.Count; i++)
        {
            Assert.Equal(shifts[i - 1].gear + 1, shifts[i].gear);
            Assert.True(shifts[i].time - shifts[i - 1].time >= 0.99f, "a second between up-shifts");
            Assert.True(shifts[i].speed > 10f);
        }
        Assert.All(car.wheels, w => Assert.True(w.collider!.rpm > 0f));
    }

    [Fact]
    public void PulledBackAtAStandstillTheCarReversesAndPushedForwardItGoesBackToFirst()
    {
        using var world = new TestWorld();
        var (car, body) = Rig();
        world.RunSeconds(1f);
        Input(forward: 1f);
        world.Step(5, Step);
        Assert.Equal(1, car.currentGear);
        Input(back: -1f);
        // Sixty steps are 1.2 seconds, enough to outlast the one-second wait started by the shift
        // into first.
        world.Step(60, Step); // the up-shift's second has to pass first
        Assert.Equal(0, car.currentGear);
        world.RunSeconds(2f);
        Assert.True(Vector3.Dot(body.velocity, body.transform.forward) < -1f, $"v {body.velocity}");
        // The input is -1, yet accel comes out positive in gear 0. The backward push comes from
        // the sign of the reverse ratio, which is why the motor torque below is negative.
        Assert.True(car.accel > 0f, "pulling back drives backwards");
        Assert.True(car.wheels[2].collider!.motorTorque < 0f, "the reverse ratio turns the wheels back");

        Input(forward: 1f); // brakes first, then shifts up once slow enough
        // Stops at the first step that leaves gear 0, so the speed checked below is the speed at
        // the shift. The cap of 200 steps, four seconds, keeps a car that never shifts from
        // hanging the test.
        for (int i = 0; i < 200 && car.currentGear == 0; i++) world.Step(1, Step);
        Assert.Equal(1, car.currentGear);
        Assert.True(car.speed < 5f);
        world.RunSeconds(1f);
        Assert.True(Vector3.Dot(body.velocity, body.transform.forward) > 1f);
    }

    [Fact]
    public void ManualGearboxGoesReverseNeutralFirstSecondAndIgnoresAQuickSecondShift()
    {
        using var world = new TestWorld();
        var (car, _) = Rig(s => s.automaticGear = false);
        world.Step(1, Step);
        Assert.True(car.NeutralGear);
        // currentGear is still 0 here, so clearing the neutral flag alone puts the car in reverse.
        // The wait that follows lets the shift delay run out before the first ShiftUp.
        car.NeutralGear = false; // reverse
        world.RunSeconds(1.1f);

        var seen = new List<string>();
        // Neutral is a flag beside the gear number, so it has to be tested first; otherwise
        // neutral could be read as a gear.
        string Gear() => car.NeutralGear ? "N" : car.currentGear == 0 ? "R" : car.currentGear.ToString();
        for (int i = 0; i < 3; i++)
        {
            car.ShiftUp();
            seen.Add(Gear());
            car.ShiftUp(); // within the second: ignored
            seen.Add(Gear());
            world.RunSeconds(1.05f);
        }
        // Starting from R, the accepted shifts give N, 1 and 2, and the repeated call straight
        // after each one changes nothing, hence the pairs.
        Assert.Equal(["N", "N", "1", "1", "2", "2"], seen);

        seen.Clear();
        for (int i = 0; i < 3; i++)
        {
            car.ShiftDown();
            seen.Add(Gear());
            // Shifting down needs far less than the second required upwards: 0.15 seconds between
            // calls is enough to go from 2 through 1 and N to R.
            world.RunSeconds(0.15f);
        }
        Assert.Equal(["1", "N", "R"], seen);
    }

    /// <summary>
    /// The rows fit a full lock of 25 up to speed 25, then 25 * 25 / speed: 12.5 at 50 and 6.25 at
    /// 100. Input beyond one in either direction gives no more than full lock.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 25f)]
    [InlineData(25f, 1f, 25f)]
    [InlineData(50f, 1f, 12.5f)]
    [InlineData(100f, 1f, 6.25f)]
    [InlineData(10f, 2.5f, 25f)] // the player's input adds up to one full lock
    [InlineData(10f, -3f, -25f)]
    public void PlayerSteeringFallsWithSpeed(float speed, float input, float expected)
    {
        using var world = new TestWorld();
        var (car, body) = Rig();
        world.RunSeconds(1f);
        Input(steer: input);
        HoldSpeed(world, body, speed, 30);
        Assert.Equal(expected, car.wheels[0].collider!.steerAngle, 0.3f);
        Assert.Equal(expected, car.wheels[1].collider!.steerAngle, 0.3f);
        Assert.Equal(0f, car.wheels[2].collider!.steerAngle);
    }

    [Theory]
    [InlineData(2.5f, 25f)] // the driver's steering is kept to one full lock
    [InlineData(-2.5f, -25f)]
    [InlineData(0.5f, 12.5f)]
    public void TrafficSteeringIsTakenAsTheDriverGivesItUpToFullLock(float aiSteer, float expected)
    {
        using var world = new TestWorld();
        var (car, body) = Rig();
        var ai = car.GetComponent<AIVehicle>()!;
        // With the AI status the wheels follow AISteer instead of the shared inputs, so Input is
        // not called. An AISteer of 0.5 gives half of 25, which is 12.5.
        ai.vehicleStatus = VehicleStatus.AI;
        ai.AISteer = aiSteer;
        world.RunSeconds(1f);
        HoldSpeed(world, body, 10f, 5);
        Assert.Equal(expected, car.wheels[0].collider!.steerAngle, 0.3f);
    }

    /// <summary>
    /// Each pair of rows brackets a limit: top gear still drives at 200 but not at 230, and reverse
    /// still drives at 50 but not at 70.
    /// </summary>
    [Theory]
    [InlineData(5, 1f, 230f, true)]
    [InlineData(5, 1f, 200f, false)]
    [InlineData(0, -1f, 70f, true)] // pulling back in reverse drives backwards
    [InlineData(0, -1f, 50f, false)]
    public void NoDriveAtTheSpeedLimitsAndABrakeInstead(int gear, float throttle, float speed, bool limited)
    {
        using var world = new TestWorld();
        // The manual gearbox keeps the gear set by hand below; an automatic one could shift away
        // from it while the speed is held.
        var (car, body) = Rig(s => s.automaticGear = false);
        world.RunSeconds(1f);
        car.NeutralGear = false;
        car.currentGear = gear;
        if (throttle > 0f) Input(forward: throttle); else Input(back: throttle);
        HoldSpeed(world, body, speed, 20);
        foreach (var w in car.wheels)
        {
            var c = w.collider!;
            if (limited) { Assert.Equal(0f, c.motorTorque); Assert.Equal(2000f, c.brakeTorque); }
            else { Assert.NotEqual(0f, c.motorTorque); Assert.Equal(0f, c.brakeTorque); }
        }
    }

    [Fact]
    public void BrakeTorquesFollowTheThrottleAndTheHandBrakeHoldsOnlyTheRear()
    {
        using var world = new TestWorld();
        var (car, body) = Rig();
        world.RunSeconds(1f);
        Input(forward: 1f);
        // Three seconds of throttle give the car enough speed that the later checks see braking on
        // the move; the final speed check confirms it was still rolling when pulled back.
        world.RunSeconds(3f);
        Assert.All(car.wheels, w => Assert.Equal(0f, w.collider!.brakeTorque));

        Input();
        world.Step(2, Step);
        Assert.All(car.wheels, w => Assert.Equal(1000f, w.collider!.brakeTorque)); // coasting

        Input(forward: 1f, handBrake: true);
        float slipBefore = car.slip;
        world.Step(20, Step);
        // With the hand brake on, throttle no longer reaches the wheels: the front pair falls back
        // to the coasting 1000 while the rear pair gets 8000.
        Assert.Equal([1000f, 1000f, 8000f, 8000f], car.wheels.Select(w => w.collider!.brakeTorque));
        Assert.True(car.slip > slipBefore, "the hand brake with throttle loosens the tyres (the slide itself is measured in the handling tests)");
        Assert.All(car.wheels, w => Assert.Equal(0f, w.collider!.motorTorque));

        Input(back: -1f);
        world.Step(2, Step);
        Assert.All(car.wheels, w => Assert.Equal(8000f, w.collider!.brakeTorque));
        Assert.True(car.speed > 5f);
    }

    [Fact]
    public void EngineSpeedAboveTheLimitDropsBack()
    {
        using var world = new TestWorld();
        var (car, _) = Rig();
        world.RunSeconds(1f);
        car.motorRPM = 6000f;
        world.Step(1, Step);
        Assert.Equal(5200f, car.motorRPM);
    }

    [Fact]
    public void AirborneCarIsPulledDownAndItsWheelsHangBelowTheirRest()
    {
        using var world = new TestWorld();
        var (car, body) = Rig(at: new Vector3(0, 30f, 0));
        world.Step(3, Step);
        float v0 = body.velocity.Y;
        world.Step(10, Step);
        // Velocity grows more negative in a fall, so the earlier value minus the later one is a
        // positive downward acceleration, averaged over 0.2 seconds.
        float a = (v0 - body.velocity.Y) / (10 * Step);
        // Gravity plus a downward force of 5000 for each of four wheels, shared over the mass. A
        // mass of 1000, for example, would give 9.81 + 20 = 29.81.
        float expected = 9.81f + 4 * 5000f / body.mass;
        Assert.InRange(a, expected * 0.9f, expected * 1.05f);
        Assert.All(car.wheels, w => Assert.Equal(w.pos_y - car.carWheels.setting.Distance, w.wheel!.localPosition.Y, 0.001f));
    }

    [Fact]
    public void ACarStruckHardLosesGripAndRecovers()
    {
        using var world = new TestWorld();
        var (struck, _) = Rig();
        struck.GetComponent<AIVehicle>()!.vehicleStatus = VehicleStatus.EmptyOff;
        var ramRoot = CarChassis.Build(new ChassisPlan { name = "ram" }, new Vector3(0, 0, -30f), Quaternion.Identity);
        var ramBody = ramRoot.GetComponent<Rigidbody>()!;
        var ram = ramRoot.GetComponent<AIVehicle>()!;
        ram.vehicleStatus = VehicleStatus.AI;
        ram.AIAccel = 1f;
        float most = 0f;
        // Ends on the first step where slip2 is no longer zero, so the value is caught close to
        // the impact, before it can fade below the 9.5 checked next.
        for (int i = 0; i < 300 && most == 0f; i++) { world.Step(1, Step); most = struck.slip2; }
        Assert.True(most is > 9.5f and <= 10f, $"slip2 {most}, ram at {ramBody.position} v {ramBody.velocity}, struck at {struck.transform.position}");
        ram.AIAccel = -1f; // brakes and falls back
        // Three seconds must bring slip2 to exactly zero. The ram has to back off first, as
        // further hits could raise it again.
        world.Step(150, Step);
        Assert.Equal(0f, struck.slip2);
    }

    [Fact]
    public void WaterUnderTheCarLeavesTheSceneAlone()
    {
        using var world = new TestWorld();
        var water = new GameObject("water") { tag = "Water" };
        water.transform.position = new Vector3(0, -0.5f, 0);
        water.AddComponent<BoxCollider>(c => c.size = new Vector3(50, 1, 50));
        // Rig is not used because its street would lie at the same height as the water.
        var car = CarChassis.Build(new ChassisPlan(), new Vector3(0, 2f, 0), Quaternion.Identity);
        world.RunSeconds(2f);
        Assert.True(car.activeInHierarchy);
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void RollingOnDustyGroundRaisesOneReusedEffectPerWheel()
    {
        using var world = new TestWorld();
        // The tag has to equal the one Rig gives the street, or the wheels would find no matching
        // ground entry.
        var (car, _) = Rig(s => s.hitGround = [new HitGround { tag = "street", grounded = true, brakeColor = Color.red }]);
        car.carParticles.brakeParticlePerfab = new Prefab("dust", go => go.AddComponent<ParticleSystem>(p => p.playOnAwake = false));
        world.RunSeconds(1f);
        Input(forward: 1f);
        world.RunSeconds(3f);

        Assert.All(car.Particle, fx =>
        {
            Assert.Equal("WheelParticle", fx!.name);
            Assert.Same(car.transform, fx.transform.parent);
            var ps = fx.GetComponent<ParticleSystem>()!;
            Assert.True(ps.isEmitting);
            Assert.Equal(Color.red, ps.startColor);
            Assert.Equal(0.2f, fx.GetComponent<AudioSource>()!.volume);
        });
        // The copy keeps the present effect objects. Comparing car.Particle with itself later
        // would pass even if its entries had been replaced; the child count below then catches
        // extra effects left on the car.
        var first = car.Particle.ToArray();
        world.RunSeconds(1f);
        Assert.Equal(first, car.Particle);
        Assert.Equal(4, Enumerable.Range(0, car.transform.childCount).Count(i => car.transform.GetChild(i).name == "WheelParticle"));
    }
}
