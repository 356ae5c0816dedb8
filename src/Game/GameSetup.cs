using OutbreakCity.Game.Common;
using OutbreakCity.Engine;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.Scenes.Showcase;

namespace OutbreakCity.Game;

/// <summary>What the executable calls to make the game: scenes by build index, the first scene.</summary>
public static class GameSetup
{
    public const int FirstScreen = SceneIndex.FirstScreen, MainMenu = SceneIndex.MainMenu, City = SceneIndex.City, Loading = SceneIndex.Loading;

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

    /// <summary>The four scenes; the city and the menu are built with the given start options (none: a plain start).</summary>
    public static void RegisterScenes(StartOptions? start = null)
    {
        var options = start ?? new StartOptions();
        SceneManager.Register(FirstScreen, "FirstScreen", FirstScreenScene.Build);
        SceneManager.Register(MainMenu, "MainMenu", scene => MainMenuScene.Build(scene, options));
        SceneManager.Register(City, "City", scene =>
            options.showcase is { } show ? Showcases.Build(scene, show) : CityScene.Build(scene, options));
        SceneManager.Register(Loading, "Loading", LoadingScene.Build);
    }

    /// <summary>
    /// Where a run starts: the scene asked for; else a headless run, or one that names an option about the
    /// game being played, starts in the city (scripts and replays keep working), and a window run at the first screen.
    /// </summary>
    public static int FirstSceneOf(HostOptions host, StartOptions start) =>
        host.scene ?? (host.headless || start.aboutPlay ? City : FirstScreen);

    private static object? CameraReport()
    {
        var cam = Camera.main;
        if (cam is null) return null;
        var t = cam.transform;
        var p = t.position;
        var e = t.eulerAngles;
        return new { position = new[] { p.X, p.Y, p.Z }, yaw = e.Y, pitch = Mathf.WrapAngle(e.X), fieldOfView = cam.fieldOfView };
    }

    /// <summary>Starts the game for a host run: seed, scenes, the player's keys (not for scripts), the first scene.</summary>
    public static void Start(HostOptions options, StartOptions start)
    {
        GameRandom.Seed(options.seed);
        RegisterScenes(start);
        RunReport.AddSection("camera", CameraReport);
        RunReport.AddSection("flow", FlowReport.Build);
        // A script and a headless run mean the same on every machine: the game's own keys.
        if (!options.headless && options.playFile is null) KeyBindings.LoadStored();
        if (start.newGame) SavedProgress.NewGame();
        // The advertising stand-ins outlive every scene: however the game starts, they are there for it.
        AdsSetup.Ensure(start);
        SceneManager.LoadSceneNow(FirstSceneOf(options, start));
        if (start.botSeconds is float seconds) Bot.GameBot.Begin(options.seed, seconds);
    }
}
