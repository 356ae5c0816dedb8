using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Scenes;

namespace OutbreakCity.Game.Tests.Flow;

public class LoadingTests
{
    /// <summary>A target that takes a few frames to build and counts how often it was built and started.</summary>
    private sealed class Target
    {
        public int builds, activations;

        public IEnumerable<float> Build(Scene scene)
        {
            builds++;
            new GameObject("Target Camera").AddComponent<Camera>();
            foreach (float p in new[] { 0.2f, 0.4f, 0.6f, 0.8f }) yield return p;
            yield return 1f;
        }
    }

    private static (Target target, List<string> log) Setup()
    {
        var target = new Target();
        SceneManager.Register(SceneIndex.MainMenu, "Menu", PlaceholderScene.Build);
        SceneManager.Register(SceneIndex.City, "City", target.Build);
        SceneManager.Register(SceneIndex.Loading, "Loading", LoadingScene.Build);
        var log = new List<string>();
        SceneManager.sceneLoaded += (s, _) => { log.Add(s.name); if (s.buildIndex == SceneIndex.City) target.activations++; };
        SceneManager.LoadSceneNow(SceneIndex.MainMenu);
        return (target, log);
    }

    [Fact]
    public void The_bar_follows_the_build_completes_at_0_9_and_the_target_starts_once_running_even_from_a_stopped_game()
    {
        using var world = new TestWorld();
        var (target, log) = Setup();
        // Left from the pause menu: the game is stopped; the loading screen runs on real time all the same.
        PauseService.Pause(PauseReason.PauseMenu);
        LoadingManager.LoadScene(SceneIndex.City);
        LoadingManager.LoadScene(SceneIndex.City);
        world.Step();
        Assert.Equal("Loading", SceneManager.activeScene.name);
        var loading = EngineObject.FindObjectOfType<LoadingManager>()!;
        Assert.Equal(1f, loading.fadeOverlay!.alpha);

        var fills = new List<float>();
        double started = GameTime.realtimeSinceStartup;
        double completeAt = -1, releasedAt = -1;
        for (int frame = 0; frame < 240 && SceneManager.activeScene.buildIndex != SceneIndex.City; frame++)
        {
            world.Step();
            if (releasedAt < 0 && loading.released) releasedAt = GameTime.realtimeSinceStartup;
            if (SceneManager.activeScene.buildIndex != SceneIndex.Loading) break;
            fills.Add(loading.progressBar!.fillAmount);
            if (completeAt < 0 && loading.loadingText!.text == "Complete") completeAt = GameTime.realtimeSinceStartup;
        }

        Assert.Equal("City", SceneManager.activeScene.name);
        Assert.Equal((1, 1), (target.builds, target.activations));
        Assert.Equal(["Menu", "Loading", "City"], log);
        // The bar climbs with the build and never goes back; it shows full once the build reaches 0.9.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.Contains(fills, f => f > 0f && f < 0.9f);
        Assert.Equal(1f, fills[^1]);
        // Complete holds a quarter second, then the cover fades in for a quarter second before the target takes over.
        Assert.InRange(releasedAt - completeAt, 0.49, 0.55);
        Assert.InRange(completeAt - started, 0.05, 0.5);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.Empty(PauseService.reasons);
        Assert.Equal(-1, LoadingManager.sceneToLoad);
    }

    [Fact]
    public void Opened_without_a_request_the_loading_screen_shows_its_layout_and_loads_nothing()
    {
        using var world = new TestWorld();
        var (target, _) = Setup();
        SceneManager.LoadSceneNow(SceneIndex.Loading);
        world.Step(30);
        Assert.Equal("Loading", SceneManager.activeScene.name);
        Assert.Equal(0, target.builds);
        Assert.Equal(0f, EngineObject.FindObjectOfType<LoadingManager>()!.fadeOverlay!.alpha);
    }
}
