using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Player;

public sealed partial class InputHandler
{
    /// <summary>Seconds the weapon takes to come up for a shot from the hip.</summary>
    public const float RaiseTime = 0.3f;
    /// <summary>Seconds the minigun spins before its first shot.</summary>
    public const float SpinUpTime = 0.6f;
    public const float SprintDrain = 0.3f;
    private static readonly Vector2 movingSpread = new(180f, 180f);
    private const float ShotBloom = 40f;

    /// <summary>True while a movement axis is deflected: the camera's idle re-centring waits for it.</summary>
    public bool hasMoveInput => horizontal != 0f || vertical != 0f;

    // The player's input is on the player: the session knows him from here.
    protected override void Awake()
    {
        var session = GameSession.current;
        if (!session.player) session.player = gameObject;
    }

    protected override void Start() => InitInGame();

    /// <summary>The player's start sequence: flags, character, camera, progress.</summary>
    public void InitInGame()
    {
        if (isInit) return;
        states ??= GetComponent<StatesManager>();
        if (states is null)
        {
            Log.Warning($"InputHandler on '{name}' has no character to drive.");
            return;
        }
        // Without a shared asset, share the camera's flags so both sides see the same values.
        p_references ??= camHandler is null
            ? new PlayerReferences()
            : new PlayerReferences { isAiming = camHandler.isAiming, isScope = camHandler.isScope, isLeftPivot = camHandler.isLeftPivot, isCrouching = camHandler.isCrouching };
        p_references.Init();
        states.Init();
        camHandler?.Init(this);
        p_manager ??= GameSession.current.Get<IPlayerProgress>();
        p_manager?.Attach(states, this);
        RunReport.AddSection("player", Report);
        RunReport.AddSection("combat", CombatReport);
        isInit = true;
    }

    /// <summary>Respawn and refused missions: the character stands, lowers the weapon, and holds nothing.</summary>
    public void ReInit()
    {
        if (states is not null)
        {
            states.states.isCrouching = false;
            states.states.isAiming = false;
        }
        if (p_references is not null) p_references.isScope.value = false;
        aimInput = sprintInput = shootInput = false;
    }

    private bool CanTick => isInit && states is not null && !states.states.isDead;

    protected override void FixedUpdate()
    {
        if (!CanTick) return;
        delta = GameTime.fixedDeltaTime;
        if (canInput)
        {
            ReadMovement();
            WriteMovement();
        }
        states!.FixedTick(delta);
        // Moving blooms the crosshair to its widest.
        if (states.rigid is not null && states.rigid.velocity.LengthSquared() > 0.5f) p_references!.targetSpread.value = movingSpread;
    }

    protected override void Update()
    {
        if (!CanTick) return;
        // A stopped game (pause menu, a reward offer) takes no shots, reloads or weapon changes:
        // the weapons' clock is real time, so it would go on firing behind the menu.
        if (GameTime.timeScale <= 0f) return;
        delta = GameTime.deltaTime;
        // Seated, the keys and buttons belong to the vehicle (the tank fires with the same button).
        if (states!.curState == CharState.car)
        {
            states.Tick(delta);
            return;
        }
        ReadButtons();
        AimPosition();
        HandleStates();
        if (alwaysAiming) states!.states.isAiming = true;
        states!.Tick(delta);
    }

    private void ReadMovement()
    {
        if (shootInput && states!.curWeapon?.w_actual.weaponType == WeaponType.melee)
        {
            // Standing still while punching.
            horizontal = vertical = 0f;
            return;
        }
        horizontal = Mathf.Clamp(Input.GetAxis("Horizontal"), -1f, 1f);
        vertical = Mathf.Clamp(Input.GetAxis("Vertical"), -1f, 1f);
    }

    private void WriteMovement()
    {
        var inp = states!.inp;
        inp.horizontal = horizontal;
        inp.vertical = vertical;
        inp.moveAmount = Mathf.Clamp01(MathF.Abs(horizontal) + MathF.Abs(vertical));
        var yaw = camHandler?.mTransform ?? camHandler?.transform ?? states.transform;
        var f = yaw.forward.Flat().normalized;
        var r = yaw.right.Flat().normalized;
        inp.moveDirection = Vec3.Normalize(f * vertical + r * horizontal);
        inp.rotateDirection = f;
    }

    /// <summary>
    /// The controls of this frame. The virtual names carry the desktop keys and buttons (right and left
    /// mouse, Left Shift, Left Ctrl or C, R, Tab) as well as the on-screen controls of the same names.
    /// </summary>
    private void ReadButtons()
    {
        aimInput = Input.GetButton("Zoom");
        shootInput = Input.GetButton("Fire");
        crouchInput = Input.GetButtonDown("Crouch");
        sprintInput = Input.GetButton("Run");
        reloadInput = Input.GetButtonDown("Reload");
        // The wheel changes weapons only while the mouse looks around (not over an open menu).
        switchInput = mouse && (Input.GetButtonDown("Switch") || (Input.cursorLocked && Input.mouseScrollDelta.Y != 0f));
        pickInput = mouse ? NumberKey() : -1;
    }

    /// <summary>How far the crosshair finds what it points at when the weapon's own range is shorter.</summary>
    public const float AimReach = 300f;

