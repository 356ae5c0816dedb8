using System.Collections;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Population;

/// <summary>
/// The zombie: stands about or wanders in its sector, looks for the player in a cone once a second,
/// hears shots, blasts and deaths round it, and once it has noticed the player chases him over the
/// walkways and claws at him (or at any car that touches it). Cars knock it down or burst it.
/// </summary>
public sealed partial class ZombieAI : Component, IZombieController
{
    public NavMeshAgent? navAgent;
    public StatesManager? states;
    public Transform? target;
    public Sector? spawnPoint;
    /// <summary>Hearing radius for deaths and blows; shots and blasts carry as far as they are loud.</summary>
    public float reactionDistance = 26.5f;
    /// <summary>The head, hidden by a headshot.</summary>
    public GameObject? head;
    /// <summary>Height above the character's height from which a killing hit is a headshot.</summary>
    public float headHeight = -0.35f;
    public ZombieState aiState = ZombieState.none;
    public float viewRadius = 20f, viewAngle = 120f;
    public float delayFOV = 1f;
    public bool dead;
    /// <summary>Has noticed the player: neither looks nor listens any more until its next life (or the player's).</summary>
    public bool already;
    public float sqrReactDis;
    public float delta;
    public Vector3 dir;
    public float mag;
    public bool touchCar;
    public Vector3 tr;
    public DestroyGameObject? dgo;
    public bool init;
    public StatesManager? pl;
    public float safeY;
    public float ts = 3f;
    public bool initialised => init;
    /// <summary>Counted among the placed zombies (in its sector, the crowd's count and list).</summary>
    public bool counted;

    /// <summary>Within this (squared: 20 units) of its target a zombie keeps its body in the physics and thinks every frame.</summary>
    public const float NearSqr = 400f;
    public const float PunchSqr = 2f;
    public const float ReactionDelay = 0.3f;
    /// <summary>A walking zombie after the player goes at this share of its speed (wandering, 0.2).</summary>
    public const float ChaseWalk = 0.5f;
    /// <summary>A running zombie's share of its sprint.</summary>
    public const float RunMin = 0.8f, RunMax = 1f;

    private Routine? lookOut;
    private readonly List<Routine> reactions = new();
    private bool bodyOff;
    private float pending;
    // The speed a car hit the body with, handed to the pieces it bursts into.
    private Vector3 burstVelocity;

    float IZombieController.headHeight => headHeight;
    GameObject? IZombieController.head => head;

    protected override void Awake() => Fetch();

    // Also from Init: a scene may start a zombie before its components have woken.
    private void Fetch()
    {
        dgo ??= GetComponent<DestroyGameObject>();
        states ??= GetComponent<StatesManager>();
        navAgent ??= GetComponent<NavMeshAgent>();
        sqrReactDis = reactionDistance * reactionDistance;
    }

    protected override void OnEnable() => PopulationHub.Join(this);

    protected override void OnDisable()
    {
        PopulationHub.Leave(this);
        GameSession.current.Get<IMapMarkers>()?.RemoveObject(gameObject);
        if (!dead && pl is not null) DisconnectEvents();
    }

    /// <summary>A new life in a sector (placed from the pool, or moved there).</summary>
    public void Init(Sector point)
    {
        // A zombie moved while alive still has its routines: they end before the new life starts.
        Fetch();
        DisconnectEvents();
        init = false;
        pl ??= GameSession.current.player?.GetComponent<StatesManager>();
        if (states is not null)
        {
            states.Init();
            states.curState = CharState.normal;
        }
        RestoreBody();
        head?.SetActive(true);
        target = null;
        dead = already = touchCar = false;
        mag = 0f;
        if (dgo is not null) dgo.enabled = true;
        if (navAgent is not null)
        {
            navAgent.enabled = true;
            navAgent.Warp(transform.position);
        }
        spawnPoint = point;
        aiState = ZombieState.none;
        ChangeAIState(GameRandom.Range(0, 2) == 0 ? ZombieState.walk : ZombieState.stay);
        StartLookOut();
        dgo?.Arm();
        // On the map again, moved or placed (marking twice does nothing).
        GameSession.current.Get<IMapMarkers>()?.AddObject(gameObject, MapMarks.Enemy);
        init = true;
    }

