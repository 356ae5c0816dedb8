/*
 * Draws a whole city in stages, all writing to one CityLayout. Generate lays the street lines,
 * directions and widths, then BuildNetwork makes junctions, paths and lights, and crossings,
 * blocks, street props and places follow, building on what earlier stages left. Road segments and
 * network paths are added side by side, so one index fits both lists. Up to the places, the stages
 * share one random stream, so a draw added, dropped or moved changes what comes after it for the
 * same seed. The network is checked last, before the layout is returned.
 */
using System.Numerics;
using OutbreakCity.Engine;
using static OutbreakCity.Game.City.CityLayout;

namespace OutbreakCity.Game.City;

/// <summary>
/// Makes a city from a seed: a grid of streets between the ring road and the harbour, blocks of
/// buildings, parks, parking lots and container yards, street furniture, marked places and the road
/// network traffic drives. Pure data; <see cref="CityBuilder"/> turns it into objects.
/// </summary>
public static class CityGenerator
{
    /// <summary>
    /// Each salt splits its own stream off the same seed; changing one gives other cities or other
    /// signs for the seeds in use.
    /// </summary>
    private const int Salt = 0x0C17, SignSalt = 0x5160;
    /// <summary>
    /// The longest gap between two nodes of a path; AddPath spaces them evenly at this or less.
    /// </summary>
    private const float NodeSpacing = 30f;
    private const float TwoWayLaneRoom = 6f, OneWayLaneRoom = 4f;

    private static readonly Color[] facades =
    {
        Color.FromHex(0xC9B79C), Color.FromHex(0xA89F91), Color.FromHex(0xD8D2C4), Color.FromHex(0x9DA7AE),
        Color.FromHex(0xB5654F), Color.FromHex(0x8E6E5A), Color.FromHex(0xE2C48E), Color.FromHex(0x7F8C8D),
        Color.FromHex(0xC4A38A), Color.FromHex(0x6D7B8D), Color.FromHex(0xB9C3C7), Color.FromHex(0xD9A679),
    };

    public static CityLayout Generate(int seed)
    {
        var rng = GameRandom.Fork(seed, Salt);
        var city = new CityLayout { seed = seed, quayZ = MinZ + 100f };
        city.water = new AreaRect(MinX, MinZ, MaxX, city.quayZ);
        city.downtown = new Vector2(Range(rng, -900f, 300f), Range(rng, -700f, 100f));

        // The first and last street sit 50 inside the world's edges, which leaves the strips that
        // BuildBlocks makes into verges.
        city.streetX = Lines(rng, MinX + 50f, MaxX - 50f, 140f, 190f);
        city.streetZ = Lines(rng, city.quayZ + 40f, MaxZ - 50f, 130f, 180f);
        // 0 is two-way, 1 runs towards larger coordinates and -1 towards smaller; the widths below
        // depend on it.
        city.oneWayX = OneWays(rng, city.streetX.Length, 0.3f);
        city.oneWayZ = OneWays(rng, city.streetZ.Length, 0.25f);
        city.widthX = city.oneWayX.Select(d => d == 0 ? TwoWayWidth : OneWayWidth).ToArray();
        city.widthZ = city.oneWayZ.Select(d => d == 0 ? TwoWayWidth : OneWayWidth).ToArray();

        var grid = new Grid(city);
        // The order matters: crossings and props look up the road segments made here, and props
        // and places need the blocks.
        BuildNetwork(city, grid, rng);
        AddCrossings(city);
        BuildBlocks(city, grid, rng);
        BuildStreetProps(city, rng);
        BuildPlaces(city, rng);
        CitySectors.Mark(city);
        // Signs draw from a stream of their own, so adding them moved nothing else of a seed's city.
        BuildSigns(city, GameRandom.Fork(seed, SignSalt));
        city.network.ThrowIfInvalid();
        return city;
    }

