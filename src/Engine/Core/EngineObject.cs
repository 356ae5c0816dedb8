namespace OutbreakCity.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    private static int nextId;

    /// <summary>True once the end-of-frame destruction has run.</summary>
    public bool destroyed { get; internal set; }

    /// <summary>Destroy has been asked for (it happens at the end of the frame).</summary>
    public bool destroyPending { get; internal set; }

    public int instanceId { get; } = Interlocked.Increment(ref nextId);

    public abstract string name { get; set; }

    /// <summary>An object that is null or already destroyed counts as false, so "if (target)" skips dead objects.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed && !o.destroyPending;

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame, or after a delay of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform)
            throw new InvalidOperationException("A Transform cannot be destroyed; destroy its game object.");
        if (delay > 0f) GameLoop.DestroyLater(obj, GameTime.time + delay);
        else GameLoop.QueueDestroy(obj);
    }

    /// <summary>Keeps a root object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => SceneManager.MoveToPersistent(go.transform.root.gameObject);

    public static GameObject Instantiate(Prefab prefab) => prefab.Instantiate();
    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        prefab.Instantiate(position, rotation, parent);

    /// <summary>Every live component of type T in loaded scenes, active or not as asked.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var result = new List<T>();
        foreach (var scene in SceneManager.loadedScenesAndPersistent)
            foreach (var root in scene.roots)
                root.GetComponentsInChildren(includeInactive, result);
        return result;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var scene in SceneManager.loadedScenesAndPersistent)
            foreach (var root in scene.roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    public override string ToString() => $"{GetType().Name}({name})";
}
