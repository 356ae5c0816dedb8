using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OutbreakCity.Engine;

/// <summary>
/// Which shape pairs may touch (layer matrix, ignored pairs, triggers never push), and a record of the
/// pairs that really touched during the step for the collision callbacks.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    internal static readonly ContactFilter instance = new();
    internal INarrowPhaseFilter? inner;

    internal struct Touch
    {
        public RigidBodyShape a, b;
        public JVector pointA, pointB, normal, velocityA, velocityB;
        public float penetration;
    }

    internal readonly List<Touch> touches = new(256);
    internal bool recording;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return false;
        var a = sa.collider;
        var b = sb.collider;
        if (a.isTrigger || b.isTrigger) return false;
        return PhysicsWorld.MayTouch(a, b);
    }

    // A continuous body is held off by its predicted contact and never quite touches: it counts when the gap
    // would close within this step.
    private static bool ClosesThisStep(RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector normal, float penetration)
    {
        var ba = shapeA.RigidBody;
        var bb = shapeB.RigidBody;
        if (!ba.EnableCcd && !bb.EnableCcd) return false;
        float approach = JVector.Dot(ba.Velocity - bb.Velocity, normal);
        return approach > 0f && penetration + approach * GameTime.fixedDeltaTime >= -PhysicsWorld.TouchTolerance;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (inner is not null && (shapeA is TriangleShape || shapeB is TriangleShape) &&
            !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            return false;
        // Only real touches count for the callbacks, not contacts predicted ahead of time.
        if (recording && (penetration >= -PhysicsWorld.TouchTolerance || ClosesThisStep(shapeA, shapeB, normal, penetration)))
            touches.Add(new Touch
            {
                a = shapeA, b = shapeB, pointA = pointA, pointB = pointB, normal = normal, penetration = penetration,
                velocityA = shapeA.RigidBody.Velocity, velocityB = shapeB.RigidBody.Velocity,
            });
        return true;
    }
}

internal static partial class PhysicsWorld
{
    internal const float TouchTolerance = 0.005f;

    private sealed class ContactPair
    {
        public Collider a = null!, b = null!;
        public readonly Collision forA = new(), forB = new();
        public int step;
        public bool touching;

        public void Clear()
        {
            a = b = null!;
            step = 0;
            touching = false;
            forA.contactList.Clear();
            forB.contactList.Clear();
        }
    }

    private sealed class TriggerPair
    {
        public Collider a = null!, b = null!;
        public int step;
        public bool inside;
    }

    private enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    private struct PhysicsEvent
    {
        public EventKind kind;
        public Collider self, other;
        public Collision? collision;
    }

    private static readonly Dictionary<long, ContactPair> contactPairs = new();
    private static readonly Dictionary<long, TriggerPair> triggerPairs = new();
    private static readonly Stack<ContactPair> contactPool = new();
    private static readonly Stack<TriggerPair> triggerPool = new();
    private static readonly List<ContactPair> releasedContacts = new();
    private static readonly List<TriggerPair> releasedTriggers = new();
    private static readonly List<PhysicsEvent> events = new(256);
    private static readonly List<Collider> triggers = new();
    private static readonly List<IDynamicTreeProxy> candidates = new(64);
    private static readonly List<Component> receivers = new(8);
    private static readonly HashSet<long> jointPairs = new();

    private static void ResetEvents()
    {
        contactPairs.Clear(); triggerPairs.Clear(); events.Clear(); triggers.Clear();
        releasedContacts.Clear(); releasedTriggers.Clear(); jointPairs.Clear();
        ContactFilter.instance.touches.Clear();
        ContactFilter.instance.recording = false;
    }

