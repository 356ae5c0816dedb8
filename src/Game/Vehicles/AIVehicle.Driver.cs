using OutbreakCity.Game.Common;
using OutbreakCity.Game.Traffic;

namespace OutbreakCity.Game.Vehicles;

/// <summary>
/// The traffic driver's road step: the throttle, steering and hand brake handed to the vehicle physics,
/// following the nodes of a path with a sideways offset and a random way at each junction, held at a
/// light only at the far end of the path it entered. Forward sensing (AIVehicle.Sensing) may then take
/// throttle away or brake; it never adds any.
/// </summary>
public sealed partial class AIVehicle
{
    /// <summary>Lower bound of a two-way offset: two-way traffic keeps this far right of the node line.</summary>
    public const float TwoWayMinOffset = 3f;
    public const float TwoWayMaxOffset = 20f;

    /// <summary>Set on the player's car for the opening drive: at the end of a path it is handed to the player.</summary>
    public bool introDrive;
    /// <summary>The road ran out or a junction had no way to take: the vehicle stands, waiting to be recycled.</summary>
    public bool stranded;

    /// <summary>The way drawn ahead of a junction (0: none yet), so the crossing can be claimed before arriving.</summary>
    private int plannedWay;
    private WaysControl? plannedAt;

    partial void TrafficStep()
    {
        // Never put on a road: whoever set the status drives it through the outputs.
        if (dead || (currentNode is null && nextNode is null && !stranded)) return;
        AIBrake = false;
        trafficStop = false;
        AIAccel = nextNode is not null ? forwardSpeed / (policeAI ? 30f : 50f) : 0f;
        float p = steerSpeed / (policeAI ? 2f : 3f);
        AISteer = SmoothStep(AISteer, targetAngle / 40f, p);
        FollowRoad();
        targetAngle = TargetAngle();
        // Set by a pursuing policeman: the car pulls up and stays. A stranded one stands too.
        if (stop || stranded)
        {
            AIAccel = 0f;
            AIBrake = true;
        }
        else Sense();
    }

    /// <summary>a moved towards b by smooth step with parameter p (clamped to 0..1).</summary>
    public static float SmoothStep(float a, float b, float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        return a + (b - a) * (3f * p * p - 2f * p * p * p);
    }

    /// <summary>Degrees to the point widthDistance right of the next node, as the vehicle sees it; −100..100.</summary>
    private float TargetAngle()
    {
        // Driving round something in the way aims beside it, then keeps the shift (0 otherwise).
        if (nextNode is not null && PassAim() is { } pass)
            return Math.Clamp(MathF.Atan2(pass.X, pass.Z) * Mathf.Rad2Deg, -100f, 100f);
        // Round a turn the offset is taken across the way out, not across the vehicle: seen from a car
        // still facing the way in, "right" would pull a left turn over the centre line.
        if (nextNode is not null && TurnAim() is { } turn)
            return Math.Clamp(MathF.Atan2(turn.X, turn.Z) * Mathf.Rad2Deg, -100f, 100f);
        var local = nextNode is not null ? transform.InverseTransformPoint(nextNode.position) : Vector3.Zero;
        float a = MathF.Atan2(local.X + widthDistance + avoidOffset, local.Z) * Mathf.Rad2Deg;
        return Math.Clamp(a, -100f, 100f);
    }

    private Vector3 ArrivalPoint => (raycastPoint is not null && raycastPoint ? raycastPoint : transform).position;

    private void FollowRoad()
    {
        if (nextNode is not null && Vector3.DistanceSquared(ArrivalPoint, nextNode.position) < nextNodeDistance * nextNodeDistance)
        {
            if (nextNode != currentNode)
            {
                if (JunctionOf(nextNode) is not null) lastNode = currentNode;
                currentNode = nextNode;
            }
        }
        if (currentNode is null) return;

        if (JunctionOf(currentNode) is { } junction)
        {
            if (!waysActive)
            {
                nextNode = RandomWay(currentNode, junction.ways);
                waysActive = true;
            }
            return;
        }
        if (NodeOf(currentNode) is not { } node) return;
        nodeComponenet = node;
        RefreshOffset(node);
        if (AtFarEnd(node) && node.trafficMode != TrafficMode.Go && !crossing)
        {
            trafficStop = true;
            AIBrake = true;
        }
        switch (wayMove)
        {
            case WayMove.Left:
                lastNode = currentNode;
                nextNode = node.nextNode;
                if (nextNode is null) LeaveRoad();
                break;
            case WayMove.Right:
                lastNode = currentNode;
                nextNode = node.previousNode;
                if (nextNode is null) LeaveRoad();
                break;
        }
        waysActive = false;
    }

    /// <summary>The node is the end of the path at the far side from where the vehicle entered it.</summary>
    private bool AtFarEnd(Node node) =>
        (node.nodeState == "NextPoint" && myStatue == "PreviousPoint") || (node.nodeState == "PreviousPoint" && myStatue == "NextPoint");

    /// <summary>
    /// The road has run out. Only the opening drive's car becomes the player's here; any other vehicle would
    /// start answering the player's controls, so it stops and waits to be taken away.
    /// </summary>
    private void LeaveRoad()
    {
        nextNode = null;
        currentNode = null;
        if (introDrive)
        {
            introDrive = false;
            vehicleStatus = VehicleStatus.Player;
        }
        else stranded = true;
    }

