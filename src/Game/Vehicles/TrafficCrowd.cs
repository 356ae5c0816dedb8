using OutbreakCity.Game.City;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Traffic;

namespace OutbreakCity.Game.Vehicles;

/// <summary>
/// The traffic around the player: <see cref="Caps.maxVehicle"/> vehicles driving the road network near
/// him. New ones are put on a lane out of the camera's view between <see cref="nearRing"/> and
/// <see cref="farRing"/>, facing the way the lane runs; those left far behind, stranded or given up are
/// taken away (or put somewhere ahead) once nobody can see it happen. A vehicle the player or anyone
/// else takes over is no longer traffic. Adds the "traffic" section to the run report.
/// </summary>
public sealed class TrafficCrowd : Component
{
    /// <summary>Makes a vehicle of a kind at a place (the scene hands in the templates).</summary>
    public Func<string, Vector3, Quaternion, GameObject?>? factory;
    public RoadObjects? roads;
    public RoadNetwork? network;
    /// <summary>The junction boxes (where no vehicle is placed and the lane check does not look).</summary>
    public IReadOnlyList<AreaRect> junctionAreas = [];

    /// <summary>The count asked for on the command line, for this run only; it replaces the setting's at start.</summary>
    public int? countForRun;
    /// <summary>
    /// New vehicles come between the near and far rings; those beyond the recycle ring go. The lights run
    /// only within 300 of the player, so traffic is kept inside that: past it a red light never changes.
    /// </summary>
    public float nearRing = 90f, farRing = 240f, recycleRing = 285f;
    /// <summary>Cruise speeds (m/s): civilians, police.</summary>
    public float cruise = 11f, policeCruise = 15f;
    /// <summary>A vehicle farther than this (m) from its lane's line, outside a junction, is off the road.</summary>
    public const float OffRoadDistance = 8f;
    /// <summary>New vehicles keep this far (m) from any other.</summary>
    public const float SpawnClearance = 16f;

    /// <summary>Traffic kinds and how often each comes along.</summary>
    public static readonly (string kind, float weight)[] Mix =
    [
        ("traffic", 0.24f), ("sedan", 0.2f), ("van", 0.1f), ("taxi", 0.12f), ("cargo", 0.1f), ("bike", 0.1f), ("police", 0.14f),
    ];

    public readonly List<AIVehicle> cars = new();
    private readonly List<GameObject> wrecks = new();
    private readonly List<AIVehicle> lightsPending = new();
    private float nextSweep;
    /// <summary>Where and what traffic comes: a stream of its own, so a run repeats and the kinds come as mixed.</summary>
    private readonly Random rng = GameRandom.Fork(0x7AF1C);
    private string intro = "none";

    protected override void Awake()
    {
        var facts = GameSession.current.facts;
        facts.Subscribe<VehicleWrecked>(e => { if (e.traffic && e.wreck is not null) wrecks.Add(e.wreck); }, this);
        facts.Subscribe<IntroStarted>(_ => intro = "driving", this);
        facts.Subscribe<IntroHandedOver>(e => intro = e.skipped ? "skipped" : "handedOver", this);
        RunReport.AddSection("traffic", Report);
    }

    // The hub has read the setting by now.
    protected override void Start()
    {
        if (countForRun is int n) GameSession.current.caps.maxVehicle = n;
    }

    /// <summary>The count asked for now (the setting, or --traffic for this run).</summary>
    public static int Wanted => Math.Max(0, GameSession.current.caps.maxVehicle);

    protected override void Update()
    {
        Prune();
        foreach (var v in lightsPending)
            if (v && v.GetComponent<CarComponents>()?.polLights is { } bar)
            {
                // Lights on and the siren off: a patrol, not a chase.
                bar.LightOnOff();
                bar.source?.Stop();
            }
        lightsPending.Clear();
        if (roads is null || network is null || factory is null) return;
        if (!Centre(out var centre)) return;
        if (GameTime.time >= nextSweep)
        {
            nextSweep = GameTime.time + 0.25f;
            Sweep(centre);
        }
        // One new vehicle a frame at most: building one is the costly part.
        if (cars.Count < Wanted && FindSpot(centre, out var spot)) Spawn(spot);
    }

