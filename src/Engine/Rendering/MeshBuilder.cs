using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Builds flat-shaded meshes (each face has its own vertices and the face normal; vertex colours carry
/// the colour, so a whole chunk of the city can be one mesh with one material). When a part reaches
/// <see cref="MaxVerticesPerMesh"/> the builder starts a new one, so <see cref="ToMeshes"/> may yield several.
/// Winding rule: front faces are clockwise seen from outside, i.e. Vector3.Cross(b − a, c − a) points out of the face.
/// Unit shapes (box, cylinder, sphere, plane) span −0.5..0.5 and are placed by a matrix (row vectors, v * M).
/// </summary>
public sealed class MeshBuilder
{
    public const int MaxVerticesPerMesh = 65000;

    private readonly string baseName;
    private readonly List<Mesh> parts = new();
    private Mesh current;

    public MeshBuilder(string name = "Mesh")
    {
        baseName = name;
        current = NewPart();
    }

    /// <summary>Vertices in all parts so far.</summary>
    public int vertexCount { get; private set; }
    public int triangleCount { get; private set; }
    public bool isEmpty => vertexCount == 0;

    /// <summary>Where the next vertex goes: the part being filled and its vertex count (to find a piece of a merged mesh again).</summary>
    public (Mesh part, int vertex) mark => (current, current.vertexCount);

    /// <summary>The finished parts (empty parts left out), each with its bounds computed.</summary>
    public List<Mesh> ToMeshes()
    {
        var list = new List<Mesh>(parts.Count);
        foreach (var m in parts)
        {
            if (m.vertexCount == 0) continue;
            m.MarkChanged();
            list.Add(m);
        }
        return list;
    }

    /// <summary>The single part; throws when the content needed more than one.</summary>
    public Mesh ToMesh()
    {
        if (parts.Count > 1) throw new InvalidOperationException($"'{baseName}' has {vertexCount} vertices: more than one mesh part; use ToMeshes().");
        current.MarkChanged();
        return current;
    }

    private Mesh NewPart()
    {
        var m = new Mesh { name = parts.Count == 0 ? baseName : $"{baseName}#{parts.Count}" };
        parts.Add(m);
        return m;
    }

    /// <summary>Makes room for a face of n vertices in the current part.</summary>
    private Mesh Room(int n)
    {
        if (n > MaxVerticesPerMesh) throw new ArgumentOutOfRangeException(nameof(n), $"A face of {n} vertices cannot fit a mesh part.");
        if (current.vertexCount + n > MaxVerticesPerMesh) current = NewPart();
        return current;
    }

    // ---- faces -----------------------------------------------------------------------------

    /// <summary>A flat triangle, given clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var m = Room(3);
        int i = m.vertexCount;
        Vector3 n = Vec3.Normalize(Vector3.Cross(b - a, c - a));
        AddVertex(m, a, n, color, new Vector2(0, 0));
        AddVertex(m, b, n, color, new Vector2(0, 1));
        AddVertex(m, c, n, color, new Vector2(1, 1));
        m.triangles.Add(i); m.triangles.Add(i + 1); m.triangles.Add(i + 2);
        vertexCount += 3; triangleCount++;
    }

    /// <summary>A flat quad a-b-c-d, given clockwise seen from its front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) =>
        AddQuad(a, b, c, d, color, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));

    /// <summary>A flat quad a-b-c-d, clockwise seen from its front, with a uv per corner (tiled textures).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var m = Room(4);
        int i = m.vertexCount;
        Vector3 n = Vec3.Normalize(Vector3.Cross(b - a, c - a));
        if (n == Vector3.Zero) n = Vec3.Normalize(Vector3.Cross(c - a, d - a));
        AddVertex(m, a, n, color, uvA);
        AddVertex(m, b, n, color, uvB);
        AddVertex(m, c, n, color, uvC);
        AddVertex(m, d, n, color, uvD);
        m.triangles.Add(i); m.triangles.Add(i + 1); m.triangles.Add(i + 2);
        m.triangles.Add(i); m.triangles.Add(i + 2); m.triangles.Add(i + 3);
        vertexCount += 4; triangleCount += 2;
    }

    /// <summary>A flat convex polygon (a fan from its first corner), given clockwise seen from its front.</summary>
    public void AddConvexPolygon(ReadOnlySpan<Vector3> corners, Color color)
    {
        if (corners.Length < 3) return;
        var m = Room(corners.Length);
        int i = m.vertexCount;
        Vector3 n = PolygonNormal(corners);
        for (int k = 0; k < corners.Length; k++) AddVertex(m, corners[k], n, color, Vector2.Zero);
        for (int k = 1; k + 1 < corners.Length; k++)
        {
            m.triangles.Add(i); m.triangles.Add(i + k); m.triangles.Add(i + k + 1);
        }
        vertexCount += corners.Length; triangleCount += corners.Length - 2;
    }

    /// <summary>A quad lying in a horizontal plane at height y, facing up: x0..x1 by z0..z1.</summary>
    public void AddFlatRect(float x0, float z0, float x1, float z1, float y, Color color)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (z1 < z0) (z0, z1) = (z1, z0);
        AddQuad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), color);
    }

    // ---- shapes ----------------------------------------------------------------------------

    private static readonly Vector3[] cubeCorners =
    {
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    };

    // Each face clockwise seen from outside (left-handed frame).
    private static readonly int[] cubeFaces =
    {
        0, 3, 2, 1, // -z (back)
        5, 6, 7, 4, // +z (front)
        4, 7, 3, 0, // -x
        1, 2, 6, 5, // +x
        3, 7, 6, 2, // +y
        4, 0, 1, 5, // -y
    };

    /// <summary>An axis-aligned box.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color) =>
        AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>The unit cube (−0.5..0.5) placed by a matrix.</summary>
    public void AddBox(Matrix4x4 transform, Color color, bool bottom = true)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) p[i] = Vector3.Transform(cubeCorners[i], transform);
        bool flip = transform.GetDeterminant() < 0;
        int faces = bottom ? 6 : 5;
        for (int f = 0; f < faces; f++)
        {
            int o = f * 4;
            if (flip) AddQuad(p[cubeFaces[o + 3]], p[cubeFaces[o + 2]], p[cubeFaces[o + 1]], p[cubeFaces[o]], color);
            else AddQuad(p[cubeFaces[o]], p[cubeFaces[o + 1]], p[cubeFaces[o + 2]], p[cubeFaces[o + 3]], color);
        }
    }

    /// <summary>A unit quad in the xz plane (−0.5..0.5) facing +y, placed by a matrix.</summary>
    public void AddPlane(Matrix4x4 transform, Color color)
    {
        Vector3 a = Vector3.Transform(new Vector3(-0.5f, 0, -0.5f), transform);
        Vector3 b = Vector3.Transform(new Vector3(-0.5f, 0, 0.5f), transform);
        Vector3 c = Vector3.Transform(new Vector3(0.5f, 0, 0.5f), transform);
        Vector3 d = Vector3.Transform(new Vector3(0.5f, 0, -0.5f), transform);
        if (transform.GetDeterminant() < 0) AddQuad(d, c, b, a, color);
        else AddQuad(a, b, c, d, color);
    }

    /// <summary>A cylinder of radius 0.5 along y from −0.5 to 0.5, with caps, placed by a matrix.</summary>
    public void AddCylinder(Matrix4x4 transform, int sides, Color color, bool caps = true) =>
        AddFrustum(transform, 0.5f, 0.5f, sides, color, caps);

    /// <summary>A cone (top radius 0) or truncated cone along y from −0.5 to 0.5, placed by a matrix.</summary>
    public void AddFrustum(Matrix4x4 transform, float bottomRadius, float topRadius, int sides, Color color, bool caps = true)
    {
        sides = Math.Clamp(sides, 3, 64);
        bool flip = transform.GetDeterminant() < 0;
        Span<Vector3> bot = stackalloc Vector3[sides];
        Span<Vector3> top = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            bot[i] = Vector3.Transform(new Vector3(s * bottomRadius, -0.5f, c * bottomRadius), transform);
            top[i] = Vector3.Transform(new Vector3(s * topRadius, 0.5f, c * topRadius), transform);
        }
        // Angles grow clockwise seen from above (+z towards +x), so i → i+1 walks clockwise.
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            if (topRadius <= 0f) Face3(bot[i], bot[j], top[i], color, flip);
            else if (bottomRadius <= 0f) Face3(bot[i], top[j], top[i], color, flip);
            else Face4(bot[i], bot[j], top[j], top[i], color, flip);
        }
        if (!caps) return;
        Span<Vector3> ring = stackalloc Vector3[sides];
        if (topRadius > 0f)
        {
            for (int i = 0; i < sides; i++) ring[i] = top[i];
            if (flip) ring.Reverse();
            AddConvexPolygon(ring, color);
        }
        if (bottomRadius > 0f)
        {
            for (int i = 0; i < sides; i++) ring[i] = bot[sides - 1 - i];
            if (flip) ring.Reverse();
            AddConvexPolygon(ring, color);
        }
    }

    /// <summary>A low-poly sphere of radius 0.5 placed by a matrix.</summary>
    public void AddSphere(Matrix4x4 transform, int segments, int rings, Color color) =>
        AddCapsuleLike(transform, 0.5f, 0f, segments, Math.Max(2, rings), color);

    /// <summary>A capsule along y: total height (caps included) and radius, centred on the origin, placed by a matrix.</summary>
    public void AddCapsule(Matrix4x4 transform, float radius, float height, int segments, Color color)
    {
        float straight = MathF.Max(0f, height - 2f * radius);
        AddCapsuleLike(transform, radius, straight, segments, 4, color);
    }

    // Rows of (height, radius) from the south pole to the north pole; a capsule repeats the equator
    // at both ends of its straight part.
    private void AddCapsuleLike(Matrix4x4 transform, float radius, float straight, int segments, int rings, Color color)
    {
        segments = Math.Clamp(segments, 3, 64);
        if (straight > 0f && rings % 2 == 1) rings++;
        var rows = new List<(float y, float r)>(rings + 2);
        for (int k = 0; k <= rings; k++)
        {
            float phi = -MathF.PI / 2 + k * MathF.PI / rings;
            float y = MathF.Sin(phi) * radius, r = k == 0 || k == rings ? 0f : MathF.Cos(phi) * radius;
            if (straight > 0f && k * 2 == rings) { rows.Add((y - straight / 2, r)); rows.Add((y + straight / 2, r)); }
            else rows.Add((y + (straight > 0f ? (k * 2 < rings ? -straight / 2 : straight / 2) : 0f), r));
        }
        bool flip = transform.GetDeterminant() < 0;
        int w = segments + 1;
        var pts = new Vector3[rows.Count * w];
        for (int k = 0; k < rows.Count; k++)
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                pts[k * w + s] = Vector3.Transform(new Vector3(MathF.Sin(a) * rows[k].r, rows[k].y, MathF.Cos(a) * rows[k].r), transform);
            }
        for (int k = 0; k + 1 < rows.Count; k++)
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = pts[k * w + s + 1], b = pts[k * w + s], c = pts[(k + 1) * w + s], d = pts[(k + 1) * w + s + 1];
                if (rows[k].r == 0f) Face3(d, c, a, color, flip);
                else if (rows[k + 1].r == 0f) Face3(c, b, a, color, flip);
                else Face4(d, c, b, a, color, flip);
            }
    }

    /// <summary>
    /// A prism: a simple polygon outline in the xz plane (x, z; either orientation) from bottom to top height,
    /// with a top cap and optionally a bottom cap.
    /// </summary>
    public void AddExtrudedPolygon(IReadOnlyList<Vector2> outline, float bottom, float top, Color sideColor, Color? capColor = null, bool bottomCap = false)
    {
        int n = outline.Count;
        if (n < 3) throw new ArgumentException($"An extruded polygon needs 3 or more corners, got {n}.", nameof(outline));
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        // Work with the outline clockwise seen from above (x right, z up): signed area negative.
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = area > 0 ? outline[n - 1 - i] : outline[i];
        for (int i = 0; i < n; i++)
        {
            Vector2 p = pts[i], q = pts[(i + 1) % n];
            AddQuad(new(q.X, bottom, q.Y), new(q.X, top, q.Y), new(p.X, top, p.Y), new(p.X, bottom, p.Y), sideColor);
        }
        Color cap = capColor ?? sideColor;
        var tris = Triangulate(pts);
        for (int t = 0; t < tris.Count; t += 3)
        {
            Vector2 a = pts[tris[t]], b = pts[tris[t + 1]], c = pts[tris[t + 2]];
            AddTriangle(new(a.X, top, a.Y), new(b.X, top, b.Y), new(c.X, top, c.Y), cap);
            if (bottomCap) AddTriangle(new(c.X, bottom, c.Y), new(b.X, bottom, b.Y), new(a.X, bottom, a.Y), cap);
        }
    }

    /// <summary>Ear clipping of a simple polygon given clockwise seen from above; returns index triples, each clockwise.</summary>
    private static List<int> Triangulate(Vector2[] pts)
    {
        var idx = new List<int>(pts.Length);
        for (int i = 0; i < pts.Length; i++) idx.Add(i);
        var result = new List<int>((pts.Length - 2) * 3);
        int guard = pts.Length * pts.Length;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
                if (Cross(b - a, c - b) > 0) continue; // reflex corner for a clockwise outline
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(pts[k], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate outline: fan the rest
        }
        for (int k = 1; k + 1 < idx.Count; k++) { result.Add(idx[0]); result.Add(idx[k]); result.Add(idx[k + 1]); }
        return result;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 <= 0 && d2 <= 0 && d3 <= 0;
    }

    // ---- merging ---------------------------------------------------------------------------

    /// <summary>Merges another mesh placed by a matrix; a colour, when given, replaces its vertex colours.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        int n = mesh.vertexCount;
        if (n == 0) return;
        bool flip = transform.GetDeterminant() < 0;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool hasNormals = mesh.normals.Count == n, hasColors = mesh.colors.Count == n, hasUv = mesh.uv.Count == n;
        var tris = mesh.triangles;

        if (n <= MaxVerticesPerMesh)
        {
            var m = Room(n);
            int baseIndex = m.vertexCount;
            for (int i = 0; i < n; i++)
                AddVertex(m, Vector3.Transform(mesh.vertices[i], transform),
                    hasNormals ? Vec3.Normalize(Vector3.TransformNormal(mesh.normals[i], normalMatrix)) : Vector3.UnitY,
                    color ?? (hasColors ? mesh.colors[i] : Color.white), hasUv ? mesh.uv[i] : Vector2.Zero);
            for (int t = 0; t + 2 < tris.Count; t += 3)
            {
                m.triangles.Add(baseIndex + tris[t]);
                m.triangles.Add(baseIndex + (flip ? tris[t + 2] : tris[t + 1]));
                m.triangles.Add(baseIndex + (flip ? tris[t + 1] : tris[t + 2]));
            }
            vertexCount += n; triangleCount += tris.Count / 3;
            return;
        }

        // Too big for one part: copy triangle by triangle, re-indexing within each part.
        var map = new Dictionary<int, int>();
        Mesh? part = null;
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            if (part is null || part.vertexCount + 3 > MaxVerticesPerMesh) { part = Room(MaxVerticesPerMesh); map.Clear(); }
            for (int k = 0; k < 3; k++)
            {
                int src = tris[t + (flip && k > 0 ? 3 - k : k)];
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = part.vertexCount;
                    AddVertex(part, Vector3.Transform(mesh.vertices[src], transform),
                        hasNormals ? Vec3.Normalize(Vector3.TransformNormal(mesh.normals[src], normalMatrix)) : Vector3.UnitY,
                        color ?? (hasColors ? mesh.colors[src] : Color.white), hasUv ? mesh.uv[src] : Vector2.Zero);
                    map[src] = dst;
                    vertexCount++;
                }
                part.triangles.Add(dst);
            }
            triangleCount++;
        }
    }

    // ---- one-shot helpers ------------------------------------------------------------------

    public static Mesh Box(Vector3 size, Color color, string name = "Box")
    {
        var b = new MeshBuilder(name);
        b.AddBox(Vector3.Zero, size, color);
        return b.ToMesh();
    }

    public static Mesh Cylinder(float radius, float height, int sides, Color color, string name = "Cylinder")
    {
        var b = new MeshBuilder(name);
        b.AddCylinder(Matrix4x4.CreateScale(radius * 2f, height, radius * 2f), sides, color);
        return b.ToMesh();
    }

    public static Mesh Sphere(float radius, int segments, int rings, Color color, string name = "Sphere")
    {
        var b = new MeshBuilder(name);
        b.AddSphere(Matrix4x4.CreateScale(radius * 2f), segments, rings, color);
        return b.ToMesh();
    }

    public static Mesh Capsule(float radius, float height, int segments, Color color, string name = "Capsule")
    {
        var b = new MeshBuilder(name);
        b.AddCapsule(Matrix4x4.Identity, radius, height, segments, color);
        return b.ToMesh();
    }

    public static Mesh Plane(float width, float depth, Color color, string name = "Plane")
    {
        var b = new MeshBuilder(name);
        b.AddPlane(Matrix4x4.CreateScale(width, 1f, depth), color);
        return b.ToMesh();
    }

    // ---- internals -------------------------------------------------------------------------

    private void Face3(Vector3 a, Vector3 b, Vector3 c, Color color, bool flip)
    {
        if (flip) AddTriangle(c, b, a, color); else AddTriangle(a, b, c, color);
    }

    private void Face4(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, bool flip)
    {
        if (flip) AddQuad(d, c, b, a, color); else AddQuad(a, b, c, d, color);
    }

    private static Vector3 PolygonNormal(ReadOnlySpan<Vector3> p)
    {
        Vector3 n = Vector3.Zero;
        for (int k = 1; k + 1 < p.Length; k++) n += Vector3.Cross(p[k] - p[0], p[k + 1] - p[0]);
        return Vec3.Normalize(n);
    }

    private static void AddVertex(Mesh m, Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        m.vertices.Add(p);
        m.normals.Add(n);
        m.colors.Add(c);
        m.uv.Add(uv);
    }
}
