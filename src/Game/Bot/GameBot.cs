/*
 * Plays the game by itself, one step per frame. Begin makes the object, Awake sets up the shared
 * BotContext and the report sections, and Update only keeps time until the eyes are ready. From
 * then on a frame feeds the guards, measures the vehicle and, while the player lives, moves the
 * running action on by one step. Pick starts an action and EndAction stops it; current and running
 * are set and cleared together by these two.
 */
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Bot;

/// <summary>
/// A player made of code (--bot SECONDS): picks what to do among <see cref="BotActions"/>, by weight and
/// by what makes sense now, does it through the controls, and watches <see cref="BotGuards"/> all along.
/// It is seeded by the run's seed, so a headless run repeats exactly. The report gains "bot" (what it did)
/// and "violations" (the guards it saw broken).
/// </summary>
public sealed class GameBot : Component
{
    /// <summary>What the bot starts with, as bought in the shop: weapon id and magazines (rounds for the flame and the minigun).</summary>
    public static readonly (int id, int amount)[] Loadout =
    [
        (WeaponCatalog.PistolId, 10), (WeaponCatalog.UziId, 10), (WeaponCatalog.ShotgunId, 10), (WeaponCatalog.M16Id, 10),
        (WeaponCatalog.SniperId, 6), (WeaponCatalog.GrenadeId, 40), (WeaponCatalog.RpgId, 20),
        (WeaponCatalog.FlameId, 2000), (WeaponCatalog.MinigunId, 2000),
    ];

    public int seed = 1;
    public float seconds;

    private BotContext bot = null!;
    private readonly BotGuards guards = new();
    private BotAction[] actions = [];
    private BotAction? current;
    /// <summary>
    /// The steps of current: one MoveNext is one frame of the action, and null means that Pick has
    /// to find a new one.
    /// </summary>
    private IEnumerator<object?>? running;
    private double currentEnds;
    private bool begun, loadoutGiven;
    private GameSession? heard;
    /// <summary>
    /// The vehicle measured on the last frame; null makes WatchSeat start afresh.
    /// </summary>
    private Transform? lastVehicle;
    private Vector3 lastVehiclePosition;
    private float lastVehicleYaw;
    private int deaths, respawns;
    /// <summary>
    /// Scratch space for Pick; its length also caps how many actions are weighed.
    /// </summary>
    private readonly float[] weights = new float[64];

    /// <summary>Starts the bot for a run: it outlives scene loads and begins once the player stands in the city.</summary>
    public static GameBot Begin(int seed, float seconds)
    {
        var go = new GameObject("Bot");
        DontDestroyOnLoad(go);
        // Awake seeds the context from this value, so it must be set by the time Awake runs; a
        // later write would not reach the context.
        return go.AddComponent<GameBot>(b => { b.seed = seed; b.seconds = seconds; });
    }

    public BotContext context => bot;

    protected override void Awake()
    {
        bot = new BotContext(seed);
        actions = BotActions.Standard();
        RunReport.AddSection("bot", Report);
        RunReport.AddSection("violations", () => RunGuards.violations.ToArray());
        RunGuards.finalChecks += () => guards.End(bot.time);
    }

    protected override void Update()
    {
        float dt = GameTime.unscaledDeltaTime;
        bot.deltaTime = dt;
        // Counts the wait before the start too, and in unscaled time, so action limits run on
        // while the game is slowed.
        bot.time += dt;
        if (!begun)
        {
            if (!bot.eyes.ready) return;
            begun = true;
            guards.Begin();
        }
        if (!loadoutGiven && TryLoadout()) loadoutGiven = true;
        Listen();
        guards.Tick(bot.time);
        WatchSeat(dt);
        bot.hands.BeginFrame();

        if (!bot.eyes.alive)
        {
            // Dead: nothing to do until the respawn.
            if (current is not null) EndAction();
            return;
        }
        // An action over its limit is replaced in this same frame; one that finishes by itself
        // leaves running null and is replaced on the next.
        if (running is null || bot.time >= currentEnds) { if (current is not null) EndAction(); Pick(); }
        if (running is null) return;
        try
        {
            if (!running.MoveNext()) EndAction();
        }
        catch (Exception e)
        {
            // A failing action costs only itself: the error is reported and another is picked next
            // frame.
            GameLoop.Report(e, this);
            EndAction();
        }
    }

    private bool TryLoadout()
    {
        var manager = PlayerManager.inst;
        // Too early to hand out weapons; Update asks again next frame until this gets through.
        if (manager?.states is null || manager.inputHandler is not { isInit: true }) return false;
        foreach (var (id, amount) in Loadout)
            manager.TakeWeapon(id, amount, !WeaponCatalog.SoldInCartridges(id), false);
        return true;
    }

