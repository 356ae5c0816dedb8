/*
 * Runs a simulated vehicle through wheel support, ground contact, drive, braking, sliding and
 * steering, and checks the friction curve by itself. Tests that simulate open a TestWorld first,
 * lay the ground, build the car with Rig and let time pass so the suspension settles before they
 * push, steer or brake. Rolling extends Rig with light wheels, flat friction curves and a held
 * speed for the locked-wheel comparison. Results are read from the body's motion and from each
 * wheel's ground hit, rpm and world pose.
 */
using System.Numerics;
using OutbreakCity.Engine;
using static OutbreakCity.Engine.Tests.PhysicsKit;

namespace OutbreakCity.Engine.Tests;

public class WheelColliderTests
{
    /// <summary>A 1200 kg box on four wheels, mounts 0.6 m above the ground.</summary>
    internal static (Rigidbody body, WheelCollider[] wheels) Rig(Vector3 at = default)
    {
        var root = new GameObject("rig") { layer = 14 };
        // The mount height of 0.6 equals wheel radius 0.4 plus suspension travel 0.2, so with `at`
        // at zero a fully extended wheel just touches ground at y 0. Changing one of the three
        // moves the height ranges the tests expect.
        root.transform.position = at + new Vector3(0, 0.6f, 0);
        // The box centre is 0.6 up and its half height 0.25, which leaves the underside 0.35 above
        // the root and clear of the wheel mounts.
        root.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.8f, 0.5f, 4f); c.center = new Vector3(0, 0.6f, 0); });
        var body = root.AddComponent<Rigidbody>(r => r.mass = 1200f);
        var wheels = new WheelCollider[4];
        int i = 0;
        // This order fixes the wheel indices: 0 and 1 sit at z +1.4, the front pair that the
        // steering test turns, and 2 and 3 at the back.
        foreach (var (x, z) in new[] { (0.8f, 1.4f), (-0.8f, 1.4f), (0.8f, -1.4f), (-0.8f, -1.4f) })
        {
            var w = new GameObject("wheel" + i, root.transform) { layer = Layers.Wheels };
            w.transform.localPosition = new Vector3(x, 0, z);
            wheels[i++] = w.AddComponent<WheelCollider>(c =>
            {
                c.radius = 0.4f; c.mass = 1000f; c.suspensionDistance = 0.2f;
                c.suspensionSpring = new JointSpring { spring = 25000f, damper = 1500f, targetPosition = 0.5f };
            });
        }
        return (body, wheels);
    }

    [Fact]
    public void ParkedCarRestsOnItsSpringsWithoutCreepingAndReportsTheGround()
    {
        using var world = new TestWorld();
        var ground = Ground();
        ground.tag = "street";
        var (body, wheels) = Rig();
        // Two seconds let the car drop onto its springs; only movement in the five seconds after
        // that counts as creep.
        world.RunSeconds(2f);
        var settled = body.position;
        world.RunSeconds(5f);

        Assert.True(Vector3.Distance(settled, body.position) < 0.01f, $"crept {Vector3.Distance(settled, body.position)}");
        // The ends of the range are the travel limits: 0.6 with the springs fully extended, 0.4
        // with them fully compressed.
        Assert.InRange(body.position.Y, 0.4f, 0.6f); // on the wheels, not on the box
        // A quarter of the body's weight, 2943 N, so each wheel must report between about 2354 and
        // 3532 N. The wheels' own mass of 1000 is not part of this load.
        float share = 1200f * 9.81f / 4f;
        foreach (var w in wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal("street", hit.collider!.tag);
            Assert.InRange(hit.force, share * 0.8f, share * 1.2f);
            Assert.True(hit.normal.Y > 0.99f);
            Assert.InRange(hit.point.Y, -0.01f, 0.01f);
            Assert.InRange(MathF.Abs(w.rpm), 0f, 1f);
        }
    }

    [Fact]
    public void CastSkipsTriggersWheelLayerAndItsOwnVehicle()
    {
        using var world = new TestWorld();
        Ground();
        // Both slabs lie above the ground and beneath all four mounts, so a cast that failed to
        // ignore either would meet it before the ground.
        Box(new Vector3(0, 0.1f, 0), new Vector3(10, 0.2f, 10), trigger: true, name: "trigger");
        Box(new Vector3(0, 0.1f, 0), new Vector3(10, 0.05f, 10), layer: Layers.Wheels, name: "wheel layer");
        var (_, wheels) = Rig();
        world.RunSeconds(1f);
        foreach (var w in wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            // The name also rules out the car's own box, whose object is called "rig".
            Assert.Equal("ground", hit.collider!.name);
        }
    }

    [Fact]
    public void MotorDrivesForwardWithPositiveSlipAndBrakeStopsWithoutReversing()
    {
        using var world = new TestWorld();
        Ground();
        var (body, wheels) = Rig();
        world.RunSeconds(1f);
        foreach (var w in wheels) w.motorTorque = 2000f;
        // Slip is sampled early, while the torque still has the wheels running ahead of the road;
        // speed and distance are checked after two more seconds.
        world.Step(10);
        Assert.All(wheels, w => { Assert.True(w.GetGroundHit(out var h)); Assert.True(h.forwardSlip > 0f); });
        world.RunSeconds(2f);
        Assert.True(body.velocity.Z > 3f, $"v {body.velocity}");
        Assert.True(body.position.Z > 2f);
        Assert.All(wheels, w => Assert.True(w.rpm > 0f));

        foreach (var w in wheels) { w.motorTorque = 0f; w.brakeTorque = 8000f; }
        // Few steps, so the car is still rolling forward while the brakes hold the wheels below
        // road speed, which makes the slip negative.
        world.Step(5);
        Assert.All(wheels, w => { Assert.True(w.GetGroundHit(out var h)); Assert.True(h.forwardSlip < 0f); });
        // The rpm is checked after each step because a brake that overshoots zero could spin a
        // wheel backwards briefly and look fine at the end.
        for (int i = 0; i < 150; i++)
        {
            world.Step(1);
            Assert.All(wheels, w => Assert.True(w.rpm >= 0f));
        }
        Assert.True(MathF.Abs(body.velocity.Z) < 0.05f, $"v {body.velocity}");
    }

    [Fact]
    public void SidewaysSlipFollowsTheSlideAndGripStopsIt()
    {
        using var world = new TestWorld();
        Ground();
        var (body, wheels) = Rig();
        world.RunSeconds(1f);
        body.velocity = new Vector3(2f, 0, 0); // sliding to the right
        // A single step keeps most of the slide alive, so the hit still shows its direction before
        // grip removes it.
        world.Step(1);
        Assert.All(wheels, w => { w.GetGroundHit(out var h); Assert.True(h.sidewaysSlip > 0f); Assert.True(h.sidewaysDir.X > 0.99f); });
        world.RunSeconds(3f);
        Assert.True(MathF.Abs(body.velocity.X) < 0.05f, $"v {body.velocity}");
    }

    /// <summary>
    /// Half way case: (0.35 − 0.2) / (0.5 − 0.2) = 0.5, so the share falls half way from 1 to 0.75,
    /// to 0.875. Where the asymptote's value is above the peak's, the expected shares are
    /// 5000/10000, 7500/10000 and 50/100, whatever the peak's value, unless that is zero.
    /// </summary>
    [Theory]
    // extremum (slip, value), asymptote (slip, value), the slip asked, the share of the grip found there
    [InlineData(0.2f, 1f, 0.5f, 0.75f, 0.1f, 1f)]      // below the peak's slip the tyre holds its full grip
    [InlineData(0.2f, 1f, 0.5f, 0.75f, -3f, 0.75f)]    // past the asymptote, the asymptote's share, either way
    [InlineData(0.2f, 1f, 0.5f, 0.75f, 0.35f, 0.875f)] // half way between, half way down
    [InlineData(0.4f, 2f, 0.8f, 1f, 5f, 0.5f)]         // the share is of the extremum's value
    [InlineData(2f, 1f, 20f, 5000f, 30f, 0.5f)]        // an asymptote above the peak is a share on a larger scale
    [InlineData(0.1f, 3f, 2f, 7500f, 30f, 0.75f)]
    [InlineData(0.4f, 1f, 20f, 50f, 30f, 0.5f)]
    [InlineData(0.4f, 0f, 20f, 50f, 0f, 0f)]           // no peak, no grip
    [InlineData(0.4f, 0f, 20f, 50f, 5f, 0f)]
    public void TheFrictionCurveIsAShareOfTheTyresGripThatFallsPastItsPeak(float extSlip, float extValue, float asymSlip, float asymValue, float slip, float share)
    {
        var curve = new WheelFrictionCurve { extremumSlip = extSlip, extremumValue = extValue, asymptoteSlip = asymSlip, asymptoteValue = asymValue, stiffness = 1f };
        Assert.Equal(share, curve.Evaluate(slip), 3);
        // A NaN slip must give zero, or everything computed from the grip would turn NaN as well.
        Assert.Equal(0f, curve.Evaluate(float.NaN));
    }

    /// <summary>The rig, weighted low so it cannot tip, rolling straight on at a speed with its light wheels turning with the ground.</summary>
    private static (Rigidbody body, WheelCollider[] wheels) Rolling(TestWorld world, float speed)
    {
        var (body, wheels) = Rig();
        body.centerOfMass = new Vector3(0f, -0.4f, 0f);
        foreach (var w in wheels)
        {
            // Wheels of 20 instead of 1000 carry little spin, so they match the road or lock
            // quickly. With both curve values at 1 the grip does not fall with slip, and only its
            // direction can differ between the runs.
            w.mass = 20f;
            w.sidewaysFriction = w.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.5f, extremumValue = 1f, asymptoteSlip = 1f, asymptoteValue = 1f, stiffness = 1f };
        }
        world.RunSeconds(1f);
        // Resetting the velocity for 50 steps of 0.02 s keeps the wheels' spin-up from slowing the
        // car. Y is left to the suspension, and 25 free steps follow to let things settle.
        for (int i = 0; i < 50; i++)
        {
            body.velocity = new Vector3(0f, body.velocity.Y, speed);
            world.Step(1, 0.02f);
        }
        world.Step(25, 0.02f);
        return (body, wheels);
    }

    [Fact]
    public void ALockedWheelSpendsItsGripAlongItsPathAndHoldsLittleOfASlide()
    {
        // Returns how much of a 3 m/s sideways slide is lost in five steps of 0.02 s. Each call
        // has its own world, so the two runs share no state.
        float SidewaysStop(bool locked)
        {
            using var world = new TestWorld();
            Ground();
            var (body, wheels) = Rolling(world, 15f);
            if (locked) foreach (var w in wheels) w.brakeTorque = 1e6f;
            body.velocity = new Vector3(3f, body.velocity.Y, 15f);
            world.Step(5, 0.02f);
            return 3f - body.velocity.X;
        }
        float rolling = SidewaysStop(false), locked = SidewaysStop(true);
        // A rolling tyre stops the slide with all its grip: about 1 g over the 0.1 s.
        Assert.InRange(rolling, 0.85f, 1.05f);
        // A locked one drags against its motion: the slide at 3 against 15 m/s gets only the sine of that angle, a fifth.
        Assert.InRange(locked, 0.1f, 0.3f);
    }

    [Fact]
    public void SteeredWheelsTurnTheCarAndTheAngleIsNotClamped()
    {
        using var world = new TestWorld();
        Ground();
        var (body, wheels) = Rig();
        world.RunSeconds(1f);
        foreach (var w in wheels) w.motorTorque = 4000f;
        wheels[0].steerAngle = wheels[1].steerAngle = 60f;
        world.RunSeconds(2f);
        Assert.Equal(60f, wheels[0].steerAngle);
        Assert.True(body.position.X > 0.5f, $"at {body.position}"); // a right turn
        wheels[0].GetWorldPose(out _, out var rot);
        var axle = Vector3.Transform(Vector3.UnitX, rot); // the spin leaves the axle where the steer put it
        // At 60° the axle keeps cos 60° = 0.5 along the car's right and has −sin 60° ≈ −0.866
        // along its forward, since a right turn swings the right end of the axle back.
        Assert.InRange(Vector3.Dot(axle, body.transform.right), 0.49f, 0.51f);
        Assert.InRange(Vector3.Dot(axle, body.transform.forward), -0.87f, -0.85f);
    }

    [Fact]
    public void OffTheGroundOrDisabledAWheelGivesNoSupport()
    {
        using var world = new TestWorld();
        Ground();
        var (body, wheels) = Rig(new Vector3(0, 5f, 0));
        world.Step(2);
        Assert.All(wheels, w => Assert.False(w.GetGroundHit(out _)));
        wheels[0].motorTorque = 1000f;
        world.Step(10);
        Assert.True(wheels[0].rpm > 0f);
        wheels[0].GetWorldPose(out var pos, out _);
        // Measured along the body's own up, so a tilt picked up in the fall does not matter. The
        // expected −0.2 is the whole suspensionDistance.
        float hang = Vector3.Dot(pos - wheels[0].transform.position, body.transform.up);
        Assert.True(hang is > -0.21f and < -0.19f, $"hangs {hang}"); // at full travel

        foreach (var w in wheels) w.enabled = false;
        world.RunSeconds(3f);
        // The box's underside is 0.35 above the body's origin, so a car lying on it has its origin
        // 0.35 below the ground.
        Assert.InRange(body.position.Y, -0.37f, -0.33f); // down on its box
    }
}
