using OutbreakCity.Game.Common;
using OutbreakCity.Engine;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.Scenes.Showcase;

namespace OutbreakCity.Game;

/// <summary>What the executable calls to make the game: scenes by build index, the first scene.</summary>
public static class GameSetup
{
    public const int FirstScreen = 0, MainMenu = 1, City = 2, Loading = 3;

    /// <summary>
    /// What the engine needs to know of this game before anything runs: the layer names and the
    /// pairs that never touch, the frame breakdown's sections, and the control table. Kept through every engine reset.
    /// </summary>
    public static void RegisterEngineData()
    {
        Layers.Register();
        GameProfile.Register();
        Input.SetDefaultBindings(ControlTable.Defaults);
    }

    /// <summary>The four scenes; the city is built with the given start options (none: a plain start).</summary>
    public static void RegisterScenes(StartOptions? start = null)
    {
        var options = start ?? new StartOptions();
        SceneManager.Register(FirstScreen, "FirstScreen", PlaceholderScene.Build);
        SceneManager.Register(MainMenu, "MainMenu", PlaceholderScene.Build);
        SceneManager.Register(City, "City", scene =>
            options.showcase is { } show ? Showcases.Build(scene, show) : CityScene.Build(scene, options));
        SceneManager.Register(Loading, "Loading", PlaceholderScene.Build);
    }

    /// <summary>Until the menus exist, a run starts straight in the city.</summary>
    public static int DefaultScene => City;

    private static object? CameraReport()
    {
        var cam = Camera.main;
        if (cam is null) return null;
        var t = cam.transform;
        var p = t.position;
        var e = t.eulerAngles;
        return new { position = new[] { p.X, p.Y, p.Z }, yaw = e.Y, pitch = Mathf.WrapAngle(e.X), fieldOfView = cam.fieldOfView };
    }

    /// <summary>Starts the game for a host run: seed, scenes, the first scene.</summary>
    public static void Start(HostOptions options, StartOptions start)
    {
        GameRandom.Seed(options.seed);
        RegisterScenes(start);
        RunReport.AddSection("camera", CameraReport);
        if (start.newGame) Progress.SavedProgress.NewGame();
        SceneManager.LoadSceneNow(options.scene ?? DefaultScene);
    }
}
