using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Finds the way for a character over the navigation mesh. It never moves its object: each frame it reads
/// where the body is and gives the velocity the body should walk at (<see cref="desiredVelocity"/>), which
/// the character's own movement follows. A body pushed out of its path's polygons gets a new path; agents
/// step aside for each other. Paths are planned in the agent's update, a few per frame at most
/// (<see cref="maxPathsPerFrame"/>); until its first path is ready an agent has <see cref="pathPending"/> set.
/// </summary>
public sealed partial class NavMeshAgent : Component
{
    /// <summary>Walking speed, units a second.</summary>
    public float speed = 3.5f;
    /// <summary>How hard the body can slow down: with auto-braking the agent eases off this far before the end.</summary>
    public float acceleration = 8f;
    /// <summary>The path end counts as reached this close to it.</summary>
    public float stoppingDistance;
    /// <summary>Slow down on the approach to the end of the path instead of stopping dead on it.</summary>
    public bool autoBraking = true;
    /// <summary>The body's radius, for keeping clear of other agents.</summary>
    public float radius = 0.4f;
    /// <summary>Which area types this agent may walk on (bit n for area n).</summary>
    public int areaMask = NavMesh.AllAreas;
    /// <summary>Step aside for other agents.</summary>
    public bool avoidOthers = true;
    /// <summary>0 to 99; an agent gives way to those with a lower number and leaves the stepping aside to higher ones.</summary>
    public int avoidancePriority = 50;
    /// <summary>How far off the mesh a destination or a warp point may be and still be taken (snapped to the nearest point).</summary>
    public float searchRadius = 5f;
    /// <summary>The mesh to walk on; when null, <see cref="NavMesh.active"/>.</summary>
    public NavMesh? navMesh;

    /// <summary>Paths planned per frame by all agents together; the others wait for the next frame.</summary>
    public static int maxPathsPerFrame = 8;

    /// <summary>A body further than this from the mesh is off it (jumping, thrown, in a vehicle): the agent waits.</summary>
    private const float BodyReach = 2f;
    /// <summary>The end counts as reached within this when the stopping distance is smaller.</summary>
    private const float ArriveDistance = 0.1f;
    /// <summary>Polygons of the path ahead searched for the body before anything slower.</summary>
    private const int LookAhead = 8;
    /// <summary>A destination moved by extending the path is planned afresh after this many seconds.</summary>
    private const float RefreshSeconds = 1f;

    private static readonly List<NavMeshAgent> all = new();
    private static int planFrame = -1, plansThisFrame;

    /// <summary>The corridor (from head on) and the corners from the body to the end, refreshed each frame.</summary>
    private readonly NavMeshPath plan = new();
    private readonly List<int> walked = new();
    private int head;
    private NavMesh? meshUsed;
    private int currentPoly = -1, endPoly = -1;
    private Vector3 onMesh, endPoint, requested, desired, measured, lastPosition, steerPoint;
    private bool hasLastPosition, holding, needPlan, stopped, reached, endMoved, detoured;
    private float remaining = float.PositiveInfinity;
    private double plannedAt;

    /// <summary>The agents in play (enabled on active objects).</summary>
    public static IReadOnlyList<NavMeshAgent> activeAgents => all;

    static NavMeshAgent() => GameLoop.OnReset(ResetAll);

    internal static void ResetAll()
    {
        all.Clear();
        planFrame = -1;
        plansThisFrame = 0;
        maxPathsPerFrame = 8;
    }

    // ---- what callers read ------------------------------------------------------------------