    /// <summary>
    /// Takes one draw from the stream whatever the bounds are.
    /// </summary>
    private static float Range(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>Street centre lines from a to b, gaps between min and max; the last gap is never tiny.</summary>
    private static float[] Lines(Random rng, float a, float b, float min, float max)
    {
        var list = new List<float> { a };
        float x = a;
        while (true)
        {
            // x itself stays unrounded, so rounding the stored lines does not add up along the
            // city.
            x += Range(rng, min, max);
            // With gaps of 140 to 190, a line less than 112 from b is dropped, so the last gap is
            // about 112 at least but can grow to about 302, beyond max.
            if (x > b - min * 0.8f) break;
            list.Add(MathF.Round(x));
        }
        list.Add(b);
        return list.ToArray();
    }

    /// <summary>Some inner streets become one-way along their whole length, never two side by side.</summary>
    private static int[] OneWays(Random rng, int count, float chance)
    {
        var dirs = new int[count];
        // The first and last street are left out and stay two-way. After a one-way street the test
        // stops before the draw, so the next one uses up no random number.
        for (int i = 1; i < count - 1; i++)
            if (dirs[i - 1] == 0 && rng.NextDouble() < chance) dirs[i] = rng.Next(2) == 0 ? 1 : -1;
        return dirs;
    }

    /// <summary>Index helpers over the street grid.</summary>
    private sealed class Grid
    {
        public readonly int nx, nz;
        /// <summary>Path index of the segment north of junction (i, k) on north–south street i, and east of it on east–west street k.</summary>
        public readonly int[,] north, east;

        public Grid(CityLayout c)
        {
            nx = c.streetX.Length; nz = c.streetZ.Length;
            north = new int[nx, nz]; east = new int[nx, nz];
            // -1 means no street there; the last row has nothing to its north and the last column
            // nothing to its east.
            for (int i = 0; i < nx; i++) for (int k = 0; k < nz; k++) north[i, k] = east[i, k] = -1;
        }

        /// <summary>
        /// Must match the order in which BuildNetwork adds the junctions, k running fastest: with
        /// nz = 10, junction (2, 3) is number 23.
        /// </summary>
        public int Junction(int i, int k) => i * nz + k;
    }

    // ---- roads ------------------------------------------------------------------------------

    private static void BuildNetwork(CityLayout c, Grid g, Random rng)
    {
        var net = c.network;
        for (int i = 0; i < g.nx; i++)
            for (int k = 0; k < g.nz; k++)
            {
                net.junctions.Add(new RoadJunction { position = new Vector3(c.streetX[i], RoadY, c.streetZ[k]) });
                // Added in step with the junctions, so a junction's index finds its area; the
                // north–south street gives the width, the east–west street the depth.
                c.junctionAreas.Add(AreaRect.FromCenter(c.streetX[i], c.streetZ[k], c.widthX[i], c.widthZ[k]));
            }

        // Segments along the north–south streets, then along the east–west streets.
        for (int i = 0; i < g.nx; i++)
            for (int k = 0; k + 1 < g.nz; k++)
            {
                float hw = c.widthX[i] * 0.5f;
                // The road surface between the two junction areas. It is added right before its
                // path, here and below, which keeps roadSegments and net.paths on the same index.
                c.roadSegments.Add(new AreaRect(c.streetX[i] - hw, c.streetZ[k] + c.widthZ[k] * 0.5f, c.streetX[i] + hw, c.streetZ[k + 1] - c.widthZ[k + 1] * 0.5f));
                g.north[i, k] = AddPath(net, g.Junction(i, k), g.Junction(i, k + 1), c.oneWayX[i]);
            }
        for (int k = 0; k < g.nz; k++)
            for (int i = 0; i + 1 < g.nx; i++)
            {
                float hw = c.widthZ[k] * 0.5f;
                c.roadSegments.Add(new AreaRect(c.streetX[i] + c.widthX[i] * 0.5f, c.streetZ[k] - hw, c.streetX[i + 1] - c.widthX[i + 1] * 0.5f, c.streetZ[k] + hw));
                g.east[i, k] = AddPath(net, g.Junction(i, k), g.Junction(i + 1, k), c.oneWayZ[k]);
            }

        // Ways of each junction: arms north, east, south, west; ways out first, arriving one-way ends after.
        for (int i = 0; i < g.nx; i++)
            for (int k = 0; k < g.nz; k++)
            {
                int j = g.Junction(i, k);
                var junction = net.junctions[j];
                // roadHalf is half the width of the arm's own road; crossHalf is half the width of
                // the street it meets, and so the distance from the centre to the junction's edge
                // along the arm.
                var arms = new (int path, Vector3 dir, float roadHalf, float crossHalf)[]
                {
                    (k + 1 < g.nz ? g.north[i, k] : -1, Vector3.UnitZ, c.widthX[i] * 0.5f, c.widthZ[k] * 0.5f),
                    (i + 1 < g.nx ? g.east[i, k] : -1, Vector3.UnitX, c.widthZ[k] * 0.5f, c.widthX[i] * 0.5f),
                    (k > 0 ? g.north[i, k - 1] : -1, -Vector3.UnitZ, c.widthX[i] * 0.5f, c.widthZ[k] * 0.5f),
                    (i > 0 ? g.east[i - 1, k] : -1, -Vector3.UnitX, c.widthZ[k] * 0.5f, c.widthX[i] * 0.5f),
                };
                var exits = new List<PathEnd>();
                var arriving = new List<PathEnd>();
                foreach (var arm in arms)
                {
                    if (arm.path < 0) continue;
                    var p = net.paths[arm.path];
                    var end = new PathEnd(arm.path, p.startJunction == j);
                    // One can leave by a two-way street or by the start of a one-way street; the
                    // far end of a one-way street only brings traffic in.
                    if (p.twoWay || end.atStart) exits.Add(end); else arriving.Add(end);
                }
                junction.ways.AddRange(exits);
                junction.ways.AddRange(arriving);
                // ways[0] up to ways[exits - 1] can be driven out by; the rest only arrive.
                junction.exits = exits.Count;

                // Lights: north–south approaches in one phase, east–west in the other.
                int armCount = arms.Count(a => a.path >= 0);
                // Corners with two arms get no lights and use no draw; of the others, about three
                // in four go on.
                if (armCount < 3 || rng.NextDouble() > 0.75) continue;
                // Bit w stands for junction.ways[w], so the ways must keep their order once the
                // masks are made.
                int maskNS = 0, maskEW = 0;
                for (int w = 0; w < junction.ways.Count; w++)
                {
                    var end = junction.ways[w];
                    var p = net.paths[end.path];
                    if (!p.twoWay && end.atStart) continue; // nobody arrives by a one-way street's entry
                    Vector3 dir = Vector3.Normalize(net.EndPosition(end) - junction.position);
                    if (MathF.Abs(dir.Z) > 0.5f) maskNS |= 1 << w; else maskEW |= 1 << w;
                }
                // With traffic arriving on one axis only, as where the side street is one-way and
                // leads off, there is nothing to take turns.
                if (maskNS == 0 || maskEW == 0) continue;
                junction.lights = true;
                junction.phases = [maskNS, maskEW];
                junction.greenSeconds = MathF.Round(Range(rng, 8f, 14f));
                for (int w = 0; w < junction.ways.Count; w++)
                {
                    if (((maskNS | maskEW) & (1 << w)) == 0) continue;
                    var end = junction.ways[w];
                    var arm = arms.First(a => a.path == end.path);
                    // Traffic comes in along −dir; its right-hand kerb is where the post stands.
                    Vector3 d = -arm.dir, right = new(d.Z, 0f, -d.X);
                    // The post stands 1.2 outside the road and 1.5 out from the junction, beside
                    // the crossing, which spans 0.3 to 3.9. On the north arm traffic heads south,
                    // d is (0, 0, -1) and right is (-1, 0, 0), the west kerb.
                    Vector3 pos = junction.position + arm.dir * (arm.crossHalf + 1.5f) + right * (arm.roadHalf + 1.2f);
                    pos.Y = PavementY;
                    c.trafficLights.Add(new TrafficLightPost(j, w, pos, Yaw(arm.dir)));
                }
            }
    }

    /// <summary>How far a crossing starts from its junction's edge, and how deep it is along the road.</summary>
    public const float CrossingGap = 0.3f, CrossingDepth = 3.6f;

    /// <summary>A crossing on every arm of every junction, across the whole road, just outside the junction.</summary>
    private static void AddCrossings(CityLayout c)
    {
        var net = c.network;
        for (int j = 0; j < net.junctions.Count; j++)
        {
            var r = c.junctionAreas[j];
            var centre = net.junctions[j].position;
            foreach (var w in net.junctions[j].ways)
            {
                var seg = c.roadSegments[w.path];
                Vector3 dir = Vector3.Normalize(net.EndPosition(w) - centre);
                if (MathF.Abs(dir.Z) > 0.5f)
                {
                    // z0 is the edge near the junction and z1 the far one. For a junction at z =
                    // 100 and 12 deep, the south arm gives 93.7 and 90.1, so Min and Max are
                    // needed to keep the rectangle the right way round.
                    float z0 = centre.Z + MathF.Sign(dir.Z) * (r.depth * 0.5f + CrossingGap), z1 = z0 + MathF.Sign(dir.Z) * CrossingDepth;
                    c.crossings.Add(new AreaRect(seg.minX, MathF.Min(z0, z1), seg.maxX, MathF.Max(z0, z1)));
                }
                else
                {
                    float x0 = centre.X + MathF.Sign(dir.X) * (r.width * 0.5f + CrossingGap), x1 = x0 + MathF.Sign(dir.X) * CrossingDepth;
                    c.crossings.Add(new AreaRect(MathF.Min(x0, x1), seg.minZ, MathF.Max(x0, x1), seg.maxZ));
                }
            }
        }
    }

    private static int AddPath(RoadNetwork net, int ja, int jb, int oneWay)
    {
        // A one-way path runs from start to end in its driving direction, so -1 swaps the
        // junctions.
        if (oneWay < 0) (ja, jb) = (jb, ja);
        Vector3 a = net.junctions[ja].position, b = net.junctions[jb].position;
        float length = Vector3.Distance(a, b);
        Vector3 u = (b - a) / length;
        float usable = length - 2f * EndNodeOffset;
        // Rounding up keeps the gaps within NodeSpacing: 130 usable gives 5 steps of 26 and 6
        // nodes. At least one step means at least two nodes, which the intro place relies on to
        // find its heading.
        int n = Math.Max(1, (int)MathF.Ceiling(usable / NodeSpacing));
        var path = new RoadPath { twoWay = oneWay == 0, startJunction = ja, endJunction = jb, widthDistance = oneWay == 0 ? TwoWayLaneRoom : OneWayLaneRoom };
        for (int t = 0; t <= n; t++) path.nodes.Add(a + u * (EndNodeOffset + usable * t / n));
        net.paths.Add(path);
        return net.paths.Count - 1;
    }

    /// <summary>Degrees about y that turn +z towards the direction.</summary>
    private static float Yaw(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;

    // ---- blocks and buildings ---------------------------------------------------------------

    private static void BuildBlocks(CityLayout c, Grid g, Random rng)
    {
        float west = c.streetX[0] - c.widthX[0] * 0.5f, east = c.streetX[^1] + c.widthX[^1] * 0.5f;
        float south = c.streetZ[0] - c.widthZ[0] * 0.5f, north = c.streetZ[^1] + c.widthZ[^1] * 0.5f;
        // A frame round the street grid: the quay and the north verge take the full width, the
        // side verges only the part between, so none overlap.
        AddBlock(c, new AreaRect(MinX, c.quayZ, MaxX, south), BlockKind.Quay);
        AddBlock(c, new AreaRect(MinX, north, MaxX, MaxZ), BlockKind.Verge);
        AddBlock(c, new AreaRect(MinX, south, west, north), BlockKind.Verge);
        AddBlock(c, new AreaRect(east, south, MaxX, north), BlockKind.Verge);

        // The base goes in the middle third of the columns and the southern half of the rows, but
        // not in row 0, which may be harbour: 18 by 12 streets give columns 6 to 11 and rows 1 to
        // 5. Math.Max keeps each range at least one wide on small grids.
        int baseI = rng.Next(g.nx / 3, Math.Max(g.nx / 3 + 1, 2 * g.nx / 3));
        int baseK = rng.Next(1, Math.Max(2, g.nz / 2));
        for (int i = 0; i + 1 < g.nx; i++)
            for (int k = 0; k + 1 < g.nz; k++)
            {
                var area = new AreaRect(c.streetX[i] + c.widthX[i] * 0.5f, c.streetZ[k] + c.widthZ[k] * 0.5f,
                                        c.streetX[i + 1] - c.widthX[i + 1] * 0.5f, c.streetZ[k + 1] - c.widthZ[k + 1] * 0.5f);
                // Drawn for the base block as well, so where the base lies does not shift the
                // rolls of the other blocks. In row 0 a roll of 0.55 or more leaves buildings, so
                // parks and parking lots come from the roll only further north.
                double roll = rng.NextDouble();
                BlockKind kind = i == baseI && k == baseK ? BlockKind.Base
                    : k == 0 && roll < 0.55 ? BlockKind.Harbour
                    : roll < 0.08 ? BlockKind.Park
                    : roll < 0.14 ? BlockKind.ParkingLot
                    : BlockKind.Buildings;
                AddBlock(c, area, kind);
            }
        // Comes before the filling below, since the kind decides what a block gets. Parking lots
        // are not filled there; BuildPlaces gives them their barriers, drop-offs and parking.
        EnsureAtLeast(c, rng, BlockKind.Park, 3);
        EnsureAtLeast(c, rng, BlockKind.ParkingLot, 3);

        foreach (var block in c.blocks)
        {
            switch (block.kind)
            {
                case BlockKind.Buildings: FillWithBuildings(c, block, rng); break;
                case BlockKind.Park: FillPark(c, block, rng); break;
                case BlockKind.Harbour: FillHarbour(c, block, rng); break;
                case BlockKind.Base: FillBase(c, block); break;
                case BlockKind.Verge: PlantRow(c, block, rng); break;
                case BlockKind.Quay: FillQuay(c, block, rng); break;
            }
        }
    }

    private static void AddBlock(CityLayout c, AreaRect area, BlockKind kind)
    {
        // A strip narrower than two pavements ends up with an empty lot of negative size; PlantRow
        // checks for that.
        c.blocks.Add(new CityBlock { area = area, lot = area.Inset(PavementWidth), kind = kind });
    }

    private static void EnsureAtLeast(CityLayout c, Random rng, BlockKind kind, int count)
    {
        // Only building blocks are turned over, so the base and the harbour stay; when no
        // candidates are left, the kind may end up with fewer than count.
        var candidates = c.blocks.Where(b => b.kind == BlockKind.Buildings).ToList();
        int have = c.blocks.Count(b => b.kind == kind);
        while (have < count && candidates.Count > 0)
        {
            int pick = rng.Next(candidates.Count);
            candidates[pick].kind = kind;
            candidates.RemoveAt(pick);
            have++;
        }
    }

    private static void FillWithBuildings(CityLayout c, CityBlock block, Random rng)
    {
        var lots = new List<AreaRect>();
        float maxLot = Range(rng, 32f, 52f);
        Split(block.lot, maxLot, rng, lots);
        foreach (var lot in lots)
        {
            // Lots that touch no street stay open: back yards and courtyards.
            bool onStreet = lot.minX <= block.lot.minX || lot.maxX >= block.lot.maxX || lot.minZ <= block.lot.minZ || lot.maxZ >= block.lot.maxZ;
            if (!onStreet) continue;
            // Neighbours stand 2 to 5 apart, as both step back from the shared line.
            var foot = lot.Inset(Range(rng, 1f, 2.5f));
            if (foot.width < 8f || foot.depth < 8f) continue;
            var centre = foot.center;
            float t = Mathf.Clamp01(Vector2.Distance(centre, c.downtown) / 1300f);
            // Falls from 110 at downtown to 14 at 1300 away and beyond. The power below 1 makes it
            // drop faster near the middle: halfway, t = 0.5 gives about 51.
            float tallest = Mathf.Lerp(110f, 14f, MathF.Pow(t, 0.7f));
            float h = tallest * Range(rng, 0.35f, 1f);
            if (t < 0.4f && rng.NextDouble() < 0.05) h *= 1.6f;
            // Rounds up to whole steps of 3.5, with 7 as the least: 51 becomes 52.5.
            h = MathF.Ceiling(MathF.Max(h, 6f) / 3.5f) * 3.5f;
            var b = MakeBuilding(rng, foot, h);
            const float near = 4f;
            // A lot on the block's rim leaves a gap of 1 to 2.5, so under 4 means that face looks
            // onto the street; this replaces the all-sides default from MakeBuilding.
            b.streetFaces = (foot.minZ - block.lot.minZ < near ? 1 : 0) | (block.lot.maxZ - foot.maxZ < near ? 2 : 0)
                | (foot.minX - block.lot.minX < near ? 4 : 0) | (block.lot.maxX - foot.maxX < near ? 8 : 0);
            c.buildings.Add(b);
        }
    }

    private static CityBuilding MakeBuilding(Random rng, AreaRect foot, float h)
    {
        var baseColor = facades[rng.Next(facades.Length)];
        float k = Range(rng, 0.9f, 1.1f);
        return new CityBuilding
        {
            footprint = foot,
            height = h,
            color = new Color(Mathf.Clamp01(baseColor.r * k), Mathf.Clamp01(baseColor.g * k), Mathf.Clamp01(baseColor.b * k)),
            roofColor = new Color(0.35f, 0.35f, 0.37f) * Range(rng, 0.85f, 1.15f),
            windows = h <= 14f ? WindowStyle.Grid : rng.Next(2) == 0 ? WindowStyle.Bands : WindowStyle.Columns,
            streetFaces = 0xF,
        };
    }

    private static void Split(AreaRect r, float maxLot, Random rng, List<AreaRect> into)
    {
        // Ends when both sides fit. A cut leaves 38 to 62% of the longer side, so with maxLot of
        // 32 or more no cut side falls much below 12.
        if (r.width <= maxLot && r.depth <= maxLot) { into.Add(r); return; }
        float f = Range(rng, 0.38f, 0.62f);
        if (r.width >= r.depth)
        {
            // Both halves use the same rounded line, so they meet without gap or overlap.
            float x = MathF.Round(r.minX + r.width * f);
            Split(r with { maxX = x }, maxLot, rng, into);
            Split(r with { minX = x }, maxLot, rng, into);
        }
        else
        {
            float z = MathF.Round(r.minZ + r.depth * f);
            Split(r with { maxZ = z }, maxLot, rng, into);
            Split(r with { minZ = z }, maxLot, rng, into);
        }
    }

    private static void FillPark(CityLayout c, CityBlock block, Random rng)
    {
        // Trees on a jittered grid, leaving a cross of footpaths through the middle clear.
        var lot = block.lot;
        var mid = lot.center;
        for (float x = lot.minX + 6f; x < lot.maxX - 4f; x += 14f)
            for (float z = lot.minZ + 6f; z < lot.maxZ - 4f; z += 14f)
            {
                float px = x + Range(rng, -3f, 3f), pz = z + Range(rng, -3f, 3f);
                // Tested after the jitter, so no tree lands within 5 of either middle line; the
                // benches below stand in that clear strip, 4 north of its centre.
                if (MathF.Abs(px - mid.X) < 5f || MathF.Abs(pz - mid.Y) < 5f) continue;
                c.props.Add(new CityProp(PropKind.Tree, new Vector3(px, PavementY, pz), Range(rng, 0f, 360f), Range(rng, 0.8f, 1.3f), rng.Next(3)));
            }
        for (float x = lot.minX + 10f; x < lot.maxX - 10f; x += 24f)
            c.props.Add(new CityProp(PropKind.Bench, new Vector3(x, PavementY, mid.Y + 4f), 180f));
    }

    private static void PlantRow(CityLayout c, CityBlock block, Random rng)
    {
        var lot = block.lot;
        // Strips too thin for trees are left bare, inverted lots included.
        if (lot.width < 4f || lot.depth < 4f) return;
        bool alongX = lot.width > lot.depth;
        float len = alongX ? lot.width : lot.depth;
        for (float s = 8f; s < len - 4f; s += 16f)
        {
            float across = Range(rng, 0.25f, 0.75f);
            var p = alongX ? new Vector3(lot.minX + s, PavementY, lot.minZ + lot.depth * across)
                           : new Vector3(lot.minX + lot.width * across, PavementY, lot.minZ + s);
            c.props.Add(new CityProp(PropKind.Tree, p, Range(rng, 0f, 360f), Range(rng, 0.8f, 1.3f), rng.Next(3)));
        }
    }

    private static void FillHarbour(CityLayout c, CityBlock block, Random rng)
    {
        // A warehouse along the north side, stacks of containers in the yard.
        var lot = block.lot;
        // A shallow lot gives up at most 40% to the warehouse: 60 deep gives 24, 100 deep the full
        // 30.
        float whDepth = MathF.Min(30f, lot.depth * 0.4f);
        var wh = new AreaRect(lot.minX + 4f, lot.maxZ - whDepth, lot.maxX - 4f, lot.maxZ - 2f);
        var b = MakeBuilding(rng, wh, MathF.Round(Range(rng, 9f, 13f)));
        // MakeBuilding's own choice is overwritten here, though its draws still count in the
        // stream.
        b.windows = WindowStyle.Bands;
        b.color = Color.FromHex(0x8A9BA8) * Range(rng, 0.9f, 1.1f);
        b.color.a = 1f;
        c.buildings.Add(b);
        // Leaves a lane in front of the warehouse for the cargo pickup, which BuildPlaces sets 36
        // south of the lot's north edge. With the full 30 taken by the warehouse, the stacks'
        // centres stay more than 52 from that edge.
        float yardTop = wh.minZ - 14f;
        for (float x = lot.minX + 8f; x < lot.maxX - 10f; x += 9f)
            for (float z = lot.minZ + 8f; z < yardTop - 8f; z += 16f)
            {
                if (rng.NextDouble() < 0.35) continue;
                int stack = 1 + rng.Next(3);
                for (int s = 0; s < stack; s++)
                    c.props.Add(new CityProp(PropKind.Container, new Vector3(x, PavementY + s * 2.6f, z), 0f, 1f, rng.Next(5)));
            }
    }

    private static void FillBase(CityLayout c, CityBlock block)
    {
        var lot = block.lot;
        // Up to 44 wide, less on a narrow lot so that 4 stays free at both sides. The south wall
        // is 22 from the lot's north edge, and BuildPlaces cuts 24 off for the yard, so the two
        // numbers belong together.
        var garage = new AreaRect(lot.minX + 4f, lot.maxZ - 22f, lot.minX + 4f + MathF.Min(44f, lot.width - 8f), lot.maxZ - 4f);
        c.buildings.Add(new CityBuilding
        {
            footprint = garage, height = 9f, color = Color.FromHex(0x5E6B4E), roofColor = Color.FromHex(0x3B4233),
            windows = WindowStyle.Bands, shopFront = true, streetFaces = 0xF,
        });
        // A fence round the yard with a gate in the south side.
        float gateX = lot.center.X;
        for (float x = lot.minX + 1f; x <= lot.maxX - 1f; x += 4f)
        {
            c.props.Add(new CityProp(PropKind.Barrier, new Vector3(x, PavementY, lot.maxZ - 1f), 0f));
            // The gate is the gap left by skipping barriers within 7 of the middle.
            if (MathF.Abs(x - gateX) > 7f) c.props.Add(new CityProp(PropKind.Barrier, new Vector3(x, PavementY, lot.minZ + 1f), 0f));
        }
        for (float z = lot.minZ + 3f; z <= lot.maxZ - 3f; z += 4f)
        {
            c.props.Add(new CityProp(PropKind.Barrier, new Vector3(lot.minX + 1f, PavementY, z), 90f));
            c.props.Add(new CityProp(PropKind.Barrier, new Vector3(lot.maxX - 1f, PavementY, z), 90f));
        }
    }

    private static void FillQuay(CityLayout c, CityBlock block, Random rng)
    {
        // Piers into the harbour and cranes on the wall.
        for (float x = MinX + 150f + Range(rng, 0f, 100f); x < MaxX - 100f; x += Range(rng, 260f, 380f))
        {
            // Runs 60 out from the wall, over water that stretches 100 to the world's edge.
            c.piers.Add(new AreaRect(x - 7f, c.quayZ - 60f, x + 7f, c.quayZ));
            c.props.Add(new CityProp(PropKind.Crane, new Vector3(x + 40f, PavementY, c.quayZ + 8f), 180f, 1f, rng.Next(2)));
        }
        for (float x = MinX + 20f; x < MaxX - 10f; x += 40f)
            c.props.Add(new CityProp(PropKind.StreetLamp, new Vector3(x, PavementY, block.lot.maxZ), 180f));
    }

    // ---- street furniture -------------------------------------------------------------------

    private static void BuildStreetProps(CityLayout c, Random rng)
    {
        var net = c.network;
        for (int p = 0; p < net.paths.Count; p++)
        {
            var path = net.paths[p];
            Vector3 a = net.junctions[path.startJunction].position, b = net.junctions[path.endJunction].position;
            Vector3 u = Vector3.Normalize(b - a), right = new(u.Z, 0f, -u.X);
            float length = Vector3.Distance(a, b);
            // Half the road's width, measured across it: along x for a north–south street, along z
            // for the other.
            float half = (MathF.Abs(u.Z) > 0.5f ? c.roadSegments[p].width : c.roadSegments[p].depth) * 0.5f;
            for (int side = -1; side <= 1; side += 2)
            {
                // The two sides are staggered: lamps stand at 22, 72, 122 on the left and 47, 97,
                // 147 on the right, and stop 20 short of the next junction.
                float start = side < 0 ? 22f : 47f;
                for (float s = start; s < length - 20f; s += 50f)
                {
                    Vector3 pos = a + u * s + right * side * (half + 1f);
                    pos.Y = PavementY;
                    if (!OnPavement(c, pos)) continue;
                    c.props.Add(new CityProp(PropKind.StreetLamp, pos, Yaw(-right * side)));
                }
                if (rng.NextDouble() < 0.3)
                {
                    Vector3 pos = a + u * Range(rng, 25f, length - 25f) + right * side * (half + 1.2f);
                    pos.Y = PavementY;
                    if (OnPavement(c, pos)) c.props.Add(new CityProp(rng.Next(2) == 0 ? PropKind.Bin : PropKind.Hydrant, pos, Yaw(u)));
                }
            }
        }
    }

    /// <summary>A street sign on the kerb just past the start of about half the streets, facing the traffic that comes.</summary>
    private static void BuildSigns(CityLayout c, Random rng)
    {
        var net = c.network;
        for (int p = 0; p < net.paths.Count; p++)
        {
            if (rng.NextDouble() < 0.5) continue;
            var path = net.paths[p];
            Vector3 a = net.junctions[path.startJunction].position, b = net.junctions[path.endJunction].position;
            float length = Vector3.Distance(a, b);
            if (length < 40f) continue;
            Vector3 u = Vector3.Normalize(b - a), right = new(u.Z, 0f, -u.X);
            float half = (MathF.Abs(u.Z) > 0.5f ? c.roadSegments[p].width : c.roadSegments[p].depth) * 0.5f;
            Vector3 pos = a + u * 14f + right * (half + 1.2f);
            pos.Y = PavementY;
            if (OnPavement(c, pos)) c.props.Add(new CityProp(PropKind.Sign, pos, Yaw(-u), 1f, rng.Next(3)));
        }
    }

    /// <summary>On the pavement ring of a block of streets (not in a lot, a road or a yard).</summary>
    private static bool OnPavement(CityLayout c, Vector3 p)
    {
        // The first block that holds the point decides, and the edge of its lot still counts as
        // pavement. The quay is ruled out, so street furniture skips that side; FillQuay sets the
        // lamps there.
        foreach (var b in c.blocks)
            if (b.area.Contains(p)) return !b.lot.ContainsStrict(p.X, p.Z) && b.kind != BlockKind.Quay;
        return false;
    }

    // ---- marked places ----------------------------------------------------------------------

    private static void BuildPlaces(CityLayout c, Random rng)
    {
        var baseBlock = c.blocks.First(b => b.kind == BlockKind.Base);
        // Leaves out the garage at the north end and 2 more in front of it.
        var yard = baseBlock.lot with { maxZ = baseBlock.lot.maxZ - 24f };
        AddPlace(c, "PlayerBase", PlaceKind.PlayerBase, yard.Center3(PavementY), 0f, new Vector2(yard.width, yard.depth));
        AddPlace(c, "BaseRespawn", PlaceKind.BaseRespawn, new Vector3(yard.center.X - 8f, PavementY, yard.maxZ - 6f), 180f);
        for (int i = 0; i < 4; i++)
            AddPlace(c, $"BaseCarPlace-{i + 1}", PlaceKind.BaseCarPlace, new Vector3(yard.minX + 8f + i * 7f, PavementY, yard.minZ + 10f), 0f, new Vector2(3f, 6f));

        // The gun shop: the building of a neighbouring block that comes closest to its south pavement.
        var shopBlock = c.blocks.Where(b => b.kind == BlockKind.Buildings)
            .OrderBy(b => Vector2.DistanceSquared(b.area.center, baseBlock.area.center)).First();
        int shop = -1;
        float best = float.MaxValue;
        for (int i = 0; i < c.buildings.Count; i++)
        {
            var f = c.buildings[i].footprint;
            // Only buildings wholly inside the chosen block count, and narrow ones are passed
            // over.
            if (!shopBlock.lot.Contains(f) || f.width < 10f) continue;
            float gap = f.minZ - shopBlock.lot.minZ;
            if (gap < best) { best = gap; shop = i; }
        }
        var shopFoot = c.buildings[shop].footprint;
        var shopBuilding = c.buildings[shop];
        shopBuilding.shopFront = true;
        shopBuilding.height = MathF.Min(shopBuilding.height, 14f);
        // CityBuilding is a struct, so the changes sit in a copy until it is written back to the
        // list.
        c.buildings[shop] = shopBuilding;
        AddPlace(c, "GunShop", PlaceKind.GunShop, new Vector3(shopFoot.center.X, PavementY, shopBlock.area.minZ + PavementWidth * 0.5f), 0f);

        int n = 0;
        foreach (var b in c.blocks.Where(b => b.kind == BlockKind.Harbour).Take(4))
            AddPlace(c, $"CargoPickup-{++n}", PlaceKind.CargoPickup, new Vector3(b.lot.center.X, PavementY, b.lot.maxZ - 36f), 90f, new Vector2(10f, 10f));
        // A city without harbour blocks still gets one pickup, near the quay wall and level with
        // downtown in x.
        if (n == 0)
            AddPlace(c, $"CargoPickup-{++n}", PlaceKind.CargoPickup, new Vector3(c.downtown.X, PavementY, c.quayZ + 20f), 90f, new Vector2(10f, 10f));

        // Numbers start again for the drop-offs and run on into the kerbside ones below: three
        // parking lots make the first of those CargoDropoff-4.
        n = 0;
        foreach (var b in c.blocks.Where(b => b.kind == BlockKind.ParkingLot))
        {
            var lot = b.lot;
            AddPlace(c, $"CargoDropoff-{++n}", PlaceKind.CargoDropoff, new Vector3(lot.center.X, PavementY, lot.center.Y), 0f, new Vector2(10f, 10f));
        }

        // Kerbside stops for taxis and more drop-offs, each on its own two-way street.
        var twoWay = Enumerable.Range(0, c.network.paths.Count).Where(p => c.network.paths[p].twoWay).ToList();
        // Walking the shuffled list with taken gives each stop a street of its own; when the
        // streets run out, fewer stops are made.
        Shuffle(twoWay, rng);
        int taken = 0;
        for (int i = 0; i < 10 && taken < twoWay.Count; i++) AddKerbPlace(c, $"TaxiArea-{i + 1}", PlaceKind.TaxiArea, twoWay[taken++]);
        for (int i = 0; i < 3 && taken < twoWay.Count; i++) AddKerbPlace(c, $"CargoDropoff-{++n}", PlaceKind.CargoDropoff, twoWay[taken++]);

        // Story start points, respawn points and parking spread over the city.
        var buildingBlocks = c.blocks.Where(b => b.kind == BlockKind.Buildings).ToList();
        var spots = new List<Vector2>();
        for (int i = 0; i < 5; i++)
        {
            // Each pick is the block farthest from the base and from those picked before, which
            // spreads the five over the city.
            var b = FarthestFrom(buildingBlocks, spots, baseBlock.area.center);
            spots.Add(b.area.center);
            AddPlace(c, $"StoryStart-{i + 1}", PlaceKind.StoryStart, new Vector3(b.area.center.X, PavementY, b.area.maxZ - PavementWidth * 0.5f), 180f, new Vector2(8f, 8f));
        }
        var corners = new[] { new Vector2(-1500, 300), new Vector2(1000, 300), new Vector2(-1500, -1100), new Vector2(1000, -1100) };
        for (int i = 0; i < corners.Length; i++)
        {
            // Fixed points towards the corners are snapped to the nearest building block, since
            // the blocks differ from seed to seed.
            var b = buildingBlocks.OrderBy(x => Vector2.DistanceSquared(x.area.center, corners[i])).First();
            AddPlace(c, $"Respawn-{i + 1}", PlaceKind.Respawn, new Vector3(b.area.minX + PavementWidth * 0.5f, PavementY, b.area.center.Y), 90f);
        }
        n = 0;
        foreach (var b in c.blocks.Where(b => b.kind == BlockKind.ParkingLot))
        {
            var lot = b.lot;
            for (float x = lot.minX + 4f; x < lot.maxX - 3f; x += 4f)
            {
                // Bays are 4 apart, and one in four, beginning with the fourth at 16 from the west
                // edge, becomes a Parking place.
                bool marked = (int)((x - lot.minX) / 4f) % 4 == 0;
                c.props.Add(new CityProp(PropKind.Barrier, new Vector3(x - 2f, PavementY, lot.minZ + 3f), 90f, 0.5f));
                if (marked) AddPlace(c, $"Parking-{++n}", PlaceKind.Parking, new Vector3(x, PavementY, lot.minZ + 4f), 0f, new Vector2(3f, 6f));
            }
        }

        // The opening drive starts on the street along the base, heading away from the junction.
        int introPath = Enumerable.Range(0, c.network.paths.Count)
            .Where(p => c.network.paths[p].twoWay)
            .OrderBy(p => Vector3.DistanceSquared(c.network.paths[p].nodes[0], yard.Center3())).First();
        var intro = c.network.paths[introPath];
        // Added by hand because it also carries a path and a node, which AddPlace does not set;
        // the first two nodes give the heading.
        c.places.Add(new CityPlace
        {
            name = "IntroCarStart", kind = PlaceKind.IntroCarStart, position = intro.nodes[0],
            yaw = Yaw(intro.nodes[1] - intro.nodes[0]), pathIndex = introPath, nodeIndex = 0, size = new Vector2(3f, 6f),
        });
    }

    private static CityBlock FarthestFrom(List<CityBlock> blocks, List<Vector2> taken, Vector2 start)
    {
        CityBlock? best = null;
        // Below any real score, so the first block is taken even at distance 0; null is left only
        // for an empty list.
        float bestScore = -1f;
        foreach (var b in blocks)
        {
            float d = Vector2.DistanceSquared(b.area.center, start);
            // A block is only as good as its nearest neighbour among the start and the taken
            // spots: 900 from the base but 100 from a taken spot loses to 400 from both. Squared
            // distances keep the same order.
            foreach (var t in taken) d = MathF.Min(d, Vector2.DistanceSquared(b.area.center, t));
            if (d > bestScore) { bestScore = d; best = b; }
        }
        return best!;
    }

    private static void AddKerbPlace(CityLayout c, string name, PlaceKind kind, int p)
    {
        var path = c.network.paths[p];
        Vector3 a = path.nodes[0], b = path.nodes[^1];
        Vector3 u = Vector3.Normalize(b - a), right = new(u.Z, 0f, -u.X);
        // Halfway along the street, in the right-hand lane, with the centre 2.5 in from the kerb.
        // This uses the two-way width, so callers must pass a two-way path.
        Vector3 pos = (a + b) * 0.5f + right * (TwoWayWidth * 0.5f - 2.5f);
        AddPlace(c, name, kind, pos with { Y = RoadY }, Yaw(u), new Vector2(4f, 8f));
    }

    private static void AddPlace(CityLayout c, string name, PlaceKind kind, Vector3 pos, float yaw, Vector2? size = null) =>
        c.places.Add(new CityPlace { name = name, kind = kind, position = pos, yaw = yaw, size = size ?? new Vector2(4f, 4f) });

    private static void Shuffle<T>(List<T> list, Random rng)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            // i + 1 lets an item stay where it is, which a fair shuffle needs; a list of n takes n
            // - 1 draws.
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
