using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class SceneTests
{
    private static IEnumerable<float> ThreeSteps(Scene s)
    {
        for (int i = 0; i < 3; i++)
        {
            new GameObject($"{s.name}-{i}").AddComponent<Probe>(p => p.label = $"{s.name}{i}");
            yield return (i + 1) / 3f;
        }
    }

    [Fact]
    public void Held_single_load_stops_at_0_9_then_replaces_the_scene_but_keeps_persistent_objects()
    {
        using var world = new TestWorld();
        Probe.log.Clear();
        SceneManager.ClearRegistry();
        SceneManager.Register(0, "A", ThreeSteps);
        SceneManager.Register(1, "B", ThreeSteps);
        SceneManager.LoadSceneNow(0);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);

        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { world.Step(); seen.Add(op.progress); }
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.True(seen.Distinct().Count() >= 3, "progress moves step by step");
        Assert.Null(GameObject.Find("B-0"));            // nothing of B runs before activation
        Assert.DoesNotContain("B0.Awake", Probe.log);
        Assert.NotNull(GameObject.Find("A-0"));

        op.allowSceneActivation = true;
        world.Step();
        Assert.True(op.isDone);
        Assert.Equal("B", SceneManager.activeScene.name);
        Assert.Null(GameObject.Find("A-0"));
        Assert.NotNull(GameObject.Find("B-2"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Contains("B0.Awake", Probe.log);
    }

    [Fact]
    public void Additive_load_keeps_what_is_loaded_and_unknown_scenes_are_refused()
    {
        using var world = new TestWorld();
        SceneManager.ClearRegistry();
        SceneManager.Register(0, "A", ThreeSteps);
        SceneManager.Register(1, "B", ThreeSteps);
        SceneManager.LoadSceneNow(0);
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        world.Step();
        Assert.NotNull(GameObject.Find("A-0"));
        Assert.NotNull(GameObject.Find("B-0"));
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
    }
}