    internal static long PairKey(EngineObject a, EngineObject b)
    {
        int x = a.instanceId, y = b.instanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>The layer matrix, ignored pairs and joints between bodies decide whether two colliders touch.</summary>
    internal static bool MayTouch(Collider a, Collider b)
    {
        if (!Physics.LayersCollide(a.layerCache, b.layerCache)) return false;
        if (a.ignored is { } list && list.Contains(b)) return false;
        if (jointPairs.Count > 0 && a.body is { rb: not null } ba && b.body is { rb: not null } bb &&
            jointPairs.Contains(PairKey(ba.rb, bb.rb)))
            return false;
        return true;
    }

    // ---- triggers ---------------------------------------------------------------------------
    private static void AddTrigger(Collider c)
    {
        if (c.triggerIndex >= 0) return;
        c.triggerIndex = triggers.Count;
        triggers.Add(c);
    }

    private static void RemoveTrigger(Collider c)
    {
        int i = c.triggerIndex;
        if (i < 0) return;
        var last = triggers[^1];
        triggers[i] = last;
        last.triggerIndex = i;
        triggers.RemoveAt(triggers.Count - 1);
        c.triggerIndex = -1;
    }

    /// <summary>
    /// Triggers are found by overlap queries every step, so stay and exit never depend on bodies sleeping.
    /// A pair counts when at least one side has a rigidbody; two triggers meet only if one of them moves with a body.
    /// </summary>
    private static void UpdateTriggers()
    {
        int step = stepIndex;
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var tb = t.body;
            if (tb is null || t.shapes.Count == 0) continue;
            var box = t.shapes[0].WorldBoundingBox;
            for (int k = 1; k < t.shapes.Count; k++)
            {
                var other = t.shapes[k].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, other);
            }
            candidates.Clear();
            tree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape shape || shape is not IColliderShape cs) continue;
                var o = cs.collider;
                var ob = o.body;
                if (o == t || ob is null || ob == tb) continue;
                if (tb.rb is null && ob.rb is null) continue;
                if (o.isTrigger && o.instanceId < t.instanceId) continue; // that trigger's own pass handles the pair
                if (!MayTouch(t, o)) continue;
                long key = PairKey(t, o);
                if (triggerPairs.TryGetValue(key, out var pair) && pair.step == step) continue;
                if (pair is not null && !posesChanged && Resting(tb) && Resting(ob))
                {
                    pair.step = step; // neither side has moved since they were last found overlapping
                    continue;
                }
                if (!Overlaps(t, shape)) continue;
                if (pair is null)
                {
                    pair = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
                    pair.a = t; pair.b = o; pair.inside = false;
                    triggerPairs.Add(key, pair);
                }
                pair.step = step;
            }
        }
        posesChanged = false;
        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.step == step)
            {
                var kind = pair.inside ? EventKind.TriggerStay : EventKind.TriggerEnter;
                pair.inside = true;
                Enqueue(kind, pair.a, pair.b, null);
                Enqueue(kind, pair.b, pair.a, null);
            }
            else
            {
                Enqueue(EventKind.TriggerExit, pair.a, pair.b, null);
                Enqueue(EventKind.TriggerExit, pair.b, pair.a, null);
                triggerPairs.Remove(key);
                releasedTriggers.Add(pair);
            }
        }
    }

    /// <summary>Static, or asleep through this step: its pose is the one it had at the last step.</summary>
    private static bool Resting(PhysicsBody b) => b.rb is null || !b.jbody.IsActive;

    private static bool Overlaps(Collider t, RigidBodyShape shape)
    {
        var bodyB = shape.RigidBody;
        var posB = bodyB.Position;
        var rotB = bodyB.Orientation;
        for (int i = 0; i < t.shapes.Count; i++)
        {
            var s = t.shapes[i];
            var bodyA = s.RigidBody;
            var posA = bodyA.Position;
            var rotA = bodyA.Orientation;
            if (NarrowPhase.Overlap(s, shape, rotA, rotB, posA, posB)) return true;
        }
        return false;
    }

    // ---- collisions -------------------------------------------------------------------------
    private static void BeginContacts()
    {
        var f = ContactFilter.instance;
        f.touches.Clear();
        f.recording = true;
    }

    /// <summary>Turns this step's touches into pairs: new ones enter, seen ones stay, missing ones exit.</summary>
    private static void EndContacts()
    {
        var f = ContactFilter.instance;
        f.recording = false;
        int step = stepIndex;
        var touches = f.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.a is not IColliderShape sa || touch.b is not IColliderShape sb) continue;
            var ca = sa.collider;
            var cb = sb.collider;
            if (ca == cb) continue;
            long key = PairKey(ca, cb);
            if (!contactPairs.TryGetValue(key, out var pair))
            {
                pair = contactPool.Count > 0 ? contactPool.Pop() : new ContactPair();
                pair.a = ca; pair.b = cb; pair.touching = false;
                contactPairs.Add(key, pair);
            }
            bool flipped = pair.a != ca;
            if (pair.step != step)
            {
                pair.step = step;
                pair.forA.contactList.Clear();
                pair.forB.contactList.Clear();
                Vector3 va = touch.velocityA, vb = touch.velocityB;
                var rel = flipped ? va - vb : vb - va; // pair.b relative to pair.a
                pair.forA.relativeVelocity = rel;
                pair.forB.relativeVelocity = -rel;
                pair.forA.collider = pair.b;
                pair.forB.collider = pair.a;
                pair.forA.impulse = pair.forB.impulse = Vector3.Zero;
            }
            AddContactPoints(pair, touch, flipped);
        }
        foreach (var (key, pair) in contactPairs)
        {
            if (pair.step == step)
            {
                var kind = pair.touching ? EventKind.CollisionStay : EventKind.CollisionEnter;
                pair.touching = true;
                Enqueue(kind, pair.a, pair.b, pair.forA);
                Enqueue(kind, pair.b, pair.a, pair.forB);
                continue;
            }
            var ba = pair.a.body;
            var bb = pair.b.body;
            // A pair resting asleep is not asked about by the narrow phase: it still touches.
            if (ba is not null && bb is not null && !ba.jbody.IsActive && !bb.jbody.IsActive) continue;
            pair.forA.contactList.Clear();
            pair.forB.contactList.Clear();
            Enqueue(EventKind.CollisionExit, pair.a, pair.b, pair.forA);
            Enqueue(EventKind.CollisionExit, pair.b, pair.a, pair.forB);
            contactPairs.Remove(key);
            releasedContacts.Add(pair);
        }
    }

    /// <summary>Contact points of a touch, from the solver's manifold when it has one.</summary>
    private static void AddContactPoints(ContactPair pair, in ContactFilter.Touch touch, bool flipped)
    {
        var forA = pair.forA;
        var forB = pair.forB;
        // Jitter's normal points from its first shape to its second; ours point at the receiver.
        Vector3 n = touch.normal;
        var nForPairA = flipped ? n : -n;
        int before = forA.contactList.Count;
        if (world.GetArbiter(touch.a.ShapeId, touch.b.ShapeId, out var arbiter))
        {
            ref var data = ref arbiter.Handle.Data;
            Vector3 p1 = arbiter.Body1.Position, p2 = arbiter.Body2.Position;
            float impulse = 0f;
            for (int k = 0; k < 4; k++)
            {
                if ((data.UsageMask & (1u << k)) == 0) continue;
                ref var c = ref k == 0 ? ref data.Contact0 : ref k == 1 ? ref data.Contact1 : ref k == 2 ? ref data.Contact2 : ref data.Contact3;
                Vector3 cn = c.Normal;
                var w1 = p1 + (Vector3)c.RelativePosition1;
                var w2 = p2 + (Vector3)c.RelativePosition2;
                float separation = Vector3.Dot(w2 - w1, cn);
                impulse += c.Impulse;
                AddPoint(pair, (w1 + w2) * 0.5f, flipped ? cn : -cn, separation);
            }
            var j = (flipped ? n : -n) * impulse;
            forA.impulse += j;
            forB.impulse -= j;
        }
        if (forA.contactList.Count == before)
        {
            Vector3 pa = touch.pointA, pb = touch.pointB;
            AddPoint(pair, (pa + pb) * 0.5f, nForPairA, -touch.penetration);
        }
    }

    private static void AddPoint(ContactPair pair, Vector3 point, Vector3 normalForA, float separation)
    {
        pair.forA.contactList.Add(new ContactPoint { point = point, normal = normalForA, separation = separation, thisCollider = pair.a, otherCollider = pair.b });
        pair.forB.contactList.Add(new ContactPoint { point = point, normal = -normalForA, separation = separation, thisCollider = pair.b, otherCollider = pair.a });
    }

    // ---- delivery -------------------------------------------------------------------------
    private static void Enqueue(EventKind kind, Collider self, Collider other, Collision? collision) =>
        events.Add(new PhysicsEvent { kind = kind, self = self, other = other, collision = collision });

    /// <summary>Every callback of the step, to the collider's object and its rigidbody's object.</summary>
    private static void DeliverEvents()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool trigger = e.kind >= EventKind.TriggerEnter;
            CollectReceivers(e.self, trigger);
            for (int k = 0; k < receivers.Count; k++)
            {
                var c = receivers[k];
                if (c.destroyed || !c.gameObject.activeInHierarchy) continue;
                int section = FrameProfile.Enter(c.callbacks.section);
                try
                {
                    switch (e.kind)
                    {
                        case EventKind.CollisionEnter: c.OnCollisionEnter(e.collision!); break;
                        case EventKind.CollisionStay: c.OnCollisionStay(e.collision!); break;
                        case EventKind.CollisionExit: c.OnCollisionExit(e.collision!); break;
                        case EventKind.TriggerEnter: c.OnTriggerEnter(e.other); break;
                        case EventKind.TriggerStay: c.OnTriggerStay(e.other); break;
                        case EventKind.TriggerExit: c.OnTriggerExit(e.other); break;
                    }
                }
                catch (Exception ex) { GameLoop.Report(ex, c); }
                finally { FrameProfile.Leave(section); }
            }
        }
        events.Clear();
        receivers.Clear();
        foreach (var p in releasedContacts) { p.Clear(); contactPool.Push(p); }
        releasedContacts.Clear();
        foreach (var p in releasedTriggers) { p.a = p.b = null!; triggerPool.Push(p); }
        releasedTriggers.Clear();
    }

    private static void CollectReceivers(Collider self, bool trigger)
    {
        receivers.Clear();
        var go = self.gameObject;
        if (self.destroyed || !go.activeInHierarchy) return;
        AddReceivers(go, trigger);
        var rb = self.attachedRigidbody;
        if (rb is not null && rb.gameObject != go) AddReceivers(rb.gameObject, trigger);
    }

    private static void AddReceivers(GameObject go, bool trigger)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (trigger ? c.callbacks.trigger : c.callbacks.collision) receivers.Add(c);
        }
    }
}
