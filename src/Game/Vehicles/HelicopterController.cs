/*
 * Turns a pilot's keys into flight, and hard knocks into a wreck. AddController hooks OnKeyPressed
 * to the DriveVehicle the caller has set; each raise moves the throttle (_engineForce) and the
 * stick (hMove), and FixedUpdate turns both into lift, yaw, push and tilt. Contacts and a downward
 * ray keep IsOnGround, which decides whether the stick answers. A hard contact or spent health
 * leads to DestroyHeli.
 */
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

/// <summary>The helicopter's keys, raised to the helicopter every physics step while flown.</summary>
public enum PressedKeyCode
{
    SpeedUpPressed = 0,
    SpeedDownPressed = 1,
    ForwardPressed = 2,
    BackPressed = 3,
    LeftPressed = 4,
    RightPressed = 5,
    TurnLeftPressed = 6,
    TurnRightPressed = 7,
}

/// <summary>Flies a helicopter: lift fading with height, a two-axis stick, rotors, damage and wreck.</summary>
public sealed partial class HelicopterController : Component, IVehicleHit
{
    public const float MaxEngineForce = 80f;
    /// <summary>Squared relative speed of a contact that wrecks the helicopter.</summary>
    public const float CrashSqrSpeed = 500f;

    public AudioSource? HelicopterSound;
    public DriveVehicle? DriveVehicle;
    public Rigidbody? HelicopterModel;
    public HeliRotorController? MainRotorController, SubRotorController;
    public Transform? sitPoint, exitPoint;
    public CameraViewSetting cameraViewSetting = new();
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 130f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    public float _engineForce;
    public Vector2 hMove, hTilt;
    public float hTurn;
    public float health = 1000f, mHealth;
    public bool dead;
    public bool IsOnGround = true;
    public GameObject? destrBody, smokeParticle;
    public bool smoke;

    /// <summary>How far below the skids the ground still counts as touched.</summary>
    public float groundProbe = 0.15f;

    // Touches in progress: leaving one of two still leaves the helicopter standing.
    private int contacts;
    private static RaycastHit[]? probeHits;
    private DriveVehicle? subscribed;

    /// <summary>
    /// Rotors and sound follow the throttle through this setter, so writing _engineForce directly
    /// leaves them behind. Rotors reach their 1000 limit at a force of 25 (25 * 40); pitch stops at
    /// 1.2 from 48 on.
    /// </summary>
    public float EngineForce
    {
        get => _engineForce;
        set
        {
            float rotor = Mathf.Clamp(value * 40f, 0f, HeliRotorController.MaxSpeed);
            if (MainRotorController is not null) MainRotorController.RotarSpeed = rotor;
            if (SubRotorController is not null) SubRotorController.RotarSpeed = rotor;
            if (HelicopterSound is not null) HelicopterSound.pitch = Mathf.Clamp(value / 40f, 0f, 1.2f);
            _engineForce = value;
        }
    }

    static HelicopterController() => GameLoop.OnReset(() => probeHits = null);

    protected override void Awake() => HelicopterModel ??= GetComponent<Rigidbody>();

    protected override void Start() => mHealth = health;

    /// <summary>Starts listening to the pilot's keys; the caller sets <see cref="DriveVehicle"/> first.</summary>
    public void AddController()
    {
        if (dead || DriveVehicle is null) return;
        // Once per pilot, however often the boarding step calls it.
        Unsubscribe();
        DriveVehicle.KeyPressed += OnKeyPressed;
        subscribed = DriveVehicle;
        if (HelicopterSound is not null && !HelicopterSound.isPlaying) HelicopterSound.Play();
    }

    public void RemoveController()
    {
        Unsubscribe();
        HelicopterSound?.Stop();
        DriveVehicle = null;
    }

    /// <summary>
    /// Takes the handler off the pilot it was put on, not off DriveVehicle, which the caller may
    /// already have pointed at someone else.
    /// </summary>
    private void Unsubscribe()
    {
        if (subscribed is not null) subscribed.KeyPressed -= OnKeyPressed;
        subscribed = null;
    }

    protected override void FixedUpdate()
    {
        if (dead || HelicopterModel is not { } body) return;
        // A resting contact can end without the skids leaving the ground: look under them too.
        if (contacts == 0) IsOnGround = GroundBelow();
        if (DriveVehicle is null) return;
        float dt = GameTime.fixedDeltaTime;
        var t = body.transform;

        // Lift fades linearly with world height: with the default 130, a force of 40 gives 20 at
        // height 65 and nothing from 130 up.
        float h = Mathf.Clamp01(body.position.Y / EffectiveHeight);
        float lift = Mathf.Lerp(0f, _engineForce, 1f - h);
        float up;
        // Throttled down in the air, the push turns downward and drag goes, so it drops; this push
        // is not scaled by mass, unlike the lift.
        if (_engineForce <= 5f && !IsOnGround)
        {
            up = -10f;
            body.drag = 0f;
        }
        else
        {
            up = lift * body.mass;
            body.drag = 1f;
        }
        body.AddForce(t.up * up);

        // Forward stick changes how hard it turns: with the default 1.5, full forward halves the
        // turn (1.5 - 1), half forward leaves it as is, and backward has no effect.
        float s = Mathf.Lerp(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), MathF.Max(0f, hMove.Y));
        hTurn = Mathf.Lerp(hTurn, TurnForce * s, dt * TurnForce);
        body.AddTorque(t.up * (hTurn * body.mass));
        body.AddForce(t.forward * MathF.Max(0f, ForwardForce * hMove.Y * body.mass));

