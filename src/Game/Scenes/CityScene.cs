using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Scenes;

/// <summary>The game scene's world: the generated city, the sun, fog and a free camera over the base.</summary>
public static class CityScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        var layout = CityGenerator.Generate(GameRandom.seed);
        yield return 0.2f;
        foreach (float p in CityBuilder.BuildSteps(layout, null, _ => { }))
            yield return 0.2f + p * 0.7f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.96f, 0.88f); l.intensity = 1.1f; });
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.74f, 0.8f, 0.87f);
        RenderSettings.fogDensity = 0.0022f;

        var start = layout.Place("PlayerBase")?.position ?? Vector3.Zero;
        var cam = GameObject.Create("Main Camera", null, start + new Vector3(0f, 40f, -70f));
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>(c => { c.farClipPlane = 1500f; c.backgroundColor = RenderSettings.skyHorizon; });
        var fly = cam.AddComponent<FlyCamera>(f => { f.pitch = 25f; f.yaw = 0f; });
        if (HostOptions.current.flyPose is { Length: 5 } pose)
        {
            fly.yaw = pose[3];
            fly.pitch = pose[4];
            cam.transform.SetPositionAndRotation(new Vector3(pose[0], pose[1], pose[2]), Quat.Euler(pose[4], pose[3], 0f));
        }
        yield return 1f;
    }
}
