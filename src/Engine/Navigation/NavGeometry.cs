using System.Runtime.CompilerServices;
namespace OutbreakCity.Engine;

/// <summary>A point on the ground plane (x, z) in double precision, for building.</summary>
internal readonly record struct P2(double x, double z)
{
    public static P2 operator +(P2 a, P2 b) => new(a.x + b.x, a.z + b.z);
    public static P2 operator -(P2 a, P2 b) => new(a.x - b.x, a.z - b.z);
    public static P2 operator *(P2 a, double k) => new(a.x * k, a.z * k);
    public static double Cross(P2 a, P2 b) => a.x * b.z - a.z * b.x;
    public static double Dot(P2 a, P2 b) => a.x * b.x + a.z * b.z;
    public double Length => Math.Sqrt(x * x + z * z);
}

/// <summary>
/// Convex polygon clipping on the ground plane, counter-clockwise seen from above with x right and z up
/// the page (the interior lies left of every edge). Building only: it allocates freely.
/// </summary>
internal static class NavGeometry
{
    /// <summary>Points closer than this to a cutting line count as on it, so cuts never leave slivers.</summary>
    public const double OnLine = 1e-6;
    /// <summary>Pieces thinner than this (area over longest edge) are dropped.</summary>
    public const double MinWidth = 1e-3;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double SignedArea(ReadOnlySpan<P2> poly)
    {
        double a = 0;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            a += P2.Cross(poly[j], poly[i]);
        return a * 0.5;
    }

    /// <summary>Convex (straight corners allowed), counter-clockwise and of positive area.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool IsConvex(ReadOnlySpan<P2> poly)
    {
        int n = poly.Length;
        if (n < 3 || SignedArea(poly) <= 0) return false;
        for (int i = 0; i < n; i++)
        {
            P2 a = poly[(i + n - 1) % n], b = poly[i], c = poly[(i + 1) % n];
            P2 u = b - a, v = c - b;
            double lu = u.Length, lv = v.Length;
            if (lu < 1e-12 || lv < 1e-12) return false;
            double cross = P2.Cross(u, v) / (lu * lv);
            if (cross < -1e-9) return false;
            // A straight corner must go on, not turn back.
            if (cross < 1e-9 && P2.Dot(u, v) < 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Splits a convex polygon by the line through a and b: the part left of a→b and the part right of it
    /// (either may be null).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Split(P2[] poly, P2 a, P2 b, out P2[]? left, out P2[]? right)
    {
        int n = poly.Length;
        P2 d = b - a;
        double len = d.Length;
        Span<double> s = n <= 64 ? stackalloc double[n] : new double[n];
        bool anyLeft = false, anyRight = false;
        for (int i = 0; i < n; i++)
        {
            double v = P2.Cross(d, poly[i] - a) / len;
            if (Math.Abs(v) < OnLine) v = 0;
            s[i] = v;
            anyLeft |= v > 0;
            anyRight |= v < 0;
        }
        if (!anyRight) { left = poly; right = null; return; }
        if (!anyLeft) { left = null; right = poly; return; }
        var l = new List<P2>(n + 2);
        var r = new List<P2>(n + 2);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            P2 p = poly[i];
            double si = s[i], sj = s[j];
            if (si >= 0) l.Add(p);
            if (si <= 0) r.Add(p);
            if ((si > 0 && sj < 0) || (si < 0 && sj > 0))
            {
                P2 q = poly[j];
                double t = si / (si - sj);
                var x = new P2(p.x + (q.x - p.x) * t, p.z + (q.z - p.z) * t);
                l.Add(x);
                r.Add(x);
            }
        }
        left = Clean(l);
        right = Clean(r);
    }

    /// <summary>Drops repeated and straight-through corners; null when nothing of substance is left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static P2[]? Clean(List<P2> pts)
    {
        for (int i = pts.Count - 1; i >= 0 && pts.Count > 0; i--)
        {
            int j = (i + 1) % pts.Count;
            if (i != j && (pts[i] - pts[j]).Length < 1e-9) pts.RemoveAt(i);
        }
        bool removed = true;
        while (removed && pts.Count >= 3)
        {
            removed = false;
            for (int i = 0; i < pts.Count && pts.Count >= 3; i++)
            {
                P2 a = pts[(i + pts.Count - 1) % pts.Count], b = pts[i], c = pts[(i + 1) % pts.Count];
                P2 u = b - a, v = c - b;
                double lu = u.Length, lv = v.Length;
                if (Math.Abs(P2.Cross(u, v)) <= 1e-9 * lu * lv + 1e-12 && P2.Dot(u, v) >= 0)
                {
                    pts.RemoveAt(i);
                    removed = true;
                    i--;
                }
            }
        }
        if (pts.Count < 3) return null;
        var arr = pts.ToArray();
        double area = SignedArea(arr);
        if (area <= 0) return null;
        double longest = 0;
        for (int i = 0; i < arr.Length; i++) longest = Math.Max(longest, (arr[(i + 1) % arr.Length] - arr[i]).Length);
        return area / longest < MinWidth ? null : arr;
    }

    /// <summary>The part of a convex polygon inside a rectangle, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static P2[]? ClipToRect(P2[] poly, double minX, double minZ, double maxX, double maxZ)
    {
        P2[]? p = poly;
        Span<P2> corners = [new(minX, minZ), new(maxX, minZ), new(maxX, maxZ), new(minX, maxZ)];
        for (int i = 0; i < 4 && p is not null; i++)
            Split(p, corners[i], corners[(i + 1) % 4], out p, out _);
        return p;
    }

    /// <summary>True when the two convex polygons share no area (touching edges do not count).</summary>
    public static bool Disjoint(P2[] a, P2[] b) => Separates(a, b) || Separates(b, a);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Separates(P2[] edges, P2[] other)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            P2 p = edges[i], d = edges[(i + 1) % edges.Length] - p;
            double len = d.Length;
            bool allOut = true;
            foreach (var q in other)
                if (P2.Cross(d, q - p) / len > OnLine) { allOut = false; break; }
            if (allOut) return true;
        }
        return false;
    }

