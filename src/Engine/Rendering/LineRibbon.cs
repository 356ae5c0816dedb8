using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// A strip through a list of points with a width and a colour from start to end (aim paths, trails).
/// The host rebuilds its mesh to face the camera before drawing it; change the points freely at run time.
/// </summary>
public sealed class LineRibbon : Component
{
    internal static readonly List<LineRibbon> all = new();

    public readonly List<Vector3> positions = new();
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>Points are world positions; otherwise they are in the object's space.</summary>
    public bool useWorldSpace = true;
    /// <summary>Turns the strip towards the viewer; otherwise it lies flat, facing up.</summary>
    public bool faceCamera = true;
    public Material? material;

    /// <summary>The built strip (dynamic: uploaded again when it changes).</summary>
    public readonly Mesh mesh = new() { name = "LineRibbon", dynamic = true };

    private int builtHash;

    public static IReadOnlyList<LineRibbon> active => all;

    public float width { get => startWidth; set => startWidth = endWidth = value; }
    public int positionCount => positions.Count;

    public void SetPositions(IEnumerable<Vector3> points)
    {
        positions.Clear();
        positions.AddRange(points);
    }

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) all.Add(this);
        else all.Remove(this);
    }

    /// <summary>Rebuilds the mesh for a viewer at this world position, when anything changed.</summary>
    public void Rebuild(Vector3 viewer)
    {
        var toSpace = useWorldSpace ? Matrix4x4.Identity : transform.worldToLocalMatrix;
        var eye = Vector3.Transform(viewer, toSpace);
        var h = new HashCode();
        h.Add(eye); h.Add(startWidth); h.Add(endWidth); h.Add(startColor); h.Add(endColor); h.Add(faceCamera);
        foreach (var p in positions) h.Add(p);
        int hash = h.ToHashCode();
        if (hash == builtHash && mesh.version > 0) return;
        builtHash = hash;
        Build(mesh, positions, startWidth, endWidth, startColor, endColor, faceCamera ? eye : null);
    }

    /// <summary>
    /// Two vertices per point, across the path; colours and widths blend by distance along it.
    /// With no viewer the strip lies flat with its face up.
    /// </summary>
    public static void Build(Mesh mesh, IReadOnlyList<Vector3> points, float startWidth, float endWidth, Color startColor, Color endColor, Vector3? viewer)
    {
        mesh.vertices.Clear(); mesh.normals.Clear(); mesh.colors.Clear(); mesh.uv.Clear(); mesh.triangles.Clear();
        int n = points.Count;
        if (n >= 2)
        {
            float total = 0f;
            for (int i = 1; i < n; i++) total += Vector3.Distance(points[i - 1], points[i]);
            float along = 0f;
            Vector3 lastSide = Vector3.UnitX;
            for (int i = 0; i < n; i++)
            {
                if (i > 0) along += Vector3.Distance(points[i - 1], points[i]);
                var p = points[i];
                var tangent = Vec3.Normalize(points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)]);
                var facing = viewer is Vector3 v ? Vec3.Normalize(v - p) : Vector3.UnitY;
                var side = Vec3.Normalize(Vector3.Cross(facing, tangent));
                // Looking straight along the path: keep the previous side so the strip does not vanish.
                if (side == Vector3.Zero) side = lastSide;
                lastSide = side;
                float f = total > 0f ? along / total : 0f;
                float half = Mathf.Lerp(startWidth, endWidth, f) * 0.5f;
                var c = Color.Lerp(startColor, endColor, f);
                var normal = Vec3.Normalize(Vector3.Cross(tangent, side));
                mesh.vertices.Add(p - side * half); mesh.vertices.Add(p + side * half);
                mesh.normals.Add(normal); mesh.normals.Add(normal);
                mesh.colors.Add(c); mesh.colors.Add(c);
                mesh.uv.Add(new Vector2(f, 0f)); mesh.uv.Add(new Vector2(f, 1f));
                if (i > 0)
                {
                    int b = (i - 1) * 2;
                    mesh.triangles.Add(b); mesh.triangles.Add(b + 2); mesh.triangles.Add(b + 1);
                    mesh.triangles.Add(b + 1); mesh.triangles.Add(b + 2); mesh.triangles.Add(b + 3);
                }
            }
        }
        mesh.MarkChanged();
    }
}
