using OutbreakCity.Game.Common;
using OutbreakCity.Game.Traffic;

namespace OutbreakCity.Game.Vehicles;

/// <summary>
/// Every vehicle's status, health and driver outputs. The vehicle physics reads the outputs when the
/// status is AI and writes the speed and the dashboard mirror; the traffic driver fills the outputs.
/// </summary>
public sealed partial class AIVehicle : Component
{
    // ---- designer ----
    public VehicleStatus vehicleStatus = VehicleStatus.Player;
    public VehicleType vehicleType = VehicleType.None;
    /// <summary>The player's starting car (score popups read it).</summary>
    public bool startCar;
    public bool policeAI;
    public bool awakeInit;
    public float forwardSpeed = 1f, steerSpeed = 1f, nextNodeDistance = 10f;
    public Transform? raycastPoint;
    public float health = 1000f;
    public float explsRadius = 15f;
    /// <summary>The wreck: an inactive child, detached and shown when the vehicle blows up.</summary>
    public GameObject? destrBody;
    public GameObject? smokeParticle;
    public bool missionMove, agression;
    public List<Transform> missionPoints = new();
    public int currentPoint;
    public Transform? currentNode, nextNode;
    public WayMove wayMove = WayMove.Center;
    public string myStatue = "";

    // ---- runtime ----
    public bool AIActive = true;
    public float AIAccel, AISteer;
    public bool AIBrake;
    public bool trafficStop;
    public Transform? lastNode;
    public bool oneWay;
    public float widthDistance, minWidthDistance, maxWidthDistance;
    /// <summary>Speedometer units, written by the vehicle physics.</summary>
    public float vehicleSpeed;
    public AudioSource? horn;
    // Dashboard mirror, written while the player drives.
    public bool automaticGear = true, neutralGear;
    public int currentGear;
    public float motorRPM, powerShift;
    public bool stop;
    public Rigidbody? rb;
    public float targetAngle;
    public int randomWays;
    public bool wayActive, waysActive;
    public Transform? player;
    public Node? nodeComponenet;
    public float mHealth;
    public bool smoke, dead, react;

    private AIVehicle? lastCrashWith;
    private float lastCrashAt;

    /// <summary>Squared relative speed a contact must exceed to hurt the vehicle.</summary>
    public const float CrashSqrSpeed = 100f;
    public const float CrashDamage = 5f;

    static AIVehicle() => GameLoop.OnReset(() =>
    {
        colliderBuffer = null;
        all.Clear();
        wrecks.Clear();
    });

    protected override void Start()
    {
        if (awakeInit)
        {
            player = PlayerTransform();
            stop = AIActive = smoke = dead = false;
            mHealth = health;
        }
        // A vehicle nobody set up would otherwise blow up at its first scratch.
        else if (mHealth <= 0f && !dead) mHealth = health;
        rb = GetComponent<Rigidbody>();
    }

    /// <summary>Makes the vehicle a traffic vehicle at its placed road position.</summary>
    public void Init()
    {
        player = PlayerTransform();
        stop = false;
        vehicleStatus = VehicleStatus.AI;
        AIActive = true;
        react = policeAI;
        if (currentNode is not null && currentNode.GetComponent<Node>() is { mode: "OneWay" }) oneWay = true;
        smoke = dead = false;
        mHealth = health;
        smokeParticle?.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (AIActive) TrafficStep();
    }

    // The traffic driver's road step (outputs, road following) plugs in here.
    partial void TrafficStep();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.layer == Layers.Ragdoll) return;
        float speed2 = collision.relativeVelocity.LengthSquared();
        var other = collision.collider.GetComponentInParent<AIVehicle>();
        // Each of the two hears the contact: the one made first counts it.
        if (traffic && other is { traffic: true } && other.instanceId > instanceId
            && speed2 > TrafficStats.CollisionSpeed * TrafficStats.CollisionSpeed
            && (other != lastCrashWith || GameTime.time - lastCrashAt > 1f))
        {
            // One crash touches with several colliders at once: it counts once.
            TrafficStats.collisions++;
            lastCrashWith = other;
            lastCrashAt = GameTime.time;
        }
        if (speed2 <= CrashSqrSpeed) return;
        bool fromGG = other is { vehicleStatus: VehicleStatus.Player };
        HitVehicle(CrashDamage, null, fromGG);
    }

    /// <summary>The dashboard's copy of the player's vehicle: gearbox, gear, engine speed, boost reserve.</summary>
    public void MirrorDashboard(bool automatic, bool neutral, int gear, float rpm, float boost)
    {
        automaticGear = automatic;
        neutralGear = neutral;
        currentGear = gear;
        motorRPM = rpm;
        powerShift = boost;
    }
}
