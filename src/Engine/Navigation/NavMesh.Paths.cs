using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>Paths: A* over the polygons, then the corners of the tightest line through them; rays along the surface.</summary>
public sealed partial class NavMesh
{
    /// <summary>How far off the mesh the ends of a path or a ray may be and still be taken (snapped to the nearest point).</summary>
    public float snapDistance = 3f;
    /// <summary>A search gives up after visiting this many polygons and returns the partial path it has.</summary>
    public int searchLimit = 40000;

    /// <summary>
    /// The estimate of the way left is weighted up: the search then heads for the target instead of
    /// fanning out over the blocks, and the paths it finds come out as short (the corner-to-corner
    /// costs it adds up are estimates too).
    /// </summary>
    private const float HeuristicWeight = 1.3f;

    // Search scratch, one slot per polygon; a stamp per search instead of clearing.
    private float[] gCost = [], entryX = [], entryZ = [], heapKey = [];
    private int[] parentOf = [], seenStamp = [], closedStamp = [], heapPoly = [];
    private int stamp, heapCount;

    private void AllocateSearch(int n)
    {
        gCost = new float[n]; entryX = new float[n]; entryZ = new float[n];
        parentOf = new int[n]; seenStamp = new int[n]; closedStamp = new int[n];
        heapPoly = new int[Math.Max(16, n)]; heapKey = new float[heapPoly.Length];
    }

