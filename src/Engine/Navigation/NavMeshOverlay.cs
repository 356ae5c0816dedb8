using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// A picture of a navigation mesh for checking it by eye: each polygon drawn a little above the ground,
/// shrunk towards its middle so the edges between polygons show as gaps, in its area type's colour.
/// </summary>
public static class NavMeshOverlay
{
    /// <summary>Polygons are grouped into squares of this side, one mesh each, so far parts are culled.</summary>
    private const float Region = 256f;

    public static GameObject Show(NavMesh mesh, Func<int, Color> areaColor, Transform? parent = null, float lift = 0.05f, float cullDistance = 400f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(areaColor);
        var root = new GameObject("NavMesh Overlay", parent);
        var material = new Material(Color.white, "NavMesh Overlay") { unlit = true, blend = BlendMode.Transparent };
        var regions = new Dictionary<(int, int), MeshBuilder>();
        var corners = new List<Vector3>();
        var face = new List<Vector3>();
        for (int p = 0; p < mesh.polygonCount; p++)
        {
            mesh.GetCorners(p, corners);
            var centre = Vector3.Zero;
            foreach (var c in corners) centre += c;
            centre /= corners.Count;
            // Reversed: the mesh runs counter-clockwise seen from above, a face looking up clockwise.
            face.Clear();
            for (int i = corners.Count - 1; i >= 0; i--)
            {
                var c = corners[i];
                var toMiddle = centre - c;
                float len = toMiddle.Length();
                face.Add(c + (len > 0.3f ? toMiddle / len * 0.15f : toMiddle * 0.5f) + new Vector3(0f, lift, 0f));
            }
            var key = ((int)MathF.Floor(centre.X / Region), (int)MathF.Floor(centre.Z / Region));
            if (!regions.TryGetValue(key, out var builder)) regions[key] = builder = new MeshBuilder($"NavMesh-{key.Item1}-{key.Item2}");
            builder.AddConvexPolygon(face.ToArray(), areaColor(mesh.AreaOf(p)));
        }
        foreach (var (key, builder) in regions)
        {
            var go = new GameObject($"Region {key.Item1} {key.Item2}", root.transform);
            foreach (var part in builder.ToMeshes())
            {
                var child = new GameObject(part.name, go.transform);
                child.AddComponent<MeshRenderer>(r => { r.mesh = part; r.material = material; r.castShadows = false; r.cullDistance = cullDistance; });
            }
        }
        return root;
    }
}
