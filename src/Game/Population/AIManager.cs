using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Population;

/// <summary>
/// The controller of a human who is not the player: a pedestrian, a police officer, a mission enemy,
/// a taxi passenger, someone seated in a traffic car. It drives the character as input would, keeps a
/// small state machine and a temperament (flee, punch or shoot), and gets in and out of vehicles.
/// </summary>
public sealed partial class AIManager : Component, IHumanController, ISeatOccupant
{
    // ---- designer ----
    public AIStates aiState = AIStates.stay;
    public AIAgressive aiAgressive = AIAgressive.passive;
    public bool randomAI = true;
    public bool policeAI;
    public float reactionDistance = 26.5f;
    public bool notDrop;
    /// <summary>The weapon drawn to shoot (and the ammunition that may drop).</summary>
    public int hashWeapon;
    public float shootDistanceNormal = 18f;
    /// <summary>An officer's shooting distance.</summary>
    public float policeShootDis = 24f;
    public int sitNumber;
    public AIVehicle? m_AIVehicle;

    // ---- written by others ----
    public NavMeshAgent? navAgent;
    public StatesManager? states;
    public AICarStatus carStat;
    public AIBikeStatus bikeStat;
    public AITaxi taxiStat;
    public Transform? target;
    /// <summary>Already reacting: new reactions are ignored while set.</summary>
    public bool fear;
    public bool outShooting, shortDistance, getOut;
    /// <summary>One of the pedestrians the spawner keeps walking.</summary>
    public bool pedestrian;

    // ---- working ----
    public bool dead;
    public StatesManager? pl;
    public float delta, mag;
    public Vector3 dir;
    public Vector3 heightHead = new(0f, 1.2f, 0f);
    public float shootDis, sqrReactDis;
    public bool obst, vision, waitSit, polFlash;
    public float p, rr = 1f, ts;
    private bool init;
    private float pending;

    /// <summary>The initialisers have run: the per-frame work goes on.</summary>
    public bool initialised => init;

    protected override void Awake() => Fetch();

    // Also from the initialisers: a scene may start someone before its components have woken.
    private void Fetch()
    {
        states ??= GetComponent<StatesManager>();
        navAgent ??= GetComponent<NavMeshAgent>();
        if (hearsDeath || states is null) return;
        states.deathEvent += AIDeath;
        hearsDeath = true;
    }

    private bool hearsDeath;

    protected override void OnEnable() => PopulationHub.Join(this);

    protected override void OnDisable()
    {
        PopulationHub.Leave(this);
        // Pooled or gone: the reactions it was waiting to have end here.
        StopAllRoutines();
    }

    protected override void OnDestroy()
    {
        if (hearsDeath && states is not null) states.deathEvent -= AIDeath;
    }

    private float BaseShootDistance => policeAI ? policeShootDis : shootDistanceNormal;
    private float ShootStep => policeAI ? 4f : 3f;

    private void Begin()
    {
        Fetch();
        init = false;
        pl ??= GameSession.current.player?.GetComponent<StatesManager>();
        StopAllRoutines();
    }

    private void ClearFlags()
    {
        target = null;
        gettingOnCar = gettingOnBike = onTaxi = dead = fear = getOut = fearGetOut = outShooting = false;
        gettingIntoOut = polFlash = waitSit = vision = obst = shortDistance = false;
        if (states is not null) states.states.isCrouching = states.states.isAiming = states.states.isRunning = false;
        carStat = AICarStatus.Idle;
        bikeStat = AIBikeStatus.Idle;
        m_AIVehicle = null;
        ts = p = 0f;
        rr = 1f;
    }

    /// <summary>A free human: rolls a temperament if asked, walks about, or sits in a vehicle on a seat (the driver's unless told).</summary>
    public void Init(GameObject? car = null, int sit = 0)
    {
        Begin();
        if (policeAI && states is not null) states.startWeaponID = GameRandom.Range(0, 2);
        states?.Init();
        shootDis = BaseShootDistance;
        sqrReactDis = reactionDistance * reactionDistance;
        if (randomAI) RollTemperament();
        if (states is not null) states.curState = CharState.normal;
        ClearFlags();
        ChangeState(AIStates.walk);
        if (car is not null && CreateSit(car, sit)) { init = true; return; }
        if (navAgent is not null)
        {
            navAgent.enabled = true;
            navAgent.Warp(transform.position);
        }
        init = true;
    }

    /// <summary>A police officer after the player: shoots on foot, or sits in a car on a seat.</summary>
    public void InitPolice(GameObject? car, int hashPolice, int sit)
    {
        Begin();
        states?.Init();
        hashWeapon = hashPolice;
        ClearFlags();
        target = pl?.transform;
        fear = true;
        shootDis = policeShootDis;
        sqrReactDis = reactionDistance * reactionDistance;
        if (car is null || !CreateSit(car, sit))
        {
            if (states is not null) states.curState = CharState.normal;
            ChangeState(AIStates.shoot);
        }
        target = pl?.transform;
        init = true;
    }

    /// <summary>A human placed by a mission: stands (or holds its state) without reacting until its script says.</summary>
    public void InitMission(bool agent, GameObject? car, int sit, bool changeState)
    {
        Begin();
        shootDis = BaseShootDistance;
        sqrReactDis = reactionDistance * reactionDistance;
        states?.Init();
        if (states is not null) states.curState = CharState.normal;
        if (changeState) aiState = AIStates.mission;
        ClearFlags();
        fear = true;
        if (car is not null) CreateSit(car, sit);
        else if (agent && navAgent is not null) navAgent.enabled = true;
        init = true;
    }

