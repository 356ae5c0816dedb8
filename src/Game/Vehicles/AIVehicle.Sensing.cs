using OutbreakCity.Game.Common;
using OutbreakCity.Game.Traffic;

namespace OutbreakCity.Game.Vehicles;

/// <summary>
/// Forward sensing on top of the road step: a traffic driver sees what is ahead in its lane (another
/// vehicle, a wreck, the player, a person) and slows to stop short of it, stops at the line of a light
/// it can still stop for, slows for turns, and crosses a junction only when its way across is clear of
/// the crossings already under way (<see cref="GiveWay"/>). A driver stuck behind something that does
/// not move steers round it, and one stuck for long gives up and waits to be recycled.
/// </summary>
public sealed partial class AIVehicle
{
    /// <summary>Deceleration the driver plans with (m/s²); its brakes can do more.</summary>
    public const float PlanDecel = 3.5f;
    /// <summary>Room kept to what stands ahead in a queue (m).</summary>
    public const float QueueGap = 2.5f;
    /// <summary>Room kept to a person standing ahead (m).</summary>
    public const float PersonGap = 5f;
    /// <summary>Speed through a turn at a junction (m/s); a motorbike, which leans into it, goes round slower.</summary>
    public const float TurnSpeed = 6f, BikeTurnSpeed = 4f;
    /// <summary>Above this (m/s) slowing is done on the brakes; below it the hand brake holds.</summary>
    private const float FootBrakeAbove = 2.5f;
    /// <summary>Something that has not moved for this long is driven round (s).</summary>
    public const float SteerRoundAfter = 3f;
    /// <summary>Blocked for this long, the driver gives up (s).</summary>
    public const float GiveUpAfter = 30f;
    /// <summary>Room kept beside another vehicle (m): two in one lane at different offsets do not squeeze past each other.</summary>
    private const float SideMargin = 0.7f;
    /// <summary>Speed while driving round something (m/s): a touch at it does no harm.</summary>
    private const float AvoidSpeed = 2.5f;
    private const float CrossedDistance = 15f;

    /// <summary>Why the driver is slower than it would be: what the report and the queue logic ask.</summary>
    public enum Hold { None, Light, GiveWay, Obstacle, Turn }

    /// <summary>Driven by the traffic around the player (counted in its report).</summary>
    public bool traffic;
    /// <summary>Stuck too long: it stands until it is recycled.</summary>
    public bool gaveUp;
    /// <summary>Cleared to cross the junction ahead (or in it).</summary>
    public bool crossing;
    /// <summary>What limits the speed this step.</summary>
    public Hold hold { get; private set; }
    /// <summary>Standing at a light that is not green.</summary>
    public bool heldAtLight { get; private set; }
    /// <summary>Seconds stood behind something, and the sideways shift used to drive round it.</summary>
    public float blockedFor;
    public float avoidOffset;

    private WaysControl? crossingAt;
    private bool lightCounted;
    private AIVehicle? blocker;
    private Transform? blocking, avoiding;
    private float wedgedFor;
    private Vector3 halfSize = new(-1f);
    private int characterScan;
    private readonly List<Transform> people = new();

    private static readonly List<AIVehicle> all = new();
    private static readonly List<(Transform body, Vector3 half)> wrecks = new();
    private static Collider[]? peopleBuffer;

    /// <summary>Every vehicle the drivers look out for (their own kind, the player's, parked ones).</summary>
    public static IReadOnlyList<AIVehicle> vehicles => all;