    /// <summary>The velocity the body should walk at now (flat); zero when stopped, arrived, waiting or without a path.</summary>
    public Vector3 desiredVelocity => desired;
    /// <summary>How fast the body actually moved last frame.</summary>
    public Vector3 velocity => measured;
    /// <summary>A destination was set and its path is not ready yet.</summary>
    public bool pathPending => needPlan && !holding;
    /// <summary>The agent holds a path (also once it has arrived, until <see cref="ResetPath"/>).</summary>
    public bool hasPath => holding;
    /// <summary>Distance along the path from the body to its end; infinite without a path.</summary>
    public float remainingDistance => holding ? remaining : float.PositiveInfinity;
    /// <summary>The body is within the stopping distance of the path's end.</summary>
    public bool pathEndReached => holding && reached;
    /// <summary>Where the path ends: the destination on the mesh, or the nearest reachable point to it.</summary>
    public Vector3 pathEndPosition => holding || needPlan ? endPoint : transform.position;
    public NavMeshPathStatus pathStatus => plan.status;
    /// <summary>The corners from the body to the path's end, as of this frame.</summary>
    public NavMeshPath path => plan;
    /// <summary>The point the agent heads for now: the next corner.</summary>
    public Vector3 steeringTarget => holding ? steerPoint : transform.position;
    /// <summary>The body's point on the mesh.</summary>
    public Vector3 nextPosition => currentPoly >= 0 ? onMesh : transform.position;
    public bool isOnNavMesh => currentPoly >= 0;

    /// <summary>The destination as asked for; setting it plans a path to it.</summary>
    public Vector3 destination
    {
        get => holding || needPlan ? requested : transform.position;
        set => SetDestination(value);
    }

    /// <summary>Holds still while keeping the path; <see cref="Resume"/> walks on.</summary>
    public bool isStopped
    {
        get => stopped;
        set { stopped = value; if (value) desired = Vector3.Zero; }
    }

    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    private NavMesh? Mesh => navMesh ?? NavMesh.active;

    // ---- what callers do --------------------------------------------------------------------

    /// <summary>
    /// Asks for a path to a point (snapped to the mesh within <see cref="searchRadius"/>). False, with the
    /// current path kept, when there is no mesh or the point is too far from it.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = Mesh;
        if (mesh is null || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        int poly = mesh.FindNearest(target, searchRadius, areaMask, out var snapped);
        if (poly < 0) return false;
        requested = target;
        if (holding && !needPlan && mesh == meshUsed)
        {
            // A destination that moves a little (a target walking away) extends the path instead of planning anew.
            if (poly == endPoly) { endPoint = snapped; endMoved = true; return true; }
            if (TryExtend(mesh, poly, snapped)) return true;
        }
        endPoly = poly;
        endPoint = snapped;
        meshUsed = mesh;
        holding = false;
        needPlan = true;
        reached = false;
        return true;
    }

    /// <summary>Forgets the path and the destination; the agent stands.</summary>
    public void ResetPath()
    {
        holding = needPlan = reached = endMoved = false;
        plan.ClearCorners();
        head = 0;
        endPoly = -1;
        remaining = float.PositiveInfinity;
        desired = Vector3.Zero;
    }

