/*
 * Checks how bodies respond to gravity, forces, torque, teleports, explosions, joints and rest, by
 * stepping a small world and comparing the outcome with simple mechanics. Each test opens a
 * TestWorld before it builds its bodies, switches gravity off where it would blur the numbers, and
 * reads positions or velocities only after stepping. Pushes that must act during the simulation
 * come from the nested components, whose FixedUpdate runs once per physics step. The limits are
 * bands and not exact values, apart from a few results that must match exactly.
 */
using System.Numerics;
using OutbreakCity.Engine;
using static OutbreakCity.Engine.Tests.PhysicsKit;

namespace OutbreakCity.Engine.Tests;

public class RigidbodyTests
{
    [Fact]
    public void DroppedBodyFallsAsGravitySays()
    {
        using var world = new TestWorld();
        var ball = Ball(new Vector3(0, 10, 0));
        world.RunSeconds(1f);
        float fallen = 10f - ball.transform.position.Y;
        // Half of 9.81 times 1 s squared is 4.905. The 3 % band leaves room for moving in fixed
        // steps, which does not follow the exact curve.
        Assert.InRange(fallen, 4.905f * 0.97f, 4.905f * 1.03f);
        Assert.InRange(ball.velocity.Y, -9.81f * 1.03f, -9.81f * 0.97f);
        Assert.True(ball.transform.interpolate);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f)]          // 2 N on 2 kg for 1 s
    [InlineData(ForceMode.Acceleration, 1f)]   // 1 m/s² for 1 s
    [InlineData(ForceMode.Impulse, 2f)]        // once: 2 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 1f)] // once
    public void ForceModesGiveTheVelocityTheySay(ForceMode mode, float amount)
    {
        using var world = new TestWorld();
        var body = Ball(Vector3.Zero, mass: 2f);
        body.useGravity = false;
        var pusher = body.gameObject.AddComponent<Pusher>(p => { p.mode = mode; p.amount = amount; });
        world.RunSeconds(1f);
        // One second must be 50 steps of 0.02 s. The continuous modes depend on it, as their speed
        // is the sum of what those steps add.
        Assert.Equal(50, pusher.steps);
        Assert.InRange(body.velocity.X, 0.97f, 1.03f);
        Assert.InRange(MathF.Abs(body.velocity.Y) + MathF.Abs(body.velocity.Z), 0f, 1e-4f);
    }

    private sealed class Pusher : Component
    {
        public ForceMode mode;
        public float amount;
        public int steps;

        protected internal override void FixedUpdate()
        {
            bool continuous = mode is ForceMode.Force or ForceMode.Acceleration;
            // Impulse and VelocityChange act in full on each call, so they are sent on the first
            // step only; repeated 50 times they would give about 50 m/s instead of 1.
            if (continuous || steps == 0) GetComponent<Rigidbody>()!.AddForce(new Vector3(amount, 0, 0), mode);
            steps++;
        }
    }

    [Fact]
    public void FreezeRotationHoldsAgainstTorqueAndOffCentreHits()
    {
        using var world = new TestWorld();
        var frozen = DynamicBox(new Vector3(0, 5, 0), Vector3.One);
        // The free twin gets the same pushes and must turn, which proves that they are strong
        // enough for the frozen one's stillness to mean something.
        var free = DynamicBox(new Vector3(5, 5, 0), Vector3.One);
        frozen.freezeRotation = true;
        foreach (var b in new[] { frozen, free }) b.useGravity = false;
        world.Step();
        foreach (var b in new[] { frozen, free })
        {
            b.AddTorque(new Vector3(0, 10, 0), ForceMode.Impulse);
            // Applied 0.5 to the side and 0.5 up, the push also twists: the cross product of
            // offset and impulse is 2.5, -2.5, 0. That leaves 7.5 of the 10 about y, plus a tilt
            // about x.
            b.AddForceAtPosition(new Vector3(0, 0, 5), b.position + new Vector3(0.5f, 0.5f, 0), ForceMode.Impulse);
        }
        world.RunSeconds(1f);
        Assert.True(Quaternion.Dot(frozen.rotation, Quaternion.Identity) > 0.99999f);
        Assert.True(Quaternion.Dot(free.rotation, Quaternion.Identity) < 0.99f);
        // 5 N·s on 1 kg should give about 5 m/s, so freezing rotation must not swallow the
        // straight part of the push.
        Assert.True(frozen.velocity.Z > 1f); // the push still moves it
    }

    [Fact]
    public void KinematicBodyPushesDynamicBodyAside()
    {
        using var world = new TestWorld();
        Ground();
        var crate = DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        var ram = Box(new Vector3(-3, 0.6f, 0), new Vector3(1, 1.2f, 3), name: "ram");
        ram.AddComponent<Rigidbody>(r => r.isKinematic = true);
        ram.AddComponent<Mover>(m => m.velocity = new Vector3(3, 0, 0));
        // At 3 m/s for 2 s the ram goes from x -3 to 3, which brings its front face to 3.5. The
        // crate started at 0 in its path and must end up ahead of it.
        world.RunSeconds(2f);
        Assert.InRange(ram.transform.position.X, 2.9f, 3.1f); // it goes exactly where it is moved
        Assert.True(crate.transform.position.X > 3.4f, $"crate at {crate.transform.position}");
    }

    private sealed class Mover : Component
    {
        public Vector3 velocity;
        /// <summary>
        /// Moves the transform directly and leaves the body's velocity alone, so the crate is
        /// pushed only if the physics takes a kinematic body's motion from its change of pose.
        /// </summary>
        protected internal override void FixedUpdate() => transform.position += velocity * GameTime.deltaTime;
    }

    [Fact]
    public void TeleportedBodyStartsFromItsNewPoseAndKeepsFalling()
    {
        using var world = new TestWorld();
        var ball = Ball(new Vector3(0, 10, 0));
        world.RunSeconds(0.5f);
        ball.transform.position = new Vector3(20, 50, 0);
        world.Step();
        Assert.InRange(ball.transform.position.X, 19.99f, 20.01f);
        Assert.InRange(ball.transform.position.Y, 49f, 50f);
        // Half a second of falling gives about -4.9 m/s, so a teleport that reset the speed would
        // leave it near zero and fail here.
        Assert.True(ball.velocity.Y < -4f); // the velocity survives a teleport
    }

    [Fact]
    public void ExplosionPushesAwayAndFadesWithDistance()
    {
        using var world = new TestWorld();
        var near = Ball(new Vector3(2, 0, 0));
        var far = Ball(new Vector3(0, 0, 6));
        // 20 units away with a blast radius of 10, this ball must get nothing at all, hence the
        // exact zero below.
        var outside = Ball(new Vector3(0, 0, -20));
        foreach (var b in new[] { near, far, outside }) b.useGravity = false;
        world.Step();
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        world.Step();
        Assert.True(near.velocity.X > 0f && far.velocity.Z > 0f);
        Assert.True(near.velocity.Length() > far.velocity.Length());
        Assert.Equal(Vector3.Zero, outside.velocity);
    }

    [Fact]
    public void MassAndCentreOfMassComeFromTheBodyAndItsColliders()
    {
        using var world = new TestWorld();
        var car = new GameObject("car");
        car.AddComponent<BoxCollider>(c => { c.size = new Vector3(2, 1, 4); c.center = new Vector3(0, 1, 0); });
        var rb = car.AddComponent<Rigidbody>(r => r.mass = 1200f);
        world.Step();
        // With no centre set, it comes from the collider, whose own centre is at y 1. A value set
        // by hand must then survive the next step and not be worked out again.
        Assert.Equal(new Vector3(0, 1, 0), rb.centerOfMass);
        rb.centerOfMass = new Vector3(0, 0.2f, 0);
        world.Step();
        Assert.Equal(new Vector3(0, 0.2f, 0), rb.centerOfMass);
        Assert.InRange(rb.worldCenterOfMass.Y - car.transform.position.Y, 0.19f, 0.21f);
    }

    [Fact]
    public void JointKeepsTwoBodiesTogetherAndTheyDoNotCollide()
    {
        using var world = new TestWorld();
        var upper = Ball(new Vector3(0, 5, 0), 0.4f);
        upper.isKinematic = true;
        var lower = Ball(new Vector3(0, 4.4f, 0), 0.4f); // overlapping spheres: a collision would push them apart
        // The anchor is 0.6 above the lower ball, exactly at the centre of the upper one, so the
        // joint starts without strain.
        lower.gameObject.AddComponent<Joint>(j => { j.connectedBody = upper; j.anchor = new Vector3(0, 0.6f, 0); j.axis = Vector3.UnitY; });
        lower.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        world.RunSeconds(2f);
        var joint = lower.GetComponent<Joint>()!;
        Assert.True(joint.isConnected);
        // The radii add up to 0.8, so balls that still collided would be forced beyond this range
        // around 0.6.
        Assert.InRange(Vector3.Distance(lower.transform.position, upper.transform.position), 0.55f, 0.65f);
        EngineObject.Destroy(joint);
        world.RunSeconds(1f);
        Assert.True(lower.transform.position.Y < 0f); // free once the joint is gone
    }

    [Fact]
    public void RestingBodyFallsAsleepAndWakesWhenPushed()
    {
        using var world = new TestWorld();
        Ground();
        var crate = DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        world.RunSeconds(4f);
        Assert.True(crate.IsSleeping());
        crate.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        world.Step(3);
        Assert.False(crate.IsSleeping());
        // Three steps at about 5 m/s lift the crate by nearly 0.3, well past 0.55, so being awake
        // also has to mean moving.
        Assert.True(crate.transform.position.Y > 0.55f);
    }
}
