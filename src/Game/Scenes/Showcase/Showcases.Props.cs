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
        // A pavement with the props on it beside a road, as in the city.
        var street = new MeshBuilder("Street");
        street.AddFlatRect(-2.5f, -30f, 2.5f, 60f, 0.02f, Color.FromHex(0xB9B7AF));
        street.AddFlatRect(-12f, -30f, -2.5f, 60f, 0.01f, Color.FromHex(0x4A4D52));
        for (float z = -28f; z < 60f; z += 6f) street.AddFlatRect(-7.4f, z, -7.1f, z + 3f, 0.015f, Color.FromHex(0xEDEDE6));
        var streetMesh = street.ToMesh();
        new GameObject("Street").AddComponent<MeshRenderer>(r => { r.mesh = streetMesh; r.material = new Material(Color.white, "Street"); });
        PropKind[] row = [PropKind.Hydrant, PropKind.Bin, PropKind.Sign, PropKind.Bench, PropKind.Barrier, PropKind.Sign, PropKind.Bin, PropKind.Sign, PropKind.Hydrant];
        var merged = new MeshBuilder("Props");
        var standing = new List<StandingProp>();
        for (int i = 0; i < row.Length; i++)
        {
            var prop = new CityProp(row[i], new Vector3(i % 2 == 0 ? -0.4f : 0.4f, 0f, 12f + i * 5f), row[i] == PropKind.Barrier ? 90f : 0f, 1f, i);
            var (part, start) = merged.mark;
            merged.Append(CityBuilder.PropMesh(prop), Matrix4x4.CreateRotationY(prop.yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(prop.position));
            standing.Add(new StandingProp(prop, [(part, start, merged.mark.vertex - start)]));
        }
        // Trees and lamps further back stand firm: only what a car knocks over is remembered.
        for (int i = 0; i < 6; i++)
        {
            var firm = new CityProp(i % 2 == 0 ? PropKind.Tree : PropKind.StreetLamp, new Vector3(2.2f, 0f, 6f + i * 8f), 270f, 1f, i);
            merged.Append(CityBuilder.PropMesh(firm), Matrix4x4.CreateRotationY(firm.yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(firm.position));
        }
        var mesh = merged.ToMesh();
        new GameObject("Standing Props").AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = new Material(Color.white, "Props"); });
        new GameObject("Street Props").AddComponent<StreetProps>(p => { p.bodies = new PropBodies(); p.vehicleScan = 0.25f; }).Add(standing);
        VehicleTemplates.Create("car0", new Vector3(0f, 0.3f, -12f), Quaternion.Identity);
        new GameObject("Throttle").AddComponent<Throttle>();
        Look(new Vector3(-7f, 3f, -22f), new Vector3(0f, 0.6f, 6f), 50f);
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
