/*
 * Holds a car's tunable settings, grouped in small nested classes, beside the state that changes
 * as it drives, and offers gear shifts and two kinds of stop. A shift hands this car's gear fields
 * by reference to Gearbox, which works on them in place. Both stops go through the stopCar flag:
 * ShortBrake raises it for a second from a routine, while LongBrake cancels that routine and
 * leaves the flag raised.
 */
using System.Collections;

namespace OutbreakCity.Game.Vehicles;

/// <summary>Four-wheeled car physics: engine, gearbox, torque, brakes, friction, lights, sounds.</summary>
public sealed partial class VehicleControl : Component
{
    public sealed class ConnectWheel
    {
        public bool frontWheelDrive = true;
        public Transform? frontRight, frontLeft;
        public bool backWheelDrive = true;
        public Transform? backRight, backLeft;
    }

    public sealed class CarWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    public sealed class CarLights
    {
        public Light[] brakeLights = [], reverseLights = [];
    }

    public sealed class CarSounds
    {
        public AudioSource? IdleEngine, crash, horn, nitro, closeDoor, openDoor;
    }

    public sealed class CarParticles
    {
        public Prefab? brakeParticlePerfab;
        public ParticleSystem? shiftParticle1, shiftParticle2;
        public GameObject?[] wheelParticle = new GameObject?[4];
    }

    public sealed class CarSetting
    {
        public bool showNormalGizmos;
        public Transform? carSteer;
        public HitGround[] hitGround = [];
        public float springs = 25000f, dampers = 1500f;
        public float carPower = 120f, shiftPower = 150f, brakePower = 8000f;
        public Vector3 shiftCentre = new(0f, -0.8f, 0f);
        public float maxSteerAngle = 25f;
        public float shiftDownRPM = 1500f, shiftUpRPM = 2500f, idleRPM = 500f;
        public float stiffness = 2f;
        public bool automaticGear = true;
        /// <summary>
        /// Entry 0 is the only negative ratio; the others fall from 9 to 2.5, so order matters when
        /// adding one.
        /// </summary>
        public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
        public float LimitBackwardSpeed = 60f, LimitForwardSpeed = 220f;
    }

    public CarWheels carWheels = new();
    public CarLights carLights = new();
    public CarSounds carSounds = new();
    public CarParticles carParticles = new();
    public CarSetting carSetting = new();

    // ---- runtime ----
    public AIVehicle? AIVScript;
    public Rigidbody? myRigidbody;
    public float steer, accel;
    public bool brake, shift, shifmotor;
    public float curTorque = 100f, powerShift = 100f;
    public float speed, lastSpeed = -10f;
    public bool carOff = true;
    public float shiftDelay;
    public int currentGear;
    public bool NeutralGear = true;
    public float motorRPM;
    public bool Backward;
    public float wantedRPM, w_rotate, slip, slip2;
    public readonly GameObject?[] Particle = new GameObject?[4];
    public Vector3 steerCurAngle;
    public WheelComponent[] wheels = [];
    public float rpm;
    public int motorizedWheels;
    public bool floorContact;
    public int currentWheel;
    public bool stopCar;

    /// <summary>
    /// Rises to 1.0 at indexes 7 and 8 (1750 and 2000 at 250 a step), then falls to 0.05 at index
    /// 21. One array serves every car, so writing to an entry changes them all.
    /// </summary>
    public static readonly float[] efficiencyTable = [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    public const float efficiencyTableStep = 250f;

    /// <summary>
    /// The gear count is read from the table at each call, so a car with more ratios needs no
    /// change here.
    /// </summary>
    public void ShiftUp() => Gearbox.ShiftUp(ref currentGear, ref NeutralGear, ref shiftDelay, carSetting.gears.Length, carSetting.automaticGear);

    public void ShiftDown() => Gearbox.ShiftDown(ref currentGear, ref NeutralGear, ref shiftDelay, carSetting.automaticGear);

    /// <summary>Holds the car for a second (a mission stop).</summary>
    public void ShortBrake()
    {
        // A car already held stays as it is: a second call does not lengthen the second, and a
        // long hold is not cut short.
        if (stopCar) return;
        brakeRoutine = StartRoutine(HoldBrake());
    }

    /// <summary>Holds the car until someone clears <see cref="stopCar"/>.</summary>
    public void LongBrake()
    {
        // Without this, a short hold still waiting would clear stopCar within a second and end the
        // long one.
        StopRoutine(brakeRoutine);
        brakeRoutine = null;
        stopCar = true;
    }

    /// <summary>
    /// The short hold's routine, kept so that LongBrake can cancel it.
    /// </summary>
    private Routine? brakeRoutine;

    private IEnumerator HoldBrake()
    {
        stopCar = true;
        yield return new WaitForSeconds(1f);
        stopCar = false;
        brakeRoutine = null;
    }
}