    protected override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
    }

    protected override void OnDisable()
    {
        all.Remove(this);
        LeaveCrossing();
    }

    /// <summary>The vehicle's half size (x across, z along), from its body's boxes.</summary>
    public Vector3 HalfSize()
    {
        if (halfSize.X < 0f) halfSize = BodyHalfSize(gameObject);
        return halfSize;
    }

    /// <summary>Half the size of a body from its own solid boxes (a car's when it has none).</summary>
    private static Vector3 BodyHalfSize(GameObject body)
    {
        var half = Vector3.Zero;
        foreach (var box in body.GetComponents<BoxCollider>())
            if (!box.isTrigger) half = Vector3.Max(half, Vector3.Abs(box.center) + box.size * 0.5f);
        return half == Vector3.Zero ? new Vector3(0.9f, 0.7f, 2.2f) : half;
    }

    /// <summary>A wreck on the road is something to stop for, as long as it lies there.</summary>
    internal static void AddWreck(GameObject wreck) => wrecks.Add((wreck.transform, BodyHalfSize(wreck)));

    private void ResetSensing()
    {
        LeaveCrossing();
        lightCounted = false;
        blockedFor = wedgedFor = avoidOffset = reversing = 0f;
        backedOff = 0;
        blocker = null;
        blocking = avoiding = null;
        gaveUp = false;
        hold = Hold.None;
        heldAtLight = false;
    }

    private void LeaveCrossing()
    {
        if (crossingAt is not null) GiveWay.Of(crossingAt).Leave(this);
        crossingAt = null;
        crossing = crossedInto = turning = false;
        crossCount = 0;
        crossExit = null;
    }

    /// <summary>The vehicle has reached the junction it was let across (so leaving its box means it is through).</summary>
    private bool crossedInto;

    /// <summary>Lowers the road step's throttle or brakes for what is ahead; never speeds up.</summary>
    private void Sense()
    {
        if (rb is null) return;
        if (reversing > 0f)
        {
            // Backing off in a straight line, then the way round is planned again.
            reversing -= GameTime.fixedDeltaTime;
            hold = Hold.Obstacle;
            AIAccel = reversing > 0f && ClearBehind() ? -0.5f : 0f;
            AISteer = 0f;
            AIBrake = false;
            if (AIAccel == 0f) reversing = 0f;
            return;
        }
        float partThrottle = AIAccel;
        var fwd = Flat(transform.forward);
        float v = MathF.Max(0f, Vector3.Dot(rb.velocity, fwd));
        var front = Flat(ArrivalPoint);
        float limit = float.PositiveInfinity;
        hold = Hold.None;

        Ahead(front, fwd, v, ref limit);
        Junctions(front, fwd, v, ref limit);
        // The light holds the vehicle once it is at the line; until then the brakes bring it there.
        bool atLine = trafficStop && (lineAhead < 1.5f || v < 0.5f);
        if (trafficStop)
        {
            Limit(ref limit, atLine ? 0f : StopWithin(lineAhead - 0.5f), Hold.Light);
            if (!atLine) AIBrake = false;
        }
        // Slow past what is driven round: a touch then does no harm.
        if (avoiding is not null && avoiding)
            Limit(ref limit, StopWithin(transform.InverseTransformPoint(avoiding.position).Z - HalfSize().Z - 1f, AvoidSpeed), Hold.Obstacle);

        float dt = GameTime.fixedDeltaTime;
        heldAtLight = hold == Hold.Light && v < 0.5f;
        if (heldAtLight && !lightCounted)
        {
            lightCounted = true;
            if (traffic) TrafficStats.lightStops++;
        }
        Stuck(v, dt);
        if (gaveUp) limit = 0f;

        // Throttle only while below the limit; above it, the brakes (the hand brake alone once slow).
        if (v > limit + 0.3f)
        {
            if (v > FootBrakeAbove) AIAccel = -1f;
            else { AIAccel = 0f; AIBrake = true; }
        }
        else if (v > limit - 0.3f) AIAccel = 0f;
        if (limit <= 0.05f && v < FootBrakeAbove)
        {
            AIAccel = 0f;
            AIBrake = true;
        }
        // Held at the light as the road step has it: hand brake on, throttle left on.
        if (atLine)
        {
            AIAccel = partThrottle;
            AIBrake = true;
        }
    }

    /// <summary>Distance from the bumper to the line of the light ahead (m); infinite when there is none.</summary>
    private float lineAhead = float.PositiveInfinity;

    private void Limit(ref float limit, float value, Hold why)
    {
        if (value >= limit) return;
        limit = value;
        hold = why;
    }

    /// <summary>Speed that still stops within <paramref name="distance"/> at the planned deceleration, arriving at <paramref name="end"/>.</summary>
    private static float StopWithin(float distance, float end = 0f) =>
        MathF.Sqrt(end * end + 2f * PlanDecel * MathF.Max(0f, distance));

    // ---- lights, turns and the junction ahead ------------------------------------------------

    private void Junctions(Vector3 front, Vector3 fwd, float v, ref float limit)
    {
        // In the junction: round the turn, and let go of the crossing once through it.
        if (crossingAt is { } at)
        {
            float out2 = Vector3.DistanceSquared(Flat(at.transform.position), Flat(transform.position));
            bool inJunction = currentNode == at.transform;
            crossedInto |= inJunction;
            if (crossedInto && !inJunction && out2 > CrossedDistance * CrossedDistance) { LeaveCrossing(); lightCounted = false; }
            // Round the turn until it faces down the way out.
            else if (crossedInto && turning && Vector3.Dot(fwd, crossOut) < 0.94f) Limit(ref limit, turnSpeed, Hold.Turn);
        }
        lineAhead = float.PositiveInfinity;
        if (!FarEndAhead(out var end, out var junction)) return;
        if (crossing && crossingAt == junction)
        {
            if (turning) Limit(ref limit, StopWithin(Vector3.Dot(Flat(end.transform.position) - front, fwd), turnSpeed), Hold.Turn);
            return;
        }
        float toLine = Vector3.Dot(Flat(end.transform.position) - front, fwd);
        lineAhead = toLine;
        float stopLimit = StopWithin(toLine - 0.5f);
        // Too close to stop at the line without braking hard: through it goes, lights or not.
        bool cannotStop = v > FootBrakeAbove && v * v / (2f * 2f * PlanDecel) > toLine;
        if (end.trafficMode != TrafficMode.Go && !cannotStop)
        {
            Limit(ref limit, stopLimit, Hold.Light);
            return;
        }
        if (toLine > v * v / (2f * PlanDecel) + 8f) return;
        // Only the first in line asks: one behind would hold the crossing while the one ahead waits for it.
        if ((aheadGap > toLine || cannotStop) && TryCross(junction, end, cannotStop)) return;
        Limit(ref limit, stopLimit, Hold.GiveWay);
    }

    /// <summary>The path's far end is the next node or the current one, with its junction beyond.</summary>
    private bool FarEndAhead(out Node end, out WaysControl junction)
    {
        end = null!;
        junction = null!;
        if (nextNode is null || currentNode is null) return false;
        Node? n = null;
        Transform? beyond = null;
        if (NodeOf(nextNode) is { } next && AtFarEnd(next))
        {
            n = next;
            beyond = wayMove == WayMove.Right ? next.previousNode : next.nextNode;
        }
        else if (NodeOf(currentNode) is { } cur && AtFarEnd(cur))
        {
            n = cur;
            beyond = nextNode;
        }
        if (n is null || beyond is null || JunctionOf(beyond) is not { } j) return false;
        end = n;
        junction = j;
        return true;
    }

    /// <summary>The crossing let through turns (rather than going straight on), and the way out's direction.</summary>
    private bool turning;
    private Vector3 crossOut;
    private Transform? crossExit;

    /// <summary>The line across the junction: the lane in, the corner where it meets the lane out, the lane out.</summary>
    private readonly Vector3[] crossPath = new Vector3[4];
    private int crossCount;

    private void CrossPath(Vector3 from, Vector3 inDir, Vector3 to, Vector3 outDir)
    {
        crossCount = 0;
        crossPath[crossCount++] = from;
        float det = inDir.X * outDir.Z - inDir.Z * outDir.X;
        if (MathF.Abs(det) > 0.3f)
        {
            var d = to - from;
            float t = (d.X * outDir.Z - d.Z * outDir.X) / det;
            if (t > 0f) crossPath[crossCount++] = from + inDir * t;
        }
        crossPath[crossCount++] = to;
        crossPath[crossCount++] = to + outDir * 40f;
    }

    /// <summary>How far along the junction's line the point is (projected on its nearest piece).</summary>
    private float AlongCrossPath(Vector3 p)
    {
        float best = float.MaxValue, at = 0f, start = 0f;
        for (int i = 0; i + 1 < crossCount; i++)
        {
            var a = crossPath[i];
            var ab = crossPath[i + 1] - a;
            float len = ab.Length();
            if (len < 0.01f) continue;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / (len * len), 0f, 1f);
            float d = Vector3.DistanceSquared(p, a + ab * t);
            if (d < best) { best = d; at = start + t * len; }
            start += len;
        }
        return at;
    }

    private Vector3 CrossPathPoint(float along)
    {
        for (int i = 0; i + 1 < crossCount; i++)
        {
            var ab = crossPath[i + 1] - crossPath[i];
            float len = ab.Length();
            if (along <= len || i + 2 == crossCount) return crossPath[i] + ab * (len > 0.01f ? along / len : 0f);
            along -= len;
        }
        return crossPath[crossCount - 1];
    }

    /// <summary>
    /// In the junction and not yet facing down the way out: a point a little ahead on the line across, in
    /// the vehicle's frame (chasing it rounds the corner on the lanes instead of cutting it).
    /// </summary>
    private Vector3? TurnAim()
    {
        if (!crossedInto || crossCount < 2 || nextNode is null) return null;
        var p = Flat(transform.position);
        float along = AlongCrossPath(p);
        if (Vector3.Dot(Flat(transform.forward), crossOut) >= 0.97f && along > AlongCrossPath(crossPath[crossCount - 2])) return null;
        float v = rb?.velocity.Length() ?? 0f;
        return transform.InverseTransformPoint(CrossPathPoint(along + Math.Clamp(v * 0.9f, 4.5f, 8f)));
    }

    private float turnSpeed => GetComponent<BikeControl>() is not null ? BikeTurnSpeed : TurnSpeed;

    /// <summary>Where the crossing of a junction starts and ends (lane points at the way in and the way out).</summary>
    private bool Crossing(WaysControl junction, out Vector3 from, out Vector3 to, out Transform? exit)
    {
        from = to = default;
        exit = null;
        var entry = currentNode == junction.transform ? lastNode : FarEndAhead(out var e, out _) ? e.transform : null;
        int k = randomWays > 0 && currentNode == junction.transform ? randomWays : plannedAt == junction ? plannedWay : 0;
        if (entry is null || k <= 0 || junction.GetWay(k) is not { } way) return false;
        exit = way;
        var c = Flat(junction.transform.position);
        var p = Flat(entry.position);
        var q = Flat(way.position);
        var inDir = Vector3.Normalize(c - p);
        var outDir = Vector3.Normalize(q - c);
        bool outTwoWay = junction.GetWayMode(k) == 1;
        from = p + Right(inDir) * widthDistance;
        to = q + Right(outDir) * ExitOffset(way, outTwoWay);
        return true;
    }

    /// <summary>Where across the way out the vehicle will drive: its offset, kept on the right of a two-way road.</summary>
    private float ExitOffset(Transform way, bool twoWay)
    {
        float w = NodeOf(way)?.widthDistance ?? 5f;
        return twoWay ? Math.Clamp(widthDistance, TwoWayMinOffset, Math.Clamp(w, TwoWayMinOffset, TwoWayMaxOffset)) : Math.Clamp(widthDistance, -w, w);
    }

    private bool TryCross(WaysControl junction, Node end, bool force)
    {
        if (PlanWay(junction, end.transform) <= 0) return false;
        if (!Crossing(junction, out var from, out var to, out var exit) || exit is null) return false;
        if (!force && !ExitClear(to)) return false;
        var c = Flat(junction.transform.position);
        var inDir = Vector3.Normalize(c - Flat(end.transform.position));
        var outDir = Vector3.Normalize(Flat(exit.position) - c);
        CrossPath(from, inDir, to, outDir);
        // The line asked for: the lane in to the lane out, round the corner (without the stretch beyond).
        if (!GiveWay.Of(junction).Ask(this, end.transform, exit, crossPath.AsSpan(0, crossCount - 1), force))
        {
            crossCount = 0;
            return false;
        }
        crossing = true;
        crossingAt = junction;
        crossExit = exit;
        crossOut = outDir;
        turning = Vector3.Dot(inDir, crossOut) < 0.9f;
        return true;
    }

    /// <summary>No vehicle stands just beyond the way out, so crossing will not leave this one in the junction.</summary>
    private bool ExitClear(Vector3 exitPoint)
    {
        foreach (var other in all)
        {
            if (other == this || other.rb is not { } body) continue;
            var p = Flat(other.transform.position);
            if (Vector3.DistanceSquared(p, exitPoint) < 6f * 6f && body.velocity.LengthSquared() < 4f) return false;
        }
        return true;
    }

    // ---- what stands ahead -------------------------------------------------------------------

    /// <summary>The line the vehicle is about to drive: its lane ahead, through the junction once cleared to cross.</summary>
    private readonly Vector3[] route = new Vector3[4];
    private int routeCount;

    private void Route(Vector3 front, Vector3 fwd)
    {
        routeCount = 0;
        route[routeCount++] = front;
        if (crossingAt is not null && crossCount >= 2)
        {
            // The line across, from where the vehicle is on it.
            float along = AlongCrossPath(front), start = 0f;
            for (int i = 0; i + 1 < crossCount && routeCount < route.Length; i++)
            {
                start += Vector3.Distance(crossPath[i], crossPath[i + 1]);
                if (start > along + 0.5f) route[routeCount++] = crossPath[i + 1];
            }
            return;
        }
        if (nextNode is null) { route[routeCount++] = front + fwd * 6f; return; }
        var target = Flat(nextNode.position);
        var origin = Flat((lastNode ?? currentNode ?? transform).position);
        var dir = target - origin;
        dir = dir.LengthSquared() > 0.01f ? Vector3.Normalize(dir) : fwd;
        if (JunctionOf(nextNode) is not null && currentNode is not null && NodeOf(currentNode) is not null)
        {
            // Not cleared to cross: the lane ends at the line.
            route[routeCount++] = Flat(currentNode.position) + Right(dir) * widthDistance + dir * 1f;
            return;
        }
        var lane = target + Right(dir) * (widthDistance + avoidOffset);
        route[routeCount++] = lane;
        route[routeCount++] = lane + dir * 30f;
    }

    private void Ahead(Vector3 front, Vector3 fwd, float v, ref float limit)
    {
        Route(front, fwd);
        float range = MathF.Max(12f, v * v / (2f * PlanDecel) + 14f);
        var me = HalfSize();
        AIVehicle? nearestCar = null;
        Transform? nearest = null;
        float best = float.PositiveInfinity;
        aheadGap = float.PositiveInfinity;

        foreach (var other in all)
        {
            if (other == this || !other || other.dead) continue;
            var velocity = other.rb?.velocity ?? Vector3.Zero;
            if (Check(other.transform, other.HalfSize(), velocity, fwd, range, me.X, out float gap, out float lead))
                Consider(gap, lead, other.transform, other);
        }
        for (int i = wrecks.Count - 1; i >= 0; i--)
        {
            var (body, half) = wrecks[i];
            if (body is null || !body) { wrecks.RemoveAt(i); continue; }
            if (Check(body, half, Vector3.Zero, fwd, range, me.X, out float gap, out _)) Consider(gap, 0f, body, null);
        }
        ScanPeople(front, fwd, range);
        foreach (var person in people)
        {
            if (person is null || !person) continue;
            // People get more room: enough to pull out round them.
            if (Check(person, new Vector3(0.4f, 1f, 0.4f), Vector3.Zero, fwd, range, me.X, out float gap, out _))
                Consider(gap, 0f, person, null, PersonGap);
        }
        blocker = nearestCar;
        blocking = nearest;
        Limit(ref limit, best, Hold.Obstacle);

        void Consider(float gap, float lead, Transform what, AIVehicle? car, float room = QueueGap)
        {
            // Being driven round: only a touch is still stopped for.
            if (what == avoiding && gap > 0.8f) return;
            aheadGap = MathF.Min(aheadGap, gap);
            float allowed = gap < room ? 0f : StopWithin(gap - room, lead);
            if (allowed >= best) return;
            best = allowed;
            nearest = what;
            nearestCar = car;
        }
    }

    /// <summary>Free room to the nearest thing on the route ahead (m).</summary>
    private float aheadGap = float.PositiveInfinity;

    /// <summary>
    /// Is the body on the route ahead (or right before the bumper)? Gives the free gap to it and its speed
    /// along the route.
    /// </summary>
    private bool Check(Transform other, Vector3 half, Vector3 velocity, Vector3 fwd, float range, float myHalfWidth, out float gap, out float lead)
    {
        gap = lead = 0f;
        var c = Flat(other.position);
        var front = route[0];
        if (Vector3.DistanceSquared(c, front) > (range + 8f) * (range + 8f)) return false;
        var of = Flat(other.forward);
        // Right before the bumper, whichever way the route bends (in a turn only a touch away: its nose
        // sweeps over those waiting at the other ways in, which wait in turn for it to clear the junction).
        if (Corridor(c - front, of, half, fwd, crossedInto ? 1.2f : 3f, myHalfWidth, out gap))
        {
            lead = MathF.Max(0f, Vector3.Dot(velocity, fwd));
            return true;
        }
        float start = 0f;
        for (int i = 0; i + 1 < routeCount && start < range; i++)
        {
            var d = route[i + 1] - route[i];
            float length = d.Length();
            if (length < 0.01f) continue;
            d /= length;
            if (Corridor(c - route[i], of, half, d, MathF.Min(length, range - start), myHalfWidth, out float g))
            {
                gap = start + g;
                lead = MathF.Max(0f, Vector3.Dot(velocity, d));
                return true;
            }
            start += length;
        }
        return false;
    }

    private static bool Corridor(Vector3 rel, Vector3 otherForward, Vector3 half, Vector3 dir, float length, float myHalfWidth, out float gap)
    {
        float s = Vector3.Dot(rel, dir);
        float lateral = MathF.Abs(rel.X * dir.Z - rel.Z * dir.X);
        float cos = MathF.Abs(Vector3.Dot(otherForward, dir));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float along = half.Z * cos + half.X * sin, across = half.X * cos + half.Z * sin;
        gap = s - along;
        return s + along > 0f && gap < length && lateral < myHalfWidth + across + SideMargin;
    }

    /// <summary>The characters near the corridor, looked up every few steps (people move slowly).</summary>
    private void ScanPeople(Vector3 front, Vector3 fwd, float range)
    {
        if (characterScan-- > 0) return;
        characterScan = 3;
        people.Clear();
        var buffer = peopleBuffer ??= new Collider[64];
        var centre = front + fwd * (range * 0.5f);
        int n = Physics.OverlapSphere(centre with { Y = transform.position.Y + 1f }, range * 0.5f + 2f, buffer, CharacterMask);
        for (int i = 0; i < n; i++)
        {
            var t = buffer[i].transform;
            // Those seated in this vehicle ride along.
            if (!t.IsChildOf(transform) && !people.Contains(t)) people.Add(t);
            buffer[i] = null!;
        }
    }

    // ---- stuck -------------------------------------------------------------------------------

    /// <summary>Held at a light, or in the queue back from one.</summary>
    public bool waitingForLight { get; private set; }

    private void Stuck(float v, float dt)
    {
        waitingForLight = heldAtLight;
        // Something standing in the lane that is not waiting in a queue (a parked car, a wreck, someone
        // standing there) is driven round without stopping first, when there is room.
        if (avoiding is null && hold == Hold.Obstacle && aheadGap < 25f && blocking is { } stall && stall
            && !InQueue(blocker)
            && (stall.GetComponentInParent<Rigidbody>()?.velocity.LengthSquared() ?? 0f) < 0.25f)
            StartAvoiding(stall);
        if (v > 1f)
        {
            blockedFor = wedgedFor = 0f;
            if (avoiding is null) backedOff = 0;
            if (avoiding is not null && !StillAhead(avoiding)) { avoiding = null; avoidOffset = 0f; }
            return;
        }
        if (hold == Hold.Obstacle)
        {
            blockedFor += dt;
            // A queue moves on by itself; what does not (a parked car, a wreck, someone standing) is driven round.
            bool queue = InQueue(blocker);
            // Nose to it with no room to turn out: back off a little first.
            if (!queue && blockedFor > 1.5f && aheadGap < 1.2f && backedOff < 2 && ClearBehind())
            {
                reversing = ReverseSeconds;
                backedOff++;
                avoiding = null;
                avoidOffset = 0f;
                blockedFor = 0f;
                return;
            }
            // Held up again while going round: round the new one instead.
            if (!queue && blockedFor > SteerRoundAfter && blocking is { } what && what && what != avoiding)
            {
                StartAvoiding(what);
                if (avoiding == what) blockedFor = 0f;
            }
            // A queue back from a red light waits as long as the light does; any other gridlock is given up on in the end.
            waitingForLight = queue && blocker!.waitingForLight;
            if (!waitingForLight && blockedFor > (queue ? 3f * GiveUpAfter : GiveUpAfter)) GiveUp();
            return;
        }
        blockedFor = 0f;
        if (hold == Hold.None && AIAccel > 0f)
        {
            // Throttle on and going nowhere: wedged against something the sensing does not see.
            wedgedFor += dt;
            if (wedgedFor > GiveUpAfter / 3f) GiveUp();
        }
    }

    /// <summary>Seconds of backing off from something the vehicle has come too close to to drive round.</summary>
    private const float ReverseSeconds = 1.6f;
    private float reversing;
    private int backedOff;

    /// <summary>Nothing within a few metres behind the vehicle.</summary>
    private bool ClearBehind()
    {
        var back = -Flat(transform.forward);
        var rear = Flat(transform.position) + back * HalfSize().Z;
        foreach (var other in all)
        {
            if (other == this || !other) continue;
            var rel = Flat(other.transform.position) - rear;
            float s = Vector3.Dot(rel, back);
            if (s > -1f && s < 6f + other.HalfSize().Z && MathF.Abs(rel.X * back.Z - rel.Z * back.X) < HalfSize().X + other.HalfSize().X + 0.5f)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Drives round what stands ahead: the smaller sideways shift, left or right of it, that stays on the
    /// road (two-way traffic may lean a little over the centre line) and is clear of everything else there.
    /// Worked out across the lane, not across the vehicle, which may not face along it yet.
    /// </summary>
    private void StartAvoiding(Transform what)
    {
        if (nextNode is null) return;
        // Across the junction the lane is the way out's, whichever way the vehicle faces yet.
        var origin = crossExit is not null && crossExit ? Flat(crossExit.position) : Flat((lastNode ?? currentNode ?? transform).position);
        var dir = crossExit is not null && crossExit ? crossOut : Flat(nextNode.position) - origin;
        if (dir.LengthSquared() < 0.5f) return;
        dir = Vector3.Normalize(dir);
        var right = Right(dir);
        var size = what.GetComponent<AIVehicle>() is { } car ? car.HalfSize() : new Vector3(0.4f, 1f, 0.4f);
        float room = HalfSize().X + size.X + 0.9f;
        float road = nodeComponenet?.widthDistance ?? 5f;
        float low = oneWay ? -road - 1.5f : -1.5f, high = road + 1.5f;
        var rel = Flat(what.position) - origin;
        float along = Vector3.Dot(rel, dir), across = Vector3.Dot(rel, right);
        float best = float.NaN;
        foreach (float lane in new[] { across + room, across - room })
        {
            if (lane < low || lane > high || !Clear(origin, dir, along, lane, what)) continue;
            if (float.IsNaN(best) || MathF.Abs(lane - widthDistance) < MathF.Abs(best - widthDistance)) best = lane;
        }
        if (float.IsNaN(best)) return;
        avoiding = what;
        avoidOffset = best - widthDistance;
        // Steer for the side of its near end first: aiming at the next node alone, the car would slide over too slowly.
        float near = along - MathF.Max(size.X, size.Z) - 1f;
        float mine = Vector3.Dot(Flat(transform.position) - origin, dir) + HalfSize().Z + 2f;
        avoidPoint = origin + dir * MathF.Max(near, mine) + right * best;
    }

    /// <summary>Nothing but the obstacle stands on the lane line <paramref name="lane"/> near where it is passed.</summary>
    private bool Clear(Vector3 origin, Vector3 dir, float at, float lane, Transform except)
    {
        float half = HalfSize().X + SideMargin;
        var right = Right(dir);
        bool Free(Transform t, Vector3 size)
        {
            if (t == except || t == transform) return true;
            var rel = Flat(t.position) - origin;
            float along = Vector3.Dot(rel, dir);
            if (along < at - 12f || along > at + 15f) return true;
            return MathF.Abs(Vector3.Dot(rel, right) - lane) > half + MathF.Max(size.X, size.Z);
        }
        foreach (var other in all)
            if (other && !Free(other.transform, other.HalfSize())) return false;
        foreach (var (body, size) in wrecks)
            if (body && !Free(body, size)) return false;
        foreach (var person in people)
            if (person && !Free(person, new Vector3(0.4f, 1f, 0.4f))) return false;
        return true;
    }

    /// <summary>Where the pass round an obstacle aims first (world).</summary>
    private Vector3 avoidPoint;

    /// <summary>While driving round something, the point beside it, as long as it is ahead; null otherwise.</summary>
    private Vector3? PassAim()
    {
        if (avoiding is null) return null;
        var local = transform.InverseTransformPoint(avoidPoint);
        return local.Z > 0.5f ? local : null;
    }

    /// <summary>Driven traffic moves on when what holds it up does: it is waited for, never driven round.</summary>
    private static bool InQueue(AIVehicle? other) => other is { vehicleStatus: VehicleStatus.AI, gaveUp: false, stranded: false, stop: false };

    /// <summary>Stands for good: the junction it may be in is let go, so others can cross round it.</summary>
    private void GiveUp()
    {
        if (gaveUp) return;
        gaveUp = true;
        LeaveCrossing();
    }

    private bool StillAhead(Transform what) => what && transform.InverseTransformPoint(what.position).Z > -6f;

    /// <summary>Where the vehicle steers, in its own frame: the node plus its sideways offset (and a pass when driving round).</summary>
    private Vector3 AimLocal()
    {
        var local = transform.InverseTransformPoint(nextNode!.position);
        return new Vector3(local.X + widthDistance + avoidOffset, 0f, local.Z);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Right(Vector3 dir) => new(dir.Z, 0f, -dir.X);
}
