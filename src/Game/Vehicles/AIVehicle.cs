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

    /// <summary>Damage from weapons and collisions; blows the vehicle up once when health is gone.</summary>
    public void HitVehicle(float damage, Transform? shooter, bool fromGG) { }

    public void DestroyVehicle(bool fromGG) { }
}