    /// <summary>Puts the body at a point before its new life, its way-finding off until then.</summary>
    public void MoveTo(Vector3 point)
    {
        if (navAgent is not null) navAgent.enabled = false;
        RestoreBody();
        if (states is not null) states.PlaceAt(point, Quaternion.Identity);
        else transform.SetPositionAndRotation(point, Quaternion.Identity);
        transform.ResetInterpolation();
        safeY = point.Y;
    }

    /// <summary>Stops the routines: the look-out, the reactions waiting to happen.</summary>
    public void DisconnectEvents()
    {
        StopRoutine(lookOut);
        lookOut = null;
        foreach (var r in reactions) StopRoutine(r);
        reactions.Clear();
    }

    public void ChangeAIState(ZombieState state)
    {
        if (state == aiState && init) return;
        aiState = state;
        if (states is null) return;
        // A running zombie lopes at its sprint; the others shamble.
        states.states.isRunning = state == ZombieState.run;
        switch (state)
        {
            case ZombieState.stay:
                states.inp.moveAmount = 0f;
                ts = GameRandom.Range(2f, 3f);
                break;
            case ZombieState.walk:
                states.inp.moveAmount = target is not null ? ChaseWalk : 0.2f;
                break;
            case ZombieState.run:
                // At a lope: a little slower than the player walks, much slower than he sprints.
                states.inp.moveAmount = GameRandom.Range(RunMin, RunMax);
                break;
            case ZombieState.onFire:
                states.inp.moveAmount = 0f;
                states.inp.moveDirection = Vector3.Zero;
                break;
        }
    }

    protected override void Update()
    {
        if (!init || states is null || states.states.isDead) return;
        float dt = GameTime.deltaTime;
        if (dt <= 0f) return;
        pending += dt;
        var hub = PopulationHub.current;
        bool seen = PopulationHub.Seen(transform.position);
        float near = target is not null ? mag : PlayerSqrDistance();
        int every = hub?.ThinkEvery(near, seen, states.anim) ?? 1;
        if (every > 1 && (GameTime.frameCount + instanceId) % every != 0) return;
        delta = pending;
        pending = 0f;

        tr = transform.position;
        if (target is not null && target)
        {
            var to = target.position - tr;
            mag = to.LengthSquared();
            dir = Vec3.Normalize(to);
        }
        else if (target is not null) target = null;
        SaveBody(seen || (target is not null ? mag : PlayerSqrDistance()) < NearSqr);

        switch (aiState)
        {
            case ZombieState.stay:
                ts -= delta;
                if (ts <= 0f) ChangeAIState(ZombieState.walk);
                states.AITick(delta);
                AimPosition();
                break;
            case ZombieState.walk:
            case ZombieState.run:
                AIPunch();
                states.AITick(delta);
                AimPosition();
                UpdateDirection();
                break;
        }
    }

    private float PlayerSqrDistance() =>
        GameSession.current.playerTransform is { } p ? Vector3.DistanceSquared(p.position, transform.position) : float.PositiveInfinity;

    /// <summary>
    /// Out of sight and away from the player the body leaves the physics (no collider, no fall) and
    /// keeps its height; it comes back at that height when it matters again.
    /// </summary>
    private void SaveBody(bool matters)
    {
        if (states?.controllerCollider is not { } col) return;
        if (matters)
        {
            RestoreBody();
            return;
        }
        if (!bodyOff)
        {
            safeY = transform.position.Y;
            col.enabled = false;
            if (states.rigid is { } rb) rb.useGravity = false;
            bodyOff = true;
        }
        // A step of gravity may have slipped in before it went off: it must not sink on.
        if (states.rigid is { isKinematic: false } body && body.velocity.Y != 0f)
        {
            var v = body.velocity;
            body.velocity = new Vector3(v.X, 0f, v.Z);
        }
    }

