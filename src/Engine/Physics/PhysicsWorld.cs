/*
 * Owns the Jitter world and carries state both ways between it and the components. Component
 * notifications fill queuedColliders and queuedBodies; Flush then finds each collider its body in
 * Rehome, remakes the touched bodies in Rebuild and finishes with the joints. A collider belongs
 * to the nearest live Rigidbody at or above it, or else to a static body made for its game object.
 * Step flushes, matches bodies to transforms, runs the wheels and the solver, writes dynamic poses
 * back and only then delivers events.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OutbreakCity.Engine;

/// <summary>
/// The physics world over Jitter2. Structural changes (colliders and bodies coming and going, shape values)
/// are queued and applied before the next step or query; transforms moved by game code are picked up before
/// each step by comparing <see cref="Transform.version"/> with what the world last wrote.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>
    /// Reset disposes this world and puts a new one here, so a reference must not be kept across a
    /// reset.
    /// </summary>
    internal static World world = CreateWorld();

    /// <summary>
    /// Bodies that have a Rigidbody, dynamic and kinematic alike. Each body's listIndex is its
    /// place in this list, or in statics, and must be updated whenever an entry moves, because
    /// RemoveBody relies on it.
    /// </summary>
    private static readonly List<PhysicsBody> moving = new();
    private static readonly List<PhysicsBody> statics = new();
    /// <summary>
    /// One static body per game object, shared by all the colliders on it that have no live
    /// Rigidbody above.
    /// </summary>
    private static readonly Dictionary<GameObject, PhysicsBody> staticByObject = new();
    private static readonly List<Collider> queuedColliders = new();
    private static readonly List<PhysicsBody> queuedBodies = new();
    private static readonly List<Collider> colliderScratch = new();
    private static readonly List<ShapeBuilder.ShapePlan> specScratch = new();
    private static readonly List<RigidBodyShape> shapeScratch = new();
    private static bool structureDirty;

    internal static int stepIndex;
    internal static double lastStepMilliseconds;
    internal static double lastSolveMilliseconds;

    /// <summary>A kinematic body that jumps further than this in one step is teleported, not swept.</summary>
    private const float KinematicTeleportDistance = 5f;

    private static World CreateWorld()
    {
        var w = new World { AllowDeactivation = true };
        w.DynamicTree.Filter = TreeFilter;
        w.BroadPhaseFilter = ContactFilter.instance;
        // The world's own filter has to be saved as inner before it is replaced on the next line;
        // the other way round ContactFilter would hold itself.
        ContactFilter.instance.inner = w.NarrowPhaseFilter;
        w.NarrowPhaseFilter = ContactFilter.instance;
        return w;
    }

    // Two statics never meet (no contact, no trigger), so their boxes are never even paired: a freshly built city
    // would otherwise pair each building with its neighbours, and Jitter takes seconds to drop such pairs again.
    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b) &&
        !(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static);

    /// <summary>
    /// Runs once, on first use of the class, and hooks the physics into the game loop, scene
    /// loading and resets.
    /// </summary>
    static PhysicsWorld()
    {
        GameLoop.physicsStep = Step;
        SceneManager.activationStep = Prepare;
        GameLoop.OnReset(Reset);
    }

    internal static void Reset()
    {
        world.Dispose();
        world = CreateWorld();
        moving.Clear(); statics.Clear(); staticByObject.Clear();
        // The flags must go down with the list: a transform still flagged would pass for listed
        // when it no longer is.
        foreach (var t in Transform.movedWithStatics) t.listedAsMoved = false;
        Transform.movedWithStatics.Clear();
        queuedColliders.Clear(); queuedBodies.Clear();
        structureDirty = false;
        stepIndex = 0;
        lastStepMilliseconds = 0;
        groundCandidates.Clear();
        // treeEpoch is not set back, so clearing the body is what makes the next GroundCast query
        // the new world.
        groundBody = null;
        ResetEvents();
        ResetJoints();
        WheelCollider.ResetAll();
        Physics.ResetSettings();
    }

    // ---- notifications from components ------------------------------------------------------
    internal static void OnColliderLive(Collider c, bool live)
    {
        // Queries and their filter read this copy of the layer, not the game object's own. A
        // collider going away is queued as well, so that Rehome takes it off its body.
        if (live) c.layerCache = c.gameObject.layer;
        Queue(c);
    }

    internal static void OnShapeChanged(Collider c)
    {
        // A disabled collider without a body is left alone; it is built from its current values
        // when it goes live.
        if (c.body is not null || c.isActiveAndEnabled) Queue(c);
    }

    /// <summary>
    /// Going live creates the world body, and going away saves its velocities and removes it.
    /// Either way the colliders are queued, so that the next flush decides anew which body owns
    /// them.
    /// </summary>
    internal static void OnRigidbodyLive(Rigidbody rb, bool live)
    {
        if (live)
        {
            if (rb.body is not null) return;
            var jb = world.CreateRigidBody();
            var b = new PhysicsBody(jb, rb, null, rb.transform);
            rb.body = b;
            b.listIndex = moving.Count;
            moving.Add(b);
            // Replaces Jitter's default damping; SyncMoving works out the real factors from the
            // drag values before the body's first step.
            jb.Damping = (0f, 0f);
            ApplyBodySettings(b);
            // Gives the body a mass before it has any shapes; Rebuild sets it again once the solid
            // shapes are in.
            jb.SetMassInertia(rb.mass);
            b.PlaceAtTransform();
            if (!rb.isKinematic)
            {
                // A body switched off at 10 m/s goes on at 10 m/s when it is switched on again.
                jb.Velocity = rb.storedVelocity;
                jb.AngularVelocity = rb.storedAngularVelocity;
                rb.transform.interpolate = true;
            }
            // Colliders below this body (and not under a nearer one) move over to it.
            colliderScratch.Clear();
            rb.gameObject.GetComponentsInChildren(true, colliderScratch);
            foreach (var c in colliderScratch) Queue(c);
            MarkDirty(b);
            RetryWaitingJoints();
        }
        else
        {
            var b = rb.body;
            if (b is null) return;
            // Read before RemoveBody, after which the world body is gone.
            rb.storedVelocity = b.jbody.Velocity;
            rb.storedAngularVelocity = b.jbody.AngularVelocity;
            rb.pendingForce = rb.pendingTorque = rb.pendingAcceleration = rb.pendingAngularAcceleration = Vector3.Zero;
            rb.hasMovePosition = rb.hasMoveRotation = false;
            RemoveBody(b);
            rb.body = null;
            if (!rb.destroyed) rb.transform.interpolate = false;
        }
    }

    internal static void OnBodyChanged(Rigidbody rb)
    {
        if (rb.body is { } b) ApplyBodySettings(b);
    }

    internal static void OnShapesChanged(Rigidbody rb)
    {
        if (rb.body is { } b) MarkDirty(b);
    }

    internal static void OnKinematicChanged(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        var jb = b.jbody;
        // Comes first because it switches the motion type, which the rest of the method builds on.
        ApplyBodySettings(b);
        if (rb.isKinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            rb.transform.interpolate = false;
        }
        else
        {
            rb.transform.interpolate = true;
            rb.transform.ResetInterpolation();
        }
        MarkDirty(b); // mass and inertia come back for a dynamic body
        jb.SetActivationState(true);
    }

    internal static void Teleport(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        // The transform is the source here: callers set it first, and the body is then put there
        // without a sweep.
        b.PlaceAtTransform();
        if (!rb.isKinematic) rb.transform.ResetInterpolation();
        b.jbody.SetActivationState(true);
    }

    internal static void Wake(Rigidbody rb) => rb.body?.jbody.SetActivationState(true);

    /// <summary>World inverse inertia times a vector: how an angular impulse turns the body.</summary>
    internal static Vector3 InverseInertiaTimes(Rigidbody rb, Vector3 v)
    {
        var b = rb.body;
        // With no world body there is no inertia tensor, so the mass alone stands in for it.
        if (b is null) return v / rb.mass;
        JVector jv = v;
        return JVector.Transform(jv, b.jbody.Data.InverseInertiaWorld);
    }

    private static void Queue(Collider c)
    {
        // The flag keeps a collider in the list once, however often it changes before the flush;
        // MarkDirty does the same with dirty.
        if (c.queued) return;
        c.queued = true;
        queuedColliders.Add(c);
        structureDirty = true;
    }

    private static void MarkDirty(PhysicsBody b)
    {
        if (b.dirty) return;
        b.dirty = true;
        queuedBodies.Add(b);
        structureDirty = true;
    }

    private static void ApplyBodySettings(PhysicsBody b)
    {
        var rb = b.rb!;
        var jb = b.jbody;
        var type = b.motionType;
        if (jb.MotionType != type) jb.MotionType = type;
        jb.AffectedByGravity = rb.useGravity;
        jb.EnableCcd = rb.continuous;
        // Starts with every axis free and takes out the frozen ones: freezing rotation about X and
        // Z leaves a body that can move anywhere and turn only about Y.
        var motion = MotionAxes.All;
        var f = rb.constraints;
        if ((f & RigidbodyConstraints.FreezePositionX) != 0) motion &= ~MotionAxes.LinearX;
        if ((f & RigidbodyConstraints.FreezePositionY) != 0) motion &= ~MotionAxes.LinearY;
        if ((f & RigidbodyConstraints.FreezePositionZ) != 0) motion &= ~MotionAxes.LinearZ;
        if ((f & RigidbodyConstraints.FreezeRotationX) != 0) motion &= ~MotionAxes.AngularX;
        if ((f & RigidbodyConstraints.FreezeRotationY) != 0) motion &= ~MotionAxes.AngularY;
        if ((f & RigidbodyConstraints.FreezeRotationZ) != 0) motion &= ~MotionAxes.AngularZ;
        if (jb.AllowedMotion != motion) jb.AllowedMotion = motion;
        float v = rb.sleepSpeed;
        jb.DeactivationThreshold = (v, v);
        // The tolerance is relative, 0.001 for a mass of 1000. A body with shapes is rebuilt
        // rather than set here, because its inertia comes from its solid shapes only.
        if (type == MotionType.Dynamic && MathF.Abs(jb.Mass - rb.mass) > 1e-6f * rb.mass)
        {
            if (jb.Shapes.Count == 0) jb.SetMassInertia(rb.mass);
            else MarkDirty(b);
        }
        b.dampingDt = -1f; // recomputed at the next step
    }

    // ---- applying queued changes ------------------------------------------------------------
    /// <summary>Brings the world up to date with colliders and bodies that changed since the last step.</summary>
    internal static void Flush()
    {
        if (!structureDirty) return;
        // Lowered before the work starts, so that changes queued while it runs raise it again.
        structureDirty = false;
        treeEpoch++;
        // The order matters: rehoming colliders marks bodies dirty, so it comes before the
        // rebuilds, and joints come last because they need the finished bodies.
        for (int i = 0; i < queuedColliders.Count; i++) Rehome(queuedColliders[i]);
        queuedColliders.Clear();
        for (int i = 0; i < queuedBodies.Count; i++)
        {
            var b = queuedBodies[i];
            b.dirty = false;
            // A body removed after it was queued has listIndex -1 and is skipped.
            if (b.listIndex >= 0) Rebuild(b);
        }
        queuedBodies.Clear();
        FlushJoints();
    }

    private static void Rehome(Collider c)
    {
        c.queued = false;
        if (c.destroyed && c.ignored is { } partners)
        {
            // Ignored pairs are noted on both colliders, so a destroyed one has to be taken out of
            // each partner's set.
            foreach (var p in partners) p.ignored?.Remove(c);
            c.ignored = null;
        }
        PhysicsBody? target = c.isActiveAndEnabled && !c.destroyed ? OwnerFor(c) : null;
        if (c.body != target)
        {
            if (c.body is { } old)
            {
                old.colliders.Remove(c);
                MarkDirty(old);
            }
            // This only empties the collider's own list. The Jitter shapes leave the old body when
            // it is rebuilt, which is why it was marked dirty above.
            DropShapes(c);
            c.body = target;
            target?.colliders.Add(c);
        }
        // Also done when the owner stays the same, since the collider may have been queued for a
        // change of size or shape.
        if (target is not null) MarkDirty(target);
    }

    private static PhysicsBody OwnerFor(Collider c)
    {
        // Climbs from the collider's own object, so the nearest live body wins; a Rigidbody
        // without a world body is passed over.
        for (var t = c.transform; ; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb?.body is { } b) return b;
            if (!t.hasParent) break;
        }
        var go = c.gameObject;
        if (staticByObject.TryGetValue(go, out var sb)) return sb;
        var jb = world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        sb = new PhysicsBody(jb, null, go, go.transform);
        sb.listIndex = statics.Count;
        statics.Add(sb);
        staticByObject.Add(go, sb);
        // The count lets SyncStaticsUnder skip branches without statics; RemoveBody takes it back
        // with -1.
        go.transform.CountStaticBodies(1);
        sb.PlaceAtTransform();
        return sb;
    }

    private static void DropShapes(Collider c) => c.shapes.Clear();

    /// <summary>Rebuilds every shape of a body from its live colliders, with mass, inertia and centre of mass.</summary>
    private static void Rebuild(PhysicsBody b)
    {
        GroundChanged(b);
        var jb = b.jbody;
        // Mass is left alone while shapes come and go, and is set once after the solid ones are
        // in.
        if (jb.Shapes.Count > 0) jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < b.colliders.Count; i++) DropShapes(b.colliders[i]);
        // A static body exists only for its colliders and goes with the last one; a moving body
        // stays without any.
        if (b.isStatic && b.colliders.Count == 0)
        {
            RemoveBody(b);
            return;
        }

        // Scale is built into the shapes, so it is remembered here and a later difference calls
        // for a rebuild.
        b.builtScale = b.transform.lossyScale;
        bool dynamic = b.isDynamic;
        specScratch.Clear();
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            c.syncedVersion = c.transform.version;
            if (c is MeshCollider && dynamic)
            {
                Log.Warning($"Mesh collider on '{c.name}' is for static geometry; a moving body ignores it.");
                continue;
            }
            var plan = ShapeBuilder.Describe(c, b.transform);
            specScratch.Add(plan);
            if (!c.isTrigger && plan.primitive is not null)
            {
                // Centres are weighted by volume: a volume of 2 at x = 0 and one of 1 at x = 3 put
                // the centre of mass at x = 1. Triggers and meshes do not count.
                weighted += plan.position * plan.volume;
                volume += plan.volume;
            }
        }

        var com = Vector3.Zero;
        if (b.rb is { } rb)
        {
            if (rb.hasCustomCenterOfMass) com = rb.customCenterOfMass;
            else if (volume > 0f) com = weighted / volume;
        }
        bool comMoved = com != b.centerOfMass;
        b.centerOfMass = com;

        // Solid shapes first so that mass and inertia come from them alone; triggers and meshes after.
        try
        {
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < specScratch.Count; i++)
                {
                    var plan = specScratch[i];
                    bool solid = !plan.collider.isTrigger && plan.primitive is not null;
                    // Pass 0 takes the solid shapes and pass 1 everything else.
                    if (solid != (pass == 0)) continue;
                    shapeScratch.Clear();
                    if (plan.primitive is null) ShapeBuilder.AddMesh((MeshCollider)plan.collider, plan, com, shapeScratch);
                    else shapeScratch.Add(ShapeBuilder.Place(plan, com));
                    foreach (var s in shapeScratch)
                    {
                        jb.AddShape(s, MassInertiaUpdateMode.Preserve);
                        plan.collider.shapes.Add(s);
                    }
                }
                if (pass == 0 && dynamic) jb.SetMassInertia(b.rb!.mass);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Logged and counted: a body without its shapes is an error, not a detail.
            GameLoop.Report(e, b.transform);
        }
        // Jitter's position is the centre of mass, so when that shifts the body has to be placed
        // again, or its shapes would be off by the difference. Otherwise a moving body keeps its
        // current pose.
        if (comMoved || b.isStatic) b.PlaceAtTransform();
        if (!b.isStatic) jb.SetActivationState(true);
    }

    private static void RemoveBody(PhysicsBody b)
    {
        // Already removed, so a second call does nothing.
        if (b.listIndex < 0) return;
        GroundChanged(b);
        var list = b.isStatic ? statics : moving;
        int i = b.listIndex;
        // The last entry fills the gap, which avoids shifting the list: removing B from A, B, C, D
        // leaves A, D, C. When b is itself the last, its index is written here too, so setting it
        // to -1 has to come later.
        var last = list[^1];
        list[i] = last;
        last.listIndex = i;
        list.RemoveAt(list.Count - 1);
        b.listIndex = -1;
        if (b.staticOwner is not null)
        {
            staticByObject.Remove(b.staticOwner);
            b.transform.CountStaticBodies(-1);
        }
        foreach (var c in b.colliders)
        {
            DropShapes(c);
            c.body = null;
            Queue(c); // still-live colliders find a new home (a parent body, or static)
        }
        b.colliders.Clear();
        // The joints' constraints go with the body, so the joints are queued to be built again or
        // to wait for a new one.
        foreach (var j in b.joints) QueueJoint(j);
        world.Remove(b.jbody);
    }

    // ---- the step -------------------------------------------------------------------------
    internal static void Step(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        stepIndex++;
        // Raised every step, so ground candidates from the step before are not used again.
        treeEpoch++;
        Flush();
        world.Gravity = Physics.gravity;
        // Both syncs come before the wheels, so that wheel casts meet bodies where their
        // transforms now are.
        SyncStatics();
        SyncMoving(dt);
        WheelCollider.StepAll(dt);
        BeginContacts();
        long solve = Stopwatch.GetTimestamp();
        // The second argument turns off Jitter's multithreading.
        world.Step(dt, false);
        lastSolveMilliseconds = Stopwatch.GetElapsedTime(solve).TotalMilliseconds;
        // Transforms are written before the events go out, so handlers see the poses this step
        // produced.
        WriteBack();
        EndContacts();
        UpdateTriggers();
        DeliverEvents();
        lastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Static colliders moved or rescaled by game code follow their transforms. Only the transforms that moved with
    /// statics at or below them are looked at, so a city standing still costs nothing here.
    /// </summary>
    internal static void SyncStatics()
    {
        var moved = Transform.movedWithStatics;
        // Syncing may move more (a rebuilt body): take what is listed now, the rest waits for the next sync.
        int count = moved.Count;
        for (int i = 0; i < count; i++)
        {
            // Lowered before the sync, so that a transform moved during it can be listed again.
            moved[i].listedAsMoved = false;
            SyncStaticsUnder(moved[i]);
        }
        moved.RemoveRange(0, count);
    }

    private static void SyncStaticsUnder(Transform t)
    {
        // Branches without static bodies are cut off here, which keeps moving a large hierarchy
        // cheap.
        if (t.staticBodiesBelow == 0 || t.destroyed) return;
        if (staticByObject.TryGetValue(t.gameObject, out var b)) SyncStatic(b);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) SyncStaticsUnder(children[i]);
    }

    private static void SyncStatic(PhysicsBody b)
    {
        var t = b.transform;
        if (b.listIndex < 0 || t.version == b.version) return;
        // A new scale needs new shapes. Rebuild also places the static body and reports the ground
        // change, so nothing is left to do.
        if (t.lossyScale != b.builtScale) { Rebuild(b); return; }
        if (t.hasParent && t.parent.GetComponentInParent<Rigidbody>()?.body is not null)
        {
            // Put under a moving body: its colliders join that body at the next flush.
            foreach (var c in b.colliders) Queue(c);
        }
        b.PlaceAtTransform();
        GroundChanged(b);
    }

    private static void SyncMoving(float dt)
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i];
            var rb = b.rb!;
            var t = b.transform;
            var jb = b.jbody;

            // Handles scale and moved child colliders first, since a rebuild can shift the centre
            // of mass that the placing below depends on.
            if (t.version != b.version && t.lossyScale != b.builtScale) Rebuild(b);
            else if (ChildCollidersMoved(b)) Rebuild(b);

            if (rb.isKinematic) SyncKinematic(b, rb, dt);
            else
            {
                if (rb.hasMovePosition || rb.hasMoveRotation)
                {
                    // For a dynamic body MovePosition is a placement, not a sweep. Writing the
                    // transform changes its version, so the next test places the body there.
                    t.SetPositionAndRotation(rb.hasMovePosition ? rb.movePosition : t.position, rb.hasMoveRotation ? rb.moveRotation : t.rotation);
                    rb.hasMovePosition = rb.hasMoveRotation = false;
                }
                if (t.version != b.version)
                {
                    b.PlaceAtTransform();
                    t.ResetInterpolation();
                    jb.SetActivationState(true);
                }
                ApplyPendingForces(b, rb, dt);
                // The factor is worked out only when the step or a drag changes. With drag 0.5 and
                // dt 0.02 it is 0.01 / 1.01, about 0.0099, and it stays below 1 however large the
                // drag.
                if (b.dampingDt != dt || b.dampingDrag != rb.drag || b.dampingAngular != rb.angularDrag)
                {
                    b.dampingDt = dt; b.dampingDrag = rb.drag; b.dampingAngular = rb.angularDrag;
                    // Per-second drag as Jitter's per-step factor.
                    jb.Damping = (rb.drag * dt / (1f + rb.drag * dt), rb.angularDrag * dt / (1f + rb.angularDrag * dt));
                }
            }
            // WriteBack compares this with the state after the solver to tell which bodies fell
            // asleep in this step.
            b.wasActive = jb.IsActive;
        }
    }

    private static bool ChildCollidersMoved(PhysicsBody b)
    {
        var cs = b.colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            var ct = c.transform;
            // A collider on the body's own object cannot move relative to it, and an unchanged
            // version means nothing moved.
            if (ct == b.transform || ct.version == c.syncedVersion) continue;
            c.syncedVersion = ct.version;
            // The version can also change because the whole body moved, so the pose relative to
            // the body decides. Shifts up to 0.1 mm and turns up to about half a degree are let
            // pass; Abs is there because q and -q are the same rotation.
            ShapeBuilder.RelativePose(c, b.transform, out var p, out var r, out var s);
            if (Vector3.DistanceSquared(p, c.builtPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(r, c.builtRotation)) < 0.99999f ||
                Vector3.DistanceSquared(s, c.builtScale) > 1e-8f)
                return true;
        }
        return false;
    }

    /// <summary>A kinematic body goes where its transform (or MovePosition) says within one step, pushing what it meets.</summary>
    private static void SyncKinematic(PhysicsBody b, Rigidbody rb, float dt)
    {
        var t = b.transform;
        var jb = b.jbody;
        var targetRot = rb.hasMoveRotation ? rb.moveRotation : t.rotation;
        var targetOrigin = rb.hasMovePosition ? rb.movePosition : t.position;
        // The body's position is its centre of mass, so the offset from the object's origin is
        // turned with the target rotation and added.
        var target = targetOrigin + Vector3.Transform(b.centerOfMass, targetRot);
        Vector3 pos = jb.Position;
        Quaternion rot = jb.Orientation;
        var dp = target - pos;
        var dq = targetRot * Quaternion.Inverse(rot);
        // Of the two quaternions for one rotation this picks the short way round: a turn of 350
        // degrees becomes 10 degrees the other way.
        if (dq.W < 0f) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        // Further than the teleport distance, or more than a quarter turn, the body is set down at
        // the target at rest, so it does not hit things on the way at enormous speed.
        if (dp.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance || angle > MathF.PI / 2f)
        {
            jb.Orientation = targetRot;
            jb.Position = target;
            SetIfChanged(jb, Vector3.Zero, Vector3.Zero);
            b.version = t.version;
            Placed(b);
            return;
        }
        // The speed that closes the gap in exactly one step: 0.1 m with dt 0.02 is 5 m/s. Gaps
        // under a thousandth of a millimetre count as standing still.
        var v = dp.LengthSquared() < 1e-12f ? Vector3.Zero : dp / dt;
        var w = Vector3.Zero;
        if (angle > 1e-6f)
        {
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float len = axis.Length();
            // Dividing by the length gives the unit axis, and angle / dt is the turning speed that
            // completes the turn in this step.
            if (len > 1e-9f) w = axis / len * (angle / dt);
        }
        SetIfChanged(jb, v, w);
    }

    private static void SetIfChanged(Jitter2.Dynamics.RigidBody jb, Vector3 v, Vector3 w)
    {
        // Jitter's setters do more than store a value and can wake the body, so an unchanged
        // velocity is not written again.
        if ((Vector3)jb.Velocity != v) jb.Velocity = v;
        if ((Vector3)jb.AngularVelocity != w) jb.AngularVelocity = w;
    }

    private static void ApplyPendingForces(PhysicsBody b, Rigidbody rb, float dt)
    {
        var jb = b.jbody;
        // A force is divided by the mass, an acceleration is not: 600 N on 1200 kg for 0.02 s adds
        // 0.01 m/s.
        var linear = (rb.pendingForce / rb.mass + rb.pendingAcceleration) * dt;
        var angularImpulse = rb.pendingTorque * dt;
        var angularDirect = rb.pendingAngularAcceleration * dt;
        // Cleared once read, so each push acts in one step only.
        rb.pendingForce = rb.pendingTorque = rb.pendingAcceleration = rb.pendingAngularAcceleration = Vector3.Zero;
        // Goes through SetVelocity, so a push that leaves the speed below sleepSpeed does not wake
        // the body.
        if (linear != Vector3.Zero) SetVelocity(b, (Vector3)jb.Velocity + linear);
        if (angularImpulse != Vector3.Zero || angularDirect != Vector3.Zero)
        {
            JVector ji = angularImpulse;
            // Torque is turned into a change of spin by the inertia; a direct angular acceleration
            // skips that.
            Vector3 dw = JVector.Transform(ji, jb.Data.InverseInertiaWorld);
            SetAngularVelocity(b, (Vector3)jb.AngularVelocity + dw + angularDirect);
        }
    }

    /// <summary>Dynamic bodies' poses into their transforms, parents before children.</summary>
    private static void WriteBack()
    {
        // Insertion sort by depth: the list barely changes between steps.
        for (int i = 0; i < moving.Count; i++) moving[i].depth = moving[i].ComputeDepth();
        // Moving a parent's transform carries its children along, so parents are written first and
        // each child then gets its own pose. listIndex follows every shift, as RemoveBody needs
        // it.
        for (int i = 1; i < moving.Count; i++)
        {
            var x = moving[i];
            int j = i - 1;
            while (j >= 0 && moving[j].depth > x.depth) { moving[j + 1] = moving[j]; moving[j + 1].listIndex = j + 1; j--; }
            moving[j + 1] = x;
            x.listIndex = j + 1;
        }
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i];
            var rb = b.rb!;
            var jb = b.jbody;
            if (rb.isKinematic)
            {
                // A kinematic transform normally leads its body and is not written. Only after
                // MovePosition or MoveRotation did the body lead, so the transform catches up
                // here.
                if (rb.hasMovePosition || rb.hasMoveRotation)
                {
                    b.transform.SetPositionAndRotation(b.TransformPosition(), jb.Orientation);
                    rb.hasMovePosition = rb.hasMoveRotation = false;
                }
                continue;
            }
            if (!jb.IsActive)
            {
                // Asleep before the step as well, so its transform is already right.
                if (!b.wasActive) continue;
                // Just fell asleep: whatever this step's pushes had started never ran, and must not be read as motion.
                jb.Data.Velocity = JVector.Zero;
                jb.Data.AngularVelocity = JVector.Zero;
            }
            var w = (Vector3)jb.AngularVelocity;
            float max = rb.maxAngularVelocity;
            // Shortens the spin but keeps its axis: (0, 30, 40) has length 50, and with a maximum
            // of 7 becomes (0, 4.2, 5.6).
            if (w.LengthSquared() > max * max) jb.AngularVelocity = w * (max / w.Length());
            b.transform.SetPositionAndRotation(b.TransformPosition(), jb.Orientation);
        }
        // Versions are read in a second pass because writing one transform can change those below
        // it. Taken earlier, the world's own writes would look like moves by game code in the next
        // step.
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i];
            b.version = b.transform.version;
            var cs = b.colliders;
            for (int k = 0; k < cs.Count; k++) cs[k].syncedVersion = cs[k].transform.version;
        }
    }

    /// <summary>
    /// What a freshly loaded scene's first step would otherwise do all at once, done while it loads: its shapes are
    /// built, the broad phase takes in their boxes, and triggers look up what they start out overlapping.
    /// </summary>
    internal static void Prepare()
    {
        Flush();
        SyncStatics();
        // Runs after both syncs so that the boxes are final. The time step of 0 updates the tree
        // without moving anything ahead.
        world.DynamicTree.Update(false, 0f);
        FindTriggerPairsOfPlaced(stepIndex);
    }

    /// <summary>Moves every static and kinematic body to its transform now (queries see it before the next step).</summary>
    internal static void SyncTransforms()
    {
        Flush();
        SyncStatics();
        // Dynamic bodies are included: one whose transform was changed since the last step is
        // placed there too.
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i];
            if (b.transform.version != b.version) b.PlaceAtTransform();
        }
    }
}
