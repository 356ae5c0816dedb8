using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.World;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Scenes.Showcase;

public static partial class Showcases
{
    /// <summary>The props stand merged in one mesh, as in the city; a car drives off through them a second after the start.</summary>
    private static IEnumerable<float> Props()
    {
        Stage(120f);
        PropKind[] row = [PropKind.Hydrant, PropKind.Bin, PropKind.Sign, PropKind.Bench, PropKind.Barrier];
        var merged = new MeshBuilder("Props");
        var standing = new List<StandingProp>();
        for (int i = 0; i < row.Length; i++)
        {
            var prop = new CityProp(row[i], new Vector3(i % 2 == 0 ? -0.4f : 0.4f, 0f, 14f + i * 7f), row[i] == PropKind.Barrier ? 90f : 0f);
            var (part, start) = merged.mark;
            merged.Append(CityBuilder.PropMesh(prop), Matrix4x4.CreateRotationY(prop.yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(prop.position));
            standing.Add(new StandingProp(prop, [(part, start, merged.mark.vertex - start)]));
        }
        var mesh = merged.ToMesh();
        new GameObject("Standing Props").AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = new Material(Color.white, "Props"); });
        new GameObject("Street Props").AddComponent<StreetProps>(p => { p.bodies = new PropBodies(); p.vehicleScan = 0.25f; }).Add(standing);
        VehicleTemplates.Create("car0", new Vector3(0f, 0.3f, -12f), Quaternion.Identity);
        new GameObject("Throttle").AddComponent<Throttle>();
        Look(new Vector3(-16f, 6f, 8f), new Vector3(0f, 0.5f, 24f), 60f);
        yield return 0.9f;
    }

    /// <summary>The showcase's driver: the pedal down after a second.</summary>
    private sealed class Throttle : Component
    {
        private float t;

        protected override void Update()
        {
            if ((t += GameTime.deltaTime) > 1f) GameSession.current.vehicleInput.accelFwd = 0.75f;
        }
    }
}
