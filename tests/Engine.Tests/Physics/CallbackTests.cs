/*
 * Checks which collision and trigger callbacks physics sends, how often and to which object. Tests
 * lay out bodies with the PhysicsKit helpers, put a Recorder on the objects whose callbacks
 * matter, step the world, then read the Recorder's counts and log. Motor, Mover and Thrower are
 * small components that act from inside a step, where the test body cannot. Physics, GameLoop,
 * SceneManager and Log are static, so every test opens a fresh TestWorld before touching them.
 * Physics runs 50 steps a second, which the expected counts rely on.
 */
using System.Numerics;
using OutbreakCity.Engine;
using static OutbreakCity.Engine.Tests.PhysicsKit;

namespace OutbreakCity.Engine.Tests;

public class CallbackTests
{
    [Fact]
    public void DroppedBallEntersOnceWithItsImpactSpeedOnBothSidesThenStays()
    {
        using var world = new TestWorld();
        var ground = Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var ball = Ball(new Vector3(0, 5.5f, 0));
        var ballLog = ball.gameObject.AddComponent<Recorder>();
        world.RunSeconds(2f);

        Assert.Equal(1, ballLog.Count("CollisionEnter"));
        Assert.Equal(1, groundLog.Count("CollisionEnter"));
        // The ball's centre starts at 5.5 and its radius is 0.5, so it falls 5 units: sqrt(2 ×
        // 9.81 × 5) is about 9.9. The 10% either way leaves room for gravity being applied in
        // steps.
        float impact = MathF.Sqrt(2f * 9.81f * 5f);
        Assert.InRange(ballLog.enterRelativeVelocity.Y, impact * 0.9f, impact * 1.1f);   // the ground comes up at the ball
        // Relative velocity is the other object's minus the receiver's, so the two sides see the
        // same speed with opposite signs.
        Assert.InRange(groundLog.enterRelativeVelocity.Y, -impact * 1.1f, -impact * 0.9f);
        Assert.True(ballLog.enterContacts > 0);
        Assert.True(Vector3.Dot(ballLog.enterNormal, Vector3.UnitY) > 0.99f);  // points at the receiver
        Assert.True(Vector3.Dot(groundLog.enterNormal, Vector3.UnitY) < -0.99f);
        Assert.True(ballLog.Count("CollisionStay") > 10);
        Assert.Equal(0, ballLog.Count("CollisionExit"));

        // Lifted clear by setting the body's position. Three frames are far too short for it to
        // fall back, so a second contact cannot blur the exit count.
        ball.position = new Vector3(0, 20, 0);
        world.Step(3);
        Assert.Equal(1, ballLog.Count("CollisionExit"));
        Assert.Equal(1, groundLog.Count("CollisionExit"));
    }

    [Fact]
    public void OverlappingBoundsWithoutTouchingShapesFireNothing()
    {
        using var world = new TestWorld();
        var corner = Box(Vector3.Zero, Vector3.One, name: "corner");
        var log = corner.AddComponent<Recorder>();
        // Diagonal off the box's corner: boxes around the shapes overlap, the shapes do not.
        var ball = Ball(new Vector3(0.8f, 0.8f, 0.8f));
        // Without gravity the gap stays as placed: the box's corner is at 0.5 on each axis, 0.3
        // away from the ball's centre, and 0.3 × sqrt(3) = 0.52 is more than the radius of 0.5.
        // The ball's bounds start at 0.3, inside the box.
        ball.useGravity = false;
        world.RunSeconds(0.5f);
        Assert.Empty(log.log);
        // The query finds the ball itself, so one result is expected and a second would be the
        // box.
        Assert.False(Physics.OverlapSphere(ball.transform.position, 0.5f, 1 << 0).Length > 1);
    }

