using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Where characters can walk: convex polygons on the ground with their neighbours, an area type each
/// (0..31, with a cost per type), and a grid of tiles to find them by position. Made by
/// <see cref="NavMeshBuilder"/>; the scene that builds one sets <see cref="active"/>, and a reset of the
/// engine clears it. Queries share scratch space: use a mesh from the game's thread only.
/// Heights come from each polygon's plane; distances are compared squared.
/// </summary>
public sealed partial class NavMesh
{
    public const int MaxAreas = 32;
    /// <summary>An area mask that lets every area type through.</summary>
    public const int AllAreas = -1;

    /// <summary>The mesh of the scene in play; agents use it. Cleared when the engine resets.</summary>
    public static NavMesh? active { get; set; }

    static NavMesh() => GameLoop.OnReset(Reset);

    internal static void Reset() => active = null;

    /// <summary>The arrays a builder fills.</summary>
    internal sealed class Data
    {
        public float tileSize = 32f, originX, originZ;
        public int cellsX, cellsZ;
        public float[] vx = [], vz = [];
        /// <summary>Polygon p's corners are polyVerts[polyFirst[p] .. polyFirst[p + 1]), counter-clockwise seen from above.</summary>
        public int[] polyFirst = [0], polyVerts = [];
        /// <summary>Across the edge from corner k to the next: the neighbouring polygon, or −1 for a wall.</summary>
        public int[] polyNeighbour = [];
        public byte[] polyArea = [];
        /// <summary>Polygon heights: y = a x + b z + c.</summary>
        public float[] planeA = [], planeB = [], planeC = [];
        /// <summary>The polygons of grid cell c are cellPolys[cellFirst[c] .. cellFirst[c + 1]).</summary>
        public int[] cellFirst = [0], cellPolys = [];
    }

    private readonly Data d;
    private readonly float[] minX, minZ, maxX, maxZ;
    /// <summary>Polygons joined by any path over any area share an island number.</summary>
    private readonly int[] island;
    private readonly float[] areaCost = new float[MaxAreas];
    private NavMeshTriangulation? triangulation;

