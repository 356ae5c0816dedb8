using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Population;

/// <summary>
/// The city's people as one: every zombie and AI human in play hears through it the shots, blasts and
/// deaths of the session's facts, and the player's death, return and seat; it tells who is seen by
/// the main camera and how often someone far away needs to think and be animated; and it reports.
/// </summary>
public sealed class PopulationHub : Component
{
    public readonly List<ZombieAI> zombies = new();
    public readonly List<AIManager> humans = new();
    /// <summary>What loot and people are made from.</summary>
    public IPopulationTemplates? templates;

    /// <summary>How much further than a sound's loudness a zombie hears it.</summary>
    public const float ZombieHearing = 1.5f;

    /// <summary>Within these (squared) distances of the player, someone thinks and moves every frame.</summary>
    public const float NearSqr = 30f * 30f, SeenNearSqr = 45f * 45f, SeenMidSqr = 100f * 100f;
    /// <summary>In view, a body is animated every frame this close, every second frame up to the next, every fourth beyond.</summary>
    public const float AnimateSqr = 25f * 25f, AnimateMidSqr = 50f * 50f;
    /// <summary>Frames between two thoughts (and two animation steps) by distance and by being seen.</summary>
    public const int MidEvery = 2, FarEvery = 4, UnseenAnimationEvery = 12;

    private static Frustum view;
    private static int viewFrame = -1;
    private static bool haveView;
    private static Vector3 eye;
    private static float reach;

    static PopulationHub() => GameLoop.OnReset(() => viewFrame = -1);

    public static PopulationHub? current => GameSession.current.Get<PopulationHub>();

    protected override void Awake()
    {
        var session = GameSession.current;
        session.Set(this);
        var facts = session.facts;
        facts.Subscribe<ShotFired>(OnShot, this);
        facts.Subscribe<ExplosionHappened>(OnBlast, this);
        facts.Subscribe<CharacterKilled>(OnKill, this);
        facts.Subscribe<PlayerDied>(_ => OnPlayerDied(), this);
        facts.Subscribe<PlayerRespawned>(_ => OnPlayerBack(), this);
        facts.Subscribe<VehicleEntered>(_ => InOut(true), this);
        facts.Subscribe<VehicleLeft>(_ => InOut(false), this);
        RunReport.AddSection("population", Report);
        // Someone made before the hub (a test, a mission) joins now.
        foreach (var z in FindObjectsOfType<ZombieAI>()) Join(z);
        foreach (var h in FindObjectsOfType<AIManager>()) Join(h);
    }

    protected override void OnDestroy()
    {
        var session = GameSession.current;
        if (session.Get<PopulationHub>() == this) session.Set<PopulationHub>(null);
        RunReport.RemoveSection("population");
    }

    public static void Join(ZombieAI z)
    {
        if (current is { } hub && !hub.zombies.Contains(z)) hub.zombies.Add(z);
    }

    public static void Leave(ZombieAI z) => current?.zombies.Remove(z);

    public static void Join(AIManager h)
    {
        if (current is { } hub && !hub.humans.Contains(h)) hub.humans.Add(h);
    }

    public static void Leave(AIManager h) => current?.humans.Remove(h);

    // ---- what they hear ------------------------------------------------------------------------

    private static Transform? Player => GameSession.current.playerTransform;

    private void OnShot(ShotFired shot)
    {
        var shooter = shot.shooter is { } s && s ? s.transform : null;
        if (shot.byPlayer && Player is { } player)
            // Zombies hear keenly: a shot carries half as far again as it is loud, and every one in reach comes for the player.
            for (int i = zombies.Count - 1; i >= 0; i--) zombies[i].React(player, shot.position, shot.loudness * ZombieHearing);
        if (shooter is null) return;
        for (int i = humans.Count - 1; i >= 0; i--)
            if (humans[i].transform != shooter) humans[i].Heard(shooter, shot.position, shot.byPlayer);
    }

    private void OnBlast(ExplosionHappened blast)
    {
        if (Player is not { } player) return;
        if (blast.byPlayer)
            for (int i = zombies.Count - 1; i >= 0; i--) zombies[i].React(player, blast.position, blast.loudness * ZombieHearing);
        for (int i = humans.Count - 1; i >= 0; i--) humans[i].Heard(player, blast.position, blast.byPlayer);
    }

    private void OnKill(CharacterKilled kill)
    {
        if (Player is not { } player || kill.victim is not { } victim || !victim) return;
        var at = victim.transform.position;
        // A zombie's death wakes the zombies round the body: they turn on the player.
        if (kill.zombie)
            for (int i = zombies.Count - 1; i >= 0; i--) zombies[i].React(player, at, zombies[i].reactionDistance);
        // A human killed by the player: the officers about come for him, everyone else runs.
        else if (kill.byPlayer)
            for (int i = humans.Count - 1; i >= 0; i--) humans[i].SawKilling(player, at);
    }

    private void OnPlayerDied()
    {
        if (CreateAI.inst is { } spawner) spawner.createZombie = false;
        for (int i = zombies.Count - 1; i >= 0; i--) zombies[i].TargetDeath();
        for (int i = humans.Count - 1; i >= 0; i--) humans[i].TargetDeath();
    }

    private void OnPlayerBack()
    {
        if (CreateAI.inst is { } spawner) spawner.createZombie = true;
        for (int i = zombies.Count - 1; i >= 0; i--) zombies[i].PlayerBack();
        for (int i = humans.Count - 1; i >= 0; i--) humans[i].PlayerBack();
    }

