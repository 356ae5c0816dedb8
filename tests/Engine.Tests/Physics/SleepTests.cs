/*
 * Checks when resting bodies fall asleep, what may wake them, and that sleep does not hide changes
 * around them. The tests share one pattern: build a scene, run 3 s, require the body to be asleep,
 * then disturb it or leave it alone and look again. That check in the middle matters, because
 * without it a body that never slept would pass the waking tests. The wheeled bodies come from
 * WheelColliderTests.Rig, the others from PhysicsKit.
 */
using System.Numerics;
using OutbreakCity.Engine;
using static OutbreakCity.Engine.Tests.PhysicsKit;

namespace OutbreakCity.Engine.Tests;

public class SleepTests
{
    /// <summary>Rewrites the body's spin every step, as an upright-keeping controller does, and adds a zero force.</summary>
    private sealed class Fussy : Component
    {
        /// <summary>
        /// Must be set before the first physics step, since FixedUpdate uses it without a null
        /// check.
        /// </summary>
        public Rigidbody? body;
        public Vector3 spin = new(0f, 0.01f, 0f);

        protected internal override void FixedUpdate()
        {
            body!.angularVelocity = spin;
            body.AddForce(Vector3.Zero);
        }
    }

    [Fact]
    public void Resting_wheeled_body_falls_asleep_and_stays_exactly_where_it_stopped()
    {
        using var world = new TestWorld();
        Ground();
        var (body, wheels) = WheelColliderTests.Rig();
        world.RunSeconds(3f);
        Assert.True(body.IsSleeping());
        var (at, facing) = (body.position, body.rotation);

        world.RunSeconds(5f);
        Assert.True(body.IsSleeping());
        // Compared exactly and not within a band, so even a slow creep during the five seconds
        // asleep would fail.
        Assert.Equal(at, body.position);
        Assert.Equal(facing, body.rotation);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.All(wheels, w => Assert.True(w.GetGroundHit(out _), "still stands on its wheels"));
    }

    [Fact]
    public void Small_velocity_writes_do_not_keep_a_body_awake_but_a_real_one_wakes_it()
    {
        using var world = new TestWorld();
        Ground();
        var crate = DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        var fussy = crate.gameObject.AddComponent<Fussy>(f => f.body = crate);
        world.RunSeconds(3f);
        Assert.True(crate.IsSleeping());

        // Switched off first, so that its small spin no longer overwrites the body's motion and
        // the 4 m/s below is the only disturbance.
        fussy.enabled = false;
        crate.velocity = new Vector3(0, 4f, 0);
        world.Step(3);
        Assert.False(crate.IsSleeping());
        Assert.True(crate.position.Y > 0.55f);
    }

    /// <summary>
    /// Each name must match a case in the switch below. One without a case would disturb nothing,
    /// and the distance check would then fail.
    /// </summary>
    public static TheoryData<string> Wakers => ["push", "motor", "blast", "dropped crate"];

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_sleeping_wheeled_body_wakes_and_moves(string how)
    {
        using var world = new TestWorld();
        Ground();
        var (body, wheels) = WheelColliderTests.Rig();
        world.RunSeconds(3f);
        Assert.True(body.IsSleeping());
        var at = body.position;

        switch (how)
        {
            case "push": body.AddForce(new Vector3(0, 0, 3f), ForceMode.VelocityChange); break;
            case "motor": foreach (var w in wheels) w.motorTorque = 2000f; break;
            case "blast": body.AddExplosionForce(20000f, at + new Vector3(3f, 0f, 0f), 10f, 0f, ForceMode.Impulse); break;
            case "dropped crate": DynamicBox(at + new Vector3(0, 3f, 0), Vector3.One, mass: 400f); break;
        }
        world.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(at, body.position) > 0.05f, $"{how}: moved {Vector3.Distance(at, body.position)}");
        // Only the motor keeps driving, so only here must the body still be awake after 1.5 s;
        // after a single push or hit it may have come to rest again.
        if (how == "motor")
        {
            Assert.False(body.IsSleeping());
            Assert.True(body.position.Z - at.Z > 1f, "drives forward");
        }
    }

    public static TheoryData<string, bool> GroundChanges => new()
    {
        { "destroyed", true }, { "collider off", true }, { "moved away", true },
        { "destroyed", false }, { "moved away", false },
    };

    [Theory]
    [MemberData(nameof(GroundChanges))]
    public void A_sleeping_body_falls_when_what_it_rests_on_goes(string how, bool wheeled)
    {
        using var world = new TestWorld();
        // The lower ground is 5 units beneath the platform's top at y 0, which leaves room for a
        // clear fall.
        Ground(-5f);
        var platform = Box(new Vector3(0, -0.5f, 0), new Vector3(8, 1, 8), name: "platform");
        var body = wheeled ? WheelColliderTests.Rig().body : DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        world.RunSeconds(3f);
        Assert.True(body.IsSleeping());
        float rest = body.position.Y;

        switch (how)
        {
            case "destroyed": EngineObject.Destroy(platform); break;
            case "collider off": platform.GetComponent<BoxCollider>()!.enabled = false; break;
            case "moved away": platform.transform.position += new Vector3(30f, 0, 0); break;
        }
        world.RunSeconds(0.5f);
        // Free fall for 0.5 s covers about 1.2 units, so a drop of 0.5 leaves time for waking but
        // cannot be mistaken for settling.
        Assert.True(body.position.Y < rest - 0.5f, $"{how}: still at {body.position.Y} (rested at {rest})");
    }

    [Fact]
    public void A_trigger_moved_off_a_sleeping_body_reports_the_exit()
    {
        using var world = new TestWorld();
        Ground();
        var zone = Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "zone");
        var log = zone.AddComponent<Recorder>();
        var crate = DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        world.RunSeconds(3f);
        Assert.True(crate.IsSleeping());
        // Falling asleep inside the zone must not count as leaving it.
        Assert.Equal(0, log.Count("TriggerExit"));

        // Turned off it, though its bounding box still takes the crate in.
        zone.transform.SetPositionAndRotation(new Vector3(2.6f, 1, 2.6f), Quat.Euler(0, 45, 0));
        // The zone's centre is now about 3.68 from the crate along its own axis and its face 2
        // nearer, at 1.68, while the crate's corner reaches only 0.71. Its bounding box extends
        // 2.83 each way from 2.6, to -0.23, and so still overlaps the crate.
        world.Step(3);
        Assert.Equal(1, log.Count("TriggerExit"));
        zone.transform.SetPositionAndRotation(new Vector3(0, 1, 0), Quaternion.Identity);
        world.Step(3);
        // Two in all: the first entry at the start, and one more now that the zone is back over
        // the crate.
        Assert.Equal(2, log.Count("TriggerEnter"));
    }
}