    // The aim point is what lies under the crosshair: along the camera's own ray, from the hero's depth
    // on (what stands between the camera and him is not aimed at), out to the weapon's reach.
    private void AimPosition()
    {
        var c = camHandler?.mainCamera?.transform ?? camHandler?.camObst;
        if (c is null) return;
        var s = states!;
        var dir = c.forward;
        var body = s.a_hook?.aimPivot?.position ?? s.transform.position + new Vector3(0f, 1.4f, 0f);
        var origin = c.position + dir * MathF.Max(0f, Vector3.Dot(body - c.position, dir));
        float reach = MathF.Max(AimReach, s.curWeapon?.w_actual.range ?? 0f);
        var aim = origin + dir * reach;
        if (Physics.Raycast(origin, dir, out var hit, reach, s.ignoreLayers, QueryTriggerInteraction.Ignore)) aim = hit.point;
        s.inp.aimPosition = aim;
    }

    private void HandleStates()
    {
        var s = states!;
        var st = s.states;
        if (st.isInteracting || GameSession.current.vehicleInput.driving) aimInput = sprintInput = shootInput = false;

        var sprint = p_manager?.sprintUI;
        if (crouchInput)
        {
            st.isCrouching = !st.isCrouching;
            sprintInput = false;
            st.isRunning = false;
        }
        else if (sprintInput && (sprint?.canSp ?? true) && hasMoveInput)
        {
            st.isRunning = true;
            aimInput = false;
            st.isCrouching = false;
            if (sprint?.canvasSp is not null) sprint.canvasSp.gameObject.SetActive(true);
            if (sprint?.sliderSp is not null) sprint.sliderSp.value -= SprintDrain * delta;
        }
        else st.isRunning = false;

        if (reloadInput) s.Reload();

        var weapon = s.curWeapon;
        bool loaded = weapon is not null && weapon.curAmmo > 0;
        st.isAiming = (aimInput || idle) && loaded;

        if (shootInput || oneShot) Fire(s, weapon);
        else StopFiring(s);

        p_references!.isScope.value = aimInput && weapon?.w_actual.scope == true;
        p_references.isAiming.value = st.isAiming;
        // The camera's crouch height follows the character's crouch.
        p_references.isCrouching.value = st.isCrouching;

        if (!st.isInteracting && switchInput) s.EquipNextRuntimeWeapon();
        else if (!st.isInteracting && pickInput >= 0) s.EquipOwnedWeapon(pickInput);
    }

    private void Fire(StatesManager s, RuntimeWeapon? weapon)
    {
        var st = s.states;
        if (st.isInteracting)
        {
            StopFiring(s);
            return;
        }
        oneShot = true;
        if (!st.isAiming) idle = true;
        st.isAiming = weapon is not null && weapon.curAmmo > 0;
        var type = weapon?.w_actual.weaponType ?? WeaponType.melee;
        if (idle && t <= RaiseTime && st.isAiming && type != WeaponType.melee)
        {
            // The weapon is still coming up; the pending shot goes off once it is raised.
            t += delta;
            return;
        }
        oneShot = false;
        double now = GameTime.realtimeSinceStartup;
        switch (type)
        {
            case WeaponType.minigun:
                if (r <= SpinUpTime)
                {
                    r += delta;
                    break;
                }
                FireWeapon(s, now, false);
                break;
            case WeaponType.pistol or WeaponType.rifle or WeaponType.rocket:
                FireWeapon(s, now, true);
                break;
            case WeaponType.flame:
                shootActual = s.ShootFlame(now);
                break;
            case WeaponType.melee:
                s.Punch(now);
                break;
        }
    }

    private void FireWeapon(StatesManager s, double now, bool shakeWhenScoped)
    {
        var spread = p_references!.targetSpread;
        s.inp.targetSpread = 0.01f * spread.value.X;
        shootActual = s.ShootWeapon(now);
        if (!shootActual) return;
        if (shakeWhenScoped && p_references.isScope.value) CameraShake.Once(2f, 3f, 0.1f, 0.6f);
        spread.value += new Vector2(ShotBloom, ShotBloom);
    }

    private void StopFiring(StatesManager s)
    {
        if (s.anim is not null && s.anim.isActiveAndEnabled) s.anim.SetBool(s.hashAnim.punch, false);
        idle = false;
        t = 0f;
        r = 0f;
    }

    private object? Report()
    {
        // The scene may be gone by the time the report is written.
        if (!this || states is not { } s || !s) return null;
        var p = s.transform.position;
        var v = s.rigid?.velocity ?? Vector3.Zero;
        var st = s.states;
        return new
        {
            position = new[] { Round(p.X), Round(p.Y), Round(p.Z) },
            velocity = new[] { Round(v.X), Round(v.Y), Round(v.Z) },
            yaw = Round(s.transform.eulerAngles.Y),
            curHealth = s.curHealth,
            curArmor = s.curArmor,
            isDead = st.isDead,
            curState = s.curState.ToString(),
            isAiming = st.isAiming,
            isCrouching = st.isCrouching,
            isRunning = st.isRunning,
            isInteracting = st.isInteracting,
            isFalling = s.isFalling,
            distanceWalked = Round(s.distanceWalked),
        };
    }

    private static float Round(float v) => MathF.Round(v, 3);
}