    /// <summary>
    /// Moves the agent and its object to a point (snapped to the mesh within <see cref="searchRadius"/>)
    /// and drops its path. False, with nothing moved, when the point is too far from the mesh.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Mesh;
        if (mesh is null) return false;
        int poly = mesh.FindNearest(position, searchRadius, areaMask, out var snapped);
        if (poly < 0) return false;
        ResetPath();
        transform.position = snapped;
        lastPosition = onMesh = snapped;
        hasLastPosition = true;
        measured = Vector3.Zero;
        currentPoly = poly;
        meshUsed = mesh;
        return true;
    }

    /// <summary>A path from the body to a point over this agent's areas, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (Mesh is not { } mesh) { into.ClearCorners(); return false; }
        return mesh.CalculatePath(transform.position, target, areaMask, into);
    }

    // ---- each frame -------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        all.Add(this);
        hasLastPosition = false;
        currentPoly = -1;
    }

    protected internal override void OnDisable()
    {
        all.Remove(this);
        ResetPath();
        measured = Vector3.Zero;
    }

    protected internal override void Update()
    {
        var mesh = Mesh;
        if (mesh != meshUsed)
        {
            // Another mesh: polygon numbers mean nothing any more.
            bool had = holding || needPlan;
            currentPoly = -1;
            meshUsed = mesh;
            if (had && mesh is not null) { var to = requested; ResetPath(); SetDestination(to); }
            else ResetPath();
        }
        float dt = GameTime.deltaTime;
        var pos = transform.position;
        if (dt <= 0f) return; // paused: hold everything as it is
        measured = hasLastPosition ? (pos - lastPosition) / dt : Vector3.Zero;
        lastPosition = pos;
        hasLastPosition = true;
        if (mesh is null) { desired = Vector3.Zero; return; }

        Locate(mesh, pos);
        if (holding && currentPoly >= 0 && !FitCorridor(mesh))
        {
            // Pushed off the path's polygons: plan again from here.
            holding = false;
            needPlan = true;
        }
        if (holding && endMoved && GameTime.time - plannedAt >= RefreshSeconds) needPlan = true;
        if (needPlan) TryPlan(mesh);
        if (!holding || currentPoly < 0)
        {
            desired = Vector3.Zero;
            return;
        }
        Steer(mesh, pos);
    }

    /// <summary>The body's polygon: the one it was in, one of the path ahead, or the nearest within reach.</summary>
    private void Locate(NavMesh mesh, Vector3 pos)
    {
        if (currentPoly >= 0 && InPolygon(mesh, currentPoly, pos)) return;
        if (holding)
        {
            var corridor = plan.corridor;
            int end = Math.Min(corridor.Count, head + LookAhead);
            for (int i = head; i < end; i++)
                if (InPolygon(mesh, corridor[i], pos)) { currentPoly = corridor[i]; return; }
        }
        currentPoly = mesh.FindNearest(pos, BodyReach, areaMask, out onMesh);
    }

    private bool InPolygon(NavMesh mesh, int p, Vector3 pos)
    {
        if (!mesh.Contains(p, pos.X, pos.Z)) return false;
        float h = mesh.HeightOn(p, pos.X, pos.Z);
        if (MathF.Abs(pos.Y - h) > BodyReach) return false;
        onMesh = new Vector3(pos.X, h, pos.Z);
        return true;
    }

    /// <summary>Moves the head of the corridor to the body's polygon; false when the body has left the corridor.</summary>
    private bool FitCorridor(NavMesh mesh)
    {
        var corridor = plan.corridor;
        int end = Math.Min(corridor.Count, head + LookAhead);
        for (int i = head; i < end; i++)
            if (corridor[i] == currentPoly) { head = i; return true; }
        // Stepped aside into a neighbour (making room for someone): take it into the corridor.
        for (int i = head; i < end; i++)
        {
            if (!mesh.AreNeighbours(currentPoly, corridor[i], areaMask)) continue;
            if (i > 0) { head = i - 1; corridor[head] = currentPoly; }
            else { corridor.Insert(0, currentPoly); head = 0; }
            detoured = true;
            return true;
        }
        return false;
    }

    private void TryPlan(NavMesh mesh)
    {
        if (GameTime.frameCount != planFrame) { planFrame = GameTime.frameCount; plansThisFrame = 0; }
        if (plansThisFrame >= maxPathsPerFrame) return;
        if (currentPoly < 0)
        {
            // Off the mesh: plan from the nearest point within reach of a destination, or wait.
            currentPoly = mesh.FindNearest(transform.position, searchRadius, areaMask, out onMesh);
            if (currentPoly < 0) return;
        }
        plansThisFrame++;
        var start = new Vector2(onMesh.X, onMesh.Z);
        plan.status = mesh.FindCorridor(currentPoly, start, endPoly, new Vector2(endPoint.X, endPoint.Z), areaMask, plan.corridor, out var end);
        endPoly = plan.corridor[^1];
        endPoint = mesh.OnPolygon(endPoly, end);
        head = 0;
        holding = true;
        needPlan = endMoved = detoured = false;
        plannedAt = GameTime.time;
    }

    /// <summary>Adds to the corridor the polygons on the straight way from its end to the new destination, when nothing is in the way.</summary>
    private bool TryExtend(NavMesh mesh, int poly, Vector3 snapped)
    {
        walked.Clear();
        int last = mesh.Walk(endPoly, new Vector2(endPoint.X, endPoint.Z), new Vector2(snapped.X, snapped.Z), areaMask, walked, 24, out _, out int wall);
        if (wall >= 0 || last != poly) return false;
        var corridor = plan.corridor;
        for (int i = 1; i < walked.Count; i++)
        {
            int p = walked[i];
            int at = corridor.LastIndexOf(p);
            if (at >= head) corridor.RemoveRange(at + 1, corridor.Count - at - 1); // came back: cut the loop
            else corridor.Add(p);
        }
        endPoly = poly;
        endPoint = snapped;
        endMoved = true;
        reached = false;
        return true;
    }
}