    internal NavMesh(Data data, float agentRadius, double buildMilliseconds)
    {
        d = data;
        this.agentRadius = agentRadius;
        this.buildMilliseconds = buildMilliseconds;
        Array.Fill(areaCost, 1f);
        int n = polygonCount;
        minX = new float[n]; minZ = new float[n]; maxX = new float[n]; maxZ = new float[n];
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int p = 0; p < n; p++)
        {
            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            for (int k = d.polyFirst[p]; k < d.polyFirst[p + 1]; k++)
            {
                int v = d.polyVerts[k];
                x0 = MathF.Min(x0, d.vx[v]); z0 = MathF.Min(z0, d.vz[v]);
                x1 = MathF.Max(x1, d.vx[v]); z1 = MathF.Max(z1, d.vz[v]);
                var corner = new Vector3(d.vx[v], HeightOn(p, d.vx[v], d.vz[v]), d.vz[v]);
                lo = Vector3.Min(lo, corner);
                hi = Vector3.Max(hi, corner);
            }
            minX[p] = x0; minZ[p] = z0; maxX[p] = x1; maxZ[p] = z1;
        }
        bounds = n > 0 ? Bounds.FromMinMax(lo, hi) : default;
        island = FindIslands();
        AllocateSearch(n);
    }

    public int polygonCount => d.polyFirst.Length - 1;
    public int vertexCount => d.vx.Length;
    /// <summary>The radius the obstacles were grown by when this mesh was built.</summary>
    public float agentRadius { get; }
    public double buildMilliseconds { get; }
    /// <summary>Box round every corner of the mesh.</summary>
    public Bounds bounds { get; }
    /// <summary>Separate walkable regions (counting every area type).</summary>
    public int islandCount { get; private set; }

    /// <summary>What a step on this area type costs per unit walked (1 by default); paths prefer cheap areas.</summary>
    public float GetAreaCost(int area) => (uint)area < MaxAreas ? areaCost[area] : throw new ArgumentOutOfRangeException(nameof(area), $"Area type {area} must be from 0 to {MaxAreas - 1}.");

    public void SetAreaCost(int area, float cost)
    {
        if ((uint)area >= MaxAreas) throw new ArgumentOutOfRangeException(nameof(area), $"Area type {area} must be from 0 to {MaxAreas - 1}.");
        if (!(cost >= 0.01f) || !float.IsFinite(cost)) throw new ArgumentOutOfRangeException(nameof(cost), $"An area cost must be a finite number of at least 0.01, not {cost}.");
        areaCost[area] = cost;
    }

    // ---- polygons ---------------------------------------------------------------------------

    internal int AreaOf(int p) => d.polyArea[p];
    internal int IslandOf(int p) => island[p];
    internal bool Allowed(int p, int areaMask) => (areaMask & (1 << d.polyArea[p])) != 0;
    internal float HeightOn(int p, float x, float z) => d.planeA[p] * x + d.planeB[p] * z + d.planeC[p];
    internal Vector3 OnPolygon(int p, Vector2 xz) => new(xz.X, HeightOn(p, xz.X, xz.Y), xz.Y);

    /// <summary>The polygon across polygon p's edge from its corner k, or −1 for a wall.</summary>
    internal int NeighbourAcross(int p, int k) => d.polyNeighbour[d.polyFirst[p] + k];

    /// <summary>Polygons a and b share an edge and b lies on the mask.</summary>
    internal bool AreNeighbours(int a, int b, int areaMask)
    {
        if (!Allowed(b, areaMask)) return false;
        for (int k = d.polyFirst[a]; k < d.polyFirst[a + 1]; k++)
            if (d.polyNeighbour[k] == b) return true;
        return false;
    }

    /// <summary>Unit normal of polygon p's edge from corner k, pointing out of the polygon.</summary>
    internal Vector2 EdgeOutward(int p, int k)
    {
        int a = d.polyVerts[k], b = d.polyVerts[NextCorner(p, k)];
        return Vector2.Normalize(new Vector2(d.vz[b] - d.vz[a], -(d.vx[b] - d.vx[a])));
    }

    /// <summary>Inside polygon p, seen from above (its edges count as inside).</summary>
    internal bool Contains(int p, float x, float z)
    {
        if (x < minX[p] - 1e-4f || x > maxX[p] + 1e-4f || z < minZ[p] - 1e-4f || z > maxZ[p] + 1e-4f) return false;
        int first = d.polyFirst[p], end = d.polyFirst[p + 1];
        for (int k = first; k < end; k++)
        {
            int a = d.polyVerts[k], b = d.polyVerts[k + 1 < end ? k + 1 : first];
            float ex = d.vx[b] - d.vx[a], ez = d.vz[b] - d.vz[a];
            if (ex * (z - d.vz[a]) - ez * (x - d.vx[a]) < -1e-4f) return false;
        }
        return true;
    }

    /// <summary>The point of polygon p nearest to (x, z) seen from above.</summary>
    internal Vector2 ClosestOn(int p, float x, float z)
    {
        if (Contains(p, x, z)) return new Vector2(x, z);
        int first = d.polyFirst[p], end = d.polyFirst[p + 1];
        var best = Vector2.Zero;
        float bestSq = float.MaxValue;
        var q = new Vector2(x, z);
        for (int k = first; k < end; k++)
        {
            int a = d.polyVerts[k], b = d.polyVerts[k + 1 < end ? k + 1 : first];
            var c = ClosestOnSegment(q, new Vector2(d.vx[a], d.vz[a]), new Vector2(d.vx[b], d.vz[b]));
            float sq = Vector2.DistanceSquared(c, q);
            if (sq < bestSq) { bestSq = sq; best = c; }
        }
        return best;
    }

    internal static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// The polygon (of the mask) with the point nearest to source within maxDistance, counting height;
    /// −1 when there is none.
    /// </summary>
    internal int FindNearest(Vector3 source, float maxDistance, int areaMask, out Vector3 nearest)
    {
        nearest = source;
        if (polygonCount == 0 || !(maxDistance >= 0f) || !float.IsFinite(source.X) || !float.IsFinite(source.Y) || !float.IsFinite(source.Z)) return -1;
        float reach = MathF.Min(maxDistance, 1e6f);
        float bestSq = reach * reach;
        int best = -1;
        CellRange(source.X - reach, source.Z - reach, source.X + reach, source.Z + reach, out int i0, out int k0, out int i1, out int k1);
        for (int k = k0; k <= k1; k++)
            for (int i = i0; i <= i1; i++)
            {
                int cell = k * d.cellsX + i;
                for (int c = d.cellFirst[cell]; c < d.cellFirst[cell + 1]; c++)
                {
                    int p = d.cellPolys[c];
                    if (!Allowed(p, areaMask)) continue;
                    // Horizontal distance to the polygon's box first: most polygons stop here.
                    float dx = MathF.Max(0f, MathF.Max(minX[p] - source.X, source.X - maxX[p]));
                    float dz = MathF.Max(0f, MathF.Max(minZ[p] - source.Z, source.Z - maxZ[p]));
                    if (dx * dx + dz * dz > bestSq) continue;
                    var xz = ClosestOn(p, source.X, source.Z);
                    var point = OnPolygon(p, xz);
                    float sq = Vector3.DistanceSquared(point, source);
                    if (sq <= bestSq)
                    {
                        bestSq = sq;
                        best = p;
                        nearest = point;
                    }
                }
            }
        return best;
    }

    /// <summary>Grid cells overlapping a box on the ground, clamped to the grid (empty when it misses).</summary>
    private void CellRange(float x0, float z0, float x1, float z1, out int i0, out int k0, out int i1, out int k1)
    {
        float t = d.tileSize;
        i0 = (int)MathF.Floor(Math.Clamp((x0 - d.originX) / t, -1f, d.cellsX));
        k0 = (int)MathF.Floor(Math.Clamp((z0 - d.originZ) / t, -1f, d.cellsZ));
        i1 = (int)MathF.Floor(Math.Clamp((x1 - d.originX) / t, -1f, d.cellsX));
        k1 = (int)MathF.Floor(Math.Clamp((z1 - d.originZ) / t, -1f, d.cellsZ));
        i0 = Math.Max(i0, 0); k0 = Math.Max(k0, 0);
        i1 = Math.Min(i1, d.cellsX - 1); k1 = Math.Min(k1, d.cellsZ - 1);
    }

    private int[] FindIslands()
    {
        int n = polygonCount;
        var id = new int[n];
        Array.Fill(id, -1);
        var stack = new Stack<int>();
        int count = 0;
        for (int s = 0; s < n; s++)
        {
            if (id[s] >= 0) continue;
            id[s] = count;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                for (int k = d.polyFirst[p]; k < d.polyFirst[p + 1]; k++)
                {
                    int q = d.polyNeighbour[k];
                    if (q >= 0 && id[q] < 0) { id[q] = count; stack.Push(q); }
                }
            }
            count++;
        }
        islandCount = count;
        return id;
    }

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>
    /// The point of the mesh (of the areas in the mask) nearest to source, if one lies within maxDistance.
    /// When none does the answer is false and the hit holds no point (its position is the source).
    /// </summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        int p = FindNearest(source, maxDistance, areaMask, out var point);
        if (p < 0)
        {
            hit = new NavMeshHit { position = source, distance = float.PositiveInfinity, polygon = -1 };
            return false;
        }
        hit = new NavMeshHit
        {
            position = point, distance = Vector3.Distance(point, source), hit = true, mask = 1 << AreaOf(p),
            normal = Vector3.Normalize(new Vector3(-d.planeA[p], 1f, -d.planeB[p])), polygon = p,
        };
        return true;
    }

    /// <summary>
    /// Corners of every polygon as triangles (fans), with each triangle's area type: for callers that pick
    /// points at random or draw the mesh. Made once and kept; do not change the arrays.
    /// </summary>
    public NavMeshTriangulation CalculateTriangulation()
    {
        if (triangulation is { } t) return t;
        var vertices = new Vector3[d.polyVerts.Length];
        var indices = new List<int>(d.polyVerts.Length * 3);
        var areas = new List<int>(d.polyVerts.Length);
        for (int p = 0; p < polygonCount; p++)
        {
            int first = d.polyFirst[p], end = d.polyFirst[p + 1];
            for (int k = first; k < end; k++)
            {
                int v = d.polyVerts[k];
                vertices[k] = new Vector3(d.vx[v], HeightOn(p, d.vx[v], d.vz[v]), d.vz[v]);
            }
            for (int k = first + 1; k + 1 < end; k++)
            {
                // Corners on a straight edge make empty triangles: they hold no ground.
                var a = vertices[first];
                if (MathF.Abs(Cross(new Vector2(vertices[k].X - a.X, vertices[k].Z - a.Z), new Vector2(vertices[k + 1].X - a.X, vertices[k + 1].Z - a.Z))) < 1e-6f) continue;
                // Clockwise seen from above, the engine's front-face rule for a face looking up.
                indices.Add(first); indices.Add(k + 1); indices.Add(k);
                areas.Add(d.polyArea[p]);
            }
        }
        return (triangulation = new NavMeshTriangulation(vertices, indices.ToArray(), areas.ToArray()));
    }

    /// <summary>The corners of polygon p in order (for drawing and tests).</summary>
    internal void GetCorners(int p, List<Vector3> into)
    {
        into.Clear();
        for (int k = d.polyFirst[p]; k < d.polyFirst[p + 1]; k++)
        {
            int v = d.polyVerts[k];
            into.Add(new Vector3(d.vx[v], HeightOn(p, d.vx[v], d.vz[v]), d.vz[v]));
        }
    }
}
