using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Triangles with per-vertex normals, colours and uvs. Change the lists, then call
/// <see cref="MarkChanged"/> so the host uploads it again, or, when only some vertices moved and the
/// lists kept their sizes, <see cref="MarkVerticesChanged"/> so it uploads just those.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public readonly List<Vector3> vertices = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Color> colors = new();
    public readonly List<Vector2> uv = new();
    public readonly List<int> triangles = new();
    /// <summary>Meshes rebuilt every frame (ribbons, trails) are uploaded as dynamic buffers.</summary>
    public bool dynamic;

    /// <summary>Bumped on each change; the host compares it with what it uploaded.</summary>
    public int version { get; private set; }
    /// <summary>Bumped when a run of vertices changed in place (see <see cref="MarkVerticesChanged"/>).</summary>
    public int vertexVersion { get; private set; }
    public Bounds bounds { get; private set; }

    // The vertices changed in place since the host last uploaded, as one run [first, end).
    private int dirtyFirst = int.MaxValue, dirtyEnd;

    /// <summary>Host-side handle (GPU buffers); the engine never reads it.</summary>
    public object? hostData;

    public int vertexCount => vertices.Count;

    public void Clear()
    {
        vertices.Clear(); normals.Clear(); colors.Clear(); uv.Clear(); triangles.Clear();
        MarkChanged();
    }

    public void MarkChanged()
    {
        version++;
        dirtyFirst = int.MaxValue;
        dirtyEnd = 0;
        RecalculateBounds();
    }

    /// <summary>
    /// Vertices first .. first + count − 1 changed (position, normal, colour or uv), the lists kept their
    /// sizes and the triangles stayed: the host uploads only that run. The bounds grow to take them in.
    /// </summary>
    public void MarkVerticesChanged(int first, int count)
    {
        if (count <= 0) return;
        if (first < 0 || first + count > vertices.Count)
            throw new ArgumentOutOfRangeException(nameof(first), $"vertices {first}..{first + count - 1} are outside the mesh's {vertices.Count}");
        dirtyFirst = Math.Min(dirtyFirst, first);
        dirtyEnd = Math.Max(dirtyEnd, first + count);
        vertexVersion++;
        // Never fully marked: its bounds are not known yet.
        if (version == 0) { RecalculateBounds(); return; }
        Vector3 mn = bounds.min, mx = bounds.max;
        for (int i = first; i < first + count; i++) { mn = Vector3.Min(mn, vertices[i]); mx = Vector3.Max(mx, vertices[i]); }
        bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>The run of vertices changed in place since the last call (the host takes it when it uploads).</summary>
    internal bool TakeChangedVertices(out int first, out int count)
    {
        first = dirtyFirst;
        count = dirtyEnd - dirtyFirst;
        dirtyFirst = int.MaxValue;
        dirtyEnd = 0;
        return count > 0;
    }

    public void RecalculateBounds()
    {
        if (vertices.Count == 0) { bounds = default; return; }
        Vector3 mn = vertices[0], mx = vertices[0];
        for (int i = 1; i < vertices.Count; i++) { mn = Vector3.Min(mn, vertices[i]); mx = Vector3.Max(mx, vertices[i]); }
        bounds = Bounds.FromMinMax(mn, mx);
    }
}
