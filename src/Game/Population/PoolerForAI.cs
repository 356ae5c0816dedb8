using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Population;

/// <summary>One pooled object and the template it was made from.</summary>
public sealed record PoolObj(GameObject obj, int id);

/// <summary>
/// The pools of zombie bodies and of gib objects, made up front and reused; a pool that runs dry
/// grows. Everything waiting lies inactive under the pooler.
/// </summary>
public sealed class PoolerForAI : Component
{
    public static PoolerForAI? instance;

    public IPopulationTemplates? templates;
    /// <summary>Where new pooled objects are made: a spot out of the way.</summary>
    public Vector3 navmeshPoint = new(0f, -50f, 0f);
    /// <summary>Copies of each zombie kind and of each gib kind made at once.</summary>
    public int amountH = 3, amountM = 1;
    public readonly List<PoolObj> poolZombies = new();
    public readonly List<PoolObj> poolMeats = new();

    /// <summary>Zombie kinds and gib kinds in use (the templates' count, checked on load).</summary>
    public int zombieKinds { get; private set; }
    public int meatKinds { get; private set; }
    /// <summary>Objects made in all (up front and when a pool ran dry).</summary>
    public int created { get; private set; }

    static PoolerForAI() => GameLoop.OnReset(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        CheckData();
        for (int i = 0; i < zombieKinds; i++)
            for (int j = 0; j < amountH; j++) poolZombies.Add(new PoolObj(Make(PoolObjs.zombies, i), i));
        for (int i = 0; i < meatKinds; i++)
            for (int j = 0; j < amountM; j++) poolMeats.Add(new PoolObj(Make(PoolObjs.meats, i), i));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Bad pool data leaves a pool empty (and says so) rather than failing at the first zombie.
    private void CheckData()
    {
        int kinds = templates?.zombieKinds ?? 0;
        if (templates is null) Log.Warning("Zombie pools: no templates; nobody will be placed.");
        else if (kinds <= 0) Log.Warning("Zombie pools: the templates hold no zombie; nobody will be placed.");
        zombieKinds = meatKinds = Math.Max(0, kinds);
        if (amountH < 0) { Log.Warning($"Zombie pools: {amountH} copies of each zombie makes none."); amountH = 0; }
        if (amountM < 0) { Log.Warning($"Zombie pools: {amountM} copies of each gib object makes none."); amountM = 0; }
    }

    private GameObject Make(PoolObjs pool, int id)
    {
        var go = pool == PoolObjs.zombies ? templates!.Zombie(id, transform) : templates!.Gibs(id, transform);
        go.SetActive(false);
        go.transform.SetParent(transform, false);
        go.transform.position = navmeshPoint;
        if (go.GetComponent<DestroyGameObject>() is { } dgo) dgo.id = id;
        Warm(go);
        created++;
        return go;
    }

    /// <summary>
    /// Wakes a pooled character once, out of the way, so its first start-up (weapons, rig, fight) is
    /// done while the city loads rather than the frame it first appears in.
    /// </summary>
    public static void Warm(GameObject go)
    {
        if (go.GetComponent<StatesManager>() is not { } states) return;
        go.SetActive(true);
        states.Init();
        go.SetActive(false);
    }

    /// <summary>
    /// An active object of a pool at a pose: any zombie body (its id is ignored), or a gib object of
    /// template <paramref name="id"/>. It is moved before it wakes. Null when the pool has no such kind.
    /// </summary>
    public GameObject? TakeFromPool(PoolObjs obj, Vector3 position, Quaternion rotation, int id)
    {
        GameObject go;
        if (obj == PoolObjs.zombies)
        {
            if (zombieKinds == 0) return null;
            if (poolZombies.Count == 0)
            {
                int kind = GameRandom.Range(0, zombieKinds);
                poolZombies.Add(new PoolObj(Make(PoolObjs.zombies, kind), kind));
            }
            int pick = GameRandom.Range(0, poolZombies.Count);
            go = poolZombies[pick].obj;
            poolZombies.RemoveAt(pick);
        }
        else
        {
            if (id < 0 || id >= meatKinds) return null;
            int at = poolMeats.FindIndex(p => p.id == id);
            if (at >= 0)
            {
                go = poolMeats[at].obj;
                poolMeats.RemoveAt(at);
            }
            else go = Make(PoolObjs.meats, id);
        }
        if (!go) return TakeFromPool(obj, position, rotation, id);
        go.SetActive(false);
        go.transform.SetParent(null, false);
        go.transform.SetPositionAndRotation(position, rotation);
        go.transform.ResetInterpolation();
        go.SetActive(true);
        return go;
    }

    /// <summary>Puts an object back: inactive, under the pooler, waiting under <paramref name="id"/>. Once only.</summary>
    public void ReturnInPool(PoolObjs obj, GameObject go, int id)
    {
        if (!go) return;
        var list = obj == PoolObjs.zombies ? poolZombies : poolMeats;
        foreach (var p in list)
            if (p.obj == go) return;
        go.SetActive(false);
        go.transform.SetParent(transform, false);
        go.transform.position = navmeshPoint;
        list.Add(new PoolObj(go, id));
    }

    /// <summary>Zombie bodies and gib objects waiting in the pools.</summary>
    public int pooled => poolZombies.Count + poolMeats.Count;
}
