using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Triangles with per-vertex normals, colours and uvs. Change the lists, then call
/// <see cref="MarkChanged"/> so the host uploads it again.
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
    public Bounds bounds { get; private set; }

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
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (vertices.Count == 0) { bounds = default; return; }
        Vector3 mn = vertices[0], mx = vertices[0];
        for (int i = 1; i < vertices.Count; i++) { mn = Vector3.Min(mn, vertices[i]); mx = Vector3.Max(mx, vertices[i]); }
        bounds = Bounds.FromMinMax(mn, mx);
    }
}