    private void Pick()
    {
        // A weighted draw: with weights 2, 0 and 1 the total is 3, and a roll of 2.5 falls to 0.5
        // after the first, skips the second and reaches -0.5 at the third, which is picked.
        float total = 0f;
        int n = Math.Min(actions.Length, weights.Length);
        for (int i = 0; i < n; i++)
        {
            float w = 0f;
            if (actions[i].CanStart(bot)) w = MathF.Max(0f, actions[i].Weight(bot));
            weights[i] = w;
            total += w;
        }
        if (total <= 0f) return;
        double roll = bot.random.NextDouble() * total;
        for (int i = 0; i < n; i++)
        {
            roll -= weights[i];
            // The weight test matters when the roll is exactly 0, which would otherwise pick an
            // action of weight 0.
            if (roll > 0 || weights[i] <= 0f) continue;
            current = actions[i];
            bot.actions[current.name] = bot.actions.GetValueOrDefault(current.name) + 1;
            currentEnds = bot.time + current.maxSeconds;
            running = current.Run(bot).GetEnumerator();
            var at = bot.eyes.position;
            bot.Trace($"bot {bot.time:0.0} s: {current.name} ({bot.eyes.seat} at {at.X:0}, {at.Y:0}, {at.Z:0})");
            return;
        }
    }

    private void EndAction()
    {
        // Disposing lets an iterator cut off halfway run its finally blocks; releasing the
        // controls keeps held keys out of the next action.
        running?.Dispose();
        running = null;
        current = null;
        bot.hands.ReleaseAll();
    }

    // The facts of this city: deaths, respawns and the vehicles got into.
    private void Listen()
    {
        var session = GameSession.current;
        // Subscribes once per session; without this test each frame would add handlers and one
        // death would count many times.
        if (heard == session) return;
        heard = session;
        session.facts.Subscribe<PlayerDied>(_ => deaths++, this);
        session.facts.Subscribe<PlayerRespawned>(_ => respawns++, this);
        session.facts.Subscribe<VehicleEntered>(f =>
        {
            var kind = BotEyes.KindOf(f.vehicle.transform.root.gameObject) ?? f.vehicle.name;
            bot.entered[kind] = bot.entered.GetValueOrDefault(kind) + 1;
        }, this);
    }

    // The seated vehicle's speed as its motion shows, and the time spent in each kind.
    private void WatchSeat(float dt)
    {
        var v = bot.eyes.vehicle;
        if (v is null || !v || dt <= 0f)
        {
            if (v is null) bot.seatedFor = 0;
            lastVehicle = null;
            bot.vehicleSpeed = bot.vehicleForwardSpeed = bot.vehicleClimb = bot.vehicleTurnRate = 0f;
            return;
        }
        var p = v.position;
        if (lastVehicle == v)
        {
            var d = (p - lastVehiclePosition) / dt;
            float ground = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            // Moves 30% of the way to the new reading per frame: from 0, a steady 10 reads 3, 5.1,
            // then 6.57.
            bot.vehicleSpeed = Mathf.Lerp(bot.vehicleSpeed, ground, 0.3f);
            bot.vehicleForwardSpeed = Mathf.Lerp(bot.vehicleForwardSpeed, Vector3.Dot(d, v.forward), 0.3f);
            bot.vehicleClimb = Mathf.Lerp(bot.vehicleClimb, d.Y, 0.3f);
            // DeltaAngle takes the short way round, so 359 to 1 degrees is a turn of 2, not -358.
            float turn = Mathf.DeltaAngle(lastVehicleYaw, BotEyes.YawOf(v.forward)) / dt;
            bot.vehicleTurnRate = Mathf.Lerp(bot.vehicleTurnRate, turn, 0.3f);
        }
        lastVehicleYaw = BotEyes.YawOf(v.forward);
        bot.seatedFor = lastVehicle == v ? bot.seatedFor + dt : 0;
        lastVehicle = v;
        lastVehiclePosition = p;
        var kind = BotEyes.KindOf(v.root.gameObject) ?? v.name;
        bot.seatSeconds[kind] = bot.seatSeconds.GetValueOrDefault(kind) + dt;
    }

    /// <summary>
    /// The reported seconds are the bot's own clock, not the field of that name.
    /// </summary>
    private object Report() => new
    {
        seed,
        seconds = Math.Round(bot.time, 1),
        actions = bot.actions,
        entered = bot.entered,
        seatSeconds = bot.seatSeconds.ToDictionary(kv => kv.Key, kv => Math.Round(kv.Value, 1)),
        deaths,
        respawns,
        fallsCaught = bot.eyes.player?.GetComponent<FallCatcher>()?.caught ?? 0,
        notes = bot.notes,
        lastAction = current?.name,
        guards = new
        {
            objectsAfterLoading = guards.objectsAfterLoading,
            peakObjects = guards.peakObjects,
            peakRigidBodies = guards.peakBodies,
            peakParticles = guards.peakParticles,
            peakSkidQuads = guards.peakSkidQuads,
            heapAtMinute5Mb = Math.Round(guards.heapAtFive / 1048576.0, 1),
            heapAtEndMb = Math.Round(guards.heapAtEnd / 1048576.0, 1),
            saveChecks = guards.saveChecks,
        },
    };
}
