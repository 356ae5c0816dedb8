/*
 * Tests scene loading and the version counter that lets readers notice a moved transform. Scenes
 * are registered as iterator methods that create objects and yield their progress, so a load can
 * advance piece by piece, wait for activation, or break off halfway. The tests step a TestWorld
 * and then look for objects by name to see which parts exist. The registry is static, so each
 * scene test clears it before registering its own builders.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Yields 1/3, 2/3 and 1, with one object made before each. Scene B gives objects B-0 to B-2
    /// and probes labelled B0 to B2.
    /// </summary>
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
        // The log is static and may still hold entries from another test class.
        Probe.log.Clear();
        SceneManager.ClearRegistry();
        SceneManager.Register(0, "A", ThreeSteps);
        SceneManager.Register(1, "B", ThreeSteps);
        SceneManager.LoadSceneNow(0);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);

        var op = SceneManager.LoadSceneAsync(1);
        // Set before the first step, so the load cannot activate by itself.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        // Six steps are more than the builder's three yields, so the load has reached its waiting
        // point and must stay there.
        for (int i = 0; i < 6; i++) { world.Step(); seen.Add(op.progress); }
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.True(seen.Distinct().Count() >= 3, "progress moves step by step");
        Assert.Null(GameObject.Find("B-0"));            // nothing of B runs before activation
        Assert.DoesNotContain("B0.Awake", Probe.log);
        // The old scene stays in place while the new one is held.
        Assert.NotNull(GameObject.Find("A-0"));

        op.allowSceneActivation = true;
        // One step is enough to finish: A's objects go, B's wake, and the object marked persistent
        // outlives the switch.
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
        // An unknown index and an unknown name are refused with different exception types, thrown
        // by the call itself and not during a later step.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
    }

    /// <summary>
    /// Holds two kinds of failure. The one inside BuildPart is contained and the iterator carries
    /// on; the FormatException for "Broken" leaves the iterator itself, so its remaining lines
    /// never run.
    /// </summary>
    private static IEnumerable<float> FailingParts(Scene s)
    {
        new GameObject("ground");
        SceneManager.BuildPart("sound", () => { new GameObject("half a mixer"); throw new InvalidOperationException("no device"); });
        yield return 0.5f;
        new GameObject("player");
        if (s.name == "Broken") throw new FormatException("bad data");
        new GameObject("hud");
        yield return 1f;
    }

    [Theory]
    [InlineData("Optional", true)]
    [InlineData("Broken", false)]
    public void An_exception_while_a_scene_builds_is_logged_counted_and_shown_and_the_rest_is_built(string name, bool whole)
    {
        using var world = new TestWorld();
        var lines = new List<string>();
        // The sink is static, so the old one is kept and put back in the finally block, even if
        // loading throws.
        var sink = Log.sink;
        Log.sink = lines.Add;
        try
        {
            SceneManager.ClearRegistry();
            SceneManager.Register(0, name, FailingParts);
            SceneManager.LoadSceneNow(0);
            world.Step();
        }
        finally { Log.sink = sink; }

        // A part the scene can do without is left out; the rest is there.
        Assert.NotNull(GameObject.Find("ground"));
        // The player is made after the sound failure but before the FormatException, so it exists
        // in both cases.
        Assert.NotNull(GameObject.Find("player"));
        Assert.Contains(lines, l => l == $"warning: scene {name}: the sound failed to build; the scene starts without it");
        Assert.Contains("The sound failed to load; the game goes on without it", Notices.posted);
        // A builder that stops cannot go on: the scene runs with what it has, and says so.
        Assert.Equal(whole, GameObject.Find("hud") is not null);
        // Both cases count the sound failure; "Broken" adds the one that ended its builder.
        Assert.Equal(whole ? 1 : 2, GameLoop.exceptionCount);
        // The 50% is the last progress yielded, 0.5, before the exception.
        Assert.Equal(!whole, lines.Contains($"warning: scene {name}: building stopped at 50%; it starts with what was built"));
        Assert.Equal(!whole, Notices.posted.Contains("Part of the game failed to load; it goes on without it"));
    }
}

public class TransformVersionTests
{
    [Fact]
    public void A_childs_pose_and_version_follow_every_move_above_it_and_a_reparented_chain_never_repeats_a_version()
    {
        using var world = new TestWorld();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        leaf.transform.localPosition = new Vector3(0f, 0f, 1f);
        // Reading the version here records the starting value. HashSet.Add later returns false for
        // a value already seen, which is how a repeat is caught.
        var seen = new HashSet<int> { leaf.transform.version };

        // Moved twice without the leaf being read in between: marking stops at the stale part, the pose is still right.
        for (int i = 1; i <= 3; i++)
        {
            root.transform.position = new Vector3(i, 0f, 0f);
            root.transform.rotation = Quat.Euler(0f, 90f * i, 0f);
            // The second move is deliberately not read, so the third one hits a leaf that is
            // already stale.
            if (i == 2) continue;
            // With i = 1 the root is at x = 1 facing +x, and with i = 3 at x = 3 facing -x. Both
            // put the leaf at (2, 0, 0), so there only the version shows that something moved.
            var expected = root.transform.TransformPoint(new Vector3(0f, 0f, 1f));
            Assert.True(Vector3.Distance(expected, leaf.transform.position) < 1e-5f);
            Assert.True(seen.Add(leaf.transform.version), "a move above did not change the leaf's version");
        }

        // A busier old parent, then a quiet new one: the leaf's count must not fall back to one it had.
        var quiet = new GameObject("quiet");
        for (int i = 0; i < 20; i++) root.transform.position += Vector3.UnitX;
        // Reading the version after the 20 moves takes in their effect, so the comparison below
        // concerns the reparenting alone.
        int before = leaf.transform.version;
        mid.transform.SetParent(quiet.transform, false);
        Assert.True(leaf.transform.version > before);
        // Passing false keeps the local values, so the leaf's place now follows from the new
        // parent.
        Assert.Equal(quiet.transform.TransformPoint(mid.transform.localPosition + new Vector3(0f, 0f, 1f)), leaf.transform.position);
        mid.transform.SetParent(null, true);
        // Unparenting with true keeps the world pose, yet the version must still differ from those
        // recorded.
        Assert.True(seen.Add(leaf.transform.version));
    }
}
