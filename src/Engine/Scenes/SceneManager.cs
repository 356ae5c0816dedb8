namespace OutbreakCity.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>Builds a scene step by step; each yielded value is the progress so far, 0..1.</summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>A scene load in progress.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index, LoadSceneMode mode) { buildIndex = index; this.mode = mode; }

    public int buildIndex { get; }
    public LoadSceneMode mode { get; }
    /// <summary>0..1. A held single load stops at 0.9 until <see cref="allowSceneActivation"/> is set.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public Scene? scene { get; internal set; }
    public event Action<SceneLoad>? completed;

    internal IEnumerator<float>? steps;
    internal GameLoop.BuildContext? context;
    internal bool async;
    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>Scenes by build index and name; loads replace or add to what is loaded, at the end of the frame.</summary>
public static class SceneManager
{
    private sealed record Entry(string name, SceneBuilder builder);

    private static readonly Dictionary<int, Entry> registry = new();
    private static readonly List<Scene> loaded = new();
    private static readonly List<SceneLoad> pending = new();
    private static Scene? persistent;
    private static Scene? active;
    private static Scene? building;
    private static readonly List<Scene> allScenes = new();

    public static Scene activeScene => active ??= CreateDefault();
    public static IReadOnlyList<Scene> loadedScenes => loaded;
    public static int sceneCount => loaded.Count;

    /// <summary>Raised after a scene has been activated.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Set by a module that finishes a newly active scene's setup while it loads (physics).</summary>
    internal static Action? activationStep;

    internal static Scene sceneForNewObjects => building ?? activeScene;

    /// <summary>Game objects in every loaded scene and the persistent one.</summary>
    public static int CountObjects()
    {
        int n = 0;
        foreach (var sc in loadedScenesAndPersistent) n += sc.CountObjects();
        return n;
    }

    internal static IReadOnlyList<Scene> loadedScenesAndPersistent
    {
        get
        {
            allScenes.Clear();
            allScenes.AddRange(loaded);
            if (active is not null && !loaded.Contains(active)) allScenes.Add(active);
            if (persistent is not null) allScenes.Add(persistent);
            return allScenes;
        }
    }

    private static Scene CreateDefault()
    {
        var s = new Scene("Untitled", -1);
        loaded.Add(s);
        return s;
    }

    public static void Register(int buildIndex, string name, SceneBuilder builder) => registry[buildIndex] = new Entry(name, builder);

    public static bool IsRegistered(int buildIndex) => registry.ContainsKey(buildIndex);

    public static int GetBuildIndex(string name)
    {
        foreach (var (i, e) in registry) if (e.name == name) return i;
        return -1;
    }

    public static string? GetSceneName(int buildIndex) => registry.TryGetValue(buildIndex, out var e) ? e.name : null;

    public static IEnumerable<(int index, string name)> registeredScenes => registry.Select(kv => (kv.Key, kv.Value.name)).OrderBy(x => x.Key);

