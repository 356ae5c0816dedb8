using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>The navigation mesh as triangles: three indices into the vertices per triangle, and its area type.</summary>
public sealed class NavMeshTriangulation(Vector3[] vertices, int[] indices, int[] areas)
{
    public readonly Vector3[] vertices = vertices;
    public readonly int[] indices = indices;
    public readonly int[] areas = areas;
}