    /// <summary>
    /// A path from source to target over the areas in the mask, into path (its corners and status).
    /// True when it reaches the target; a target that cannot be reached gives false with a partial path
    /// that goes as near as it can; ends off the mesh give false and an invalid, empty path.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        int sp = FindNearest(source, snapDistance, areaMask, out var s);
        int ep = FindNearest(target, snapDistance, areaMask, out var e);
        if (sp < 0 || ep < 0) return false;
        var start = new Vector2(s.X, s.Z);
        path.status = FindCorridor(sp, start, ep, new Vector2(e.X, e.Z), areaMask, path.corridor, out var end);
        StringPull(start, end, path.corridor, 0, path.cornerList);
        return path.status == NavMeshPathStatus.PathComplete;
    }

    /// <summary>
    /// Walks from source towards target along the surface. True when a wall (or an area outside the mask)
    /// is in the way: the hit is where, with the wall's normal. False when the target is reached.
    /// A source off the mesh counts as blocked where it stands.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask)
    {
        int p = FindNearest(source, snapDistance, areaMask, out var s);
        if (p < 0)
        {
            hit = new NavMeshHit { position = source, hit = true, polygon = -1 };
            return true;
        }
        var from = new Vector2(s.X, s.Z);
        var to = new Vector2(target.X, target.Z);
        int last = Walk(p, from, to, areaMask, null, int.MaxValue, out float t, out int wall);
        var at = wall < 0 ? to : from + (to - from) * t;
        var point = OnPolygon(last, at);
        hit = new NavMeshHit { position = point, distance = Vector3.Distance(s, point), mask = 1 << AreaOf(last), polygon = last, hit = wall >= 0 };
        if (wall >= 0)
        {
            var n = EdgeOutward(last, wall);
            hit.normal = new Vector3(-n.X, 0f, -n.Y);
        }
        return hit.hit;
    }

    internal int NextCorner(int p, int k) => k + 1 < d.polyFirst[p + 1] ? k + 1 : d.polyFirst[p];

    // ---- A* -----------------------------------------------------------------------------------

    /// <summary>
    /// The polygons from start to end into corridor. An end that cannot be reached is replaced by the
    /// nearest point that can (reached), and the answer is partial.
    /// </summary>
    internal NavMeshPathStatus FindCorridor(int startPoly, Vector2 start, int endPoly, Vector2 end, int areaMask, List<int> corridor, out Vector2 reached)
    {
        corridor.Clear();
        reached = end;
        bool partial = false;
        if (island[startPoly] != island[endPoly])
        {
            // Another island: aim for the nearest point of this one instead of searching it all.
            int near = NearestOnIsland(island[startPoly], end, areaMask, out var point);
            if (near < 0) { corridor.Add(startPoly); reached = start; return NavMeshPathStatus.PathPartial; }
            endPoly = near;
            reached = end = point;
            partial = true;
        }
        if (startPoly == endPoly)
        {
            corridor.Add(startPoly);
            return partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        }

        float hScale = float.MaxValue;
        for (int a = 0; a < MaxAreas; a++) if ((areaMask & (1 << a)) != 0) hScale = MathF.Min(hScale, areaCost[a]);
        if (hScale == float.MaxValue) hScale = 1f;
        hScale *= HeuristicWeight;

        if (++stamp == int.MaxValue) { Array.Clear(seenStamp); Array.Clear(closedStamp); stamp = 1; }
        heapCount = 0;
        Visit(startPoly, -1, 0f, start);
        float bestH = Vector2.Distance(start, end);
        int best = startPoly;
        Push(startPoly, bestH * hScale);
        int visits = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int p = Pop(out float key);
            if (closedStamp[p] == stamp) continue;
            closedStamp[p] = stamp;
            if (p == endPoly) { found = true; break; }
            if (++visits > searchLimit) break;
            var from = new Vector2(entryX[p], entryZ[p]);
            float stepCost = areaCost[d.polyArea[p]];
            for (int k = d.polyFirst[p]; k < d.polyFirst[p + 1]; k++)
            {
                int q = d.polyNeighbour[k];
                if (q < 0 || closedStamp[q] == stamp || !Allowed(q, areaMask)) continue;
                int a = d.polyVerts[k], b = d.polyVerts[NextCorner(p, k)];
                var entry = ClosestOnSegment(from, new Vector2(d.vx[a], d.vz[a]), new Vector2(d.vx[b], d.vz[b]));
                float g = gCost[p] + Vector2.Distance(from, entry) * stepCost;
                float h = Vector2.Distance(entry, end);
                if (q == endPoly) { g += h * areaCost[d.polyArea[q]]; h = 0f; }
                if (seenStamp[q] == stamp && g >= gCost[q]) continue;
                Visit(q, p, g, entry);
                Push(q, g + h * hScale);
                if (h < bestH) { bestH = h; best = q; }
            }
        }
        int last = found ? endPoly : best;
        if (!found)
        {
            partial = true;
            reached = ClosestOn(last, end.X, end.Y);
        }
        for (int p = last; p >= 0; p = parentOf[p]) corridor.Add(p);
        corridor.Reverse();
        return partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
    }

    private void Visit(int p, int parent, float g, Vector2 entry)
    {
        seenStamp[p] = stamp;
        parentOf[p] = parent;
        gCost[p] = g;
        entryX[p] = entry.X;
        entryZ[p] = entry.Y;
    }

    private void Push(int p, float key)
    {
        if (heapCount == heapPoly.Length)
        {
            Array.Resize(ref heapPoly, heapPoly.Length * 2);
            Array.Resize(ref heapKey, heapPoly.Length);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heapPoly[i] = heapPoly[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heapPoly[i] = p;
        heapKey[i] = key;
    }

    private int Pop(out float key)
    {
        int top = heapPoly[0];
        key = heapKey[0];
        int lastPoly = heapPoly[--heapCount];
        float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c]) c++;
            if (heapKey[c] >= lastKey) break;
            heapPoly[i] = heapPoly[c];
            heapKey[i] = heapKey[c];
            i = c;
        }
        if (heapCount > 0) { heapPoly[i] = lastPoly; heapKey[i] = lastKey; }
        return top;
    }

    /// <summary>The polygon of an island (and the mask) nearest to a point, searching outwards ring by ring.</summary>
    private int NearestOnIsland(int id, Vector2 to, int areaMask, out Vector2 point)
    {
        point = to;
        if (d.cellsX == 0 || d.cellsZ == 0) return -1;
        int ci = Math.Clamp((int)MathF.Floor((to.X - d.originX) / d.tileSize), 0, d.cellsX - 1);
        int ck = Math.Clamp((int)MathF.Floor((to.Y - d.originZ) / d.tileSize), 0, d.cellsZ - 1);
        int best = -1;
        float bestSq = float.MaxValue;
        int rings = Math.Max(d.cellsX, d.cellsZ);
        for (int r = 0; r <= rings; r++)
        {
            for (int k = ck - r; k <= ck + r; k++)
            {
                if ((uint)k >= (uint)d.cellsZ) continue;
                for (int i = ci - r; i <= ci + r; i++)
                {
                    if ((uint)i >= (uint)d.cellsX || (Math.Abs(i - ci) != r && Math.Abs(k - ck) != r)) continue;
                    int cell = k * d.cellsX + i;
                    for (int c = d.cellFirst[cell]; c < d.cellFirst[cell + 1]; c++)
                    {
                        int p = d.cellPolys[c];
                        if (island[p] != id || !Allowed(p, areaMask)) continue;
                        var q = ClosestOn(p, to.X, to.Y);
                        float sq = Vector2.DistanceSquared(q, to);
                        if (sq < bestSq) { bestSq = sq; best = p; point = q; }
                    }
                }
            }
            // Anything in a further ring is at least r whole cells away.
            float clear = r * d.tileSize;
            if (best >= 0 && bestSq <= clear * clear) break;
        }
        return best;
    }

    // ---- the funnel ---------------------------------------------------------------------------

    /// <summary>
    /// The corners of the tightest line from start to end through corridor[head..]: the start, each corner
    /// where the line bends round a polygon's corner, and the end. Heights from the polygons they lie on.
    /// </summary>
    internal void StringPull(Vector2 start, Vector2 end, List<int> corridor, int head, List<Vector3> corners)
    {
        corners.Clear();
        int m = corridor.Count - head;
        if (m <= 0) return;
        corners.Add(OnPolygon(corridor[head], start));
        Vector2 apex = start, left = start, right = start;
        int apexI = 0, leftI = 0, rightI = 0;
        for (int i = 1, guard = 0; i <= m && guard < 4 * m + 16; i++, guard++)
        {
            Portal(corridor, head, m, i, start, end, out var l, out var r);
            // The right side moves in unless it would cross the left, which then becomes a corner.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                if (Near(apex, right) || Cross(left - apex, r - apex) < 0f) { right = r; rightI = i; }
                else
                {
                    AddCorner(corners, corridor, head, m, leftI, left);
                    apex = right = left; apexI = rightI = leftI;
                    i = apexI;
                    continue;
                }
            }
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (Near(apex, left) || Cross(right - apex, l - apex) > 0f) { left = l; leftI = i; }
                else
                {
                    AddCorner(corners, corridor, head, m, rightI, right);
                    apex = left = right; apexI = leftI = rightI;
                    i = apexI;
                    continue;
                }
            }
        }
        AddCorner(corners, corridor, head, m, m, end);
        // Where the line runs straight along a wall past several corners of it, the funnel may stop at
        // corners that lie on the line: they bend nothing.
        for (int i = corners.Count - 2; i >= 1; i--)
        {
            Vector2 a = Flat(corners[i - 1]), b = Flat(corners[i]), c = Flat(corners[i + 1]);
            Vector2 ab = b - a, bc = c - b;
            if (MathF.Abs(Cross(ab, bc)) <= 1e-4f * ab.Length() * bc.Length() && Vector2.Dot(ab, bc) > 0f) corners.RemoveAt(i);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-8f;

    /// <summary>
    /// Portal i seen walking along the corridor: 0 is the start, m the end, and between them the edge from
    /// corridor[head + i − 1] into corridor[head + i] (its left and right ends).
    /// </summary>
    private void Portal(List<int> corridor, int head, int m, int i, Vector2 start, Vector2 end, out Vector2 left, out Vector2 right)
    {
        if (i >= m) { left = right = end; return; }
        int p = corridor[head + i - 1], q = corridor[head + i];
        for (int k = d.polyFirst[p]; k < d.polyFirst[p + 1]; k++)
        {
            if (d.polyNeighbour[k] != q) continue;
            // Corners run counter-clockwise: leaving through edge a→b, b is on the left.
            int a = d.polyVerts[k], b = d.polyVerts[NextCorner(p, k)];
            right = new Vector2(d.vx[a], d.vz[a]);
            left = new Vector2(d.vx[b], d.vz[b]);
            return;
        }
        // Not neighbours (a corridor is always made of neighbours): pass through the next polygon's nearest point.
        left = right = ClosestOn(q, start.X, start.Y);
    }

    private void AddCorner(List<Vector3> corners, List<int> corridor, int head, int m, int portal, Vector2 at)
    {
        int p = corridor[head + Math.Min(portal, m - 1)];
        var c = OnPolygon(p, at);
        if (corners.Count > 0 && Vector2.DistanceSquared(new Vector2(corners[^1].X, corners[^1].Z), at) < 1e-8f) return;
        corners.Add(c);
    }

    // ---- walking the surface ------------------------------------------------------------------

    /// <summary>
    /// Follows the straight line from s (in startPoly) towards e across polygons of the mask. Returns the
    /// polygon it ends in; wall is the corner index of the wall edge that stopped it (t the fraction of
    /// the way there), or −1 when it reached e (t = 1). Visited polygons go into visited, up to maxVisits.
    /// </summary>
    internal int Walk(int startPoly, Vector2 s, Vector2 e, int areaMask, List<int>? visited, int maxVisits, out float t, out int wall)
    {
        int cur = startPoly;
        visited?.Add(cur);
        Vector2 dir = e - s;
        for (int steps = 0; steps < 4096; steps++)
        {
            if (Contains(cur, e.X, e.Y) || dir.LengthSquared() < 1e-12f) { t = 1f; wall = -1; return cur; }
            float tmax = float.MaxValue;
            int exit = -1;
            for (int k = d.polyFirst[cur]; k < d.polyFirst[cur + 1]; k++)
            {
                int a = d.polyVerts[k], b = d.polyVerts[NextCorner(cur, k)];
                var edge = new Vector2(d.vx[b] - d.vx[a], d.vz[b] - d.vz[a]);
                float across = Cross(edge, dir);
                if (across >= -1e-9f) continue;
                float tk = -Cross(edge, s - new Vector2(d.vx[a], d.vz[a])) / across;
                // Through a corner two edges tie: prefer the one that leads on.
                bool better = tk < tmax - 1e-6f || (tk < tmax + 1e-6f && exit >= 0 && !Passable(d.polyNeighbour[exit], areaMask) && Passable(d.polyNeighbour[k], areaMask));
                if (better) { tmax = tk; exit = k; }
            }
            if (exit < 0) { t = 1f; wall = -1; return cur; }
            int q = d.polyNeighbour[exit];
            if (!Passable(q, areaMask) || (visited is not null && visited.Count >= maxVisits))
            {
                t = Math.Clamp(tmax, 0f, 1f);
                wall = exit;
                return cur;
            }
            cur = q;
            visited?.Add(cur);
        }
        t = 0f;
        wall = d.polyFirst[cur];
        return cur;
    }

    private bool Passable(int q, int areaMask) => q >= 0 && Allowed(q, areaMask);
}