    /// <summary>Adds to <paramref name="output"/> the convex pieces of <paramref name="piece"/> outside the convex <paramref name="cutter"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Subtract(P2[] piece, P2[] cutter, List<P2[]> output)
    {
        if (Disjoint(piece, cutter)) { output.Add(piece); return; }
        P2[]? rest = piece;
        for (int i = 0; i < cutter.Length && rest is not null; i++)
        {
            Split(rest, cutter[i], cutter[(i + 1) % cutter.Length], out var inside, out var outside);
            if (outside is not null) output.Add(outside);
            rest = inside;
        }
    }

    /// <summary>
    /// A convex polygon grown outwards by r: each edge moved out, corners mitred, and bevelled where a
    /// sharp corner would reach further than twice r.
    /// </summary>
    public static P2[] Grow(P2[] poly, double r)
    {
        if (r <= 0) return poly;
        int n = poly.Length;
        var result = new List<P2>(n * 2);
        for (int i = 0; i < n; i++)
        {
            P2 a = poly[(i + n - 1) % n], b = poly[i], c = poly[(i + 1) % n];
            P2 n0 = Outward(b - a), n1 = Outward(c - b);
            P2 bis = n0 + n1;
            double cos = P2.Dot(n0, bis) / Math.Max(bis.Length, 1e-12);
            if (bis.Length < 1e-9 || cos < 0.5)
            {
                result.Add(b + n0 * r);
                result.Add(b + n1 * r);
            }
            else result.Add(b + bis * (r / (bis.Length * cos)));
        }
        return Clean(result) ?? poly;
    }

    /// <summary>Unit normal pointing out of a counter-clockwise polygon for an edge direction (its right-hand side).</summary>
    private static P2 Outward(P2 d)
    {
        double len = d.Length;
        return new P2(d.z / len, -d.x / len);
    }

    public static (double minX, double minZ, double maxX, double maxZ) Bounds(P2[] poly)
    {
        double x0 = double.MaxValue, z0 = double.MaxValue, x1 = double.MinValue, z1 = double.MinValue;
        foreach (var p in poly)
        {
            x0 = Math.Min(x0, p.x); z0 = Math.Min(z0, p.z);
            x1 = Math.Max(x1, p.x); z1 = Math.Max(z1, p.z);
        }
        return (x0, z0, x1, z1);
    }
}
