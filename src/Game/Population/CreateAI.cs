using OutbreakCity.Game.City;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Population;

/// <summary>
/// Keeps a bounded crowd of zombies round the player: once a second it places zombies from the pool
/// in sectors that lie ahead of the camera, neither too near nor too far, a few per sector; it moves
/// the ones left behind to fresh sectors and keeps the counts of placed zombies in step.
/// </summary>
public sealed class CreateAI : Component
{
    public static CreateAI? inst;

    public float zombieTime = 1f, zombieTimer = 1f;
    /// <summary>Spawning on; switched off while the player is dead.</summary>
    public bool createZombie = true;
    /// <summary>Where the sectors lie (the city's marks).</summary>
    public List<SpawnSector> spawnPoints = new();
    public readonly List<Sector> spawnSectors = new();
    /// <summary>Every zombie placed now.</summary>
    public readonly List<Transform> zombieList = new();
    public float minDistZombie = 20f, maxDistZombie = 200f;
    public float m_minDistZombie, m_maxDistZombie;

    /// <summary>Candidates drawn per batch; zombies a sector gets per pass at most.</summary>
    public const int BatchSize = 10, MaxPerPass = 3;

    private int pissOfCake;
    private int partFor = -1;
    private readonly List<int> eligible = new();

    static CreateAI() => GameLoop.OnReset(() => inst = null);

    private static Caps Caps => GameSession.current.caps;

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    protected override void Start()
    {
        spawnSectors.Clear();
        foreach (var p in spawnPoints) spawnSectors.Add(new Sector(p.centre, p.radius));
        m_minDistZombie = minDistZombie * minDistZombie;
        m_maxDistZombie = maxDistZombie * maxDistZombie;
    }

    /// <summary>Zombies one sector holds at most: a quarter of the cap, worked out again when the cap changes.</summary>
    public int Part
    {
        get
        {
            if (pissOfCake == 0 || partFor != Caps.maxZombie) PartOfZombie();
            return pissOfCake;
        }
    }

    public void PartOfZombie()
    {
        partFor = Caps.maxZombie;
        pissOfCake = Math.Max(0, Caps.maxZombie) / 4;
    }

    protected override void Update()
    {
        if (!createZombie || Caps.currentZombie >= Caps.maxZombie) return;
        if (zombieTimer > 0f)
        {
            zombieTimer -= GameTime.deltaTime;
            return;
        }
        if (Point()) CreateAIHuman();
        zombieTimer = zombieTime;
    }

    /// <summary>Lists the sectors that may take zombies now; false when there are none.</summary>
    public bool Point()
    {
        eligible.Clear();
        if (GameSession.current.playerTransform is not { } player) return false;
        var forward = Camera.main is { } cam ? cam.transform.forward : player.forward;
        var at = player.position;
        int part = Part;
        for (int i = 0; i < spawnSectors.Count; i++)
        {
            var s = spawnSectors[i];
            if (Eligible(s, at, forward, part)) eligible.Add(i);
        }
        return eligible.Count > 0;
    }

    /// <summary>Between the near and far ring (both exclusive), below its share, and ahead of the camera.</summary>
    public bool Eligible(Sector s, Vector3 player, Vector3 cameraForward, int part)
    {
        var d = s.center - player;
        float sq = d.LengthSquared();
        return sq > m_minDistZombie && sq < m_maxDistZombie && s.createrCount < part && Vector3.Dot(d, cameraForward) > 0f;
    }

    /// <summary>Places zombies in the listed sectors: up to three each, in batches of ten tries, never past the cap.</summary>
    private void CreateAIHuman()
    {
        int part = Part;
        while (eligible.Count > 0)
        {
            int pick = GameRandom.Range(0, eligible.Count);
            var sector = spawnSectors[eligible[pick]];
            int n = GameRandom.Range(1, MaxPerPass + 1);
            while (n > 0 && sector.createrCount < part)
            {
                for (int tries = 0; tries < BatchSize && n > 0 && sector.createrCount < part; tries++)
                {
                    // Once the crowd is full the pass ends: a city-wide grid of sectors would overshoot it many times.
                    if (Caps.currentZombie >= Caps.maxZombie) return;
                    if (!Candidate(sector, out var point)) continue;
                    var body = PoolerForAI.instance?.TakeFromPool(PoolObjs.zombies, point, Quaternion.Identity, -1);
                    if (body?.GetComponent<ZombieAI>() is not { } zombie) return;
                    Placed(zombie, sector);
                    zombie.Init(sector);
                    n--;
                }
                if (n > 0) n--;
            }
            eligible.RemoveAt(pick);
        }
    }

    /// <summary>A random point of the sector snapped to the walkways within its radius, not above its height.</summary>
    public static bool Candidate(Sector s, out Vector3 point)
    {
        point = default;
        if (NavMesh.active is not { } mesh) return false;
        var c = s.center + GameRandom.insideUnitSphere * s.radius;
        if (!mesh.SamplePosition(c, out var hit, s.radius, NavMesh.AllAreas)) return false;
        if (hit.position.Y > s.height) return false;
        point = hit.position;
        return true;
    }

    /// <summary>
    /// Moves a zombie left behind to a free place in a sector ahead, with a fresh life; false when no
    /// sector has room. Its old sector loses it either way.
    /// </summary>
    public bool ChangeHumanTransorm(Transform tr)
    {
        var zombie = tr.GetComponent<ZombieAI>();
        if (zombie is null || !Point()) return false;
        int part = Part;
        while (eligible.Count > 0)
        {
            int pick = GameRandom.Range(0, eligible.Count);
            var sector = spawnSectors[eligible[pick]];
            if (sector.createrCount < part)
                for (int tries = 0; tries < BatchSize; tries++)
                {
                    if (!Candidate(sector, out var point)) continue;
                    if (zombie.spawnPoint is { } old) old.createrCount = Math.Max(0, old.createrCount - 1);
                    sector.createrCount++;
                    zombie.MoveTo(point);
                    zombie.Init(sector);
                    return true;
                }
            eligible.RemoveAt(pick);
        }
        return false;
    }

    /// <summary>A zombie joins the crowd in a sector: one more in all three counts.</summary>
    public void Placed(ZombieAI zombie, Sector sector)
    {
        sector.createrCount++;
        Caps.currentZombie++;
        if (!zombieList.Contains(zombie.transform)) zombieList.Add(zombie.transform);
        zombie.counted = true;
        Caps.TooManyZombie();
    }

    /// <summary>A zombie leaves the crowd (recycled, destroyed): one less in all three counts, once.</summary>
    public void Removed(ZombieAI zombie)
    {
        if (!zombie.counted) return;
        zombie.counted = false;
        if (zombie.spawnPoint is { } s) s.createrCount = Math.Max(0, s.createrCount - 1);
        Caps.currentZombie = Math.Max(0, Caps.currentZombie - 1);
        zombieList.Remove(zombie.transform);
        Caps.TooManyZombie();
    }
}
