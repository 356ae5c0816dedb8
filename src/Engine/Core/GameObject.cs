/*
 * Builds and maintains the tree of scene nodes, each owning one transform and a list of
 * components. A node is live only when its own flag and all its ancestors' flags are on; that
 * result is cached in activeInHierarchy, and RefreshActive pushes changes down to components first
 * and then to children. Lookups walk the same tree depth-first through transform.children,
 * starting from a node or from the scenes' root lists. DestroyNow takes a subtree apart from the
 * leaves up, and its order of steps decides what the components' callbacks can still see.
 */
using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>A node of the scene: a transform, a list of components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    private string objName;
    /// <summary>
    /// Kept in the order of adding, with the transform put first by the constructor. Lookups return
    /// the earliest match, and teardown walks backwards so the transform goes last.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private bool selfActive = true;
    private int objLayer;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public Scene scene { get; internal set; }

    public override string name { get => objName; set => objName = value ?? ""; }

    public int layer
    {
        get => objLayer;
        set
        {
            // The cast turns a negative layer into a huge number, so one comparison rejects both
            // ends: -1 becomes 4294967295, which is above 31.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"Layer {value} of '{name}' must be 0..31.");
            if (objLayer == value) return;
            objLayer = value;
            for (int i = 0; i < components.Count; i++) components[i].OnLayerChanged();
        }
    }

    public bool activeSelf => selfActive;
    /// <summary>
    /// Cached so that reads need no walk up the tree. It must be refreshed whenever the own flag,
    /// the parent or the parent's state changes.
    /// </summary>
    public bool activeInHierarchy { get; private set; }

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        objName = name ?? "";
        transform = new Transform();
        // The transform needs its owner before it is parented, because SetParentInternal reads
        // gameObject and its scene.
        transform.Attach(this);
        components.Add(transform);
        scene = SceneManager.sceneForNewObjects;
        if (parent is not null)
        {
            // Taking the parent's scene first means SetParentInternal finds both scenes equal and
            // has no subtree to move. Its RemoveRoot call finds nothing, as this object was never
            // listed as a root.
            scene = parent.gameObject.scene;
            transform.SetParentInternal(parent, false);
        }
        else
        {
            scene.AddRoot(this);
        }
        RefreshActive();
    }

    /// <summary>Shorthand that creates a child at a local position.</summary>
    public static GameObject Create(string name, Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        return go;
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        // Under an inactive parent the own flag still changes, but RefreshActive then finds the
        // same effective state and notifies nobody until the parent is activated.
        if (selfActive == value || destroyed) return;
        selfActive = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = transform.parent;
        bool now = selfActive && !destroyed && (parent is null || parent.gameObject.activeInHierarchy);
        // An unchanged result ends the walk here: children depend on this object only through
        // activeInHierarchy, so nothing below can change either.
        if (now == activeInHierarchy) return;
        // Stored before the callbacks and the recursion, since both read it; children compute
        // their own state from this value.
        activeInHierarchy = now;
        // Components can add or remove components and children from their callbacks: walk by index.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // On deactivation routines are stopped before the component's live state is refreshed.
            if (!now) c.StopAllRoutines();
            c.RefreshLive();
        }
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component and lets the caller set its designer values before Awake runs.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed '{name}'.");
        var c = new T();
        c.Attach(this);
        components.Add(c);
        // The component is already attached and listed, so the initializer can reach its game
        // object and its sibling components. OnAttached and RefreshLive wait until the values are
        // set.
        init?.Invoke(c);
        c.OnAttached();
        c.RefreshLive();
        return c;
    }

    public Component AddComponent(Type type)
    {
        // A second transform is refused because the constructor already made the one this node
        // uses. The type also needs a public parameterless constructor for CreateInstance.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not an addable component.");
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        components.Add(c);
        c.OnAttached();
        c.RefreshLive();
        return c;
    }

    /// <summary>
    /// Only unlists the component; no callback is run from here.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface as well as a component class, since the test is on the runtime
        // type. Components already destroyed but still listed are skipped.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing, so GetComponentsInChildren can gather a whole subtree into one
        // list.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// This is the live list, not a copy: components added or removed later show up in it, and
    /// doing so during a foreach makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Component> GetAllComponents() => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole branch, including when the search starts at it.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.GetComponentsInChildren(includeInactive, into);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search begins with this object itself and ignores active flags. The parent getter
        // yields null at a root, which ends the loop.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>First active object of that name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in SceneManager.loadedScenesAndPersistent)
            foreach (var root in scene.roots)
            {
                var hit = FindIn(root, name, false);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        // Everything below an inactive object is inactive too, so the branch can be skipped whole.
        if (!includeInactive && !go.activeInHierarchy) return null;
        if (go.name == name && !go.destroyPending) return go;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var hit = FindIn(kids[i].gameObject, name, includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        // Collects all matches before taking the first, so it costs a full walk of the scenes even
        // when the first root matches.
        var all = FindGameObjectsWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Every active object with the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in SceneManager.loadedScenesAndPersistent)
            foreach (var root in scene.roots) CollectTagged(root, tag, list);
        return list.ToArray();
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.activeInHierarchy) return;
        if (go.tag == tag && !go.destroyPending) into.Add(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) CollectTagged(kids[i].gameObject, tag, into);
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        // Children first, so each child's OnDisable/OnDestroy sees its parent still alive.
        var kids = transform.children;
        // Backwards, because each child removes itself from this list in DetachForDestroy.
        for (int i = kids.Count - 1; i >= 0; i--) kids[i].gameObject.DestroyNow();
        bool wasActive = activeInHierarchy;
        // Cleared before the components are refreshed, so they see an inactive object; wasActive
        // remembers whether they have a live state to leave.
        activeInHierarchy = false;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            c.StopAllRoutines();
            if (wasActive) c.RefreshLive();
        }
        // A separate pass, so every component has been refreshed as inactive before the first one
        // is destroyed.
        for (int i = components.Count - 1; i >= 0; i--) components[i].DestroyNow(false);
        destroyed = true;
        // Switching interpolation off takes the transform out of GameLoop.interpolated, which
        // would otherwise keep holding it.
        transform.interpolate = false;
        transform.DetachForDestroy();
        scene.RemoveRoot(this);
        components.Clear();
    }
}
