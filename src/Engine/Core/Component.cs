/*
 * Turns changes in a component's enabled flag, its object's active state and its destruction into
 * lifecycle callbacks and membership of the game loop's call lists. RefreshLive is the hub: it
 * compares the wanted state with live, runs Awake once, then registers or unregisters with
 * GameLoop and calls OnEnable or OnDisable. DestroyNow takes a component out for good. CallbackSet
 * finds by reflection which callbacks a type overrides, and GameLoop reads those flags to choose
 * the lists a component joins. Routines need an active object to start, not an enabled component.
 */
using System.Collections;
using System.Reflection;

namespace OutbreakCity.Engine;

/// <summary>
/// Base of every component. Override only the callbacks you need: the loop calls a callback
/// only on types that declare it, so an empty component costs nothing per frame.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;
    private bool isEnabled = true;
    /// <summary>
    /// The loop skips listed components whose live is false, so live must change together with
    /// Register and Unregister. GameLoop sets started, at once for types without a Start override.
    /// </summary>
    internal bool awoken, started, live;
    internal List<Routine>? routines;
    internal readonly CallbackSet callbacks;

    /// <summary>
    /// GetType() is the runtime type even in this base constructor, so overrides in derived classes
    /// are found.
    /// </summary>
    protected Component() { callbacks = CallbackSet.For(GetType()); }

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform transform => gameObject.transform;
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Disabled components get no frame callbacks; their routines keep running.</summary>
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            // Without an owner the flag is only stored; RefreshLive reads it once the component is
            // attached.
            if (owner is not null && !destroyed) RefreshLive();
        }
    }

    public bool isActiveAndEnabled => live;

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- lifecycle -------------------------------------------------------------------------
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- physics callbacks (delivered after each physics step) -------------------------------
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- animation callbacks --------------------------------------------------------------
    protected internal virtual void OnAnimatorMove() { }
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    /// <summary>Engine components (colliders, renderers) hook activation here.</summary>
    internal virtual void OnLiveChanged(bool isLive) { }
    internal virtual void OnAttached() { }
    internal virtual void OnLayerChanged() { }
    internal virtual bool IsAlwaysLive => false;

    internal void RefreshLive()
    {
        if (owner is null || destroyed) return;
        var go = owner;
        // While a build is open nothing wakes. GameLoop.Activate later runs Awake over the whole
        // batch and then comes back here for OnEnable.
        if (GameLoop.IsBuilding(go)) { GameLoop.DeferActivation(this); return; }
        if (go.activeInHierarchy && !awoken)
        {
            // Set before the call, so that a RefreshLive reached from inside Awake does not run
            // Awake again. Awake depends only on the object being active: a disabled component
            // gets it too.
            awoken = true;
            GameLoop.Invoke(this, static c => c.Awake());
            if (destroyed || owner is null) return;
        }
        // Worked out after Awake, which may have changed the answer. If Awake sets enabled to
        // false, want is false, equals live, and OnEnable does not run.
        bool want = isEnabled && go.activeInHierarchy && !destroyed;
        if (want == live) return;
        // Stored before the callbacks because they can re-enter. An OnEnable that disables its own
        // component finds live true here, so the nested call unregisters it and runs OnDisable.
        live = want;
        if (want)
        {
            GameLoop.Register(this);
            OnLiveChanged(true);
            if (callbacks.trigger) PhysicsWorld.ListenerArrived(go);
            if (callbacks.onEnable) GameLoop.Invoke(this, static c => c.OnEnable());
        }
        else
        {
            // Leaves a hole in the call lists instead of shifting them, so a component may go dead
            // while the loop is walking them by index.
            GameLoop.Unregister(this);
            OnLiveChanged(false);
            if (callbacks.onDisable) GameLoop.Invoke(this, static c => c.OnDisable());
        }
    }

    /// <summary>
    /// Runs OnDisable, stops the routines, then runs OnDestroy. The destroyed flag is set only
    /// after these, so the callbacks still see the component as existing. With detach the owner
    /// also drops it from its components.
    /// </summary>
    internal void DestroyNow(bool detach)
    {
        if (destroyed) return;
        if (live)
        {
            live = false;
            GameLoop.Unregister(this);
            OnLiveChanged(false);
            if (callbacks.onDisable) GameLoop.Invoke(this, static c => c.OnDisable());
        }
        StopAllRoutines();
        // A component that never woke gets no OnDestroy, which keeps Awake and OnDestroy paired.
        if (awoken && callbacks.onDestroy) GameLoop.Invoke(this, static c => c.OnDestroy());
        destroyed = true;
        if (detach) owner?.RemoveComponent(this);
    }

    // ---- routines -------------------------------------------------------------------------
    /// <summary>Starts a routine that runs until its first yield now, then as its waits allow.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (owner is null || !owner.activeInHierarchy || destroyed)
        {
            Log.Warning($"Routine not started: '{name}' is inactive.");
            return Routine.Finished;
        }
        // Listed before it starts, so StopAllRoutines called from the routine's first stretch can
        // already reach it.
        var r = new Routine(this, routine);
        (routines ??= new()).Add(r);
        RoutineScheduler.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        // Another component's routine is ignored, so a handle works only on the component that
        // started it.
        if (routine is null || routine.owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = 0; i < routines.Count; i++) routines[i].Stop();
        routines.Clear();
    }

    /// <summary>Calls a method by name after a delay of game time (routine-based, stops with the owner).</summary>
    public Routine Invoke(Action action, float delay) => StartRoutine(DelayedCall(action, delay));

    /// <summary>
    /// As an iterator it runs nothing until the scheduler advances it; stopped during the wait, it
    /// never calls the action.
    /// </summary>
    private static IEnumerator DelayedCall(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}

