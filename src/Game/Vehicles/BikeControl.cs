/*
 * Holds a motorbike's settings and running state, and drives what is seen and heard of it each
 * frame. Awake builds a wheel collider for each wheel model and fills wheels, front first; the
 * physics step relies on that order. Update then reads the vehicle status, mutes the engine,
 * copies gear and engine figures to the dashboard and takes manual gear keys for the player, and
 * ends with Pose, which turns the handlebar and tilts the visible body. Pose reads speed and
 * shifting from the physics step and gives Wheelie back to it.
 */
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

/// <summary>Motorbike physics: the car's engine and gearbox on two wheels, kept upright, leaning and lifting.</summary>
public sealed partial class BikeControl : Component
{
    public sealed class ConnectWheel
    {
        public Transform? wheelFront, wheelBack;
        /// <summary>The axle objects that move with the suspension.</summary>
        public Transform? AxleFront, AxleBack;
    }

    public sealed class BikeWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new() { Radius = 0.3f, Weight = 1000f, Distance = 0.2f };
    }

    public sealed class BikeLights
    {
        public Light[] brakeLights = [];
    }

    public sealed class BikeSounds
    {
        public AudioSource? IdleEngine, horn, crash, nitro;
    }

    public sealed class BikeParticles
    {
        /// <summary>Per-wheel skid and dust effect.</summary>
        public Prefab? brakeParticlePrefab;
        /// <summary>Boost exhaust.</summary>
        public ParticleSystem? shiftParticle1, shiftParticle2;
    }

    public sealed class BikeSetting
    {
        public bool showNormalGizmos;
        public HitGround[] hitGround = [];
        /// <summary>The visible body, which leans and lifts; not the physical body.</summary>
        public Transform? MainBody;
        /// <summary>The handlebar model.</summary>
        public Transform? bikeSteer;
        /// <summary>
        /// The limit in degrees, and the rise in degrees a second at speed 50; Pose makes the rise
        /// slower at higher speed.
        /// </summary>
        public float maxWheelie = 40f, speedWheelie = 30f;
        /// <summary>
        /// The value slip heads for when braking under throttle. The rear's stiffness is divided by
        /// slip, so a higher value slides more.
        /// </summary>
        public float slipBrake = 3f;
        public float springs = 35000f, dampers = 4000f;
        public float bikePower = 120f, shiftPower = 150f, brakePower = 8000f;
        public Vector3 shiftCentre = new(0f, -0.6f, 0f);
        /// <summary>
        /// The front wheel's lock in degrees, and also the speed above which that lock starts to
        /// narrow.
        /// </summary>
        public float maxSteerAngle = 30f;
        /// <summary>Lean per degree of handlebar.</summary>
        public float maxTurn = 1.5f;
        /// <summary>
        /// shiftDownRPM must stay below the engine speed left after an upshift, or the automatic
        /// gearbox would swing between two gears. shiftUpRPM and idleRPM must differ, as the
        /// engine's pitch divides by their gap.
        /// </summary>
        public float shiftDownRPM = 1500f, shiftUpRPM = 4000f, idleRPM = 700f;
        public float stiffness = 1f;
        public bool automaticGear = true;
        /// <summary>
        /// Indexed by currentGear. Entry 0 is reverse and has to be negative: its sign turns the
        /// torque backwards, and times -10 it gives the speed under which the back control works as
        /// throttle.
        /// </summary>
        public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
        public float LimitBackwardSpeed = 60f, LimitForwardSpeed = 220f;
    }

    /// <summary>
    /// motorRPM divided by this picks the table entry: 2000 / 250 is entry 8, full efficiency.
    /// </summary>
    public const float EfficiencyTableStep = 250f;
    /// <summary>Engine efficiency by engine speed, one entry per <see cref="EfficiencyTableStep"/>.</summary>
    public static readonly float[] efficiencyTable =
        [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1f, 1f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    /// <summary>Pull on a bike with both wheels off the ground.</summary>
    public const float AirForce = 10000f;

    public BikeWheels bikeWheels = new();
    public BikeLights bikeLights = new();
    public BikeSounds bikeSounds = new();
    public BikeParticles bikeParticles = new();
    public BikeSetting bikeSetting = new();

    // ---- runtime ----
    public AIVehicle? AIVScript;
    public Rigidbody? myRigidbody;
    public float steer, accel;
    /// <summary>
    /// shifmotor is the boost's permission, lost on an empty reserve and regained once powerShift
    /// passes 20.
    /// </summary>
    public bool brake, shift, shifmotor;
    public float curTorque = 100f, powerShift = 100f;
    public float speed;
    public bool bikeOff = true;
    public float shiftDelay;
    public int currentGear;
    public bool NeutralGear = true;
    public float motorRPM;
    public bool Backward;
    /// <summary>
    /// wantedRPM is the wheel speed the throttle asks for, w_rotate the wheel angle held while
    /// braking. slip is one value for the bike, eased by both wheels but loosening only the rear.
    /// </summary>
    public float wantedRPM, w_rotate, slip;
    public readonly GameObject?[] Particle = new GameObject?[2];
    public float rpm;
    public int motorizedWheels;
    public bool floorContact;
    public int currentWheel;
    public Quaternion SteerRotation = Quaternion.Identity;
    /// <summary>
    /// Angles in degrees, eased by Pose. Wheelie must come back to exactly 0, because the physics
    /// step compares it with 0 before it treats the front as on the ground.
    /// </summary>
    public float steer2, MotorRotation, Wheelie;
    public bool shifting;
    public float flipRotate;
    /// <summary>Crashed mode: the body is set free and the wheels become loose colliders.</summary>
    public bool crash;
    public bool grounded;
    public Quaternion deltaRotation1 = Quaternion.Identity, deltaRotation2 = Quaternion.Identity;
    /// <summary>0 front, 1 rear.</summary>
    public WheelComponent[] wheels = [];
    public float brakeLightIntensity;

    protected override void Awake()
    {
        var s = bikeSetting;
        // NeutralGear starts true, so a bike with a manual gearbox begins in neutral.
        if (s.automaticGear) NeutralGear = false;
        AIVScript ??= GetComponent<AIVehicle>();
        if (AIVScript is not null && bikeSounds.horn is not null) AIVScript.horn = bikeSounds.horn;
        bikeOff = Status == VehicleStatus.EmptyOff;
        if (bikeOff) foreach (var l in bikeLights.brakeLights) if (l is not null) l.enabled = false;
        myRigidbody ??= GetComponent<Rigidbody>();
        // The handlebar's rest rotation; Pose turns from it each frame, so the turns don't pile
        // up.
        if (s.bikeSteer is not null) SteerRotation = s.bikeSteer.localRotation;

        var c = bikeWheels.wheels;
        wheels =
        [
            SetWheelComponent(c.wheelFront, c.AxleFront, false, s.maxSteerAngle, c.AxleFront?.localPosition.Y ?? 0f),
            SetWheelComponent(c.wheelBack, c.AxleBack, true, 0f, c.AxleBack?.localPosition.Y ?? 0f),
        ];
        var ws = bikeWheels.setting;
        foreach (var w in wheels)
        {
            if (w.collider is not { } col) continue;
            // On the bike's centre line, at the wheel's height and depth.
            var p = col.transform.localPosition;
            col.transform.localPosition = new Vector3(0f, p.Y, p.Z);
            col.suspensionDistance = ws.Distance;
            col.suspensionSpring = col.suspensionSpring with { spring = s.springs, damper = s.dampers };
            col.radius = ws.Radius;
            col.mass = ws.Weight;
            // The extremumSlip of 0.4 is also the point past which FixedUpdate eases off the
            // drive. The stiffness is only a starting value, as Wheel rewrites it each step.
            col.forwardFriction = col.forwardFriction with { asymptoteValue = 0.5f, extremumSlip = 0.4f, asymptoteSlip = 0.8f, stiffness = s.stiffness };
            col.sidewaysFriction = col.sidewaysFriction with { asymptoteValue = 0.75f, extremumSlip = 0.2f, asymptoteSlip = 0.5f, stiffness = s.stiffness };
        }
    }

    /// <summary>A wheel collider for a wheel model, on the wheels' layer, and the axle's rest position.</summary>
    public WheelComponent SetWheelComponent(Transform? wheel, Transform? axle, bool drive, float maxSteer, float pos_y)
    {
        var result = new WheelComponent { wheel = wheel, axle = axle, drive = drive, maxSteer = maxSteer, pos_y = pos_y };
        // Without a model there is no collider, and the code that steps the wheels skips this one.
        if (wheel is null) return result;
        var go = new GameObject(wheel.name + "WheelCollider", transform) { layer = Layers.Wheels };
        // Takes the bike's rotation, not the model's, so a model with turned axes doesn't tilt the
        // collider.
        go.transform.SetPositionAndRotation(wheel.position, transform.rotation);
        result.collider = go.AddComponent<WheelCollider>();
        result.startPos = axle?.localPosition ?? Vector3.Zero;
        return result;
    }

    /// <summary>
    /// A bike without an AIVehicle counts as the player's.
    /// </summary>
    private VehicleStatus Status => AIVScript?.vehicleStatus ?? VehicleStatus.Player;

    protected override void Update()
    {
        var status = Status;
        if (status == VehicleStatus.EmptyOff) SetEngineMute(true);
        else if (bikeOff)
        {
            SetEngineMute(false);
            bikeOff = false;
        }
        if (AIVScript is not null)
        {
            // Unlike a car, a ridden bike's frame step keeps it upright and leaning, so it goes on for traffic too.
            AIVScript.AIActive = status == VehicleStatus.AI;
            // Traffic and parked bikes must not write the dashboard figures or answer the player's
            // gear keys.
            if (status == VehicleStatus.Player)
            {
                AIVScript.MirrorDashboard(bikeSetting.automaticGear, NeutralGear, currentGear, motorRPM, powerShift);
                int key = Gearbox.ManualKey(bikeSetting.automaticGear);
                if (key > 0) ShiftUp();
                else if (key < 0) ShiftDown();
            }
        }
        Pose(GameTime.deltaTime);
    }

    private void SetEngineMute(bool mute)
    {
        if (bikeSounds.IdleEngine is { } idle) idle.mute = mute;
        if (bikeSounds.nitro is { } nitro) nitro.mute = mute;
    }

    // Handlebar, lean and wheelie of the visible body.
    private void Pose(float dt)
    {
        var s = bikeSetting;
        steer2 = Mathf.LerpAngle(steer2, -steer * s.maxSteerAngle, 10f * dt);
        // The lean grows with speed: full lock of 30 degrees times 1.5 gives 45 from speed 100 on,
        // and half of that at 50.
        MotorRotation = Mathf.LerpAngle(MotorRotation, steer2 * s.maxTurn * Mathf.Clamp01(speed / 100f), 5f * dt);
        float frontSteer = wheels.Length > 0 && wheels[0].collider is { } fc ? fc.steerAngle : 0f;
        if (s.bikeSteer is not null) s.bikeSteer.localRotation = SteerRotation * Quat.AngleAxis(-frontSteer, Vector3.UnitZ);
        if (wheels.Length > 0) ShowWheel(0);

        // In a crash the visible body lies exactly on the physical one, which is now free to
        // tumble, and clearing Wheelie lets the front meet the ground again.
        if (crash)
        {
            if (s.MainBody is not null) s.MainBody.localRotation = Quaternion.Identity;
            Wheelie = 0f;
            return;
        }
        float roll = transform.eulerAngles.Z;
        // Same bounds as HoldUpright: for a bike on its back, level means 180, so the visible body
        // isn't turned the right way up.
        flipRotate = roll > 90f && roll < 270f ? 180f : 0f;

        Wheelie = Mathf.Clamp(Wheelie, 0f, s.maxWheelie);
        // Rises at 30 degrees a second at speed 50 and 15 at speed 100; the floor of 1e-3 avoids
        // dividing by zero. It falls at 78 a second, so a full 40 degrees takes about half a
        // second.
        if (shifting) Wheelie += s.speedWheelie * dt / MathF.Max(speed / 50f, 1e-3f);
        else Wheelie = Mathf.MoveTowards(Wheelie, 0f, 2f * s.speedWheelie * dt * 1.3f);
        // Never shown past the limit, even for the one frame before the next clamp.
        Wheelie = Mathf.Clamp(Wheelie, 0f, s.maxWheelie);

        deltaRotation2 = Quat.AngleAxis(flipRotate - roll, Vector3.UnitZ);
        // Takes out whatever roll the physical body still has, then adds the lean: with a roll of
        // 3 and a lean of 10 the local turn is 7, and the body is seen at 10.
        deltaRotation1 = Quat.Euler(-Wheelie, 0f, MotorRotation + flipRotate - roll);
        if (s.MainBody is not null) s.MainBody.localRotation = deltaRotation1;
    }

    /// <summary>A wheel model's spin, and for the front wheel its steering turn on top.</summary>
    private void ShowWheel(int i)
    {
        var w = wheels[i];
        if (w.wheel is null) return;
        var spin = Quat.Euler(w.rotation, 0f, 0f);
        // The steering turn has to come on the outside: the wheel spins about its own axle first,
        // and the spinning wheel is then turned. In the other order the steering axis would roll
        // round with the wheel.
        w.wheel.localRotation = i == 0 && w.collider is { } c ? Quat.AngleAxis(c.steerAngle, Vector3.UnitY) * spin : spin;
    }

    /// <summary>
    /// Serves both the automatic gearbox and the player's keys. The gear count goes along as the
    /// upper bound, so gears can be added to the table without a change here.
    /// </summary>
    public void ShiftUp() => Gearbox.ShiftUp(ref currentGear, ref NeutralGear, ref shiftDelay, bikeSetting.gears.Length, bikeSetting.automaticGear);

    public void ShiftDown() => Gearbox.ShiftDown(ref currentGear, ref NeutralGear, ref shiftDelay, bikeSetting.automaticGear);

    protected override void OnCollisionEnter(Collision collision)
    {
        // A scrape gives many contacts, so a sound already playing is left to finish.
        if (bikeSounds.crash is not { } crashSound || crashSound.isPlaying) return;
        // Volume follows the bike's own velocity, not the force of the contact: 4 gives 0.4, and
        // anything from 10 up gives 1.
        crashSound.volume = Mathf.Clamp((myRigidbody?.velocity.Length() ?? 0f) / 10f, 0.1f, 1f);
        crashSound.Play();
    }
}
