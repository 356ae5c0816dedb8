using System.Numerics;

namespace OutbreakCity.Game.City;

/// <summary>
/// A generated city as plain data: streets, blocks, buildings, props, water, marked places and the
/// road network. The same seed always gives the same layout (see <see cref="ComputeHash"/>).
/// </summary>
public sealed class CityLayout
{
    // The world the city fills (objects are kept inside it).
    public const float MinX = -2000f, MaxX = 1500f, MinZ = -1500f, MaxZ = 650f;
    public static readonly AreaRect WorldBounds = new(MinX, MinZ, MaxX, MaxZ);

    /// <summary>The water surface in the harbour; deep water lies below it.</summary>
    public const float WaterSurfaceY = -1f;
    /// <summary>Depth of the harbour floor.</summary>
    public const float SeabedY = -20f;
    /// <summary>Heights of the road surface and of pavements and lots.</summary>
    public const float RoadY = 0f, PavementY = 0.15f;
    public const float TwoWayWidth = 16f, OneWayWidth = 12f, PavementWidth = 5f;
    /// <summary>Distance from a junction's centre to the end nodes of its paths.</summary>
    public const float EndNodeOffset = 12f;

    public int seed;

    /// <summary>Centre lines of the streets running north–south (constant x) and east–west (constant z).</summary>
    public float[] streetX = [], streetZ = [];
    /// <summary>Width of each of those streets.</summary>
    public float[] widthX = [], widthZ = [];
    /// <summary>Per street line: 0 two-way, +1 one-way towards +z (or +x), −1 one-way towards −z (or −x).</summary>
    public int[] oneWayX = [], oneWayZ = [];

    /// <summary>Road surfaces: one per path (segment between junctions), then one per junction.</summary>
    public readonly List<AreaRect> roadSegments = new();
    public readonly List<AreaRect> junctionAreas = new();
    /// <summary>The zebra crossings: a strip across the road on every arm of every junction, just outside it.</summary>
    public readonly List<AreaRect> crossings = new();
    public readonly List<CityBlock> blocks = new();
    public readonly List<CityBuilding> buildings = new();
    public readonly List<CityProp> props = new();
    public readonly List<TrafficLightPost> trafficLights = new();
    public readonly List<CityPlace> places = new();
    /// <summary>Where zombies may be put (see <see cref="CitySectors"/>).</summary>
    public readonly List<SpawnSector> sectors = new();
    /// <summary>Piers reaching into the harbour.</summary>
    public readonly List<AreaRect> piers = new();
    public AreaRect water;
    /// <summary>The harbour wall: land lies north of this line.</summary>
    public float quayZ;
    public Vector2 downtown;

    public readonly RoadNetwork network = new();

    public IEnumerable<CityPlace> PlacesOf(PlaceKind kind) => places.Where(p => p.kind == kind);
    public CityPlace? Place(string name) => places.FirstOrDefault(p => p.name == name);
    /// <summary>The first place of a kind (the base, its respawn point and the gun shop are one each).</summary>
    public CityPlace? Place(PlaceKind kind) => places.FirstOrDefault(p => p.kind == kind);

    /// <summary>A fingerprint of everything generated: equal layouts, equal hashes.</summary>
    public ulong ComputeHash()
    {
        var h = new Fnv();
        h.Add(seed);
        foreach (var a in streetX) h.Add(a);
        foreach (var a in streetZ) h.Add(a);
        foreach (var a in oneWayX) h.Add(a);
        foreach (var a in oneWayZ) h.Add(a);
        foreach (var r in roadSegments) h.Add(r);
        foreach (var b in blocks) { h.Add(b.area); h.Add((int)b.kind); }
        foreach (var b in buildings) { h.Add(b.footprint); h.Add(b.height); h.Add(b.streetFaces); h.Add(b.color.r); h.Add(b.color.g); h.Add(b.color.b); h.Add((int)b.windows); }
        foreach (var p in props) { h.Add((int)p.kind); h.Add(p.position); h.Add(p.yaw); h.Add(p.scale); }
        foreach (var t in trafficLights) { h.Add(t.junction); h.Add(t.wayIndex); h.Add(t.position); }
        foreach (var p in places) { foreach (char c in p.name) h.Add(c); h.Add((int)p.kind); h.Add(p.position); h.Add(p.yaw); }
        foreach (var p in network.paths) { h.Add(p.twoWay ? 1 : 0); h.Add(p.startJunction); h.Add(p.endJunction); foreach (var n in p.nodes) h.Add(n); }
        foreach (var j in network.junctions)
        {
            h.Add(j.position); h.Add(j.exits); h.Add(j.lights ? 1 : 0); h.Add(j.greenSeconds);
            foreach (var w in j.ways) { h.Add(w.path); h.Add(w.atStart ? 1 : 0); }
            foreach (var m in j.phases) h.Add(m);
        }
        return h.value;
    }

    private struct Fnv
    {
        public ulong value;
        public Fnv() { value = 14695981039346656037UL; }
        public void Add(int v) { unchecked { for (int i = 0; i < 4; i++) { value ^= (byte)(v >> (8 * i)); value *= 1099511628211UL; } } }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(AreaRect r) { Add(r.minX); Add(r.minZ); Add(r.maxX); Add(r.maxZ); }
    }
}
