using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Scenes;

/// <summary>An empty scene with a camera and a sun, for screens that are not built yet.</summary>
public static class PlaceholderScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1f; });
        sun.transform.rotation = Quat.Euler(50, -30, 0);
        yield return 1f;
    }
}