    /// <summary>Drops vehicles that are gone or no longer traffic (wrecked, taken by someone).</summary>
    private void Prune()
    {
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            var v = cars[i];
            if (v is not null && v && !v.dead && v.vehicleStatus == VehicleStatus.AI) continue;
            if (v is not null && v) v.traffic = false;
            cars.RemoveAt(i);
        }
    }

    /// <summary>Moves or removes, out of sight, what is too far, too many, stranded or stuck; clears old wrecks.</summary>
    private void Sweep(Vector3 centre)
    {
        int excess = cars.Count - Wanted;
        int moved = 0;
        for (int i = cars.Count - 1; i >= 0 && moved < 2; i--)
        {
            var v = cars[i];
            var p = v.transform.position;
            bool far = Vector3.DistanceSquared(Flat(p), centre) > recycleRing * recycleRing;
            if (!(far || v.stranded || v.gaveUp || excess > 0) || InView(p, 4f)) continue;
            if (excess > 0)
            {
                excess--;
                cars.RemoveAt(i);
                Destroy(v.gameObject);
                continue;
            }
            if (FindSpot(centre, out var spot)) { Place(v, spot); moved++; }
        }
        for (int i = wrecks.Count - 1; i >= 0; i--)
        {
            var w = wrecks[i];
            if (w is null || !w) { wrecks.RemoveAt(i); continue; }
            if (Vector3.DistanceSquared(Flat(w.transform.position), centre) > recycleRing * recycleRing && !InView(w.transform.position, 4f))
            {
                wrecks.RemoveAt(i);
                Destroy(w);
            }
        }
    }

    /// <summary>Where traffic gathers: the player, or the camera when it flies far from him.</summary>
    private static bool Centre(out Vector3 centre)
    {
        var cam = Camera.main;
        var player = GameSession.current.playerTransform;
        if (player is not null && (cam is null || Vector3.DistanceSquared(cam.transform.position, player.position) < 80f * 80f))
            centre = Flat(player.position);
        else if (cam is not null) centre = Flat(cam.transform.position);
        else { centre = default; return false; }
        return true;
    }

    /// <summary>Could the camera see something of this size here (in front, inside its view, before its far plane)?</summary>
    public static bool InView(Vector3 point, float radius)
    {
        var cam = Camera.main;
        if (cam is null) return false;
        var local = cam.transform.InverseTransformPoint(point);
        if (local.Z < -radius || local.Z > cam.farClipPlane + radius) return false;
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad), tanH = tanV * cam.aspect;
        float z = MathF.Max(local.Z, 0f);
        return MathF.Abs(local.X) < z * tanH + radius * 1.5f && MathF.Abs(local.Y) < z * tanV + radius * 1.5f;
    }

    // ---- placing ---------------------------------------------------------------------------

    /// <summary>A place on a lane: the segment of a path and the way along it, and the point.</summary>
    public readonly record struct Spot(int path, int node, WayMove direction, float along, Vector3 position, Quaternion rotation);

    private readonly List<int> nearPaths = new();

    /// <summary>A free place on a lane between the rings and out of view; a few tries a frame.</summary>
    public bool FindSpot(Vector3 centre, out Spot spot)
    {
        spot = default;
        var net = network!;
        nearPaths.Clear();
        float reach = farRing + 80f;
        for (int p = 0; p < net.paths.Count; p++)
        {
            var nodes = net.paths[p].nodes;
            if (nodes.Count < 2) continue;
            if (SegmentDistance(centre, nodes[0], nodes[^1]) < reach && p < roads!.paths.Count) nearPaths.Add(p);
        }
        if (nearPaths.Count == 0) return false;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            int p = nearPaths[rng.Next(nearPaths.Count)];
            var path = net.paths[p];
            int i = rng.Next(path.nodes.Count - 1);
            var dir = path.twoWay && rng.Next(2) == 0 ? WayMove.Right : WayMove.Left;
            float t = 0.2f + 0.6f * (float)rng.NextDouble();
            var a = path.nodes[i];
            var b = path.nodes[i + 1];
            var along = dir == WayMove.Left ? b - a : a - b;
            if (along.LengthSquared() < 1f) continue;
            along = Vector3.Normalize(along);
            // The lane's offset is drawn again when the driver starts; this is only to test the place.
            var point = Vector3.Lerp(a, b, t) + new Vector3(along.Z, 0f, -along.X) * (path.twoWay ? 4.5f : 0f);
            float d2 = Vector3.DistanceSquared(Flat(point), centre);
            if (d2 < nearRing * nearRing || d2 > farRing * farRing) continue;
            if (InView(point + Vector3.UnitY, 4f) || InJunction(point, 2f) || Crowded(point)) continue;
            spot = new Spot(p, i, dir, t, point, Quat.LookRotation(along, Vector3.UnitY));
            return true;
        }
        return false;
    }

    private static bool Crowded(Vector3 point)
    {
        foreach (var v in AIVehicle.vehicles)
            if (v && Vector3.DistanceSquared(Flat(v.transform.position), Flat(point)) < SpawnClearance * SpawnClearance) return true;
        return false;
    }

    public bool InJunction(Vector3 p, float margin)
    {
        foreach (var r in junctionAreas)
            if (p.X > r.minX - margin && p.X < r.maxX + margin && p.Z > r.minZ - margin && p.Z < r.maxZ + margin) return true;
        return false;
    }

    private string PickKind()
    {
        float total = 0f;
        foreach (var (_, w) in Mix) total += w;
        float r = (float)rng.NextDouble() * total;
        foreach (var (kind, w) in Mix)
        {
            if (r < w) return kind;
            r -= w;
        }
        return Mix[0].kind;
    }

    /// <summary>A new vehicle at the place, driving.</summary>
    public AIVehicle? Spawn(Spot spot, string? kind = null)
    {
        kind ??= PickKind();
        var go = factory?.Invoke(kind, spot.position + Vector3.UnitY * 0.3f, spot.rotation);
        if (go is null) return null;
        if (go.GetComponent<AIVehicle>() is not { } v)
        {
            Destroy(go);
            return null;
        }
        cars.Add(v);
        Place(v, spot);
        if (v.policeAI) lightsPending.Add(v);
        return v;
    }

    /// <summary>Puts the vehicle on the lane at the place, at rest, its driver starting there.</summary>
    public void Place(AIVehicle v, Spot spot)
    {
        var nodes = roads!.paths[spot.path];
        var path = network!.paths[spot.path];
        var from = spot.direction == WayMove.Left ? nodes[spot.node] : nodes[spot.node + 1];
        v.traffic = true;
        v.StartOnRoad(from.transform, spot.direction);
        v.Init();
        v.CruiseAt(v.policeAI ? policeCruise : cruise);
        var a = path.nodes[spot.node];
        var b = path.nodes[spot.node + 1];
        var along = Vector3.Normalize(spot.direction == WayMove.Left ? b - a : a - b);
        var at = Vector3.Lerp(a, b, spot.along) + new Vector3(along.Z, 0f, -along.X) * v.widthDistance + Vector3.UnitY * 0.3f;
        Teleport(v.gameObject, at, spot.rotation);
    }

    private static void Teleport(GameObject go, Vector3 at, Quaternion rotation)
    {
        if (go.GetComponent<Rigidbody>() is { } rb)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.position = at;
            rb.rotation = rotation;
        }
        go.transform.SetPositionAndRotation(at, rotation);
        go.transform.ResetInterpolation();
    }

    // ---- the report --------------------------------------------------------------------------

    /// <summary>How far the vehicle is from the line of its lane (the node line shifted by its offset); 0 inside a junction.</summary>
    public float DistanceFromLane(AIVehicle v)
    {
        var p = v.transform.position;
        if (InJunction(p, 1f) || v.nextNode is null) return 0f;
        var from = v.lastNode ?? v.currentNode;
        if (from is null || from == v.nextNode) return 0f;
        var a = Flat(from.position);
        var b = Flat(v.nextNode.position);
        var d = b - a;
        if (d.LengthSquared() < 0.01f) return 0f;
        d = Vector3.Normalize(d);
        var line = a + new Vector3(d.Z, 0f, -d.X) * v.widthDistance;
        var rel = Flat(p) - line;
        return MathF.Abs(rel.X * d.Z - rel.Z * d.X);
    }

    private object Report()
    {
        int moving = 0, atLights = 0, offRoad = 0;
        foreach (var v in cars)
        {
            if (!v) continue;
            if ((v.rb?.velocity.Length() ?? 0f) > 1f) moving++;
            if (v.heldAtLight) atLights++;
            if (DistanceFromLane(v) > OffRoadDistance) offRoad++;
        }
        return new
        {
            vehicles = cars.Count,
            moving,
            stoppedAtLights = atLights,
            TrafficStats.lightStops,
            TrafficStats.wrecks,
            offRoad,
            TrafficStats.collisions,
            intro,
        };
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var ap = Flat(p - a);
        float t = ab.LengthSquared() > 1e-4f ? Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
