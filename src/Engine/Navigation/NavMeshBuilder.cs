using System.Runtime.CompilerServices;
using System.Diagnostics;
using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Makes a <see cref="NavMesh"/> from walkable areas (convex outlines on the ground, each with an area
/// type 0..31) and obstacles (convex footprints that nobody can stand in, grown by the agents' radius).
/// Where areas overlap, the one added first wins, so a crossing added before the road it lies on keeps
/// its own type. The ground is cut into square tiles; inside a tile the pieces are merged back into as
/// few convex polygons as will go. One walkable layer: nothing stands above anything else.
/// <code>
/// var b = new NavMeshBuilder { agentRadius = 0.4f };
/// b.AddRectangle(-50, -50, 50, 50, 0f, area: 0);
/// b.AddObstacleRectangle(-10, -10, 10, 10);
/// var mesh = b.Build();
/// </code>
/// </summary>
public sealed class NavMeshBuilder
{
    /// <summary>Obstacles grow by this much, so a path keeps a body's radius away from walls.</summary>
    public float agentRadius = 0.4f;
    /// <summary>Side of the square tiles the ground is cut into; polygons never cross a tile's edge.</summary>
    public float tileSize = 32f;
    /// <summary>Neighbouring polygons whose heights differ by more than this at their shared edge are not joined.</summary>
    public float maxClimb = 0.5f;
    /// <summary>Merging stops before a polygon would have more corners than this.</summary>
    public int maxPolygonVertices = 12;

    private readonly record struct InputArea(P2[] outline, int area, double a, double b, double c);
    private readonly record struct Piece(P2[] outline, int area, int input, int tile);

    private readonly List<InputArea> areas = new();
    private readonly List<P2[]> obstacles = new();

    public int areaCount => areas.Count;
    public int obstacleCount => obstacles.Count;

    /// <summary>A walkable convex outline (either winding) lying in one plane that is not too steep to walk.</summary>
    public void AddArea(ReadOnlySpan<Vector3> outline, int area)
    {
        if ((uint)area >= NavMesh.MaxAreas) throw new ArgumentOutOfRangeException(nameof(area), $"Area type {area} must be from 0 to {NavMesh.MaxAreas - 1}.");
        if (outline.Length < 3) throw new ArgumentException($"A walkable area needs at least 3 corners, not {outline.Length}.", nameof(outline));
        Vector3 normal = Vector3.Zero, centre = Vector3.Zero;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector3 p = outline[i], q = outline[(i + 1) % outline.Length];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new ArgumentException($"Corner {i} of a walkable area is not a finite point.", nameof(outline));
            // Newell's normal: robust for any planar polygon.
            normal += new Vector3((p.Y - q.Y) * (p.Z + q.Z), (p.Z - q.Z) * (p.X + q.X), (p.X - q.X) * (p.Y + q.Y));
            centre += p;
        }
        centre /= outline.Length;
        if (normal.LengthSquared() < 1e-12f) throw new ArgumentException("A walkable area has no extent.", nameof(outline));
        normal = Vector3.Normalize(normal);
        if (MathF.Abs(normal.Y) < 0.5f) throw new ArgumentException("A walkable area is steeper than 60 degrees.", nameof(outline));
        // y = a x + b z + c through the centre.
        double a = -normal.X / normal.Y, b = -normal.Z / normal.Y, c = centre.Y - a * centre.X - b * centre.Z;
        var pts = new P2[outline.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = new P2(outline[i].X, outline[i].Z);
        areas.Add(new InputArea(Oriented(pts, "walkable area"), area, a, b, c));
    }

    /// <summary>A flat walkable rectangle at height y.</summary>
    public void AddRectangle(float minX, float minZ, float maxX, float maxZ, float y, int area)
    {
        ReadOnlySpan<Vector3> corners = [new(minX, y, minZ), new(maxX, y, minZ), new(maxX, y, maxZ), new(minX, y, maxZ)];
        AddArea(corners, area);
    }

    /// <summary>A convex footprint (x, z) nobody can stand in, of either winding.</summary>
    public void AddObstacle(ReadOnlySpan<Vector2> footprint)
    {
        if (footprint.Length < 3) throw new ArgumentException($"An obstacle needs at least 3 corners, not {footprint.Length}.", nameof(footprint));
        var pts = new P2[footprint.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            if (!float.IsFinite(footprint[i].X) || !float.IsFinite(footprint[i].Y)) throw new ArgumentException($"Corner {i} of an obstacle is not a finite point.", nameof(footprint));
            pts[i] = new P2(footprint[i].X, footprint[i].Y);
        }
        obstacles.Add(Oriented(pts, "obstacle"));
    }

    public void AddObstacleRectangle(float minX, float minZ, float maxX, float maxZ)
    {
        ReadOnlySpan<Vector2> corners = [new(minX, minZ), new(maxX, minZ), new(maxX, maxZ), new(minX, maxZ)];
        AddObstacle(corners);
    }

    /// <summary>The footprint of a box standing at centre, size (x, z), turned by yaw degrees about y.</summary>
    public void AddObstacleBox(Vector3 centre, Vector2 size, float yaw)
    {
        var rot = Quat.Euler(0f, yaw, 0f);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3(((i + 1) & 2) == 0 ? -size.X : size.X, 0f, (i & 2) == 0 ? -size.Y : size.Y) * 0.5f;
            var p = centre + Vector3.Transform(local, rot);
            corners[i] = new Vector2(p.X, p.Z);
        }
        AddObstacle(corners);
    }

    private static P2[] Oriented(P2[] pts, string what)
    {
        if (NavGeometry.SignedArea(pts) < 0) Array.Reverse(pts);
        if (!NavGeometry.IsConvex(pts)) throw new ArgumentException($"A {what} must be convex with distinct corners.");
        return pts;
    }

    // ---- building ---------------------------------------------------------------------------

    public NavMesh Build()
    {
        if (!(tileSize > 0f) || !(agentRadius >= 0f) || !(maxClimb >= 0f) || maxPolygonVertices < 3)
            throw new InvalidOperationException("The tile size must be positive, the radius and climb not negative, and polygons may have no fewer than 3 corners.");
        var clock = Stopwatch.StartNew();
        if (areas.Count == 0) return new NavMesh(new NavMesh.Data { tileSize = tileSize }, agentRadius, clock.Elapsed.TotalMilliseconds);

        double t = tileSize;
        double minX = double.MaxValue, minZ = double.MaxValue, maxX = double.MinValue, maxZ = double.MinValue;
        foreach (var a in areas)
        {
            var (x0, z0, x1, z1) = NavGeometry.Bounds(a.outline);
            minX = Math.Min(minX, x0); minZ = Math.Min(minZ, z0); maxX = Math.Max(maxX, x1); maxZ = Math.Max(maxZ, z1);
        }
        int tx0 = (int)Math.Floor(minX / t), tz0 = (int)Math.Floor(minZ / t);
        int nx = (int)Math.Floor(maxX / t) - tx0 + 1, nz = (int)Math.Floor(maxZ / t) - tz0 + 1;
        if ((long)nx * nz > 4_000_000) throw new InvalidOperationException($"{nx}x{nz} tiles of {tileSize}: use larger tiles for ground this wide.");

        var tileAreas = new List<int>?[nx * nz];
        var tileObstacles = new List<P2[]>?[nx * nz];
        void Bucket<T>(List<T>?[] into, (double, double, double, double) box, T item)
        {
            var (x0, z0, x1, z1) = box;
            int i0 = Math.Max(0, (int)Math.Floor(x0 / t) - tx0), i1 = Math.Min(nx - 1, (int)Math.Floor(x1 / t) - tx0);
            int k0 = Math.Max(0, (int)Math.Floor(z0 / t) - tz0), k1 = Math.Min(nz - 1, (int)Math.Floor(z1 / t) - tz0);
            for (int k = k0; k <= k1; k++)
                for (int i = i0; i <= i1; i++)
                    (into[k * nx + i] ??= new()).Add(item);
        }
        for (int i = 0; i < areas.Count; i++) Bucket(tileAreas, NavGeometry.Bounds(areas[i].outline), i);
        foreach (var o in obstacles)
        {
            var grown = NavGeometry.Grow(o, agentRadius);
            Bucket(tileObstacles, NavGeometry.Bounds(grown), grown);
        }

        // Tiles are independent: cut them on all cores, then gather in tile order so the result never varies.
        var perTile = new List<Piece>?[nx * nz];
        Parallel.For(0, nx * nz, tile =>
        {
            if (tileAreas[tile] is not { } list) return;
            int i = tile % nx, k = tile / nx;
            double x0 = (tx0 + i) * t, z0 = (tz0 + k) * t;
            perTile[tile] = CutTile(list, tileObstacles[tile], tile, x0, z0, x0 + t, z0 + t);
        });
        var pieces = new List<Piece>();
        foreach (var p in perTile) if (p is not null) pieces.AddRange(p);

        var mesh = Assemble(pieces, tx0, tz0, nx, nz);
        return new NavMesh(mesh, agentRadius, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>Each area's part of the tile, less what earlier areas claimed and less the obstacles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<Piece> CutTile(List<int> areaIndices, List<P2[]>? tileObstacles, int tile, double x0, double z0, double x1, double z1)
    {
        var result = new List<Piece>();
        var claimed = new List<P2[]>();
        var work = new List<P2[]>();
        var next = new List<P2[]>();
        foreach (int index in areaIndices)
        {
            var input = areas[index];
            var clipped = NavGeometry.ClipToRect(input.outline, x0, z0, x1, z1);
            if (clipped is null) continue;
            work.Clear();
            work.Add(clipped);
            void Cut(P2[] cutter)
            {
                next.Clear();
                foreach (var w in work) NavGeometry.Subtract(w, cutter, next);
                (work, next) = (next, work);
            }
            foreach (var c in claimed) { if (work.Count == 0) break; Cut(c); }
            if (tileObstacles is not null)
                foreach (var o in tileObstacles) { if (work.Count == 0) break; Cut(o); }
            claimed.Add(clipped);
            foreach (var w in work) result.Add(new Piece(w, input.area, index, tile));
        }
        return result;
    }

    /// <summary>Welds corners, mends T-junctions, merges within tiles and links neighbours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private NavMesh.Data Assemble(List<Piece> pieces, int tx0, int tz0, int nx, int nz)
    {
        // ---- weld: corners closer than Weld become one vertex (cells of WeldCell: only a corner near
        // a cell's side needs to look in the cells next to it)
        const double Weld = 1e-4, WeldCell = 1e-3;
        var verts = new List<P2>();
        // Each cell's vertices as a chain: the cell's first, then each one's next.
        var cells = new Dictionary<long, int>(MixedKeys.instance);
        var nextInCell = new List<int>();
        static long Key(long kx, long kz) => (kx << 32) ^ (kz & 0xFFFFFFFFL);
        int Find(long key, P2 p)
        {
            if (!cells.TryGetValue(key, out int v)) return -1;
            for (; v >= 0; v = nextInCell[v])
                if ((verts[v] - p).Length <= Weld) return v;
            return -1;
        }
        int VertexOf(P2 p)
        {
            double fx = p.x / WeldCell, fz = p.z / WeldCell;
            long kx = (long)Math.Floor(fx), kz = (long)Math.Floor(fz);
            int found = Find(Key(kx, kz), p);
            if (found >= 0) return found;
            double rx = fx - kx, rz = fz - kz, edge = Weld / WeldCell;
            int dx0 = rx < edge ? -1 : 0, dx1 = rx > 1 - edge ? 1 : 0, dz0 = rz < edge ? -1 : 0, dz1 = rz > 1 - edge ? 1 : 0;
            for (long dx = dx0; dx <= dx1; dx++)
                for (long dz = dz0; dz <= dz1; dz++)
                    if ((dx != 0 || dz != 0) && (found = Find(Key(kx + dx, kz + dz), p)) >= 0) return found;
            long own = Key(kx, kz);
            verts.Add(p);
            nextInCell.Add(cells.TryGetValue(own, out int first) ? first : -1);
            cells[own] = verts.Count - 1;
            return verts.Count - 1;
        }
        var polys = new List<List<int>?>(pieces.Count);
        foreach (var piece in pieces)
        {
            var list = new List<int>(piece.outline.Length);
            foreach (var p in piece.outline)
            {
                int v = VertexOf(p);
                if (list.Count == 0 || list[^1] != v) list.Add(v);
            }
            while (list.Count > 1 && list[^1] == list[0]) list.RemoveAt(list.Count - 1);
            polys.Add(list.Count >= 3 ? list : null);
        }

        MendTJunctions(polys, verts);
        MergeWithinTiles(polys, pieces, verts);
        DropLoneStraightCorners(polys, verts);

        // ---- compact into arrays
        var data = new NavMesh.Data { tileSize = tileSize, originX = (float)(tx0 * (double)tileSize), originZ = (float)(tz0 * (double)tileSize), cellsX = nx, cellsZ = nz };
        var remap = new int[verts.Count];
        Array.Fill(remap, -1);
        var vx = new List<float>();
        var vz = new List<float>();
        var first = new List<int> { 0 };
        var polyVerts = new List<int>();
        var polyArea = new List<byte>();
        var planes = new List<(float a, float b, float c)>();
        var polyTile = new List<int>();
        for (int p = 0; p < polys.Count; p++)
        {
            if (polys[p] is not { } list) continue;
            foreach (int v in list)
            {
                if (remap[v] < 0) { remap[v] = vx.Count; vx.Add((float)verts[v].x); vz.Add((float)verts[v].z); }
                polyVerts.Add(remap[v]);
            }
            first.Add(polyVerts.Count);
            var input = areas[pieces[p].input];
            polyArea.Add((byte)pieces[p].area);
            planes.Add(((float)input.a, (float)input.b, (float)input.c));
            polyTile.Add(pieces[p].tile);
        }
        data.vx = vx.ToArray();
        data.vz = vz.ToArray();
        data.polyFirst = first.ToArray();
        data.polyVerts = polyVerts.ToArray();
        data.polyArea = polyArea.ToArray();
        data.planeA = planes.Select(q => q.a).ToArray();
        data.planeB = planes.Select(q => q.b).ToArray();
        data.planeC = planes.Select(q => q.c).ToArray();
        LinkNeighbours(data);
        IndexCells(data, polyTile);
        return data;
    }

    /// <summary>Puts into every edge the vertices of other polygons that lie along it, so neighbours share whole edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MendTJunctions(List<List<int>?> polys, List<P2> verts)
    {
        const double Cell = 4.0, Near = 2e-4;
        static long Key(long kx, long kz) => (kx << 32) ^ (kz & 0xFFFFFFFFL);
        // Vertices sorted by grid cell, and where each cell's run starts.
        int n = verts.Count;
        var keys = new long[n];
        var order = new int[n];
        for (int v = 0; v < n; v++)
        {
            keys[v] = Key((long)Math.Floor(verts[v].x / Cell), (long)Math.Floor(verts[v].z / Cell));
            order[v] = v;
        }
        Array.Sort(keys, order);
        var runs = new Dictionary<long, int>(n, MixedKeys.instance);
        for (int i = 0; i < n; i++) if (i == 0 || keys[i] != keys[i - 1]) runs[keys[i]] = i;
        var found = new List<(double t, int v)>();
        for (int p = 0; p < polys.Count; p++)
        {
            if (polys[p] is not { } list) continue;
            List<int>? mended = null;
            for (int e = 0; e < list.Count; e++)
            {
                int u = list[e], w = list[(e + 1) % list.Count];
                P2 a = verts[u], d = verts[w] - a;
                double len2 = P2.Dot(d, d), len = Math.Sqrt(len2);
                found.Clear();
                long i0 = (long)Math.Floor((Math.Min(a.x, a.x + d.x) - Near) / Cell), i1 = (long)Math.Floor((Math.Max(a.x, a.x + d.x) + Near) / Cell);
                long k0 = (long)Math.Floor((Math.Min(a.z, a.z + d.z) - Near) / Cell), k1 = (long)Math.Floor((Math.Max(a.z, a.z + d.z) + Near) / Cell);
                for (long i = i0; i <= i1; i++)
                    for (long k = k0; k <= k1; k++)
                    {
                        long key = Key(i, k);
                        if (!runs.TryGetValue(key, out int run)) continue;
                        for (int r = run; r < n && keys[r] == key; r++)
                        {
                            int c = order[r];
                            if (c == u || c == w) continue;
                            P2 q = verts[c] - a;
                            double along = P2.Dot(q, d) / len2;
                            if (along <= 1e-9 || along >= 1 - 1e-9) continue;
                            if (Math.Abs(P2.Cross(d, q)) / len > Near) continue;
                            found.Add((along, c));
                        }
                    }
                if (found.Count > 0 && mended is null) mended = new List<int>(list.Take(e + 1));
                if (mended is not null)
                {
                    if (found.Count > 1) found.Sort(static (x, y) => x.t.CompareTo(y.t));
                    foreach (var (_, c) in found) mended.Add(c);
                    if (e + 1 < list.Count) mended.Add(list[e + 1]);
                }
            }
            if (mended is not null) polys[p] = mended;
        }
    }

    /// <summary>
    /// Joins neighbouring pieces of one tile, area type and plane while the union stays convex, longest
    /// shared edge first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MergeWithinTiles(List<List<int>?> polys, List<Piece> pieces, List<P2> verts)
    {
        var edgeOwner = new Dictionary<long, int>(MixedKeys.instance);
        static long Edge(int u, int v) => ((long)u << 32) | (uint)v;
        for (int p = 0; p < polys.Count; p++)
        {
            if (polys[p] is not { } list) continue;
            for (int e = 0; e < list.Count; e++) edgeOwner[Edge(list[e], list[(e + 1) % list.Count])] = p;
        }
        var candidates = new List<(double length, int p, int q, int u, int v)>();
        for (int p = 0; p < polys.Count; p++)
        {
            if (polys[p] is not { } list) continue;
            for (int e = 0; e < list.Count; e++)
            {
                int u = list[e], v = list[(e + 1) % list.Count];
                if (!edgeOwner.TryGetValue(Edge(v, u), out int q) || q <= p) continue;
                if (!SameSurface(pieces[p], pieces[q])) continue;
                candidates.Add(((verts[v] - verts[u]).Length, p, q, u, v));
            }
        }
        candidates.Sort(static (x, y) => y.length.CompareTo(x.length));

        var parent = new int[polys.Count];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        int Find(int x)
        {
            while (parent[x] != x) { parent[x] = parent[parent[x]]; x = parent[x]; }
            return x;
        }
        var merged = new List<int>();
        var pts = new List<P2>();
        foreach (var (_, p0, q0, u, v) in candidates)
        {
            int p = Find(p0), q = Find(q0);
            if (p == q) continue;
            var lp = polys[p]!;
            var lq = polys[q]!;
            int i = IndexOfEdge(lp, u, v), j = IndexOfEdge(lq, v, u);
            if (i < 0 || j < 0) continue;
            int np = lp.Count, nq = lq.Count;
            if (np + nq - 2 > maxPolygonVertices) continue;
            merged.Clear();
            for (int k = 0; k < np; k++) merged.Add(lp[(i + 1 + k) % np]);
            for (int k = 2; k < nq; k++) merged.Add(lq[(j + k) % nq]);
            if (HasRepeats(merged)) continue;
            pts.Clear();
            foreach (int m in merged) pts.Add(verts[m]);
            if (!NavGeometry.IsConvex(pts.ToArray())) continue;
            polys[p] = new List<int>(merged);
            polys[q] = null;
            parent[q] = p;
        }
        // The pieces list keeps describing each survivor (area, plane, tile): all merged pieces agree on them.
    }

    private bool SameSurface(Piece p, Piece q)
    {
        if (p.tile != q.tile || p.area != q.area) return false;
        if (p.input == q.input) return true;
        InputArea a = areas[p.input], b = areas[q.input];
        return Math.Abs(a.a - b.a) < 1e-6 && Math.Abs(a.b - b.b) < 1e-6 && Math.Abs(a.c - b.c) < 1e-4;
    }

    private static int IndexOfEdge(List<int> list, int u, int v)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == u && list[(i + 1) % list.Count] == v) return i;
        return -1;
    }

    private static bool HasRepeats(List<int> list)
    {
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (list[i] == list[j]) return true;
        return false;
    }

    /// <summary>Straight-through corners no other polygon uses carry nothing: drop them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DropLoneStraightCorners(List<List<int>?> polys, List<P2> verts)
    {
        var uses = new int[verts.Count];
        foreach (var list in polys) if (list is not null) foreach (int v in list) uses[v]++;
        foreach (var list in polys)
        {
            if (list is null) continue;
            for (int i = 0; i < list.Count && list.Count > 3; i++)
            {
                int n = list.Count;
                P2 a = verts[list[(i + n - 1) % n]], b = verts[list[i]], c = verts[list[(i + 1) % n]];
                P2 u = b - a, w = c - b;
                if (uses[list[i]] != 1 || Math.Abs(P2.Cross(u, w)) > 1e-9 * u.Length * w.Length || P2.Dot(u, w) <= 0) continue;
                list.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>Each edge's neighbour: the polygon with the same edge the other way round, when the step between them is climbable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LinkNeighbours(NavMesh.Data d)
    {
        int polyCount = d.polyFirst.Length - 1;
        var owner = new Dictionary<long, int>(d.polyVerts.Length, MixedKeys.instance);
        static long Edge(int u, int v) => ((long)u << 32) | (uint)v;
        for (int p = 0; p < polyCount; p++)
            for (int k = d.polyFirst[p]; k < d.polyFirst[p + 1]; k++)
                owner[Edge(d.polyVerts[k], d.polyVerts[NextCorner(d, p, k)])] = p;
        d.polyNeighbour = new int[d.polyVerts.Length];
        for (int p = 0; p < polyCount; p++)
            for (int k = d.polyFirst[p]; k < d.polyFirst[p + 1]; k++)
            {
                int u = d.polyVerts[k], v = d.polyVerts[NextCorner(d, p, k)];
                d.polyNeighbour[k] = -1;
                if (!owner.TryGetValue(Edge(v, u), out int q)) continue;
                float mx = (d.vx[u] + d.vx[v]) * 0.5f, mz = (d.vz[u] + d.vz[v]) * 0.5f;
                float hp = d.planeA[p] * mx + d.planeB[p] * mz + d.planeC[p];
                float hq = d.planeA[q] * mx + d.planeB[q] * mz + d.planeC[q];
                if (MathF.Abs(hp - hq) <= maxClimb) d.polyNeighbour[k] = q;
            }
    }

    private static int NextCorner(NavMesh.Data d, int p, int k) => k + 1 < d.polyFirst[p + 1] ? k + 1 : d.polyFirst[p];

    /// <summary>Polygons by tile, which is also the look-up grid (a polygon lies in exactly one tile).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void IndexCells(NavMesh.Data d, List<int> polyTile)
    {
        int cells = d.cellsX * d.cellsZ;
        d.cellFirst = new int[cells + 1];
        foreach (int tile in polyTile) d.cellFirst[tile + 1]++;
        for (int c = 0; c < cells; c++) d.cellFirst[c + 1] += d.cellFirst[c];
        d.cellPolys = new int[polyTile.Count];
        var fill = (int[])d.cellFirst.Clone();
        for (int p = 0; p < polyTile.Count; p++) d.cellPolys[fill[polyTile[p]]++] = p;
    }

    /// <summary>Packed pairs hash badly by default (the halves cancel out): mix the bits.</summary>
    private sealed class MixedKeys : IEqualityComparer<long>
    {
        public static readonly MixedKeys instance = new();
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long k) => (int)(((ulong)k * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