    private void RestoreBody()
    {
        if (!bodyOff) return;
        bodyOff = false;
        var p = transform.position;
        if (states?.rigid is { } rb)
        {
            rb.useGravity = true;
            rb.position = new Vector3(p.X, safeY, p.Z);
        }
        else transform.position = new Vector3(p.X, safeY, p.Z);
        if (states?.controllerCollider is { } col && states is { states.isDead: false }) col.enabled = true;
    }

    private void AimPosition()
    {
        var inp = states!.inp;
        if (target is not null)
        {
            inp.aimPosition = target.position + Vector3.UnitY;
            inp.rotateDirection = navAgent?.desiredVelocity ?? dir;
        }
        else inp.aimPosition = transform.position + transform.forward * 30f + Vector3.UnitY;
    }

    private void AIPunch()
    {
        var s = states!;
        bool close = (target is not null && mag < PunchSqr) || touchCar;
        s.states.isAiming = close;
        if (s.anim is { } a && a.isActiveAndEnabled) a.SetBool(s.hashAnim.punch, close);
        touchCar = false;
    }

    private void UpdateDirection()
    {
        var agent = navAgent;
        if (agent is null || !agent.isActiveAndEnabled)
        {
            states!.inp.moveDirection = target is not null ? dir : Vector3.Zero;
            return;
        }
        if (target is not null) agent.SetDestination(target.position);
        else if (!agent.pathPending && Vector3.DistanceSquared(agent.pathEndPosition, transform.position) < 0.1f)
        {
            if (GameRandom.Range(0, 2) == 0) ChangeAIState(ZombieState.stay);
            else GetNewWalkPoint();
        }
        states!.inp.moveDirection = agent.desiredVelocity;
    }

    /// <summary>A walk point in its sector: ten tries at a point of the walkways no higher than 2.</summary>
    public void GetNewWalkPoint()
    {
        if (spawnPoint is not { } s || navAgent is null || NavMesh.active is not { } mesh) return;
        for (int i = 0; i < 10; i++)
        {
            var c = s.center + GameRandom.insideUnitSphere * s.radius;
            if (!mesh.SamplePosition(c, out var hit, s.radius, NavMesh.AllAreas)) continue;
            if (hit.position.Y > 2f) continue;
            navAgent.SetDestination(hit.position);
            return;
        }
    }

    /// <summary>Has just found a target: a walker quickens to the chase.</summary>
    private void Chase(Transform who)
    {
        target = who;
        if (aiState == ZombieState.walk && states is not null) states.inp.moveAmount = ChaseWalk;
    }

    /// <summary>The horizontal direction at an angle from the zombie's heading (for drawing its view).</summary>
    public Vector3 DirFromAngle(float angleInDegrees)
    {
        float a = (transform.eulerAngles.Y + angleInDegrees) * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    // ---- the player ------------------------------------------------------------------------

    /// <summary>The player died: it stands where it is and forgets him.</summary>
    public void TargetDeath()
    {
        target = null;
        if (navAgent is { isActiveAndEnabled: true } a) a.ResetPath();
        if (states is not null) states.inp.moveDirection = Vector3.Zero;
        ChangeAIState(ZombieState.stay);
    }

    /// <summary>The player stands again: the zombie looks and listens afresh.</summary>
    public void PlayerBack()
    {
        if (!init || dead || !gameObject.activeInHierarchy) return;
        already = false;
        target = null;
        StartLookOut();
        if (aiState != ZombieState.onFire) ChangeAIState(ZombieState.walk);
    }

    private void StartLookOut()
    {
        StopRoutine(lookOut);
        lookOut = gameObject.activeInHierarchy ? StartRoutine(FOVDelay(delayFOV)) : null;
    }

    private IEnumerator FOVDelay(float delay)
    {
        while (states is { states.isDead: false } && !already)
        {
            yield return new WaitForSeconds(delay);
            FindVisibleTargets();
        }
        lookOut = null;
    }
}