    /// <summary>
    /// The way out of a junction: a random one of its ways 1 … <paramref name="maxWays"/> that is set and is
    /// not the end the vehicle arrived by (way1 alone when the junction has one way). One draw among those
    /// that qualify, so a junction with none is told at once instead of drawn at for ever; the vehicle then
    /// has nowhere to go and stands.
    /// </summary>
    public Transform? RandomWay(Transform node, int maxWays)
    {
        var junction = JunctionOf(node);
        int taken = 0;
        if (!wayActive && junction is not null)
        {
            if (plannedAt == junction && plannedWay > 0 && IsExit(junction, plannedWay, maxWays)) taken = plannedWay;
            else taken = DrawWay(junction, maxWays);
        }
        plannedWay = 0;
        plannedAt = null;
        Transform? result = null;
        if (taken > 0 && junction!.GetWay(taken) is { } way)
        {
            randomWays = taken;
            oneWay = junction.GetWayMode(taken) == 0;
            var wayNode = NodeOf(way);
            wayMove = wayNode is { firistNode: true } || oneWay ? WayMove.Left : WayMove.Right;
            myStatue = wayNode?.nodeState ?? "";
            result = way;
        }
        wayActive = false;
        maxWidthDistance -= 0.1f;
        if (lastNode is not null && NodeOf(lastNode) is { } last) RefreshOffset(last);
        if (result is null) stranded = true;
        return result;
    }

    private bool IsExit(WaysControl junction, int k, int maxWays) =>
        k <= Math.Min(maxWays, 4) && junction.GetWay(k) is { } w && w && (maxWays == 1 || w != lastNode);

    /// <summary>A way number drawn uniformly among the ways out; 0 when there is none.</summary>
    private int DrawWay(WaysControl junction, int maxWays)
    {
        int n = Math.Min(maxWays, 4), count = 0;
        for (int k = 1; k <= n; k++) if (IsExit(junction, k, maxWays)) count++;
        if (count == 0) return 0;
        int pick = GameRandom.Range(0, count);
        for (int k = 1; k <= n; k++)
            if (IsExit(junction, k, maxWays) && pick-- == 0) return k;
        return 0;
    }

    /// <summary>Draws the way out of the junction ahead before arriving (see <see cref="plannedWay"/>).</summary>
    private int PlanWay(WaysControl junction, Transform arrivingBy)
    {
        if (plannedAt == junction && plannedWay > 0) return plannedWay;
        var keep = lastNode;
        lastNode = arrivingBy;
        plannedWay = DrawWay(junction, junction.ways);
        lastNode = keep;
        plannedAt = junction;
        return plannedWay;
    }

    /// <summary>A new sideways offset when the road width changes: anywhere on a one-way road, 3 … min(w, 20) right on a two-way one.</summary>
    public void RefreshOffset(Node node)
    {
        float w = node.widthDistance;
        if (!oneWay) minWidthDistance = TwoWayMinOffset;
        if (w == maxWidthDistance) return;
        maxWidthDistance = w;
        widthDistance = oneWay ? GameRandom.Range(-w, w) : GameRandom.Range(TwoWayMinOffset, Math.Clamp(w, TwoWayMinOffset, TwoWayMaxOffset));
    }

    /// <summary>
    /// Puts the driver on the road at a node, heading for the next one along <paramref name="direction"/>
    /// (Left towards the node's nextNode, Right towards its previousNode), as if it had entered the path by
    /// its first end in that direction.
    /// </summary>
    public void StartOnRoad(Transform node, WayMove direction)
    {
        var n = NodeOf(node);
        currentNode = lastNode = node;
        wayMove = direction;
        nextNode = n is null ? null : direction == WayMove.Right ? n.previousNode : n.nextNode;
        myStatue = direction == WayMove.Right ? "NextPoint" : "PreviousPoint";
        oneWay = n is { mode: "OneWay" };
        waysActive = wayActive = false;
        plannedWay = 0;
        plannedAt = null;
        stranded = false;
        maxWidthDistance = float.NaN;
        if (n is not null) RefreshOffset(n);
        ResetSensing();
    }

    /// <summary>
    /// The cruise throttle (<see cref="forwardSpeed"/>) that settles at this speed: the vehicle physics stops
    /// driving its wheels once they turn faster than the throttle asks (5500 turns a minute at full throttle).
    /// </summary>
    public void CruiseAt(float metresPerSecond)
    {
        float radius = GetComponent<VehicleControl>()?.carWheels.setting.Radius ?? GetComponent<BikeControl>()?.bikeWheels.setting.Radius ?? 0.4f;
        float throttle = metresPerSecond * 60f / (5500f * 2f * MathF.PI * MathF.Max(radius, 0.05f));
        forwardSpeed = throttle * (policeAI ? 30f : 50f);
    }

    private static Node? NodeOf(Transform t) => t.GetComponent<Node>();

    private static WaysControl? JunctionOf(Transform t) => t.GetComponent<WaysControl>();
}
