using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Desktop.Tests;

/// <summary>Small scenes built from boxes with per-face normals (clockwise front faces).</summary>
public static class TestScene
{
    private static readonly (Vector3 n, Vector3 u, Vector3 v)[] faces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    /// <summary>Adds a box (centre, size, colour) to a mesh; each face has its own vertices and normal.</summary>
    public static void AddBox(Mesh m, Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        foreach (var (n, u, v) in faces)
        {
            int b = m.vertices.Count;
            var c = center + n * h;
            var du = u * h; var dv = v * h;
            m.vertices.Add(c - du - dv); m.vertices.Add(c + du - dv); m.vertices.Add(c + du + dv); m.vertices.Add(c - du + dv);
            for (int i = 0; i < 4; i++) { m.normals.Add(n); m.colors.Add(color); m.uv.Add(Vector2.Zero); }
            // Clockwise seen from outside in this left-handed frame.
            m.triangles.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
    }

    public static Mesh Box(Vector3 size, Color color)
    {
        var m = new Mesh { name = "box" };
        AddBox(m, Vector3.Zero, size, color);
        m.MarkChanged();
        return m;
    }

    public static GameObject Renderer(string name, Mesh mesh, Vector3 position, Material? material = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material ?? new Material(Color.white);
        return go;
    }

    /// <summary>Ground, a red box straight ahead, a sun, fog and a camera at eye height looking along +z.</summary>
    public static Camera Basic()
    {
        Renderer("ground", Box(new Vector3(400, 0.2f, 400), new Color(0.35f, 0.55f, 0.3f)), new Vector3(0, -0.1f, 0));
        Renderer("box", Box(new Vector3(4, 4, 4), new Color(0.85f, 0.2f, 0.15f)), new Vector3(0, 2, 15));
        var sun = new GameObject("sun");
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        var l = sun.AddComponent<Light>();
        l.type = LightType.Directional;
        l.intensity = 1f;
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.008f;
        var camGo = new GameObject("camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 2, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.farClipPlane = 500f;
        return cam;
    }
}