    [Fact]
    public void ChildColliderOfABodyReportsToBothObjects()
    {
        using var world = new TestWorld();
        Ground();
        var car = new GameObject("car");
        car.transform.position = new Vector3(0, 3, 0);
        var rb = car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<Recorder>();
        // The body sits on the parent and the only shape on the child, so both objects have a
        // claim to the same contact.
        var bumper = GameObject.Create("bumper", car.transform, new Vector3(0, -0.5f, 0));
        bumper.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 1, 4));
        var bumperLog = bumper.AddComponent<Recorder>();
        world.RunSeconds(1.5f);
        Assert.Equal(1, carLog.Count("CollisionEnter"));
        Assert.Equal(1, bumperLog.Count("CollisionEnter"));
        // The box is 1 high and centred 0.5 below the car, so its underside is 1 below the car's
        // own position.
        Assert.InRange(car.transform.position.Y, 0.95f, 1.05f); // rests on its child's box
        Assert.Same(rb, bumper.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void LayerMatrixAndIgnoredPairsLetBodiesPassThrough()
    {
        using var world = new TestWorld();
        Box(Vector3.Zero, new Vector3(4, 1, 4), layer: Layers.Characters, name: "living");
        var ragdollPart = Ball(new Vector3(0, 3, 0), layer: Layers.Ragdoll);
        var shelf = Box(new Vector3(10, 0, 0), new Vector3(4, 1, 4), name: "shelf");
        var prop = Ball(new Vector3(10, 3, 0));
        Physics.IgnoreCollision(prop.GetComponent<SphereCollider>()!, shelf.GetComponent<BoxCollider>()!);
        world.RunSeconds(1.5f);
        // The first pair is let through by the layer matrix, the second only by its own ignore
        // entry, as its layers do collide. Both must be well below the boxes, not resting at 1.
        Assert.True(ragdollPart.transform.position.Y < -2f && prop.transform.position.Y < -2f);
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Wheels, Layers.Vehicles));
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.PlayerRagdoll, Layers.Player));

        Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Characters, false);
        Physics.IgnoreCollision(prop.GetComponent<SphereCollider>()!, shelf.GetComponent<BoxCollider>()!, false);
        ragdollPart.position = new Vector3(0, 3, 0);
        prop.position = new Vector3(10, 3, 0);
        // After 1.5 seconds of falling both still move at about 14.7 units a second. Zeroing that
        // makes the second drop start from rest like the first.
        ragdollPart.velocity = prop.velocity = Vector3.Zero;
        world.RunSeconds(1.5f);
        Assert.InRange(ragdollPart.transform.position.Y, 0.9f, 1.1f);
        Assert.InRange(prop.transform.position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void ContinuousBodyDoesNotTunnelThroughAThinWallAndReportsTheHit()
    {
        using var world = new TestWorld();
        Box(new Vector3(0, 0, 10), new Vector3(10, 10, 0.1f), name: "wall");
        var bullet = Ball(Vector3.Zero, 0.05f);
        var log = bullet.gameObject.AddComponent<Recorder>();
        bullet.useGravity = false;
        bullet.continuous = true;
        // At 300 units a second the bullet covers 6 units in a physics step, and the wall is only
        // 0.1 thick: checking positions step by step would miss it.
        bullet.velocity = new Vector3(0, 0, 300);
        world.RunSeconds(0.5f);
        Assert.True(bullet.transform.position.Z < 10f, $"bullet at {bullet.transform.position}");
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    /// <summary>Keeps its body flying at one speed, as a rocket motor does.</summary>
    private sealed class Motor : Component
    {
        public Vector3 velocity;
        /// <summary>
        /// Set again in every physics step, so speed taken away by a contact is back before the
        /// next one.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = velocity;
    }

    /// <summary>
    /// A contact predicted ahead of time can stop the rocket just short of the wall, without the
    /// shapes ever overlapping. The hit still has to be reported, and only once, although the motor
    /// keeps driving the rocket at the wall for the rest of the second.
    /// </summary>
    [Fact]
    public void ContinuousBodyHeldOffByItsPredictedContactStillReportsTheHit()
    {
        using var world = new TestWorld();
        Box(new Vector3(0, 0, 30), new Vector3(20, 10, 10), name: "wall");
        var rocket = Ball(Vector3.Zero, 0.1f);
        var log = rocket.gameObject.AddComponent<Recorder>();
        rocket.useGravity = false;
        rocket.continuous = true;
        rocket.gameObject.AddComponent<Motor>(m => m.velocity = new Vector3(0, 0, 80));
        world.RunSeconds(1f);
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    // ---- triggers ---------------------------------------------------------------------------
    public enum Leave { Disable, Deactivate, Destroy, Teleport }

    [Theory]
    [InlineData(Leave.Disable)]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.Teleport)]
    public void TriggerStaysEveryStepAndExitsHoweverTheVisitorLeaves(Leave how)
    {
        using var world = new TestWorld();
        var zone = Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var zoneLog = zone.AddComponent<Recorder>();
        var visitor = Ball(Vector3.Zero);
        visitor.useGravity = false;
        var visitorLog = visitor.gameObject.AddComponent<Recorder>();

        int before = GameLoop.physicsStepsTotal;
        world.RunSeconds(0.5f);
        // Steps are counted rather than worked out from the time, so the check below holds however
        // many steps the half second gave.
        int steps = GameLoop.physicsStepsTotal - before;
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        // The first step sends the enter and each later one a stay: 25 steps would give 24 stays.
        Assert.Equal(steps - 1, zoneLog.Count("TriggerStay"));
        Assert.Equal(1, visitorLog.Count("TriggerEnter"));

        switch (how)
        {
            case Leave.Disable: visitor.GetComponent<SphereCollider>()!.enabled = false; break;
            case Leave.Deactivate: visitor.gameObject.SetActive(false); break;
            case Leave.Destroy: EngineObject.Destroy(visitor.gameObject); break;
            case Leave.Teleport: visitor.transform.position = new Vector3(50, 0, 0); break;
        }
        world.Step(3);
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        // The exit is the zone's last entry, so no stay follows it, and it still names the visitor
        // when that has been destroyed.
        Assert.Equal("TriggerExit:ball", zoneLog.log[^1]);
        // The visitor hears of it only while its own object is still active.
        Assert.Equal(how is Leave.Disable or Leave.Teleport ? 1 : 0, visitorLog.Count("TriggerExit"));
        // Telling the zone about a destroyed or inactive visitor must not throw inside the loop.
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void SleepingBodyInATriggerStillStaysAndStillExits()
    {
        using var world = new TestWorld();
        Ground();
        var zone = Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "zone");
        var log = zone.AddComponent<Recorder>();
        var crate = DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        world.RunSeconds(4f);
        Assert.True(crate.IsSleeping());
        int stays = log.Count("TriggerStay");
        world.RunSeconds(0.2f);
        // 0.2 seconds at 50 steps a second is 10 steps. A sleeping body has to be counted in each
        // of them like a moving one.
        Assert.Equal(stays + 10, log.Count("TriggerStay"));
        // Moved through the transform while asleep: the change must be noticed without anything
        // waking the body first.
        crate.transform.position = new Vector3(30, 0.5f, 0);
        world.RunSeconds(0.1f);
        Assert.Equal(1, log.Count("TriggerExit"));
        Assert.Equal(0, log.Count("CollisionEnter")); // triggers never push or collide
    }

    [Fact]
    public void AListenerAddedWhileABodyIsInsideHearsItEnterThenStayAndExit()
    {
        using var world = new TestWorld();
        Ground();
        // Nobody listens yet: the pair is not even tested.
        var zone = Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "zone");
        var crate = DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        world.RunSeconds(3f);
        // Asleep before the listener arrives, so the enter cannot come from any movement of the
        // crate.
        Assert.True(crate.IsSleeping());
        var log = zone.AddComponent<Recorder>();
        world.Step(3);
        Assert.Equal(1, log.Count("TriggerEnter"));
        // Three frames of 1/60 second hold two or three physics steps. The first gives the enter,
        // so at least one stay is certain but not an exact number.
        Assert.True(log.Count("TriggerStay") >= 1);
        crate.transform.position = new Vector3(30, 0.5f, 0);
        world.Step(3);
        Assert.Equal(1, log.Count("TriggerExit"));
    }

    /// <summary>
    /// The scene is built in parts between the yields: the zone and its listener come first, the
    /// two visitors after.
    /// </summary>
    private static IEnumerable<float> ZoneWithVisitors(Scene s)
    {
        Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone").AddComponent<Recorder>();
        yield return 0.5f;
        var inside = Ball(Vector3.Zero);
        inside.useGravity = false;
        inside.name = "inside";
        // Overlapping while the scene loads, gone by the first step: it never entered, so it must not leave.
        var passing = Ball(new Vector3(1.5f, 0, 0));
        passing.useGravity = false;
        passing.name = "passing";
        passing.gameObject.AddComponent<Mover>();
        yield return 1f;
    }

    /// <summary>Jumps far off in its first physics step.</summary>
    private sealed class Mover : Component
    {
        protected internal override void FixedUpdate()
        {
            // FixedUpdate runs before the step tests for overlaps, so the ball is gone by the
            // first test. The guard stops it from writing the position again after the jump to 50.
            if (transform.position.X < 10f) transform.position = new Vector3(50, 0, 0);
        }
    }

    [Fact]
    public void WhatALoadedSceneStartsInsideEntersAtTheFirstStepAndWhatLeftBeforeItNeverExits()
    {
        using var world = new TestWorld();
        // Empties the shared registry first, so index 0 means this scene alone.
        SceneManager.ClearRegistry();
        SceneManager.Register(0, "zone", ZoneWithVisitors);
        SceneManager.LoadSceneNow(0);
        var log = GameObject.Find("zone")!.GetComponent<Recorder>()!;
        world.Step(3);
        Assert.Equal(1, log.Count("TriggerEnter"));
        // With an enter count of 1, this also shows that "passing" never entered.
        Assert.Equal("TriggerEnter:inside", log.log[0]);
        Assert.Equal(0, log.Count("TriggerExit"));
    }

    [Fact]
    public void StaticTriggerIgnoresStaticCollidersAndRespectsLayers()
    {
        using var world = new TestWorld();
        var zone = Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var log = zone.AddComponent<Recorder>();
        Box(Vector3.Zero, Vector3.One, name: "building");
        var wheel = Ball(Vector3.Zero, layer: Layers.Wheels);
        wheel.useGravity = false;
        zone.layer = Layers.Vehicles; // wheels never touch vehicles, triggers included
        world.RunSeconds(0.2f);
        Assert.Empty(log.log);
        // Nothing moves here: the wheel already sits inside, and the change of layer alone must
        // bring the enter.
        zone.layer = 0;
        world.RunSeconds(0.1f);
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.DoesNotContain(log.log, l => l.EndsWith(":building"));
    }

    [Fact]
    public void ExceptionInACallbackIsReportedAndOthersStillRun()
    {
        using var world = new TestWorld();
        var zone = Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        // Added before the Recorder on the same object, so an exception that ended the round of
        // callbacks would leave the log empty.
        zone.AddComponent<Thrower>();
        var log = zone.AddComponent<Recorder>();
        var visitor = Ball(Vector3.Zero);
        visitor.useGravity = false;
        var lines = new List<string>();
        var old = Log.sink;
        // The sink is static, so the old one is put back in a finally; otherwise later tests would
        // log into this list.
        Log.sink = lines.Add;
        try { world.RunSeconds(0.1f); }
        finally { Log.sink = old; }
        Assert.True(GameLoop.exceptionCount > 0);
        Assert.Equal(1, log.Count("TriggerEnter"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
