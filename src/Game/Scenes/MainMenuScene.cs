/*
 * Builds the main menu's world in steps, each yield handing the loader a progress figure before
 * the next step runs. Light and floor come first, then the two turntables with the cars and the
 * player's model on them, and last the menu, its camera and its interface. The order matters: the
 * menu is given the finished tables, cars and outfit, and the camera and interface are given the
 * menu.
 */
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Scenes;

/// <summary>The main menu (scene 1): a floor under soft light, the chosen car and the player on their turntables, and the menu over them.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// The turntables and the camera's close views are both placed from these points, so moving one
    /// moves its view along with it.
    /// </summary>
    private static readonly Vector3 CarAt = new(3.2f, 0f, 3.8f), PlayerAt = new(-0.5f, 0f, 0f);
    private static readonly Vector3 HomeAt = new(-1.3f, 1.5f, -4.4f), HomeLook = new(1.0f, 1.0f, 1.2f);

    public static IEnumerable<float> Build(Scene scene, StartOptions options)
    {
        SceneBasics.Begin();
        SceneManager.BuildPart("games service", SceneBasics.StartServices);
        SceneBasics.MenuSound();
        // RenderSettings is shared between scenes and the city turns fog on, so the menu sets its
        // own fog, ambient light and sky on every visit.
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        RenderSettings.skyExposure = RenderSettings.daylightExposure;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(45f, 35f, 0f);
        RenderSettings.sun = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.96f, 0.9f); l.intensity = 1.05f; });

        var background = new Color(0.12f, 0.14f, 0.18f);
        var cam = SceneBasics.Camera(HomeAt, HomeLook, background);
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Cylinder(40f, 0.1f, 48, new Color(0.2f, 0.22f, 0.25f), "Floor"); r.material = new Material(Color.white, "Floor"); });
        yield return 0.2f;

        var carTable = Turntable("Car Turntable", CarAt, 3.4f);
        var cars = new List<GameObject>();
        // A car whose showroom model comes back null is left out, so the list can be shorter than
        // CarCount and later cars then move down a place.
        for (int i = 0; i < SaveKeys.CarCount; i++)
            if (CarTemplate.Showroom("car" + i, carTable.transform) is { } car) cars.Add(car);
        yield return 0.6f;

        var playerTable = Turntable("Player Turntable", PlayerAt, 0.9f);
        // The model hangs under the table, so its 200 degree turn is relative to the table and
        // stays when the table itself rotates.
        var model = CharacterModels.Build(CharacterLook.Player(), playerTable.transform);
        model.transform.localRotation = Quat.Euler(0f, 200f, 0f);

        var hub = new GameObject("MenuManager");
        var settings = hub.AddComponent<SettingsMenu>();
        var menu = hub.AddComponent<MenuManager>(m =>
        {
            m.developer = options.developer;
            m.carTr = carTable.transform;
            m.plrTr = playerTable.transform;
            m.cars.AddRange(cars);
            m.outfit = model.GetComponent<CharacterOutfit>();
        });
        cam.gameObject.AddComponent<MenuCamera>(c =>
        {
            c.menu = menu;
            c.home = HomeAt; c.homeLook = HomeLook;
            // Offsets from the car's table: the camera stands at (5.8, 2.0, -2.4) and looks at
            // (2.0, 0.4, 3.8), which is left of the car's centre.
            c.garage = CarAt + new Vector3(2.6f, 2.0f, -6.2f); c.garageLook = CarAt + new Vector3(-1.2f, 0.4f, 0f);
            c.wardrobe = PlayerAt + new Vector3(-1.2f, 1.5f, -3.4f); c.wardrobeLook = PlayerAt + new Vector3(-0.9f, 1.0f, 0f);
        });
        MainMenuUI.Build(menu, settings);
        yield return 1f;
    }

    private static GameObject Turntable(string name, Vector3 at, float radius)
    {
        // The root stays free of any mesh and is what callers get, so the disc and whatever is
        // parented beside it follow the root as one.
        var go = GameObject.Create(name, null, at);
        var disc = new GameObject("Disc", go.transform);
        disc.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        disc.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Cylinder(radius, 0.06f, 40, new Color(0.32f, 0.34f, 0.38f), name); r.material = new Material(Color.white, name); });
        return go;
    }
}
