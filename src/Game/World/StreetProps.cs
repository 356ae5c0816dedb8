using OutbreakCity.Game.City;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.World;

/// <summary>
/// The roadside props that vehicles knock over (hydrants, bins, benches, fences, signs). Standing, they are
/// part of the city's merged meshes and cost no draw and no body of their own; each physics step the moving
/// vehicles are checked against the props near them, and a prop a vehicle runs into leaves the merged mesh
/// and becomes a loose body that flies off and falls (<see cref="DestrObj"/>). A few of those at a time.
/// </summary>
public sealed class StreetProps : Component
{
    public const float CellSize = 16f;
    /// <summary>Slower than this (units a second) a vehicle only nudges a prop: it stays.</summary>
    public const float KnockSpeed = 2.5f;
    /// <summary>Loose props kept at once; the oldest is cleared when a new one falls.</summary>
    public int maxLoose = 24;
    /// <summary>Seconds between two looks for the vehicles of the city.</summary>
    public float vehicleScan = 1f;

    public IPropBodies? bodies;

    private sealed class Standing
    {
        public required StandingProp prop;
        public bool down;
    }

    private readonly struct Footprint(Rigidbody body, Vector3 centre, Vector3 half)
    {
        public readonly Rigidbody body = body;
        public readonly Vector3 centre = centre, half = half;
    }

    private readonly Dictionary<(int, int), List<Standing>> cells = new();
    private readonly List<Footprint> vehicles = new();
    private readonly Queue<GameObject> loose = new();
    private float scanIn;

    public int standingCount { get; private set; }
    public int knockedCount { get; private set; }

    /// <summary>Which kinds a vehicle knocks over; lamps, trees, containers and cranes stand firm.</summary>
    public static bool Knockable(PropKind kind) => kind is PropKind.Hydrant or PropKind.Bin or PropKind.Bench or PropKind.Barrier or PropKind.Sign;

    /// <summary>How far from its middle a prop of a kind is hit (its radius on the ground).</summary>
    public static float Radius(CityProp p) => p.scale * p.kind switch
    {
        PropKind.Bench => 0.9f, PropKind.Barrier => 1.9f, PropKind.Bin => 0.35f, PropKind.Hydrant => 0.3f, _ => 0.25f,
    };

    public void Add(IEnumerable<StandingProp> props)
    {
        foreach (var p in props)
        {
            if (!Knockable(p.prop.kind)) continue;
            var key = Cell(p.prop.position);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new();
            list.Add(new Standing { prop = p });
            standingCount++;
        }
    }

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    protected override void FixedUpdate()
    {
        if (standingCount == 0) return;
        if ((scanIn -= GameTime.fixedDeltaTime) <= 0f)
        {
            scanIn = vehicleScan;
            ScanVehicles();
        }
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (!v.body || !v.body.isActiveAndEnabled) continue;
            if (v.body.velocity.LengthSquared() < KnockSpeed * KnockSpeed) continue;
            Check(v);
        }
    }

    /// <summary>Every vehicle's body and the box its solid colliders fill, in the body's own frame.</summary>
    private void ScanVehicles()
    {
        vehicles.Clear();
        foreach (var ai in FindObjectsOfType<AIVehicle>())
        {
            var root = ai.transform;
            if (ai.GetComponent<Rigidbody>() is not { } body) continue;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var box in ai.GetComponentsInChildren<BoxCollider>())
            {
                if (box.isTrigger) continue;
                var c = root.InverseTransformPoint(box.transform.TransformPoint(box.center));
                var h = box.size * 0.5f * box.transform.lossyScale;
                min = Vector3.Min(min, c - h);
                max = Vector3.Max(max, c + h);
            }
            if (min.X > max.X) continue;
            vehicles.Add(new Footprint(body, (min + max) * 0.5f, (max - min) * 0.5f));
        }
    }

    private void Check(in Footprint v)
    {
        var t = v.body.transform;
        // Where the body will be by the end of this step: a fast car never passes through a prop between two looks.
        var at = t.position + v.body.velocity * GameTime.fixedDeltaTime;
        float reach = MathF.Max(v.half.X, v.half.Z) + 2f;
        var (x0, z0) = Cell(at - new Vector3(reach, 0f, reach));
        var (x1, z1) = Cell(at + new Vector3(reach, 0f, reach));
        var inverse = Quaternion.Inverse(t.rotation);
        for (int cx = x0; cx <= x1; cx++)
            for (int cz = z0; cz <= z1; cz++)
            {
                if (!cells.TryGetValue((cx, cz), out var list)) continue;
                foreach (var s in list)
                {
                    if (s.down) continue;
                    var p = s.prop.prop;
                    var local = Vector3.Transform(p.position + new Vector3(0f, 0.5f, 0f) - at, inverse) - v.centre;
                    float r = Radius(p);
                    if (MathF.Abs(local.X) > v.half.X + r || MathF.Abs(local.Z) > v.half.Z + r || MathF.Abs(local.Y) > v.half.Y + 1.5f) continue;
                    Knock(s, v.body);
                }
            }
    }

    private void Knock(Standing s, Rigidbody by)
    {
        s.down = true;
        knockedCount++;
        s.prop.Hide();
        var body = bodies?.Knocked(s.prop.prop, transform);
        if (body is null) return;
        body.GetComponentInChildren<DestrObj>()?.Knock(by);
        loose.Enqueue(body);
        while (loose.Count > maxLoose)
        {
            var old = loose.Dequeue();
            if (old) Destroy(old);
        }
    }
}