/// <summary>Which callbacks a component type overrides, found once per type.</summary>
internal sealed class CallbackSet
{
    private static readonly Dictionary<Type, CallbackSet> cache = new();
    public bool update, fixedUpdate, lateUpdate, start, onEnable, onDisable, onDestroy;
    public bool collision, trigger, animatorMove, animatorIK;
    private Type type = null!;
    /// <summary>
    /// The classification count starts at 0 and only rises, so -1 never matches and the first read
    /// of section asks the classifier.
    /// </summary>
    private int frameSection, classifiedBy = -1;

    /// <summary>The frame section this type's callbacks count under, asked of the game once (again if it reclassifies).</summary>
    public int section
    {
        get
        {
            if (classifiedBy == FrameProfile.classification) return frameSection;
            frameSection = FrameProfile.SectionOf(type);
            classifiedBy = FrameProfile.classification;
            return frameSection;
        }
    }

    public static CallbackSet For(Type t)
    {
        // Held through the reflection too, so threads constructing the same type share one set and
        // scan it once.
        lock (cache)
        {
            if (cache.TryGetValue(t, out var set)) return set;
            set = new CallbackSet
            {
                type = t,
                update = Overrides(t, "Update"),
                fixedUpdate = Overrides(t, "FixedUpdate"),
                lateUpdate = Overrides(t, "LateUpdate"),
                start = Overrides(t, "Start"),
                onEnable = Overrides(t, "OnEnable"),
                onDisable = Overrides(t, "OnDisable"),
                onDestroy = Overrides(t, "OnDestroy"),
                collision = Overrides(t, "OnCollisionEnter") || Overrides(t, "OnCollisionStay") || Overrides(t, "OnCollisionExit"),
                trigger = Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit"),
                animatorMove = Overrides(t, "OnAnimatorMove"),
                animatorIK = Overrides(t, "OnAnimatorIK"),
            };
            cache[t] = set;
            return set;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Inherited methods are included, so an override in an intermediate class counts for its
        // subclasses. The base definition must come from Component: an unrelated Update(int), or
        // one declared with new, is its own base definition and is rejected, since a call through
        // Component would not reach it.
        foreach (var m in t.GetMethods(flags))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}
