using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Population;

/// <summary>
/// Keeps the streets round the player peopled: pedestrians (an officer among every few) put on the
/// pavements out of sight, walking about and crossing at the crossings; those left far behind, and
/// the dead once out of sight, go back to a pool and come out again elsewhere.
/// </summary>
public sealed class PedestrianSpawner : Component
{
    public IPopulationTemplates? templates;
    /// <summary>New pedestrians stand this far from the player (on a pavement); beyond the last, unseen, they go.</summary>
    public float spawnMin = 25f, spawnMax = 75f, clearDistance = 110f;
    /// <summary>One in this many is a police officer.</summary>
    public int policeEvery = 6;
    public float checkEvery = 0.25f;
    /// <summary>At most this many come out per check (more at the start, to fill the streets).</summary>
    public int perCheck = 2, atStart = 40;

    public const float DeadSqr = 100f;

    private readonly List<AIManager> pooledCivilians = new(), pooledPolice = new();
    private readonly List<AIManager> placed = new();
    private float timer;
    private int made;
    private bool filled;

    public static PedestrianSpawner? current => GameSession.current.Get<PedestrianSpawner>();

    /// <summary>Made while the city loads: the cap and a few more for the traffic's seats.</summary>
    public int prewarm;

    protected override void Awake()
    {
        GameSession.current.Set(this);
        // Made now, while the city loads, so nobody is built in the middle of play.
        for (int i = 0; i < prewarm && templates is not null; i++)
        {
            bool police = policeEvery > 0 && i % policeEvery == policeEvery - 1;
            var go = templates.Human(GameRandom.Range(0, 1 << 20), police, transform);
            if (go.GetComponent<AIManager>() is not { } h) continue;
            PoolerForAI.Warm(go);
            (police ? pooledPolice : pooledCivilians).Add(h);
        }
    }

    protected override void OnDestroy()
    {
        if (GameSession.current.Get<PedestrianSpawner>() == this) GameSession.current.Set<PedestrianSpawner>(null);
    }

    /// <summary>Walking pedestrians this spawner keeps now (drivers out of their cars count too).</summary>
    public int count => placed.Count;
    public int pooled => pooledCivilians.Count + pooledPolice.Count;

    protected override void Update()
    {
        timer -= GameTime.deltaTime;
        if (timer > 0f) return;
        timer = checkEvery;
        if (GameSession.current.playerTransform is not { } player || NavMesh.active is null) return;
        var at = player.position;
        Recycle(at);
        int cap = Math.Max(0, GameSession.current.caps.maxPedestrian);
        int budget = filled ? perCheck : atStart;
        while (placed.Count < cap && budget-- > 0)
            if (!Place(at, !filled)) break;
        filled = true;
    }

    /// <summary>Hands back the ones left behind out of sight and the dead out of sight.</summary>
    private void Recycle(Vector3 player)
    {
        float far = clearDistance * clearDistance;
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            var h = placed[i];
            if (h is null || !h || !h.gameObject.activeInHierarchy) { placed.RemoveAt(i); continue; }
            // Seated again (or by a mission): no longer this spawner's.
            if (h.aiState is AIStates.inCar or AIStates.taxi or AIStates.mission) { placed.RemoveAt(i); continue; }
            float sq = Vector3.DistanceSquared(h.transform.position, player);
            bool gone = h.dead ? sq > DeadSqr : sq > far;
            if (!gone || PopulationHub.Seen(h.transform.position)) continue;
            placed.RemoveAt(i);
            ToPool(h);
        }
    }

    /// <summary>Someone who was not made on a pavement (a driver on foot) joins the walkers.</summary>
    public void Adopt(AIManager h)
    {
        if (!placed.Contains(h)) placed.Add(h);
    }

    private void ToPool(AIManager h)
    {
        var go = h.gameObject;
        go.SetActive(false);
        go.transform.SetParent(transform, false);
        (h.policeAI ? pooledPolice : pooledCivilians).Add(h);
    }

    /// <summary>One pedestrian on a pavement in the ring round the player, out of sight where that can be found.</summary>
    private bool Place(Vector3 player, bool anywhere)
    {
        var mesh = NavMesh.active!;
        Vector3 spot = default;
        bool found = false;
        for (int tries = 0; tries < 8 && !found; tries++)
        {
            var c = GameRandom.insideUnitCircle;
            if (c.LengthSquared() < 1e-6f) continue;
            c = Vector2.Normalize(c) * GameRandom.Range(spawnMin, spawnMax);
            var want = player + new Vector3(c.X, 0f, c.Y);
            if (!mesh.SamplePosition(want, out var hit, 6f, 1)) continue;
            // Nobody appears in plain view, except when the streets are filled at the start.
            if (!anywhere && PopulationHub.Seen(hit.position) && tries < 7) continue;
            spot = hit.position;
            found = true;
        }
        if (!found) return false;
        bool police = policeEvery > 0 && made % policeEvery == policeEvery - 1;
        var h = Take(police, spot, Quat.Euler(0f, GameRandom.Range(0f, 360f), 0f));
        if (h is null) return false;
        h.Init();
        placed.Add(h);
        return true;
    }

    /// <summary>
    /// A human of the pool (or a new one) standing at a pose, awake but not yet given a life:
    /// the caller initialises it (on foot, or in a seat). Null without templates.
    /// </summary>
    public AIManager? Take(bool police, Vector3 position, Quaternion rotation)
    {
        var pool = police ? pooledPolice : pooledCivilians;
        AIManager? h = null;
        while (pool.Count > 0 && h is null)
        {
            var last = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (last is not null && last) h = last;
        }
        if (h is null)
        {
            if (templates is null) return null;
            var go = templates.Human(GameRandom.Range(0, 1 << 20), police, transform);
            h = go.GetComponent<AIManager>();
            if (h is null) { Destroy(go); return null; }
        }
        made++;
        h.pedestrian = true;
        var t = h.transform;
        t.SetParent(null, false);
        t.SetPositionAndRotation(position, rotation);
        t.ResetInterpolation();
        h.gameObject.SetActive(true);
        return h;
    }
}
