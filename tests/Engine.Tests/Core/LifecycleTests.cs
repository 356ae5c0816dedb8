/*
 * Pins down when component callbacks run and what destroying, disabling and deactivating do to
 * them. Probe writes its callbacks to one static log, and the tests compare that log with an exact
 * sequence after stepping a TestWorld by hand. Creating objects and changing their state may log
 * at once, while Start, Update and the end of a destruction need a step. Because the log is
 * shared, it has to be emptied before each test.
 */
using System.Collections;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

/// <summary>Records every callback it gets into a shared log.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Static, so entries from several probes interleave in true call order; label tells them
    /// apart.
    /// </summary>
    public static readonly List<string> log = new();
    public string label = "p";
    public int updates, fixedUpdates;

    protected internal override void Awake() => log.Add($"{label}.Awake");
    protected internal override void OnEnable() => log.Add($"{label}.OnEnable");
    protected internal override void Start() => log.Add($"{label}.Start");
    /// <summary>
    /// Only the first update is logged, so the expected sequences don't depend on how many frames a
    /// test steps. The counter still sees each one.
    /// </summary>
    protected internal override void Update() { updates++; if (updates == 1) log.Add($"{label}.Update"); }
    protected internal override void FixedUpdate() => fixedUpdates++;
    protected internal override void OnDisable() => log.Add($"{label}.OnDisable");
    protected internal override void OnDestroy() => log.Add($"{label}.OnDestroy");
}

internal sealed class Singleton : Component
{
    public static Singleton? instance;
    protected internal override void Awake() => instance = this;
    /// <summary>
    /// The check matters when a newer object has taken the slot: clearing it without looking would
    /// drop a reference to a live instance.
    /// </summary>
    protected internal override void OnDestroy() { if (instance == this) instance = null; }
}

public class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this empties the log before each
    /// one.
    /// </summary>
    public LifecycleTests() => Probe.log.Clear();

    [Fact]
    public void Callbacks_run_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var world = new TestWorld();
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        // Awake and OnEnable have run by the time AddComponent returns; Start and the first Update
        // wait for the step.
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.log);
        world.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], Probe.log);

        // Destroy only marks the object here. The bool conversion stays true until the step
        // finishes the job, while lookup by name stops finding it at once.
        EngineObject.Destroy(go);
        Assert.True(go);                        // still alive within the frame...
        Assert.Null(GameObject.Find("a"));      // ...but no longer found
        world.Step();
        Assert.False(go);
        // The first four entries are the start-up sequence checked above, so Skip(4) leaves just
        // the teardown.
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], Probe.log.Skip(4));
    }

    [Fact]
    public void Inactive_objects_get_no_callbacks_and_awake_waits_for_first_activation()
    {
        using var world = new TestWorld();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        // The child is active itself, but its parent is not, and that alone holds back Awake.
        var p = child.AddComponent<Probe>();
        world.Step(3);
        Assert.Empty(Probe.log);
        Assert.Equal(0, p.updates);

        parent.SetActive(true);
        world.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], Probe.log);

        parent.SetActive(false);
        // The count is taken after deactivation, so two more steps must leave it unchanged.
        int before = p.updates;
        world.Step(2);
        Assert.Equal(before, p.updates);
        Assert.Equal("p.OnDisable", Probe.log[^1]);

        // Destroying an inactive object runs OnDestroy without a second OnDisable.
        EngineObject.Destroy(parent);
        world.Step();
        // Entry 4 is the OnDisable from SetActive(false) and entry 5 comes from the destruction. A
        // second OnDisable would make this list three long.
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], Probe.log.Skip(4));
    }

    [Fact]
    public void Disabled_component_keeps_awake_but_gets_no_updates()
    {
        using var world = new TestWorld();
        var go = new GameObject("a");
        // The callback sets the component up before it wakes, so OnEnable is never logged for the
        // disabled state.
        var p = go.AddComponent<Probe>(x => x.enabled = false);
        world.Step(2);
        Assert.Equal(["p.Awake"], Probe.log);
        p.enabled = true;
        world.Step();
        // Enabling later continues the sequence from OnEnable; Awake does not run a second time.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], Probe.log);
    }

    [Fact]
    public void Template_sets_values_before_awake_of_the_whole_tree()
    {
        using var world = new TestWorld();
        var prefab = new Prefab("pair", root =>
        {
            root.AddComponent<Probe>(p => p.label = "root");
            var child = new GameObject("kid", root.transform);
            child.AddComponent<Probe>(p => p.label = "kid");
            Assert.Empty(Probe.log); // nothing wakes while building
        });
        var go = prefab.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        // The whole tree wakes first, parent before child, and only then is it enabled. An
        // OnEnable can thus rely on the other components having had their Awake.
        Assert.Equal(["root.Awake", "kid.Awake", "root.OnEnable", "kid.OnEnable"], Probe.log);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), go.transform.position);
    }

    [Fact]
    public void Static_instance_is_cleared_only_when_it_still_points_at_the_destroyed_object()
    {
        using var world = new TestWorld();
        var first = new GameObject("first").AddComponent<Singleton>();
        var second = new GameObject("second").AddComponent<Singleton>();
        // The second Awake overwrote the first, so the slot no longer belongs to the object
        // destroyed next.
        Assert.Same(second, Singleton.instance);
        EngineObject.Destroy(first.gameObject);
        world.Step();
        Assert.Same(second, Singleton.instance);
        EngineObject.Destroy(second.gameObject);
        world.Step();
        Assert.Null(Singleton.instance);
    }

    [Fact]
    public void Find_by_name_and_tag_sees_active_objects_and_transform_find_sees_inactive_children()
    {
        using var world = new TestWorld();
        var root = new GameObject("root");
        var hidden = new GameObject("hidden", root.transform) { tag = "Water" };
        hidden.SetActive(false);
        var shown = new GameObject("shown", root.transform) { tag = "Water" };
        // The global lookups skip inactive objects, but a search through a known parent's
        // transform still reaches them.
        Assert.Null(GameObject.Find("hidden"));
        Assert.Same(hidden.transform, root.transform.Find("hidden"));
        Assert.Equal([shown], GameObject.FindGameObjectsWithTag("Water"));
        Assert.NotNull(root.GetComponentInChildren<Transform>(true));
    }
}
