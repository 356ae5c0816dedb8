/*
 * Turns the plan of a city into scene objects in two stages, which BuildSteps runs in a fixed
 * order. The Add methods first sort shapes by position into the chunks of two grids, a coarse one
 * for solid shapes and colliders and a fine one for small things, and nothing of these is an
 * object yet. Chunk.Build then makes the renderers and box colliders from what was collected, so
 * anything added to a chunk after that is lost. The road network, the traffic lights and the
 * marked places follow, each reading what the step before it left in the shared BuiltCity.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Traffic;
using OutbreakCity.Game.World;
using static OutbreakCity.Game.City.CityLayout;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Content.City;

/// <summary>
/// Turns a <see cref="CityLayout"/> into objects: static geometry merged per chunk (one material, vertex
/// colours), box colliders grouped per chunk and tagged with their ground kind (roads "street"), the water trigger, the road network
/// in its stored layout ("Paths"/"Path-1"/"1", "Ways"/"Way-1"), the light models and the marked places.
/// Each chunk draws its solid shapes, its windows (one tiled texture, a quad per facade) and, on a finer
/// grid and only near the camera, its small things (props, road markings).
/// </summary>
public static partial class CityBuilder
{
    /// <summary>
    /// These also set how many pieces AddQuayWall cuts the harbour wall into, so the wall keeps
    /// matching the chunk columns when the number changes.
    /// </summary>
    public const int ChunksX = 8, ChunksZ = 8;
    /// <summary>
    /// Both grids divide the same world bounds, so with 24 by 16 cells over 8 by 8 each coarse
    /// chunk covers exactly 3 by 2 detail cells.
    /// </summary>
    public const int DetailChunksX = 24, DetailChunksZ = 16;
    /// <summary>Props and markings are left out beyond this (they are a few pixels there).</summary>
    public const float DetailDistance = 240f;
    /// <summary>Windows are left out beyond this, where the fog has all but hidden them.</summary>
    public const float WindowDistance = 750f;
    /// <summary>The deep water volume's layer: kept out of world-geometry queries.</summary>
    public const int WaterLayer = 4;
    /// <summary>
    /// This applies to the red, yellow and green lamps that BuildLights makes. The street lamps'
    /// heads use LampHeadDistance, and their pools of light use DetailDistance.
    /// </summary>
    public const float LampCullDistance = 200f;
    /// <summary>Street lamp heads glow at night and read from afar; the pools of light under them only near.</summary>
    public const float LampHeadDistance = 400f;
    /// <summary>
    /// The side of the square that carries the pool texture, in world units. The texture is black
    /// outside its inscribed circle, so the light seen is a disc of at most this diameter.
    /// </summary>
    public const float LampPoolSize = 9f;

    /// <summary>
    /// These colours go into the vertices, not into materials: the shared "City" material is white,
    /// so shapes of any colour can sit in one mesh and be drawn together.
    /// </summary>
    private static readonly Color Asphalt = Color.FromHex(0x4A4D52), Marking = Color.FromHex(0xEDEDE6), CentreLine = Color.FromHex(0xE8C33A);
    private static readonly Color Pavement = Color.FromHex(0xB9B7AF), Kerb = Color.FromHex(0x9C9A93), Courtyard = Color.FromHex(0xA9A69C);
    private static readonly Color Grass = Color.FromHex(0x6E9B4F), Path = Color.FromHex(0xD2C6A5), Concrete = Color.FromHex(0xA19C8E);
    private static readonly Color Glass = Color.FromHex(0x3F5566), GlassLit = Color.FromHex(0x8FA7B8), Metal = Color.FromHex(0x3A3D40);
    private static readonly Color LampGlow = Color.FromHex(0xFFF2C0), Trunk = Color.FromHex(0x6B4A2E), Quay = Color.FromHex(0x7D786C);
    private static readonly Color[] Leaves = { Color.FromHex(0x3F7A35), Color.FromHex(0x4E8B3A), Color.FromHex(0x2F6B3A) };
    private static readonly Color[] Containers = { Color.FromHex(0xB8432F), Color.FromHex(0x2F6DB8), Color.FromHex(0x3A8F4B), Color.FromHex(0xD09A2C), Color.FromHex(0x7A7F85) };

    public static BuiltCity Build(CityLayout city, Transform? parent)
    {
        // The callback fills this in while the loop below runs. It is set by the time the loop
        // ends, because BuildSteps calls done before its last yield.
        BuiltCity? result = null;
        // The progress values are thrown away, but the loop itself is needed: an iterator does its
        // work only as it is enumerated.
        foreach (var _ in BuildSteps(city, parent, b => result = b)) { }
        return result!;
    }

    /// <summary>Builds step by step, yielding progress 0..1; hands the result over at the end.</summary>
    public static IEnumerable<float> BuildSteps(CityLayout city, Transform? parent, Action<BuiltCity> done)
    {
        // Nothing here runs until the caller asks for the first progress value, and each further
        // request runs the code up to the next yield. A caller that stops after receiving 0.9 has
        // most of the objects in the scene but has not been handed the BuiltCity.
        var root = new GameObject("City", parent);
        var water = BuildWater(city, root.transform);
        var built = new BuiltCity { root = root, layout = city, water = water };

        // The chunks only collect shapes for now. Their objects are made when Build is called on
        // both grids further down, so every Add call has to come before that.
        var chunks = new Grid("Chunk", ChunksX, ChunksZ);
        var details = new Grid("Detail", DetailChunksX, DetailChunksZ);
        Chunk At(float x, float z) => chunks.At(x, z);
        Chunk DetailAt(float x, float z) => details.At(x, z);

        // Tall things first and what lies on top before what lies under it: within a mesh, the pixels
        // they hide then fail the depth test before they are shaded.
        foreach (var b in city.buildings) AddBuilding(b, At(b.footprint.center.X, b.footprint.center.Y));
        yield return 0.2f;
        // A knockable prop is recorded as a range of vertices in its detail builder, so whatever
        // goes into the same builder later, such as the light posts, may only be appended.
        // Reordering those vertices would make the ranges point at other shapes.
        foreach (var p in city.props) AddStandingProp(p, At(p.position.X, p.position.Z), DetailAt(p.position.X, p.position.Z), built);
        foreach (var t in city.trafficLights) AddLightPost(t, DetailAt(t.position.X, t.position.Z));
        foreach (var pier in city.piers) AddPier(pier, At(pier.center.X, pier.center.Y));
        yield return 0.35f;
        foreach (var b in city.blocks) AddBlock(b, At(b.area.center.X, b.area.center.Y), DetailAt(b.area.center.X, b.area.center.Y));
        AddRoads(city, At, DetailAt);
        AddQuayWall(city, At);
        yield return 0.6f;

        var material = new Material(Color.white, "City");
        // The texture's alpha cuts the panes out of the facade quads, which is why the material is
        // transparent: between the panes the wall behind shows through.
        var windows = new Material(Color.white, "Windows") { blend = BlendMode.Transparent, mainTexture = WindowTile() };
        built.windowMaterial = windows;
        // A clone, so that the lit buildings' windows can be changed at night without changing the
        // dark ones. Both must be set before the chunks are built.
        built.litWindowMaterial = windows.Clone();
        built.litWindowMaterial.name = "Windows lit";
        // Lamp heads have a material of their own so the night can make them glow; the pools are added light.
        built.lampMaterial = new Material(Color.white, "Street lamps");
        built.poolMaterial = new Material(Color.black, "Lamp light") { blend = BlendMode.Additive, unlit = true, mainTexture = PoolTexture() };
        var chunkRoot = new GameObject("Chunks", root.transform);
        // Chunk.Build reads the lit window, lamp and pool materials from built. Were the lamp or
        // pool material still null here, those meshes would be left out without any error.
        chunks.Build(chunkRoot.transform, material, windows, built);
        details.Build(chunkRoot.transform, material, windows, built);
        yield return 0.75f;

        // This has to come before the next two steps: BuildLights looks up its way through
        // built.junctions, and BuildPlaces may put a marker on one of built.nodes.
        BuildNetwork(city, root.transform, built);
        yield return 0.9f;
        BuildLights(city, root.transform, built);
        BuildPlaces(city, root.transform, built);
        // The hand-over comes before the last yield, so a caller that sees progress 1 already has
        // the result.
        done(built);
        yield return 1f;
    }

    /// <summary>Chunks over the whole world, found by position.</summary>
    private sealed class Grid
    {
        /// <summary>
        /// Stored row by row: the chunk in column cx and row cz is at cz * nx + cx. The
        /// constructor's names and the lookup in At both rely on this order.
        /// </summary>
        private readonly Chunk[] chunks;
        private readonly int nx, nz;

        public Grid(string name, int nx, int nz)
        {
            this.nx = nx; this.nz = nz;
            chunks = new Chunk[nx * nz];
            // The name holds column, then row. With nx = 8, index 19 gives 19 % 8 = 3 and 19 / 8 =
            // 2, so "Chunk-3-2".
            for (int i = 0; i < chunks.Length; i++) chunks[i] = new Chunk($"{name}-{i % nx}-{i / nx}");
        }

        /// <summary>
        /// Finds the cell a position falls in by its share of the world's width and depth. Callers
        /// pass a shape's centre and the whole shape goes into that one chunk, so its edges may
        /// reach over the chunk's border.
        /// </summary>
        public Chunk At(float x, float z)
        {
            // The clamp puts positions outside the world, or exactly on its far edge, into the
            // nearest border chunk, so the index stays within the array.
            int cx = Math.Clamp((int)((x - MinX) / (WorldBounds.width / nx)), 0, nx - 1);
            int cz = Math.Clamp((int)((z - MinZ) / (WorldBounds.depth / nz)), 0, nz - 1);
            return chunks[cz * nx + cx];
        }

        public void Build(Transform parent, Material material, Material windows, BuiltCity built)
        {
            foreach (var c in chunks) c.Build(parent, material, windows, built);
        }
    }

    /// <summary>What one chunk collects before it becomes objects.</summary>
    private sealed class Chunk
    {
        private readonly string name;
        /// <summary>
        /// Both grids use this class but fill different builders. A coarse chunk gets mesh, windows
        /// and windowsLit, a detail chunk gets detail, lamps and pools. They are kept apart because
        /// each needs its own material or its own cull distance.
        /// </summary>
        public readonly MeshBuilder mesh, windows, windowsLit, detail, lamps, pools;
        /// <summary>
        /// Boxes as centre and size in world coordinates. Build turns each list into one object
        /// with its own tag: roads as street, ground as pavement, and solids, which are buildings
        /// and solid props, as "Untagged".
        /// </summary>
        public readonly List<(Vector3 center, Vector3 size)> roads = new(), ground = new(), solids = new();
        /// <summary>Ground other than the roads and pavements, by its kind: grass, dirt, asphalt lots.</summary>
        public readonly Dictionary<string, List<(Vector3 center, Vector3 size)>> surfaces = new();

        public void AddGround(string kind, (Vector3 center, Vector3 size) box)
        {
            // Pavement has a list of its own, and other kinds share the dictionary, where a list
            // is made the first time its kind turns up. Asphalt lots therefore become "Ground-"
            // objects apart from "Roads", though both carry the street tag.
            if (kind == GroundKinds.Pavement) { ground.Add(box); return; }
            if (!surfaces.TryGetValue(kind, out var list)) surfaces[kind] = list = new();
            list.Add(box);
        }

        public Chunk(string name)
        {
            this.name = name;
            mesh = new MeshBuilder(name);
            windows = new MeshBuilder(name + "-Windows");
            windowsLit = new MeshBuilder(name + "-WindowsLit");
            detail = new MeshBuilder(name + "-Detail");
            lamps = new MeshBuilder(name + "-Lamps");
            pools = new MeshBuilder(name + "-LampLight");
        }

        public void Build(Transform parent, Material material, Material windowMaterial, BuiltCity built)
        {
            // An empty chunk leaves no object behind. The pools need no test here, because the
            // street lamp case that fills them also fills lamps.
            if (mesh.isEmpty && windows.isEmpty && windowsLit.isEmpty && detail.isEmpty && lamps.isEmpty && roads.Count == 0 && ground.Count == 0 && solids.Count == 0 && surfaces.Count == 0) return;
            var go = new GameObject(name, parent);
            // Shared by the Renderers calls below, so the children are numbered straight through
            // the chunk and no two have the same name.
            int part = 0;
            void Renderers(MeshBuilder b, Material m, float cull, List<MeshRenderer>? into = null, bool shadows = true)
            {
                // A builder can yield several meshes, as its shapes may fill one part and go on in
                // the next, so each mesh gets a child and renderer of its own.
                foreach (var mesh in b.ToMeshes())
                {
                    var child = new GameObject($"Mesh-{part++}", go.transform);
                    var r = child.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = m; r.cullDistance = cull; r.castShadows = shadows; });
                    (into ?? built.renderers).Add(r);
                    // Kept apart (the pools of light) are off until the night turns them on.
                    if (into is not null) r.enabled = false;
                }
            }
            Renderers(mesh, material, 0f);
            Renderers(windows, windowMaterial, WindowDistance);
            Renderers(windowsLit, built.litWindowMaterial ?? windowMaterial, WindowDistance);
            Renderers(detail, material, DetailDistance);
            if (built.lampMaterial is { } lampMaterial) Renderers(lamps, lampMaterial, LampHeadDistance);
            // Passing a list of their own keeps the pools out of built.renderers and also makes
            // Renderers switch them off. Another call that passes a list would have its renderers
            // start disabled too.
            if (built.poolMaterial is { } poolMaterial) Renderers(pools, poolMaterial, DetailDistance, built.lampPools, shadows: false);
            Colliders(go.transform, "Roads", GroundKinds.Street, roads, built);
            Colliders(go.transform, "Ground", GroundKinds.Pavement, ground, built);
            foreach (var (kind, boxes) in surfaces) Colliders(go.transform, "Ground-" + kind, kind, boxes, built);
            Colliders(go.transform, "Buildings", "Untagged", solids, built);
        }

        /// <summary>
        /// Puts the boxes on a single object, since they share one tag and layer. Their centres are
        /// world coordinates used as local ones, so this object and those above it must stay
        /// unmoved, unturned and unscaled for the colliders to match the drawn city.
        /// </summary>
        private static void Colliders(Transform parent, string name, string tag, List<(Vector3 center, Vector3 size)> boxes, BuiltCity built)
        {
            if (boxes.Count == 0) return;
            var go = new GameObject(name, parent) { tag = tag, layer = Layers.World };
            foreach (var (center, size) in boxes)
                go.AddComponent<BoxCollider>(b => { b.center = center; b.size = size; });
            // Counts boxes, not objects. The water trigger and the land boxes are made in
            // BuildWater and are not included.
            built.colliderCount += boxes.Count;
        }
    }

    /// <summary>
    /// A collider box over an area between two heights. AreaRect is flat, so the Y of its centre is
    /// a world z. From RoadY - 0.5 to RoadY the box is 0.5 high with its centre at RoadY - 0.25.
    /// </summary>
    private static (Vector3, Vector3) Slab(AreaRect r, float bottom, float top) =>
        (new Vector3(r.center.X, (bottom + top) * 0.5f, r.center.Y), new Vector3(r.width, top - bottom, r.depth));

    // ---- roads ------------------------------------------------------------------------------

    private static void AddRoads(CityLayout city, Func<float, float, Chunk> at, Func<float, float, Chunk> detailAt)
    {
        var net = city.network;
        for (int p = 0; p < net.paths.Count; p++)
        {
            // The lists run in parallel: roadSegments[p] is the ground of net.paths[p], and
            // junctionAreas[j] below is that of net.junctions[j]. Reordering one without the other
            // would paint a road with another road's lines.
            var r = city.roadSegments[p];
            var c = at(r.center.X, r.center.Y);
            c.roads.Add(Slab(r, RoadY - 0.5f, RoadY));
            c.mesh.AddFlatRect(r.minX, r.minZ, r.maxX, r.maxZ, RoadY, Asphalt);
            var lines = detailAt(r.center.X, r.center.Y).detail;
            var path = net.paths[p];
            // The direction of a road is read from its longer side, and a square segment counts as
            // running along x.
            bool alongZ = r.depth > r.width;
            float half = (alongZ ? r.width : r.depth) * 0.5f;
            // The markings float 0.02 above the asphalt, since two surfaces at the same height
            // would flicker.
            float y = RoadY + 0.02f;
            // Lines: (offset from the centre line, dashed?, colour).
            if (path.twoWay)
            {
                // On a road 16 wide half is 8: the solid line is at 0 and the dashed ones at -4
                // and 4, which makes four lanes of 4. The one-way branch puts its two lines at a
                // third of half, about -2.67 and 2.67, for three lanes of about 5.33.
                Line(lines, r, alongZ, 0f, 0.35f, false, CentreLine, y);
                Line(lines, r, alongZ, -half / 2, 0.2f, true, Marking, y);
                Line(lines, r, alongZ, half / 2, 0.2f, true, Marking, y);
            }
            else
            {
                Line(lines, r, alongZ, -half / 3, 0.2f, true, Marking, y);
                Line(lines, r, alongZ, half / 3, 0.2f, true, Marking, y);
            }
            // Stop lines where traffic arrives: across the right-hand half (the whole road when one-way).
            for (int end = 0; end < 2; end++)
            {
                bool atStart = end == 0;
                // One-way traffic runs from the start junction to the end junction, so it arrives
                // only at the end and needs no line at the start.
                if (!path.twoWay && atStart) continue;
                Vector3 junction = net.junctions[atStart ? path.startJunction : path.endJunction].position;
                // The far end of the path, so that d points along the road towards the junction,
                // the way arriving traffic drives. For d = +z the right-hand vector is (1, 0, 0),
                // which is +x.
                Vector3 from = atStart ? path.nodes[^1] : path.nodes[0];
                Vector3 d = Vector3.Normalize(junction - from), right = new(d.Z, 0f, -d.X);
                // Measured from the junction's position to the near end of the road, then 4.2
                // further into the road. The stop line is 0.5 thick and so covers 3.95 to 4.45
                // from the road's end, just short of the lane lines, which Line starts at 4.5.
                float edge = DistanceToEdge(r, junction, alongZ) + 4.2f;
                Vector3 mid = junction - d * edge;
                Vector3 a = mid + right * (path.twoWay ? 0f : -half + 0.3f), b = mid + right * (half - 0.3f);
                Vector3 along = d * 0.25f;
                FlatQuad(lines, a - along, b - along, b + along, a + along, y, Marking);
            }
        }
        for (int j = 0; j < net.junctions.Count; j++)
        {
            var r = city.junctionAreas[j];
            var c = at(r.center.X, r.center.Y);
            c.roads.Add(Slab(r, RoadY - 0.5f, RoadY));
            c.mesh.AddFlatRect(r.minX, r.minZ, r.maxX, r.maxZ, RoadY, Asphalt);
        }
        // Zebra stripes over each crossing, running along the road, a stripe every 1.4 across it.
        foreach (var x in city.crossings)
        {
            var lines = detailAt(x.center.X, x.center.Y).detail;
            // The opposite test to the one for road segments: a crossing is long across its road,
            // so an area wider in x belongs to a road along z.
            bool roadAlongZ = x.width > x.depth;
            float across0 = roadAlongZ ? x.minX : x.minZ, across1 = roadAlongZ ? x.maxX : x.maxZ;
            // The crossing area includes a gap at both ends along the road, which is taken off
            // here so the stripes end short of it.
            float along0 = (roadAlongZ ? x.minZ : x.minX) + CityGenerator.CrossingGap, along1 = (roadAlongZ ? x.maxZ : x.maxX) - CityGenerator.CrossingGap;
            // With edges at 0 and 10 the stripes are centred on 0.8, 2.2 and so on to 9.2, seven
            // in all. Each is 0.7 wide, and the limit of 0.5 before the far edge keeps the last
            // one on the road.
            for (float s = across0 + 0.8f; s < across1 - 0.5f; s += 1.4f)
            {
                if (roadAlongZ) lines.AddFlatRect(s - 0.35f, along0, s + 0.35f, along1, RoadY + 0.02f, Marking);
                else lines.AddFlatRect(along0, s - 0.35f, along1, s + 0.35f, RoadY + 0.02f, Marking);
            }
        }
    }

    /// <summary>
    /// Distance along the road from the junction to whichever end of the segment is nearer, so it
    /// serves both ends of a path without being told which one is meant.
    /// </summary>
    private static float DistanceToEdge(AreaRect segment, Vector3 junction, bool alongZ) =>
        alongZ ? MathF.Min(MathF.Abs(segment.minZ - junction.Z), MathF.Abs(segment.maxZ - junction.Z))
               : MathF.Min(MathF.Abs(segment.minX - junction.X), MathF.Abs(segment.maxX - junction.X));

    /// <summary>
    /// Paints one line parallel to the road, offset from its centre, leaving 4.5 free at both ends
    /// for the stop lines. A road of 9.5 or shorter gets none, as the loop's condition fails at
    /// once.
    /// </summary>
    private static void Line(MeshBuilder m, AreaRect r, bool alongZ, float offset, float width, bool dashed, Color color, float y)
    {
        float c = alongZ ? r.center.X + offset : r.center.Y + offset;
        float start = (alongZ ? r.minZ : r.minX) + 4.5f, end = (alongZ ? r.maxZ : r.maxX) - 4.5f;
        // A solid line is a single dash over the whole length with no gap, so the same loop draws
        // both kinds. On a dashed road from 0 to 30 the dashes start at 4.5, 12.5 and 20.5, each 3
        // long, and a dash that would pass the end is cut there.
        float dash = dashed ? 3f : end - start, gap = dashed ? 5f : 0f;
        for (float s = start; s < end - 0.5f; s += dash + gap)
        {
            float e = MathF.Min(s + dash, end);
            if (alongZ) m.AddFlatRect(c - width / 2, s, c + width / 2, e, y, color);
            else m.AddFlatRect(s, c - width / 2, e, c + width / 2, y, color);
        }
    }

    /// <summary>A horizontal quad from four corners in any order around it, facing up.</summary>
    private static void FlatQuad(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float y, Color color)
    {
        a.Y = b.Y = c.Y = d.Y = y;
        // The sign of the cross product tells which way round the corners go. The stop line of a
        // road towards +z comes in as near left, near right, far right, which gives a negative Y,
        // so the order is reversed to make the quad face up.
        if (Vector3.Cross(b - a, c - a).Y < 0) m.AddQuad(d, c, b, a, color);
        else m.AddQuad(a, b, c, d, color);
    }

    // ---- blocks, buildings, props -----------------------------------------------------------

    private static void AddBlock(CityBlock b, Chunk c, Chunk detail)
    {
        var r = b.area;
        // The colour of the ring round the lot, or of the whole block when it has no lot.
        var top = b.kind switch { BlockKind.Verge => Grass, BlockKind.Quay => Quay, _ => Pavement };
        var lot = b.lot;
        // The colliders are cut from the same areas but end at PavementY exactly. The drawn
        // surfaces lie up to 0.02 above that, only far enough to keep them from flickering against
        // each other.
        BlockGround(b, c);
        float y = PavementY + 0.01f;
        var m = c.mesh;
        if (!lot.isEmpty)
        {
            switch (b.kind)
            {
                case BlockKind.Buildings: m.AddFlatRect(lot.minX, lot.minZ, lot.maxX, lot.maxZ, y, Courtyard); break;
                case BlockKind.Park:
                    // The two paths are 6 wide and overlap in the middle, which cannot be seen as
                    // they share height and colour. BlockGround repeats this half width of 3 for
                    // its earth colliders, so the two must change together.
                    m.AddFlatRect(lot.center.X - 3f, lot.minZ, lot.center.X + 3f, lot.maxZ, y + 0.01f, Path);
                    m.AddFlatRect(lot.minX, lot.center.Y - 3f, lot.maxX, lot.center.Y + 3f, y + 0.01f, Path);
                    m.AddFlatRect(lot.minX, lot.minZ, lot.maxX, lot.maxZ, y, Grass);
                    break;
                case BlockKind.ParkingLot:
                    for (float x = lot.minX + 4f; x < lot.maxX - 3f; x += 4f)
                    {
                        detail.detail.AddFlatRect(x - 2.1f, lot.minZ + 1f, x - 1.9f, lot.minZ + 7f, y + 0.01f, Marking);
                        detail.detail.AddFlatRect(x - 2.1f, lot.maxZ - 7f, x - 1.9f, lot.maxZ - 1f, y + 0.01f, Marking);
                    }
                    m.AddFlatRect(lot.minX, lot.minZ, lot.maxX, lot.maxZ, y, Asphalt);
                    break;
                case BlockKind.Harbour: m.AddFlatRect(lot.minX, lot.minZ, lot.maxX, lot.maxZ, y, Concrete); break;
                case BlockKind.Base: m.AddFlatRect(lot.minX, lot.minZ, lot.maxX, lot.maxZ, y, Asphalt * 1.15f); break;
            }
        }
        // The pavement is the ring round the lot: under the lot it would only be drawn over.
        float py = PavementY + 0.001f;
        // A lot that is empty or sticks out of the block cannot be cut out, so the whole area is
        // paved. A lot drawn above still shows, as it lies 0.009 higher than this surface.
        if (lot.isEmpty || !r.Contains(lot)) m.AddFlatRect(r.minX, r.minZ, r.maxX, r.maxZ, py, top);
        else
        {
            // The first two strips run the full width and the other two only the depth of the lot,
            // so the four meet at the corners without overlapping.
            m.AddFlatRect(r.minX, r.minZ, r.maxX, lot.minZ, py, top);
            m.AddFlatRect(r.minX, lot.maxZ, r.maxX, r.maxZ, py, top);
            m.AddFlatRect(r.minX, lot.minZ, lot.minX, lot.maxZ, py, top);
            m.AddFlatRect(lot.maxX, lot.minZ, r.maxX, lot.maxZ, py, top);
        }
        // The kerb: the block's sides down below the road (its top is under the pavement, its bottom never seen).
        float k0 = RoadY - 0.3f;
        // The digits give the x and then the z side, 0 for the minimum and 1 for the maximum. The
        // zero heights do not matter, since Side sets its own. Each pair below must run left to
        // right as seen from outside, or the wall would face inwards.
        Vector3 c00 = new(r.minX, 0, r.minZ), c10 = new(r.maxX, 0, r.minZ), c11 = new(r.maxX, 0, r.maxZ), c01 = new(r.minX, 0, r.maxZ);
        Side(m, c00, c10, k0, PavementY, Kerb);
        Side(m, c11, c01, k0, PavementY, Kerb);
        Side(m, c01, c00, k0, PavementY, Kerb);
        Side(m, c10, c11, k0, PavementY, Kerb);
    }

    /// <summary>A vertical wall between two heights from a to b, left to right seen from outside.</summary>
    private static void Side(MeshBuilder m, Vector3 a, Vector3 b, float y0, float y1, Color color) =>
        m.AddQuad(a with { Y = y0 }, a with { Y = y1 }, b with { Y = y1 }, b with { Y = y0 }, color);

    // The window tile: one floor of one bay, glass in the middle (white, so vertex colours tint it).
    private const int TileSize = 64;
    /// <summary>
    /// Fractions of the tile, measured from its left edge and its top. The glass covers pixels 11
    /// to 52 across and 16 to 45 down, and the rest is wall.
    /// </summary>
    private const float TileGlassLeft = 11f / TileSize, TileGlassTop = 16f / TileSize, TileGlassBottom = 46f / TileSize;
    /// <summary>Where a uv samples solid glass: the middle of the tile.</summary>
    private const float TileGlass = 0.5f;

    /// <summary>A soft round spot, bright in the middle and gone at the rim: the light a lamp throws on the ground.</summary>
    private static Texture PoolTexture()
    {
        const int size = 32;
        var t = new Texture(size, size) { mipmaps = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps the pixel's centre to -1..1 over the texture. For x = 0 that is 0.5 / 32 *
                // 2 - 1, or about -0.97, so the spot is symmetrical.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float k = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Squaring makes the light fall off faster near the middle and fade gently to the
                // rim: halfway out, 0.5 becomes 0.25.
                k *= k;
                t.SetPixel(x, y, new Color(k, k, k, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>One bay of one floor, repeated over a facade: bands, columns and grids all come from it.</summary>
    private static Texture WindowTile()
    {
        var t = new Texture(TileSize, TileSize) { mipmaps = true };
        // Gives back exactly 11, 16 and 46: the tile size is a power of two, so dividing and
        // multiplying by it loses nothing before the cast.
        int x0 = (int)(TileGlassLeft * TileSize), y0 = (int)(TileGlassTop * TileSize), y1 = (int)(TileGlassBottom * TileSize);
        for (int y = 0; y < TileSize; y++)
            for (int x = 0; x < TileSize; x++)
            {
                bool glass = x >= x0 && x < TileSize - x0 && y >= y0 && y < y1;
                // Pixels outside the glass are clear but still white, so blending across a pane's
                // edge changes only the alpha and adds no dark rim.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, glass ? 1f : 0f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Whether a building's lights are on at night: the same buildings every time for a seed.</summary>
    private static bool LitAtNight(CityBuilding b)
    {
        // The building is known by the corner of its footprint rounded down to whole units, so
        // nothing has to be stored. Flooring also keeps negative coordinates apart from positive
        // ones, where a plain cast would send both -0.5 and 0.5 to 0.
        int x = (int)MathF.Floor(b.footprint.minX), z = (int)MathF.Floor(b.footprint.minZ);
        uint h = unchecked((uint)x * 73856093u ^ (uint)z * 19349663u);
        h ^= h >> 13;
        // The multiplications are meant to overflow: wrapping round and the shifts mix the bits,
        // so that neighbouring buildings do not fall into a visible pattern.
        h = unchecked(h * 0x5bd1e995u);
        h ^= h >> 15;
        return h % 3 == 0;
    }

    private static void AddBuilding(CityBuilding b, Chunk c)
    {
        var f = b.footprint;
        float h = b.height, y0 = PavementY;
        // One box from the pavement to the top of the walls is all that can be hit. The awning is
        // drawn only.
        c.solids.Add(Slab(f, y0, y0 + h));
        var m = c.mesh;
        // The roof before the box it lies on, so the box's top under it is never shaded.
        m.AddFlatRect(f.minX + 0.6f, f.minZ + 0.6f, f.maxX - 0.6f, f.maxZ - 0.6f, y0 + h + 0.02f, b.roofColor);
        if (b.shopFront)
        {
            // An awning over the front.
            m.AddBox(new Vector3(f.center.X, y0 + 3.1f, f.minZ - 0.8f), new Vector3(f.width - 2f, 0.25f, 1.6f), Color.FromHex(0xA8322D));
        }
        // A unit box is scaled first and then moved, so its centre goes at half the height. It has
        // no bottom, as that would rest on the ground unseen.
        m.AddBox(Matrix4x4.CreateScale(f.width, h, f.depth) * Matrix4x4.CreateTranslation(f.center.X, y0 + h * 0.5f, f.center.Y), b.color, bottom: false);

        // Windows: one quad just off each street face, the tile repeated per bay and floor (v runs down from the top).
        const float floorH = 3.5f, off = 0.05f;
        // Only whole floors get windows, and even a low building counts as one. At a height of 24
        // there are 6 floors taking up 21, which leaves 3 of plain wall at the top for the styles
        // that go by floors.
        int floors = Math.Max(1, (int)(h / floorH));
        int firstFloor = b.shopFront ? 1 : 0;
        // About a third of the buildings have their lights on at night: their windows have a material of their own.
        var w = LitAtNight(b) ? c.windowsLit : c.windows;
        // The face number is also the bit in streetFaces: 0 looks to -z, 1 to +z, 2 to -x and 3 to
        // +x.
        for (int face = 0; face < 4; face++)
        {
            if ((b.streetFaces & (1 << face)) == 0) continue; // walls against neighbours and courtyards stay plain
            // Face frame: origin corner, direction along the face (clockwise seen from outside), outward normal.
            (Vector3 o, Vector3 u, float len, Vector3 n) = face switch
            {
                0 => (new Vector3(f.maxX, 0, f.minZ), -Vector3.UnitX, f.width, -Vector3.UnitZ),
                1 => (new Vector3(f.minX, 0, f.maxZ), Vector3.UnitX, f.width, Vector3.UnitZ),
                2 => (new Vector3(f.minX, 0, f.minZ), Vector3.UnitZ, f.depth, -Vector3.UnitX),
                _ => (new Vector3(f.maxX, 0, f.maxZ), -Vector3.UnitZ, f.depth, Vector3.UnitX),
            };
            // Moves the face's origin off the wall so that the panes do not flicker against it.
            // Pane captures o, so this must happen before it is first called.
            o += n * off;
            void Pane(float s0, float s1, float ya, float yb, Color col, float u0, float u1, float v0, float v1)
            {
                // Distance along the face grows to the left as seen from outside, so p1 is the
                // left edge and comes first in the quad. The upper corners take v0 and the lower
                // ones v1, because v runs downwards.
                Vector3 p0 = o + u * s0, p1 = o + u * s1;
                // Clockwise seen from outside: up the left edge, across, down the right edge.
                w.AddQuad(p1 + Vector3.UnitY * ya, p1 + Vector3.UnitY * yb, p0 + Vector3.UnitY * yb, p0 + Vector3.UnitY * ya, col,
                    new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0), new Vector2(u0, v1));
            }
            float margin = 1.2f;
            // A face shorter than 3.4 would keep less than 1 of glass between its two margins, so
            // it stays plain.
            if (len < 2f * margin + 1f) continue;
            // The tint alternates with the face number, so the two faces that meet at a corner of
            // sides 0 to 3 need not match. With 6 floors, faces 0 and 2 take Glass and faces 1 and
            // 3 GlassLit.
            Color glass = ((face + floors) & 1) == 0 ? Glass : GlassLit;
            // All four texture coordinates point at the middle of the tile, so the shop window is
            // one unbroken sheet of glass.
            if (b.shopFront) Pane(margin, len - margin, y0 + 0.3f, y0 + 2.8f, GlassLit, TileGlass, TileGlass, TileGlass, TileGlass);
            float bottom = y0 + firstFloor * floorH, top = y0 + floors * floorH, rows = floors - firstFloor;
            // A shop with a single floor has nothing above its shop window: floors and firstFloor
            // are both 1, so no rows are left.
            if (rows <= 0) continue;
            switch (b.windows)
            {
                case WindowStyle.Bands:
                    // Holding u in the middle of the glass removes the gaps between bays, while v
                    // counts the floors. The result is one long strip of glass per floor.
                    Pane(margin, len - margin, bottom, top, glass, TileGlass, TileGlass, 0f, rows);
                    break;
                case WindowStyle.Columns:
                {
                    // Here v is held instead, so the glass runs unbroken up the wall and u counts
                    // the bays. A face 20 long has 17.6 between its margins, which gives 3 columns
                    // of about 5.87 each.
                    int cols = Math.Max(1, (int)((len - 2 * margin) / 5f));
                    Pane(margin, len - margin, bottom + 1f, y0 + h - 1.5f, glass, 0f, cols, TileGlass, TileGlass);
                    break;
                }
                default:
                {
                    // Both coordinates count, which gives separate windows in a grid. Rounding
                    // down stretches the bays a little: 17.6 makes 4 bays of 4.4, so they fill the
                    // width exactly.
                    int cols = Math.Max(1, (int)((len - 2 * margin) / 4f));
                    Pane(margin, len - margin, bottom, top, glass, 0f, cols, 0f, rows);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Matrices apply from left to right here: scale, then turn about the prop's own origin, then
    /// move. In another order the turn would swing the prop around the world's origin. The yaw is
    /// in degrees.
    /// </summary>
    private static Matrix4x4 Place(Vector3 pos, float yaw, float scale = 1f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(pos);

    /// <summary>
    /// Sizes a unit shape and sets it within the prop's own axes. Callers multiply it by the prop's
    /// placement on the right, so the part is turned and moved along with the whole prop.
    /// </summary>
    private static Matrix4x4 Part(Vector3 center, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center);

    /// <summary>The collider of a prop that has one: a container on the ground (stacked ones stand on it) and a crane's legs.</summary>
    public static bool SolidBox(CityProp p, out Vector3 centre, out Vector3 size)
    {
        (centre, size) = p.kind switch
        {
            PropKind.Container when p.position.Y <= PavementY + 0.01f => (p.position + new Vector3(0, 1.3f, 0), new Vector3(2.44f, 2.6f, 6.1f)),
            PropKind.Crane => (p.position + new Vector3(0, 12f, 0), new Vector3(11f, 24f, 9f)),
            _ => (Vector3.Zero, Vector3.Zero),
        };
        // A zero size stands for no collider, and the centre then means nothing. A stacked
        // container falls in that group, because it stands higher than PavementY + 0.01.
        return size != Vector3.Zero;
    }

    /// <summary>Containers and cranes stand out from afar and go with the chunk; the rest only near the camera.</summary>
    private static void AddProp(CityProp p, Chunk c, Chunk near)
    {
        if (SolidBox(p, out var solidCentre, out var solidSize)) c.solids.Add((solidCentre, solidSize));
        // PropMesh depends on this split: it passes the same chunk twice and takes the mesh from
        // detail, or from mesh when detail is empty. A kind that drew into both would lose a part
        // there.
        bool large = p.kind is PropKind.Container or PropKind.Crane;
        var m = large ? c.mesh : near.detail;
        var at = Place(p.position, p.yaw, p.scale);
        switch (p.kind)
        {
            case PropKind.StreetLamp:
                m.AddBox(Part(new(0, 3.5f, 0), new(0.25f, 7f, 0.25f)) * at, Metal, bottom: false);
                // The head goes into the lamps builder and not with its post, because its own
                // material is what lets it glow at night.
                near.lamps.AddBox(Part(new(0, 6.9f, 1.1f), new(0.5f, 0.25f, 2.4f)) * at, LampGlow, bottom: true);
                // The ground point below the head, 1.6 out from the post, turned and moved with
                // the lamp. The pool is drawn square to the world's axes round it, which does not
                // show because the spot is round.
                var under = Vector3.Transform(new Vector3(0f, 0f, 1.6f), at);
                float r = LampPoolSize * 0.5f;
                near.pools.AddFlatRect(under.X - r, under.Z - r, under.X + r, under.Z + r, p.position.Y + 0.04f, Color.white);
                break;
            case PropKind.Tree:
                m.AddCylinder(Part(new(0, 1.4f, 0), new(0.5f, 2.8f, 0.5f)) * at, 4, Trunk, caps: false);
                // The remainder lets any variant from zero up pick a colour. It must not be
                // negative, as the remainder would then be negative too and the index would fail.
                var leaves = Leaves[p.variant % Leaves.Length];
                // Variant 2 is a conifer, a cone that narrows to a point. The others get a rough
                // ball of leaves.
                if (p.variant == 2) m.AddFrustum(Part(new(0, 4.8f, 0), new(4.4f, 5.5f, 4.4f)) * at, 0.5f, 0f, 5, leaves, caps: false);
                else m.AddSphere(Part(new(0, 4.2f, 0), new(4.2f, 3.8f, 4.2f)) * at, 5, 3, leaves);
                break;
            case PropKind.Bench:
                m.AddBox(Part(new(0, 0.45f, 0), new(1.8f, 0.1f, 0.6f)) * at, Trunk);
                m.AddBox(Part(new(0, 0.8f, 0.28f), new(1.8f, 0.5f, 0.08f)) * at, Trunk);
                m.AddBox(Part(new(0, 0.2f, 0), new(1.6f, 0.4f, 0.4f)) * at, Metal, bottom: false);
                break;
            case PropKind.Bin:
                m.AddCylinder(Part(new(0, 0.5f, 0), new(0.6f, 1f, 0.6f)) * at, 6, Color.FromHex(0x2E5E3A));
                break;
            case PropKind.Hydrant:
                m.AddCylinder(Part(new(0, 0.4f, 0), new(0.35f, 0.8f, 0.35f)) * at, 6, Color.FromHex(0xC0302A));
                m.AddBox(Part(new(0, 0.55f, 0), new(0.55f, 0.15f, 0.15f)) * at, Color.FromHex(0xC0302A));
                break;
            case PropKind.Container:
                // As tall as the stacking step, so stacked boxes meet flush: no sliver between them to flicker.
                m.AddBox(Part(new(0, 1.3f, 0), new(2.44f, 2.6f, 6.1f)) * at, Containers[p.variant % Containers.Length], bottom: false);
                break;
            case PropKind.Crane:
            {
                var col = p.variant == 0 ? Color.FromHex(0xD6A21E) : Color.FromHex(0xB03A2E);
                for (int i = 0; i < 4; i++)
                {
                    // The two low bits of i choose the corner: 0 is (-5, -4), 1 is (5, -4), 2 is
                    // (-5, 4) and 3 is (5, 4).
                    float x = (i & 1) == 0 ? -5f : 5f, z = (i & 2) == 0 ? -4f : 4f;
                    m.AddBox(Part(new(x, 12f, z), new(0.8f, 24f, 0.8f)) * at, col, bottom: false);
                }
                m.AddBox(Part(new(0, 24.5f, 0), new(11f, 1.5f, 9f)) * at, col);
                // The boom is 52 long and centred at z = 14, so it reaches from 12 behind the
                // crane's middle to 40 in front. It lies above the collider, which ends at a
                // height of 24.
                m.AddBox(Part(new(0, 26f, 14f), new(1.6f, 1.4f, 52f)) * at, col);
                m.AddBox(Part(new(0, 27.5f, -3f), new(5f, 2.5f, 4f)) * at, Color.FromHex(0xE8E4D8));
                break;
            }
            case PropKind.Barrier:
                m.AddBox(Part(new(0, 0.5f, 0), new(0.15f, 1f, 3.8f)) * at, Color.FromHex(0xD9D4C7), bottom: false);
                break;
            case PropKind.Sign:
                AddSign(m, p.variant, at);
                break;
        }
    }

    /// <summary>
    /// The block's ground colliders, each tagged with what a wheel finds there: the pavement ring, and a lot of
    /// another kind (a park's grass and its earth paths, a car park's asphalt) as boxes of its own.
    /// </summary>
    private static void BlockGround(CityBlock b, Chunk c)
    {
        var r = b.area;
        var lot = b.lot;
        string ring = b.kind == BlockKind.Verge ? GroundKinds.Grass : GroundKinds.Pavement;
        // Kinds not listed here, such as building blocks and the harbour, take the ring's ground,
        // and the block then becomes a single box.
        string inner = b.kind switch
        {
            BlockKind.Park => GroundKinds.Grass,
            BlockKind.ParkingLot or BlockKind.Base => GroundKinds.Street,
            _ => ring,
        };
        // The same depth as the road slabs, so the pavement's colliders reach below the road
        // surface and leave no gap at the kerb.
        float bottom = RoadY - 0.5f;
        if (lot.isEmpty || !r.Contains(lot) || inner == ring)
        {
            c.AddGround(ring, Slab(r, bottom, PavementY));
            return;
        }
        // The same four strips that AddBlock draws, so the tag a wheel finds matches what is seen.
        // Empty strips, as when the lot reaches the block's edge, are skipped.
        foreach (var piece in new[]
        {
            new AreaRect(r.minX, r.minZ, r.maxX, lot.minZ), new AreaRect(r.minX, lot.maxZ, r.maxX, r.maxZ),
            new AreaRect(r.minX, lot.minZ, lot.minX, lot.maxZ), new AreaRect(lot.maxX, lot.minZ, r.maxX, lot.maxZ),
        })
            if (!piece.isEmpty) c.AddGround(ring, Slab(piece, bottom, PavementY));
        if (b.kind != BlockKind.Park)
        {
            c.AddGround(inner, Slab(lot, bottom, PavementY));
            return;
        }
        // The park's two crossing paths (as drawn) are earth; the four lawns between them grass.
        float x0 = lot.center.X - 3f, x1 = lot.center.X + 3f, z0 = lot.center.Y - 3f, z1 = lot.center.Y + 3f;
        foreach (var lawn in new[]
        {
            new AreaRect(lot.minX, lot.minZ, x0, z0), new AreaRect(x1, lot.minZ, lot.maxX, z0),
            new AreaRect(lot.minX, z1, x0, lot.maxZ), new AreaRect(x1, z1, lot.maxX, lot.maxZ),
        })
            if (!lawn.isEmpty) c.AddGround(GroundKinds.Grass, Slab(lawn, bottom, PavementY));
        // The path along z is one piece and the one along x is cut into two arms, so the crossing
        // belongs to a single box. In a lot of 40 by 40 these pieces cover 444 and the four lawns
        // of 17 by 17 cover 1156, together the full 1600.
        foreach (var path in new[]
        {
            new AreaRect(x0, lot.minZ, x1, lot.maxZ), new AreaRect(lot.minX, z0, x0, z1), new AreaRect(x1, z0, lot.maxX, z1),
        })
            if (!path.isEmpty) c.AddGround(GroundKinds.Dirt, Slab(path, bottom, PavementY));
    }

    private static void AddLightPost(TrafficLightPost t, Chunk c)
    {
        var at = Place(t.position, t.yaw);
        c.detail.AddBox(Part(new(0, 2.1f, 0), new(0.2f, 4.2f, 0.2f)) * at, Metal, bottom: false);
        // The housing spans heights 3 to 5 and its front is 0.175 from the middle. BuildLights
        // hangs its lamps at 3.4, 4.0 and 4.6 and 0.2 forward, so a change to this box has to be
        // matched there.
        c.detail.AddBox(Part(new(0, 4.0f, 0), new(0.6f, 2.0f, 0.35f)) * at, Color.FromHex(0x222426));
    }

    private static void AddPier(AreaRect pier, Chunk c)
    {
        c.ground.Add(Slab(pier, -1.6f, PavementY));
        c.mesh.AddBox(Matrix4x4.CreateScale(pier.width, 1.75f, pier.depth) * Matrix4x4.CreateTranslation(pier.center.X, PavementY - 0.875f, pier.center.Y), Quay, bottom: false);
        // Pairs of posts every 12 along the pier, 1 in from either side. Each runs from the seabed
        // up to -1.6: with the seabed at -10 the centre would be -5.8 and the height 8.4. SeabedY
        // must lie below -1.6 for the height to be positive.
        for (float z = pier.minZ + 3f; z < pier.maxZ; z += 12f)
            for (int side = -1; side <= 1; side += 2)
                c.mesh.AddBox(new Vector3(pier.center.X + side * (pier.width / 2 - 1f), (SeabedY - 1.6f) * 0.5f, z), new Vector3(0.8f, -SeabedY - 1.6f, 0.8f), Metal);
    }

    private static void AddQuayWall(CityLayout city, Func<float, float, Chunk> at)
    {
        // The harbour wall, one face per chunk column so each piece culls with its chunk.
        float step = WorldBounds.width / ChunksX;
        for (int i = 0; i < ChunksX; i++)
        {
            float x0 = MinX + i * step, x1 = x0 + step, z = city.quayZ;
            // The chunk is looked up in the middle of its column and 1 to the landward side of the
            // wall, so that rounding on a border cannot choose a neighbour.
            at(x0 + step / 2, z + 1f).mesh.AddQuad(new(x0, SeabedY, z), new(x0, PavementY, z), new(x1, PavementY, z), new(x1, SeabedY, z), Quay * 0.85f);
        }
    }

    // ---- water ------------------------------------------------------------------------------

    private static GameObject BuildWater(CityLayout city, Transform parent)
    {
        var w = city.water;
        // The object stands at the surface: the drowning rule measures depth from its height.
        var water = new GameObject("Water", parent) { tag = "Water", layer = WaterLayer };
        water.transform.position = new Vector3(w.center.X, WaterSurfaceY, w.center.Y);
        float depth = WaterSurfaceY - SeabedY;
        // The trigger hangs from the object's origin at the surface down to the seabed, hence the
        // centre at half the depth below zero.
        water.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.center = new Vector3(0, -depth * 0.5f, 0); b.size = new Vector3(w.width, depth, w.depth); });
        water.AddComponent<Water>();

        var land = new GameObject("Land", parent) { layer = Layers.World };
        var landArea = new AreaRect(MinX, city.quayZ, MaxX, MaxZ);
        // A floor under the whole land side. It ends 0.05 below the road surface, so the tagged
        // road and pavement boxes are met first, and it holds up what stands where none of them
        // lies.
        land.AddComponent<BoxCollider>(b => { var (c, s) = Slab(landArea, SeabedY, RoadY - 0.05f); b.center = c; b.size = s; });
        // The bed of the water, a box 2 thick with its top at SeabedY.
        land.AddComponent<BoxCollider>(b => { var (c, s) = Slab(w, SeabedY - 2f, SeabedY); b.center = c; b.size = s; });

        var surface = new GameObject("WaterSurface", water.transform);
        var mb = new MeshBuilder("Water");
        mb.AddFlatRect(w.minX - 500f, w.minZ - 500f, w.maxX + 500f, w.maxZ, 0f, Color.white);
        var bed = new MeshBuilder("Seabed");
        bed.AddFlatRect(w.minX - 500f, w.minZ - 500f, w.maxX + 500f, w.maxZ, SeabedY - WaterSurfaceY, Color.FromHex(0x1E3B4A));
        var waterMat = new Material(new Color(0.18f, 0.42f, 0.58f, 0.82f), "Water") { blend = BlendMode.Transparent };
        var mesh = mb.ToMesh();
        surface.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = waterMat; r.castShadows = false; });
        var bedObj = new GameObject("Seabed", water.transform);
        var bedMesh = bed.ToMesh();
        bedObj.AddComponent<MeshRenderer>(r => { r.mesh = bedMesh; r.material = new Material(Color.white, "Seabed"); r.castShadows = false; });
        return water;
    }

    // ---- network ----------------------------------------------------------------------------

    private static void BuildNetwork(CityLayout city, Transform parent, BuiltCity built)
    {
        var net = city.network;
        var pathsRoot = new GameObject("Paths", parent);
        var waysRoot = new GameObject("Ways", parent);

        // Junction objects first, so path ends can link to them.
        var junctionObjs = new GameObject[net.junctions.Count];
        for (int j = 0; j < net.junctions.Count; j++)
            junctionObjs[j] = GameObject.Create(RoadNetwork.JunctionName(j), waysRoot.transform, net.junctions[j].position);

        var pathColor = new Color(1f, 0.5f, 0f);
        for (int p = 0; p < net.paths.Count; p++)
        {
            var path = net.paths[p];
            string name = RoadNetwork.PathName(p);
            var pathObj = GameObject.Create(name, pathsRoot.transform, path.nodes[0]);
            var nodeObjs = new GameObject[path.nodes.Count];
            for (int i = 0; i < path.nodes.Count; i++)
            {
                nodeObjs[i] = new GameObject((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), pathObj.transform);
                // Set as a world position, because the path object above it stands at the first
                // node and not at the origin.
                nodeObjs[i].transform.position = path.nodes[i];
            }
            var nodes = new Node[path.nodes.Count];
            string mode = path.twoWay ? "TwoWay" : "OneWay";
            // A second pass, because each node links to the one after it, whose object must
            // already exist.
            for (int i = 0; i < nodeObjs.Length; i++)
            {
                // The ends of a path link to junctions: with three nodes, the first has the start
                // junction as its previous and the last has the end junction as its next. No node
                // is left without a neighbour on either side.
                Transform? prev = i > 0 ? nodeObjs[i - 1].transform : junctionObjs[path.startJunction].transform;
                Transform? next = i + 1 < nodeObjs.Length ? nodeObjs[i + 1].transform : junctionObjs[path.endJunction].transform;
                int index = i, last = nodeObjs.Length - 1;
                nodes[i] = nodeObjs[i].AddComponent<Node>(n =>
                {
                    n.previousNode = prev; n.nextNode = next;
                    n.widthDistance = path.widthDistance; n.nodeColor = pathColor; n.mode = mode; n.parentPath = name;
                    n.firistNode = index == 0; n.lastNode = index == last;
                    // On a path with one node both flags are true, but the state is
                    // "PreviousPoint", as the first test wins.
                    n.nodeState = index == 0 ? "PreviousPoint" : index == last ? "NextPoint" : "";
                });
                nodeObjs[i].transform.LookAt(next.position);
            }
            var vp = pathObj.AddComponent<VehiclePath>(v => { v.pathColor = pathColor; v.firstNode = nodeObjs[0].transform; });
            built.paths.Add(vp);
            // Added once per path in order, so built.nodes[p] belongs to net.paths[p]. The
            // junctions below and BuildPlaces index it by path number.
            built.nodes.Add(nodes);
        }

        for (int j = 0; j < net.junctions.Count; j++)
        {
            var data = net.junctions[j];
            // A junction has four slots. Unused ones keep a null end and mode 0, which is also the
            // mode of a one-way road, so it is the end that tells whether a slot is taken. Ways
            // beyond the fourth are not linked.
            var ends = new Transform?[4];
            var modes = new int[4];
            for (int k = 0; k < data.ways.Count && k < 4; k++)
            {
                var w = data.ways[k];
                var pathNodes = built.nodes[w.path];
                // The end of the path that touches this junction: its first node when the path
                // starts here, otherwise its last.
                ends[k] = (w.atStart ? pathNodes[0] : pathNodes[^1]).transform;
                modes[k] = net.paths[w.path].twoWay ? 1 : 0;
            }
            built.junctions.Add(junctionObjs[j].AddComponent<WaysControl>(wc =>
            {
                wc.ways = data.exits;
                wc.way1 = ends[0]; wc.way2 = ends[1]; wc.way3 = ends[2]; wc.way4 = ends[3];
                wc.way1Mode = modes[0]; wc.way2Mode = modes[1]; wc.way3Mode = modes[2]; wc.way4Mode = modes[3];
                wc.TCActive = data.lights;
                if (data.lights)
                {
                    // A copy, so the component has an array of its own and cannot change the
                    // layout's phases through it.
                    wc.trafficNumbers = (int[])data.phases.Clone();
                    wc.TrafficWays = data.phases.Length;
                    wc.TrafficTime = data.greenSeconds;
                }
            }));
        }
    }

    private static void BuildLights(CityLayout city, Transform parent, BuiltCity built)
    {
        if (city.trafficLights.Count == 0) return;
        var root = new GameObject("TrafficLights", parent);
        // One mesh and three materials serve all the traffic lights. A change to one of them shows
        // on every lamp of that colour.
        var lampMesh = MeshBuilder.Sphere(0.2f, 6, 4, Color.white, "Lamp");
        var red = new Material(new Color(1f, 0.15f, 0.1f), "LampRed") { unlit = true, emission = new Color(1f, 0.15f, 0.1f) };
        var yellow = new Material(new Color(1f, 0.8f, 0.1f), "LampYellow") { unlit = true, emission = new Color(1f, 0.8f, 0.1f) };
        var green = new Material(new Color(0.2f, 1f, 0.35f), "LampGreen") { unlit = true, emission = new Color(0.2f, 1f, 0.35f) };
        for (int i = 0; i < city.trafficLights.Count; i++)
        {
            var t = city.trafficLights[i];
            var go = GameObject.Create($"TrafficLight-{i + 1}", root.transform, t.position);
            go.transform.rotation = Quat.Euler(0f, t.yaw, 0f);
            GameObject Lamp(string name, float y, Material mat)
            {
                var lamp = GameObject.Create(name, go.transform, new Vector3(0f, y, 0.2f));
                lamp.AddComponent<MeshRenderer>(r => { r.mesh = lampMesh; r.material = mat; r.castShadows = false; r.cullDistance = LampCullDistance; });
                // Lamps start switched off. The TrafficLight component below is given all three.
                lamp.SetActive(false);
                return lamp;
            }
            var r = Lamp("Red", 4.6f, red);
            var yl = Lamp("Yellow", 4.0f, yellow);
            var g = Lamp("Green", 3.4f, green);
            // GetWay counts from 1 while wayIndex counts from 0. The junction's way fields must
            // already be filled in, which BuildNetwork has done.
            var wayNode = built.junctions[t.junction].GetWay(t.wayIndex + 1);
            built.trafficLights.Add(go.AddComponent<TrafficLight>(tl => { tl.currentNode = wayNode; tl.redLight = r; tl.yellowLight = yl; tl.greenLight = g; }));
        }
    }

    private static void BuildPlaces(CityLayout city, Transform parent, BuiltCity built)
    {
        var root = new GameObject("Places", parent);
        foreach (var place in city.places)
        {
            GameObject go;
            // Here the marker is added to the existing road node, which keeps its own name,
            // position and direction. With a negative pathIndex the place gets an object of its
            // own like the others.
            if (place.kind == PlaceKind.IntroCarStart && place.pathIndex >= 0)
                go = built.nodes[place.pathIndex][place.nodeIndex].gameObject; // the opening drive needs a road node
            else
            {
                go = GameObject.Create(place.name, root.transform, place.position);
                go.transform.rotation = Quat.Euler(0f, place.yaw, 0f);
            }
            // Places are found by name, so if two share one, the later replaces the earlier in the
            // dictionary, though both markers stay in the scene.
            built.places[place.name] = go.AddComponent<CityMarker>(m => { m.kind = place.kind; m.size = place.size; });
        }
    }
}
