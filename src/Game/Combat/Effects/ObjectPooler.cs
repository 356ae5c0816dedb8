namespace OutbreakCity.Game.Combat;

/// <summary>One ring pool: a template, its tag and how many copies it keeps.</summary>
public sealed record Pool(Prefab prefab, string tag, int exampleSize);

/// <summary>
/// Small named ring pools for short effects and projectiles. Nothing is returned explicitly: the
/// oldest object is handed out again, even if it is still playing, so effects never allocate after start-up.
/// </summary>
public sealed class ObjectPooler : Component
{
    public static ObjectPooler? instance;

    public Transform? poolTransform;
    public readonly List<Pool> pools = new();
    public readonly Dictionary<string, Queue<GameObject>> poolDictionaty = new();
    private readonly HashSet<string> warned = new();
    private readonly Dictionary<string, Pool> byTag = new();

    static ObjectPooler() => GameLoop.OnReset(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        poolTransform ??= transform;
        foreach (var p in pools) Fill(p);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void Fill(Pool p)
    {
        if (poolDictionaty.ContainsKey(p.tag)) return;
        var queue = new Queue<GameObject>(Math.Max(1, p.exampleSize));
        for (int i = 0; i < Math.Max(1, p.exampleSize); i++)
        {
            var go = p.prefab.Instantiate(poolTransform);
            go.SetActive(false);
            queue.Enqueue(go);
        }
        poolDictionaty[p.tag] = queue;
        byTag[p.tag] = p;
    }

    /// <summary>The next object of the named pool, active at the pose; null (and one warning) for a tag without a pool.</summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionaty.TryGetValue(tag, out var queue))
        {
            if (warned.Add(tag)) Log.Warning($"No effect pool tagged '{tag}'.");
            return null;
        }
        var go = queue.Dequeue();
        // Destroyed with something it was attached to: a fresh copy takes its place in the ring.
        if (!go)
        {
            go = byTag[tag].prefab.Instantiate(poolTransform);
            go.SetActive(false);
        }
        queue.Enqueue(go);
        // Off first so a reused effect starts over.
        go.SetActive(false);
        if (go.transform.parent != poolTransform) go.transform.SetParent(poolTransform, false);
        go.transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        return go;
    }

    /// <summary>From the scene's pooler, if there is one.</summary>
    public static GameObject? Spawn(string tag, Vector3 position, Quaternion rotation) =>
        instance is { } p && p ? p.SpawnFromPool(tag, position, rotation) : null;

    /// <summary>The game's pooler with every effect and projectile.</summary>
    public static ObjectPooler CreateStandard(Transform? parent = null)
    {
        var go = new GameObject("ObjectPooler", parent);
        return go.AddComponent<ObjectPooler>(p => p.pools.AddRange(EffectPrefabs.StandardPools()));
    }
}