    /// <summary>A taxi passenger: waits, passive, until told to board.</summary>
    public void InitTaxi()
    {
        Begin();
        states?.Init();
        aiAgressive = AIAgressive.passive;
        shootDis = BaseShootDistance;
        sqrReactDis = reactionDistance * reactionDistance;
        if (states is not null) states.curState = CharState.normal;
        taxiStat = AITaxi.ToCar;
        ClearFlags();
        ChangeState(AIStates.taxi);
        if (navAgent is not null) navAgent.enabled = false;
        init = true;
    }

    /// <summary>Enters a state with its entry actions; the same state again does nothing once initialised.</summary>
    public void ChangeAIState(AIStates state)
    {
        if (state == aiState && init) return;
        ChangeState(state);
    }

    private void ChangeState(AIStates state)
    {
        aiState = state;
        var s = states;
        if (s is null) return;
        s.states.isRunning = state == AIStates.run;
        switch (state)
        {
            case AIStates.stay:
                s.inp.moveAmount = 0f;
                break;
            case AIStates.walk:
                s.inp.moveAmount = 0.2f;
                break;
            case AIStates.run:
                AgentOff();
                if (s.anim is { } a && a.isActiveAndEnabled) a.SetBool(s.hashAnim.sprint, true);
                s.inp.moveAmount = GameRandom.Range(0.9f, 1.1f);
                break;
            case AIStates.fight:
                AgentOff();
                s.inp.moveAmount = 1f;
                break;
            case AIStates.shoot:
                s.EquipRuntimeWeapon(hashWeapon);
                AgentOff();
                s.inp.moveAmount = policeAI ? GameRandom.Range(1f, 1.2f) : GameRandom.Range(0.9f, 1.1f);
                break;
            case AIStates.onFire:
                s.inp.moveAmount = 0f;
                s.inp.moveDirection = Vector3.Zero;
                AgentOff();
                break;
            case AIStates.walkAway:
                s.states.isAiming = s.states.isCrouching = false;
                if (pl is not null) s.inp.moveDirection = Vec3.Normalize(Flat(transform.position - pl.transform.position));
                s.inp.moveAmount = 0.3f;
                target = null;
                fear = false;
                break;
            case AIStates.taxi:
                s.inp.moveAmount = 0f;
                break;
        }
        // Running or walking away: the way it sets out on, which stepping round things bends only so far.
        if (state is AIStates.run or AIStates.walkAway)
        {
            var way = Flat(s.inp.moveDirection);
            fleeBase = way.LengthSquared() > 1e-6f ? Vector3.Normalize(way) : transform.forward;
            s.inp.moveDirection = fleeBase;
            steer = Vector3.Zero;
        }
    }

    private void AgentOff()
    {
        if (navAgent is not null) navAgent.enabled = false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void Update()
    {
        if (!init || states is null || states.states.isDead) return;
        float dt = GameTime.deltaTime;
        if (dt <= 0f) return;
        pending += dt;
        // Seated, getting in or out, or busy with the player: every frame; others as far as they are.
        bool busy = aiState is AIStates.inCar or AIStates.taxi or AIStates.shoot or AIStates.fight;
        if (!busy)
        {
            float sq = GameSession.current.playerTransform is { } pt ? Vector3.DistanceSquared(pt.position, transform.position) : float.PositiveInfinity;
            int every = PopulationHub.current?.ThinkEvery(sq, PopulationHub.Seen(transform.position), states.anim) ?? 1;
            if (every > 1 && (GameTime.frameCount + instanceId) % every != 0) return;
        }
        else if (states.anim is { } a) a.updateInterval = 1;
        delta = pending;
        pending = 0f;

        if (target is not null && target)
        {
            var to = target.position - transform.position;
            mag = to.LengthSquared();
            dir = Vec3.Normalize(to);
        }
        else if (target is not null) target = null;

        switch (aiState)
        {
            case AIStates.stay:
                states.AITick(delta);
                AimPosition();
                UpdateDirection();
                break;
            case AIStates.walk:
                if (navAgent is { isActiveAndEnabled: true, pathPending: false })
                {
                    MuckAbout();
                    states.AITick(delta);
                    AimPosition();
                    UpdateDirection();
                }
                break;
            case AIStates.run:
            case AIStates.walkAway:
                CheckBlock();
                states.AITick(delta);
                AimPosition();
                break;
            case AIStates.fight:
                CheckBlock();
                AIPunch();
                states.AITick(delta);
                AimPosition();
                UpdateDirection();
                break;
            case AIStates.shoot:
                AIShoot();
                CheckBlock();
                states.AITick(delta);
                AimPosition();
                UpdateDirection();
                if (policeAI) vision = target is not null && mag < VisionSqr && !obst;
                break;
            case AIStates.inCar:
                AimPosition();
                if (gettingIntoOut) CheckVehicle();
                if (policeAI)
                {
                    CarVision();
                    Distance();
                }
                else if (m_AIVehicle is { react: true }) Stopping();
                if (gettingOnCar) GetinCar();
                else if (gettingOnBike) GetinBike();
                break;
            case AIStates.mission:
                states.AITick(delta);
                AimPosition();
                break;
            case AIStates.taxi:
                AimPosition();
                if (onTaxi) GetInTaxi();
                else states.AITick(delta);
                break;
        }
    }
}