    private void InOut(bool inCar)
    {
        for (int i = humans.Count - 1; i >= 0; i--) humans[i].TargetInOutCar(inCar);
    }

    // ---- seen, and how often to think ------------------------------------------------------------

    /// <summary>Whether a standing body at this point is in the main camera's view (and within its reach).</summary>
    public static bool Seen(Vector3 feet)
    {
        if (viewFrame != GameTime.frameCount)
        {
            viewFrame = GameTime.frameCount;
            var cam = Camera.main;
            haveView = cam is not null;
            if (cam is not null)
            {
                view = cam.GetFrustum(cam.transform.localToWorldMatrix);
                eye = cam.transform.position;
                reach = cam.CullDistanceFor(Layers.Characters);
            }
        }
        if (!haveView || Vector3.DistanceSquared(eye, feet) > reach * reach) return false;
        return view.Intersects(new Bounds(feet + new Vector3(0f, 0.9f, 0f), new Vector3(1f, 1.8f, 1f)));
    }

    /// <summary>
    /// Every how many frames someone this far from the player (squared) thinks; its animator is told
    /// how often to step as well. Near or close in view: every frame; further in view: every second
    /// or fourth; out of view: every fourth, with the animation barely kept going.
    /// </summary>
    public int ThinkEvery(float sqrDistance, bool seen, Animator? anim)
    {
        int think, animate;
        if (sqrDistance < NearSqr || (seen && sqrDistance < SeenNearSqr)) think = 1;
        else think = seen && sqrDistance < SeenMidSqr ? MidEvery : FarEvery;
        if (!seen) animate = sqrDistance < NearSqr ? 1 : UnseenAnimationEvery;
        else animate = sqrDistance < AnimateSqr ? 1 : sqrDistance < AnimateMidSqr ? MidEvery : FarEvery;
        if (anim is not null) anim.updateInterval = animate;
        return think;
    }

    // ---- for whoever looks for someone (a bot, a mission) ---------------------------------------

    /// <summary>The nearest living zombie in play within <paramref name="within"/> of a point, or null.</summary>
    public ZombieAI? NearestZombie(Vector3 from, float within = float.PositiveInfinity)
    {
        ZombieAI? best = null;
        float bestSq = within * within;
        foreach (var z in zombies)
        {
            if (z.dead || !z.initialised) continue;
            float sq = Vector3.DistanceSquared(z.transform.position, from);
            if (sq < bestSq) { bestSq = sq; best = z; }
        }
        return best;
    }

    /// <summary>The nearest human sitting at the wheel (a car's seat 0, or a motorbike) within reach of a point, or null.</summary>
    public AIManager? NearestDriver(Vector3 from, float within = float.PositiveInfinity)
    {
        AIManager? best = null;
        float bestSq = within * within;
        foreach (var h in humans)
        {
            if (h.dead || !h.seated || h.sitNumber != 0 || h.carStat is not (AICarStatus.Sit or AICarStatus.Idle) && h.gettingOnCar) continue;
            float sq = Vector3.DistanceSquared(h.transform.position, from);
            if (sq < bestSq) { bestSq = sq; best = h; }
        }
        return best;
    }

    // ---- the report --------------------------------------------------------------------------------

    private object Report()
    {
        int police = 0, pedestrians = 0, humansNow = 0, zombiesNow = 0, chasing = 0, fleeing = 0, fighting = 0;
        foreach (var z in zombies)
        {
            if (z.dead) continue;
            zombiesNow++;
            if (z.target is not null) chasing++;
        }
        foreach (var h in humans)
        {
            if (h.dead) continue;
            humansNow++;
            if (h.policeAI) police++;
            if (h.pedestrian && h.aiState is not (AIStates.inCar or AIStates.taxi)) pedestrians++;
            if (h.aiState == AIStates.run) fleeing++;
            if (h.aiState is AIStates.fight or AIStates.shoot && h.target is not null) fighting++;
        }
        var session = GameSession.current;
        var mesh = NavMesh.active;
        return new
        {
            zombies = zombiesNow,
            humans = humansNow,
            pedestrians,
            police,
            chasing,
            fleeing,
            fighting,
            zombiesPlaced = session.caps.currentZombie,
            zombiesKilled = session.kills.zombiesKilled,
            humansKilled = session.kills.humansKilled,
            headshots = session.kills.headshots,
            pooled = PoolerForAI.instance?.pooled ?? 0,
            maxZombie = session.caps.maxZombie,
            maxPedestrian = session.caps.maxPedestrian,
            nearestZombie = Distance(NearestZombie(PlayerAt)),
            nearestDriver = Distance(NearestDriver(PlayerAt)),
            seated = Seated(),
            navmesh = mesh is null ? null : new { polygons = mesh.polygonCount, buildMs = Math.Round(mesh.buildMilliseconds, 1) },
        };
    }

    private static Vector3 PlayerAt => Player?.position ?? Vector3.Zero;

    private static float? Distance(Component? c) =>
        c is null || Player is not { } p ? null : MathF.Round(Vector3.Distance(c.transform.position, p.position), 1);

    private int Seated()
    {
        int n = 0;
        foreach (var h in humans) if (!h.dead && h.aiState == AIStates.inCar) n++;
        return n;
    }
}
