/*
 * Answers ray, sphere-sweep, overlap and nearest-point questions about the physics world. The
 * general queries start with BeginQuery, which flushes queued changes and writes the mask, trigger
 * rule and ignored body into static fields that AcceptProxy reads, so one query must finish before
 * another starts. Single-hit casts leave the search to the tree; the All versions test each
 * candidate shape themselves, gather hits in hitScratch and copy them out by distance. GroundCast
 * reuses its candidates between casts under one body, and the single-collider queries at the end
 * go straight to the collider's shapes.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OutbreakCity.Engine;

internal static partial class PhysicsWorld
{
    /// <summary>Casts longer than this are cut here (the city is a few kilometres across).</summary>
    private const float LongestCast = 20000f;

    // The query's settings, read by the cached filters (one thread, no allocation per query).
    private static int queryMask;
    private static bool queryTriggers;
    private static PhysicsBody? queryIgnore;
    private static readonly DynamicTree.RayCastFilterPre rayPre = AcceptProxy;
    /// <summary>
    /// A hit at distance 0 is dropped, which leaves out a solid shape that the ray starts inside.
    /// </summary>
    private static readonly DynamicTree.RayCastFilterPost rayPost = static r => r.Lambda > 0f;
    private static readonly DynamicTree.SweepCastFilterPre sweepPre = AcceptProxy;
    private static readonly DynamicTree.SweepCastFilterPost sweepPost = static r => r.Lambda > 0f;
    private static readonly List<RaycastHit> hitScratch = new(32);
    private static readonly List<Collider> overlapScratch = new(32);

    private static bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.collider;
        // The mask holds one bit per layer: a collider on layer 3 passes when bit 3, value 8, is
        // set.
        if ((queryMask & (1 << c.layerCache)) == 0) return false;
        if (c.isTrigger && !queryTriggers) return false;
        return queryIgnore is null || c.body != queryIgnore;
    }

    /// <summary>
    /// Flushes first, so that the tree holds the queued colliders and bodies before it is searched.
    /// Returns false for an empty mask, which no layer could match, and callers then stop without a
    /// hit.
    /// </summary>
    private static bool BeginQuery(int mask, QueryTriggerInteraction triggers, Rigidbody? ignoreBody)
    {
        Flush();
        queryMask = mask;
        queryTriggers = triggers == QueryTriggerInteraction.Collide ||
                        (triggers == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
        queryIgnore = ignoreBody?.body;
        return mask != 0;
    }

    /// <summary>
    /// Makes the direction a unit vector, so that every lambda along it is a distance in world
    /// units: (0, 0, 2) with maxDistance 10 becomes (0, 0, 1) and still reaches 10, not 20. An
    /// infinite maxDistance is allowed and cut to LongestCast.
    /// </summary>
    private static bool ValidRay(ref Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        // Written as a negated test so that a NaN length fails too, along with zero and infinite
        // ones.
        if (!(len > 1e-8f) || !float.IsFinite(len)) return false;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        if (maxDistance > LongestCast) maxDistance = LongestCast;
        return true;
    }

    private static Vector3 FacingNormal(Vector3 n, Vector3 direction)
    {
        n = Vec3.Normalize(n);
        // A normal that points along the cast is turned round: a ray going down (0, -1, 0) that
        // meets normal (0, -1, 0) reports (0, 1, 0).
        return Vector3.Dot(n, direction) > 0f ? -n : n;
    }

    private static Collider ColliderOf(IDynamicTreeProxy proxy) => ((IColliderShape)proxy).collider;

    /// <summary>Nearest hit of a ray; see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>.</summary>
    internal static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask,
        QueryTriggerInteraction triggers, Rigidbody? ignoreBody = null)
    {
        // Set before any early return, so a miss leaves an empty hit.
        hit = default;
        if (!BeginQuery(mask, triggers, ignoreBody) || !ValidRay(ref direction, ref maxDistance)) return false;
        if (!world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayPost, out var proxy, out var normal, out var lambda) ||
            proxy is null)
            return false;
        hit.collider = ColliderOf(proxy);
        hit.distance = lambda;
        hit.point = origin + direction * lambda;
        hit.normal = FacingNormal(normal, direction);
        return true;
    }

    // ---- ground casts under a body (wheels) ---------------------------------------------------------
    // The wheels of one vehicle cast down from under the same body in the same step: one query of the tree for
    // the space under the body serves all of them, and each cast then tests only what that query found.
    private static readonly List<RigidBodyShape> groundCandidates = new(16);
    /// <summary>
    /// The cached candidates serve a cast only while body, treeEpoch and mask all match and the
    /// cast's box lies within groundMin to groundMax; anything else makes GroundCast query the tree
    /// again.
    /// </summary>
    private static PhysicsBody? groundBody;
    private static int groundEpoch = -1, groundMask;
    private static Vector3 groundMin, groundMax;
    /// <summary>Changes whenever the tree may have changed (a step, a flush), so cached candidates are never stale.</summary>
    private static int treeEpoch;

    /// <summary>How far round the first cast under a body the shared query reaches (a car's half length and more).</summary>
    private const float GroundReach = 4f;

    /// <summary>
    /// The nearest hit of a cast from under <paramref name="body"/> that ignores the body and triggers, as
    /// <see cref="Raycast"/> gives it; the body's casts in one step share one query of the tree.
    /// </summary>
    internal static bool GroundCast(Rigidbody body, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask)
    {
        hit = default;
        // Without a world body there is nothing to tie the cache to, so a plain ray cast answers;
        // it also handles the empty mask, by returning false.
        if (body.body is not { } own || mask == 0) return Raycast(origin, direction, out hit, maxDistance, mask, QueryTriggerInteraction.Ignore, body);
        if (!ValidRay(ref direction, ref maxDistance)) return false;
        // This may raise treeEpoch, so it has to come before the cache is checked.
        Flush();
        var end = origin + direction * maxDistance;
        Vector3 lo = Vector3.Min(origin, end), hi = Vector3.Max(origin, end);
        if (groundBody != own || groundEpoch != treeEpoch || groundMask != mask ||
            lo.X < groundMin.X || lo.Y < groundMin.Y || lo.Z < groundMin.Z || hi.X > groundMax.X || hi.Y > groundMax.Y || hi.Z > groundMax.Z)
        {
            // A first cast at x = 1 gives a box from x = -3 to 5, so a second wheel at x = -1
            // finds its cast inside and needs no new query. Height gets only 0.5, which leaves
            // room for small differences between the wheels.
            var reach = new Vector3(GroundReach, 0.5f, GroundReach);
            groundMin = lo - reach;
            groundMax = hi + reach;
            groundBody = own;
            groundEpoch = treeEpoch;
            groundMask = mask;
            groundCandidates.Clear();
            candidates.Clear();
            var box = new JBoundingBox(groundMin, groundMax);
            world.DynamicTree.Query(candidates, box);
            // AcceptProxy reads these fields, so they must be set before the filtering loop below.
            queryMask = mask;
            queryTriggers = false;
            queryIgnore = own;
            // What the casts would skip anyway (the body's own shapes, triggers, other layers) is left out once here.
            for (int i = 0; i < candidates.Count; i++)
                if (candidates[i] is RigidBodyShape shape && AcceptProxy(shape)) groundCandidates.Add(shape);
        }
        // RayCast takes the unit direction and gives a distance; the box test takes the whole
        // segment, so it also rejects boxes beyond maxDistance.
        JVector o = origin, d = direction, segment = direction * maxDistance;
        float best = float.PositiveInfinity;
        for (int i = 0; i < groundCandidates.Count; i++)
        {
            var shape = groundCandidates[i];
            // A static shape's box is exact and current: a cast that misses it misses the shape. Moving shapes' boxes
            // lag their bodies, so those are always tested.
            if (shape.RigidBody.MotionType == MotionType.Static && !shape.WorldBoundingBox.SegmentIntersect(o, segment)) continue;
            // Only a strictly nearer hit replaces the best one, so of two at the same distance the
            // first found stays.
            if (!shape.RayCast(o, d, out var n, out var lambda) || !(lambda > 0f) || lambda > maxDistance || lambda >= best) continue;
            best = lambda;
            hit.collider = ColliderOf(shape);
            hit.distance = lambda;
            hit.point = origin + direction * lambda;
            hit.normal = FacingNormal(n, direction);
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>
    /// Writes one hit per collider into results, nearest first, and returns how many were written.
    /// When results is too short the farthest hits are left out.
    /// </summary>
    internal static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask,
        QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!BeginQuery(mask, triggers, null) || !ValidRay(ref direction, ref maxDistance)) return 0;
        candidates.Clear();
        JVector o = origin, d = direction;
        // This query is given no length, so it can return shapes beyond maxDistance; the lambda
        // test in the loop drops their hits.
        world.DynamicTree.Query(candidates, o, d);
        hitScratch.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var n, out var lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            KeepNearest(new RaycastHit
            {
                collider = ColliderOf(proxy), distance = lambda, point = origin + direction * lambda, normal = FacingNormal(n, direction),
            });
        }
        return CopySorted(results);
    }

    internal static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask,
        QueryTriggerInteraction triggers, Rigidbody? ignoreBody = null)
    {
        hit = default;
        // A zero, negative, NaN or infinite radius makes this a plain ray cast.
        if (!(radius > 0f) || !float.IsFinite(radius)) return Raycast(origin, direction, out hit, maxDistance, mask, triggers, ignoreBody);
        if (!BeginQuery(mask, triggers, ignoreBody) || !ValidRay(ref direction, ref maxDistance)) return false;
        JVector o = origin, d = direction;
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out var proxy, out _, out var pointB,
                out var normal, out var lambda) || proxy is null)
            return false;
        hit.collider = ColliderOf(proxy);
        // This is how far the sphere's centre travels, not the distance to the point: a sphere of
        // radius 0.5 moving straight at a wall 10 away reports distance 9.5 and a point at 10.
        hit.distance = lambda;
        hit.point = pointB;
        // FacingNormal settles the direction, so the minus sign only counts for a normal at right
        // angles to the cast.
        hit.normal = FacingNormal(-(Vector3)normal, direction);
        return true;
    }

    internal static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int mask,
        QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius > 0f) || !float.IsFinite(radius)) return RaycastAll(origin, direction, results, maxDistance, mask, triggers);
        if (!BeginQuery(mask, triggers, null) || !ValidRay(ref direction, ref maxDistance)) return 0;
        var end = origin + direction * maxDistance;
        var r = new Vector3(radius);
        // The box around the centre's path is grown by the radius on all sides, so shapes that
        // only the sphere's edge touches are found too.
        var box = new JBoundingBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        hitScratch.Clear();
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        // The sweep is the whole path, so Sweep answers with a fraction of it: 0.25 with
        // maxDistance 40 is a distance of 10, and above 1 lies past the end.
        JVector o = origin, sweep = direction * maxDistance;
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.Sweep(sphere, identity, o, sweep, out _, out var pointB, out var n, out var fraction) || !(fraction > 0f) || fraction > 1f)
                continue;
            KeepNearest(new RaycastHit
            {
                collider = ColliderOf(proxy), distance = fraction * maxDistance, point = pointB, normal = FacingNormal(-(Vector3)n, direction),
            });
        }
        return CopySorted(results);
    }

    /// <summary>
    /// Writes to results when it is given and stops once that is full; otherwise it adds to into,
    /// which must then not be null and must start out empty. Returns the number of colliders found,
    /// in no particular order.
    /// </summary>
    internal static int OverlapSphere(Vector3 center, float radius, Collider[]? results, List<Collider>? into, int mask, QueryTriggerInteraction triggers)
    {
        // Radius 0 is allowed here, unlike in the sphere casts; negative, NaN and infinite ones
        // find nothing.
        if (!BeginQuery(mask, triggers, null) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        var r = new Vector3(radius);
        var box = new JBoundingBox(center - r, center + r);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        // The narrow phase gets a sphere of at least 0.0001, so radius 0 still works as a point
        // test.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        JVector c = center;
        int count = 0;
        int capacity = results?.Length ?? int.MaxValue;
        for (int i = 0; i < candidates.Count && count < capacity; i++)
        {
            var proxy = candidates[i];
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            var col = ColliderOf(proxy);
            // A collider with several shapes is listed once. The check comes before the narrow
            // phase, which saves testing the rest of a mesh's triangles after one has matched.
            if (AlreadyListed(col, results, into, count)) continue;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position)) continue;
            if (results is not null) results[count] = col;
            else into!.Add(col);
            count++;
        }
        return count;
    }

    /// <summary>
    /// Looks at the first count entries from index 0, which is why a list passed as into has to
    /// start empty.
    /// </summary>
    private static bool AlreadyListed(Collider c, Collider[]? results, List<Collider>? into, int count)
    {
        for (int i = 0; i < count; i++)
            if ((results is not null ? results[i] : into![i]) == c) return true;
        return false;
    }

    internal static Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers)
    {
        overlapScratch.Clear();
        OverlapSphere(center, radius, null, overlapScratch, mask, triggers);
        // The caller gets an array of its own, since the scratch list is filled again by the next
        // call.
        return overlapScratch.ToArray();
    }

    /// <summary>One hit per collider (a mesh's nearest triangle), nearest kept.</summary>
    private static void KeepNearest(RaycastHit hit)
    {
        // Triangles of one mesh hit at 7 and then at 5 leave a single entry at 5.
        for (int i = 0; i < hitScratch.Count; i++)
        {
            if (hitScratch[i].collider != hit.collider) continue;
            if (hit.distance < hitScratch[i].distance) hitScratch[i] = hit;
            return;
        }
        hitScratch.Add(hit);
    }

    /// <summary>
    /// Sorts hitScratch by distance and copies what fits: hits at 9, 4 and 6 with room for two give
    /// 4 and 6, and 2 is returned. The scratch list is emptied afterwards, so it keeps no colliders
    /// referenced.
    /// </summary>
    private static int CopySorted(RaycastHit[] results)
    {
        // Insertion sort: few hits, and no comparer allocation.
        for (int i = 1; i < hitScratch.Count; i++)
        {
            var x = hitScratch[i];
            int j = i - 1;
            while (j >= 0 && hitScratch[j].distance > x.distance) { hitScratch[j + 1] = hitScratch[j]; j--; }
            hitScratch[j + 1] = x;
        }
        int n = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        hitScratch.Clear();
        return n;
    }

    // ---- single-collider queries ----------------------------------------------------------------
    internal static bool RaycastCollider(Collider c, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        // The collider's shapes are made by the flush, so it has to come before they are read.
        // Mask and trigger settings play no part here: a trigger can be hit as well.
        Flush();
        var direction = ray.direction;
        if (!ValidRay(ref direction, ref maxDistance)) return false;
        JVector o = ray.origin, d = direction;
        float best = float.PositiveInfinity;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            if (!c.shapes[i].RayCast(o, d, out var n, out var lambda) || !(lambda > 0f) || lambda > maxDistance || lambda >= best) continue;
            best = lambda;
            hit = new RaycastHit { collider = c, distance = lambda, point = ray.origin + direction * lambda, normal = FacingNormal(n, direction) };
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>Nearest point of the collider's shapes to p; p itself when inside.</summary>
    internal static Vector3 ClosestPoint(Collider c, Vector3 p)
    {
        Flush();
        // A collider with no shapes in the world, such as a disabled one, is answered from its
        // bounds by clamping p into the box.
        if (c.shapes.Count == 0)
        {
            var b = c.bounds;
            return Vector3.Clamp(p, b.min, b.max);
        }
        var point = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        JVector jp = p;
        Vector3 best = p;
        float bestDist = float.PositiveInfinity;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            // Distance returns false when the point overlaps the shape; p is then its own nearest
            // point, whatever the other shapes would give.
            if (!c.shapes[i].Distance(point, identity, jp, out _, out var onShape, out _, out var d)) return p;
            if (d < bestDist) { bestDist = d; best = onShape; }
        }
        return best;
    }

    /// <summary>The point of a body's colliders nearest to p, or its centre of mass when it has none.</summary>
    internal static Vector3 ClosestPointOfBody(Rigidbody rb, Vector3 p)
    {
        var b = rb.body;
        // Without a world body there is no centre of mass to fall back on, so the transform's
        // position is used.
        if (b is null) return rb.transform.position;
        Vector3 best = b.jbody.Position;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            // Triggers are not part of the solid body; one that has only triggers gives its centre
            // of mass.
            if (b.colliders[i].isTrigger) continue;
            var q = ClosestPoint(b.colliders[i], p);
            float sq = Vector3.DistanceSquared(q, p);
            if (sq < bestSq) { bestSq = sq; best = q; }
        }
        return best;
    }
}