    /// <summary>Loads at the end of this frame.</summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Check(buildIndex);
        pending.Add(new SceneLoad(buildIndex, mode));
    }

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(IndexOrThrow(name), mode);

    /// <summary>Builds the scene over the coming frames, reporting progress; a single load can be held before activation.</summary>
    public static SceneLoad LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Check(buildIndex);
        var op = new SceneLoad(buildIndex, mode) { async = true };
        pending.Add(op);
        return op;
    }

    public static SceneLoad LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(IndexOrThrow(name), mode);

    /// <summary>Loads now, for start-up and tests.</summary>
    public static Scene LoadSceneNow(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Check(buildIndex);
        var op = new SceneLoad(buildIndex, mode);
        Begin(op);
        while (!Advance(op)) { }
        Activate(op);
        return op.scene!;
    }

    public static void UnloadScene(Scene scene)
    {
        if (!loaded.Contains(scene)) return;
        foreach (var root in scene.roots.ToArray()) GameLoop.DestroyImmediate(root);
        scene.isLoaded = false;
        loaded.Remove(scene);
        if (active == scene) active = loaded.Count > 0 ? loaded[0] : null;
    }

    public static void SetActiveScene(Scene scene)
    {
        if (scene.isLoaded) active = scene;
    }

    public static Scene? GetSceneByBuildIndex(int buildIndex) => loaded.FirstOrDefault(s => s.buildIndex == buildIndex);

    internal static void MoveToPersistent(GameObject root)
    {
        persistent ??= new Scene("DontDestroyOnLoad", -1, true);
        if (root.scene == persistent) return;
        root.scene.RemoveRoot(root);
        root.transform.SetSceneRecursive(persistent);
        persistent.AddRoot(root);
    }

    private static void Check(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
    }

    private static int IndexOrThrow(string name)
    {
        int i = GetBuildIndex(name);
        if (i < 0) throw new ArgumentException($"No scene is named '{name}'.");
        return i;
    }

    /// <summary>Called by the loop at the end of each frame.</summary>
    internal static void ProcessPending()
    {
        if (pending.Count == 0) return;
        var op = pending[0];
        if (op.steps is null) Begin(op);
        if (!op.async)
        {
            while (!Advance(op)) { }
            pending.RemoveAt(0);
            Activate(op);
            return;
        }
        // One build step a frame, so a progress bar can move.
        bool built = op.progress >= 0.9f || Advance(op);
        if (!built) return;
        if (op.mode == LoadSceneMode.Single && !op.allowSceneActivation) { op.progress = 0.9f; return; }
        pending.RemoveAt(0);
        Activate(op);
    }

    private static void Begin(SceneLoad op)
    {
        var entry = registry[op.buildIndex];
        var scene = new Scene(entry.name, op.buildIndex) { isLoaded = false };
        op.scene = scene;
        op.context = new GameLoop.BuildContext { held = true };
        op.steps = entry.builder(scene).GetEnumerator();
    }

    /// <summary>Runs one build step; true when the builder has finished.</summary>
    private static bool Advance(SceneLoad op)
    {
        var prev = building;
        building = op.scene;
        GameLoop.BeginBuild(op.context);
        bool more;
        try
        {
            more = op.steps!.MoveNext();
            if (more) op.progress = 0.9f * Math.Clamp(op.steps.Current, 0f, 1f);
        }
        catch (Exception e)
        {
            // The builder cannot be resumed: the scene starts with what it has, and nobody takes that for a whole scene.
            GameLoop.Report(e, null);
            Log.Warning($"scene {op.scene!.name}: building stopped at {(int)MathF.Round(op.progress / 0.9f * 100f)}%; it starts with what was built");
            Notices.Post("Part of the game failed to load; it goes on without it");
            more = false;
        }
        finally
        {
            GameLoop.EndBuild();
            building = prev;
        }
        if (!more) op.progress = 0.9f;
        return !more;
    }

    /// <summary>
    /// Builds one part of a scene that the rest can do without: an exception is reported (logged and counted),
    /// the player is told, and the build goes on. False when the part failed.
    /// </summary>
    public static bool BuildPart(string part, Action build)
    {
        try
        {
            build();
            return true;
        }
        catch (Exception e)
        {
            GameLoop.Report(e, null);
            Log.Warning($"scene {(building ?? activeScene).name}: the {part} failed to build; the scene starts without it");
            Notices.Post($"The {part} failed to load; the game goes on without it");
            return false;
        }
    }

    private static void Activate(SceneLoad op)
    {
        var scene = op.scene!;
        if (op.mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) UnloadScene(s);
            loaded.Clear();
            GameTime.levelLoadTime = GameTime.scaledTime;
        }
        scene.isLoaded = true;
        loaded.Add(scene);
        if (op.mode == LoadSceneMode.Single || active is null) active = scene;
        GameLoop.Activate(op.context!);
        // Still behind the loading bar: modules finish the scene here (physics builds it), so the first frame need not.
        activationStep?.Invoke();
        // A scene change is a save point.
        StoredFile.SavePoint();
        op.progress = 1f;
        op.isDone = true;
        sceneLoaded?.Invoke(scene, op.mode);
        op.RaiseCompleted();
    }

    internal static void Reset()
    {
        foreach (var s in loaded.ToArray())
            foreach (var root in s.roots.ToArray()) GameLoop.DestroyImmediate(root);
        if (persistent is not null)
            foreach (var root in persistent.roots.ToArray()) GameLoop.DestroyImmediate(root);
        loaded.Clear();
        pending.Clear();
        persistent = null;
        active = null;
        building = null;
        sceneLoaded = null;
    }

    /// <summary>Forgets the registered scenes too (tests that register their own).</summary>
    public static void ClearRegistry() => registry.Clear();
}