        hTilt.X = Mathf.Lerp(hTilt.X, hMove.X * TurnTiltForce, dt);
        hTilt.Y = Mathf.Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, dt);
        // The target takes the body's present yaw, so tilting does not undo the turn made by the
        // torques above.
        Tilt(body, Quat.Euler(hTilt.Y, t.localEulerAngles.Y, -hTilt.X), dt);
    }

    private bool GroundBelow()
    {
        var buffer = probeHits ??= new RaycastHit[8];
        var up = transform.up;
        // The ray starts 0.5 above the origin and, with the default probe, ends 0.15 below it. It
        // collects several hits because the helicopter's own colliders may come first; the loop
        // skips those.
        int n = Physics.RaycastAll(transform.position + up * 0.5f, -up, buffer, 0.5f + groundProbe, ~(1 << Layers.Wheels), QueryTriggerInteraction.Ignore);
        bool found = false;
        for (int i = 0; i < n && !found; i++) found = !buffer[i].collider.transform.IsChildOf(transform);
        Array.Clear(buffer, 0, n);
        return found;
    }

    // Reaches the tilt in one step through the body's spin, keeping its yaw rate, so the physics
    // still resolves contacts and the drawn pose stays smooth.
    private static void Tilt(Rigidbody body, Quaternion target, float dt)
    {
        var dq = target * Quaternion.Inverse(body.rotation);
        // A quaternion and its negative are the same rotation; a positive W picks the short way,
        // 10 degrees instead of 350.
        if (dq.W < 0f) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float len = axis.Length();
        // Spin that covers the whole angle in one step; a near-zero axis has no usable direction
        // and would mean dividing by almost nothing.
        var w = len > 1e-6f ? axis / len * (angle / dt) : Vector3.Zero;
        var up = body.transform.up;
        // Swaps the tilt's share of spin about the up axis for the body's own, which leaves yaw to
        // the torques.
        body.angularVelocity = w - up * Vector3.Dot(w, up) + up * Vector3.Dot(body.angularVelocity, up);
    }

    /// <summary>One control step with the keys held in this step.</summary>
    public void OnKeyPressed(PressedKeyCode[] keys)
    {
        if (dead) return;
        float step = GameTime.fixedDeltaTime;
        // By default the stick runs back towards centre; a held key overwrites this below. It
        // moves only when called, so a call with no keys matters too. At a 0.02 s step, centre to
        // full takes 50 calls.
        float dy = hMove.Y > 0f ? -step : hMove.Y < 0f ? step : 0f;
        float dx = hMove.X > 0f ? -step : hMove.X < 0f ? step : 0f;
        foreach (var key in keys)
        {
            switch (key)
            {
                case PressedKeyCode.SpeedUpPressed:
                    EngineForce = MathF.Min(_engineForce + 0.1f, MaxEngineForce);
                    continue;
                case PressedKeyCode.SpeedDownPressed:
                    EngineForce = MathF.Max(_engineForce - 0.12f, 0f);
                    continue;
            }
            // Throttle keys have already continued past this check, so the engine can be run up on
            // the ground while the other keys wait for take-off.
            if (IsOnGround) continue;
            switch (key)
            {
                case PressedKeyCode.ForwardPressed: dy = step; break;
                case PressedKeyCode.BackPressed: dy = -step; break;
                case PressedKeyCode.LeftPressed: dx = -step; break;
                case PressedKeyCode.RightPressed: dx = step; break;
                case PressedKeyCode.TurnLeftPressed: Turn(-1f); break;
                case PressedKeyCode.TurnRightPressed: Turn(1f); break;
            }
        }
        hMove.X = Mathf.Clamp(hMove.X + dx, -1f, 1f);
        hMove.Y = Mathf.Clamp(hMove.Y + dy, -1f, 1f);
    }

    private void Turn(float sign)
    {
        if (HelicopterModel is not { } body) return;
        // Turn key torque fades with forward or back stick: by default 1.3 at centre, 0.3 at full
        // deflection.
        body.AddTorque(body.transform.up * (sign * (turnForcePercent - MathF.Abs(hMove.Y)) * body.mass));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        contacts++;
        IsOnGround = true;
        // The limit is squared to spare a root: 500 is about 22.4 units a second. This holds
        // without a pilot too.
        if (collision.relativeVelocity.LengthSquared() > CrashSqrSpeed) DestroyHeli();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        contacts = Math.Max(0, contacts - 1);
        if (contacts == 0) IsOnGround = GroundBelow();
    }

    public void HitVehicle(float damage)
    {
        // A NaN would stick in mHealth and fail both comparisons below, leaving a helicopter that
        // damage cannot bring down.
        if (dead || !float.IsFinite(damage)) return;
        mHealth -= damage;
        if (mHealth <= health / 3f) smokeParticle?.SetActive(true);
        if (mHealth <= 0f) DestroyHeli();
    }

    void IVehicleHit.HitVehicle(float damage, Transform? shooter, bool fromGG, bool expl) => HitVehicle(damage);

    private void DestroyHeli()
    {
        if (dead) return;
        // Set before the other steps, so that damage or a contact they cause cannot wreck it
        // twice.
        dead = true;
        AIVehicle.ShakeNearPlayer(transform.position);
        // Looked up before RemoveController, which clears DriveVehicle and would make this null.
        var pilot = DriveVehicle is not null ? AIVehicle.Occupant(sitPoint) : null;
        RemoveController();
        bool playerInside = AIVehicle.KillOccupant(pilot, null, false);
        ObjectPooler.Spawn(EffectPrefabs.BigExpl, transform.position + Vector3.UnitY, Quaternion.Identity);
        AIVehicle.ShowWreck(destrBody, smokeParticle);
        if (playerInside) AIVehicle.PlayerCameraBack();
        Destroy(gameObject);
    }
}
