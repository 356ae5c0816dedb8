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
        if (a.isTrigger || b.isTrigger)
        {
            // The broad phase finds the trigger pairs worth a look; triggers never push.
            if (recording && proxyA is RigidBodyShape ra && proxyB is RigidBodyShape rb) PhysicsWorld.triggerCandidates.Add((ra, rb));
            return false;
        }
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
        /// <summary><see cref="poseClock"/> when the pair was last found overlapping.</summary>
        public int tested;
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
    private static readonly List<IDynamicTreeProxy> candidates = new(64);
    /// <summary>Shape pairs with a trigger on one side that the broad phase found during the step.</summary>
    internal static readonly List<(RigidBodyShape, RigidBodyShape)> triggerCandidates = new(256);
    /// <summary>Bodies placed, rebuilt or removed outside the solver since the triggers were last updated.</summary>
    private static readonly List<PhysicsBody> placedBodies = new();
    /// <summary>Counts placements outside the solver; a body remembers the count at its last one.</summary>
    private static int poseClock;
    private static readonly List<Component> receivers = new(8);
    private static readonly HashSet<long> jointPairs = new();

    private static void ResetEvents()
    {
        contactPairs.Clear(); triggerPairs.Clear(); events.Clear();
        triggerCandidates.Clear(); placedBodies.Clear();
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
    /// <summary>
    /// Trigger pairs come from the broad phase (what moved in the solver) and, for bodies placed outside it, from the
    /// tree; the exact overlap test runs only when someone listens to the pair and one side moved since it was last
    /// found overlapping. A pair counts when at least one side has a rigidbody; two triggers meet only if one of them
    /// moves with a body. Two resting bodies are not paired by the broad phase, so an overlapping pair at rest stays in.
    /// </summary>
    private static void UpdateTriggers()
    {
        int step = stepIndex;
        for (int i = 0; i < triggerCandidates.Count; i++)
        {
            var (x, y) = triggerCandidates[i];
            ConsiderTriggerPair(x, y, step);
        }
        triggerCandidates.Clear();
        FindTriggerPairsOfPlaced(step);

        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.step != step && StillAtRest(pair)) pair.step = step;
            if (pair.step == step)
            {
                var kind = pair.inside ? EventKind.TriggerStay : EventKind.TriggerEnter;
                pair.inside = true;
                Enqueue(kind, pair.a, pair.b, null);
                Enqueue(kind, pair.b, pair.a, null);
            }
            else
            {
                // A pair found while a scene loaded and gone by the first step never entered, so it does not leave.
                if (pair.inside)
                {
                    Enqueue(EventKind.TriggerExit, pair.a, pair.b, null);
                    Enqueue(EventKind.TriggerExit, pair.b, pair.a, null);
                }
                triggerPairs.Remove(key);
                releasedTriggers.Add(pair);
            }
        }
    }

    /// <summary>Trigger pairs of the bodies placed since the last step, looked up now (see <see cref="Prepare"/>).</summary>
    private static void FindTriggerPairsOfPlaced(int step)
    {
        for (int i = 0; i < placedBodies.Count; i++)
        {
            var b = placedBodies[i];
            b.placedQueued = false;
            if (b.listIndex >= 0) FindTriggerPairsOf(b, step);
        }
        placedBodies.Clear();
    }

    /// <summary>A body placed outside the solver: its shapes look up in the tree what they now overlap.</summary>
    private static void FindTriggerPairsOf(PhysicsBody b, int step)
    {
        var tree = world.DynamicTree;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            for (int k = 0; k < c.shapes.Count; k++)
            {
                var s = c.shapes[k];
                candidates.Clear();
                tree.Query(candidates, s.WorldBoundingBox);
                for (int n = 0; n < candidates.Count; n++)
                    if (candidates[n] is RigidBodyShape other && other is IColliderShape oc && (c.isTrigger || oc.collider.isTrigger))
                        ConsiderTriggerPair(s, other, step);
            }
        }
    }

    private static void ConsiderTriggerPair(RigidBodyShape x, RigidBodyShape y, int step)
    {
        if (x is not IColliderShape xs || y is not IColliderShape ys) return;
        Collider cx = xs.collider, cy = ys.collider;
        // The trigger is the one whose view the pair is kept from (of two triggers, the older).
        bool xFirst = cx.isTrigger && (!cy.isTrigger || cx.instanceId < cy.instanceId);
        var (t, o, ts, os) = xFirst ? (cx, cy, x, y) : (cy, cx, y, x);
        var tb = t.body;
        var ob = o.body;
        if (t == o || tb is null || ob is null || ob == tb) return;
        if (tb.rb is null && ob.rb is null) return;
        if (!MayTouch(t, o) || !(Listens(t) || Listens(o))) return;
        long key = PairKey(t, o);
        if (triggerPairs.TryGetValue(key, out var pair) && pair.step == step) return;
        if (pair is not null && !MovedSince(tb, pair.tested) && !MovedSince(ob, pair.tested))
        {
            pair.step = step; // neither side has moved since they were last found overlapping
            return;
        }
        var bodyT = ts.RigidBody;
        var bodyO = os.RigidBody;
        if (!NarrowPhase.Overlap(ts, os, bodyT.Orientation, bodyO.Orientation, bodyT.Position, bodyO.Position)) return;
        if (pair is null)
        {
            pair = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
            pair.a = t; pair.b = o; pair.inside = false;
            triggerPairs.Add(key, pair);
        }
        pair.step = step;
        pair.tested = poseClock;
    }

    /// <summary>A pair not paired this step by the broad phase because both sides rest, and neither was placed since.</summary>
    private static bool StillAtRest(TriggerPair pair)
    {
        var ba = pair.a.body;
        var bb = pair.b.body;
        return ba is not null && bb is not null && !MovedSince(ba, pair.tested) && !MovedSince(bb, pair.tested);
    }

    /// <summary>Awake in the solver, or placed outside it after the given count.</summary>
    private static bool MovedSince(PhysicsBody b, int clock) => !Resting(b) || b.placedAt > clock;

    /// <summary>Someone hears this collider's trigger callbacks: a component on its object or its rigidbody's.</summary>
    private static bool Listens(Collider c)
    {
        if (HasTriggerReceiver(c.gameObject)) return true;
        var rbObject = c.body?.rb?.gameObject;
        return rbObject is not null && rbObject != c.gameObject && HasTriggerReceiver(rbObject);
    }

    private static bool HasTriggerReceiver(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].callbacks.trigger) return true;
        return false;
    }

    /// <summary>
    /// A component that hears trigger callbacks came alive on an object: pairs that nobody heard, and so were never
    /// tested, are looked up afresh for the bodies of its colliders.
    /// </summary>
    internal static void ListenerArrived(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i] switch { Collider c => c.body, Rigidbody rb => rb.body, _ => null };
            if (b is not null) Placed(b);
        }
    }

    /// <summary>A body was placed, rebuilt or removed outside the solver: its trigger pairs are looked up afresh.</summary>
    internal static void Placed(PhysicsBody b)
    {
        b.placedAt = ++poseClock;
        if (b.placedQueued) return;
        b.placedQueued = true;
        placedBodies.Add(b);
    }

    /// <summary>Static, or asleep through this step: its pose is the one it had at the last step.</summary>
    private static bool Resting(PhysicsBody b) => b.rb is null || !b.jbody.IsActive;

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
