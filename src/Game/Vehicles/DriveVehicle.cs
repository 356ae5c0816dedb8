using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Vehicles;

public delegate void InOutCarDelegate(bool inCar);

/// <summary>On the player: gets into and out of cars, onto motorbikes, into the helicopter and the tank.</summary>
public sealed partial class DriveVehicle : Component
{
    /// <summary>The character's parts that change between walking and sitting.</summary>
    public sealed class CharacterComponents
    {
        public Rigidbody? myRigidbody;
        public Collider? myCollider;
        public StatesManager? states;
    }

    /// <summary>Stored distance grows in steps of this many units.</summary>
    public const float SaveStep = 50f;
    /// <summary>A jump longer than this in one frame is a teleport, not driving.</summary>
    public const float MaxFrameTravel = 20f;
    /// <summary>Seconds a handle volume counts as near after its last report.</summary>
    public const float NearHold = 0.1f;

    public CharacterComponents characterComponents = new();
    public PlayerCarStatus playerCarStatus;
    public PlayerBikeStatus playerBikeStatus;
    public bool gettingOnCar, gettingOnBike;
    public Animator? m_Animator;
    public CarComponents? carComponents;
    public BikeComponents? bikeComponents;
    public AIVehicle? m_AIVehicle;
    public VehicleControl? m_VehicleControl;
    public BikeControl? m_BikeControl;
    public Transform? handleTrigger, sitPoint;
    public string[] keyCodes = [];
    public event Action<PressedKeyCode[]>? KeyPressed;
    public event InOutCarDelegate? inOutEvent;
    public bool waitOut, gettingIntoOut;
    public float blackTime;
    public Color black = Color.black;
    public Image? blackPanel;
    public float t;
    public float distanceTravelled, lastSaveDist;
    public Vector3 lastPosition;

    /// <summary>The helicopter or tank the player sits in, if any.</summary>
    public HelicopterController? heli;
    public Tank? tankInUse;

    // The vehicle whose handle volume the player stands in, and when it last said so.
    private Component? nearVehicle;
    private float nearStamp = float.NegativeInfinity;

    protected override void Awake()
    {
        distanceTravelled = SaveKeys.DistTravel.Get();
        if (!float.IsFinite(distanceTravelled) || distanceTravelled < 0f) distanceTravelled = 0f;
        lastSaveDist = distanceTravelled;
        lastPosition = transform.position;
        m_Animator ??= GetComponentInChildren<Animator>();
        keyCodes = ["HUp", "HDown", "HForward", "HBack", "HLeft", "HRight", "HTurnLeft", "HTurnRight"];
        characterComponents.states ??= GetComponent<StatesManager>();
        characterComponents.myRigidbody ??= GetComponent<Rigidbody>();
        characterComponents.myCollider ??= GetComponent<CapsuleCollider>() ?? GetComponent<Collider>();
    }

    protected override void Start()
    {
        blackPanel ??= Session.screen?.blackPanel;
        RunReport.AddSection("driving", () => Controls.driving);
        RunReport.AddSection("vehicle", VehicleReport);
    }

    protected override void OnDestroy()
    {
        // Another player's report must not read this one.
        RunReport.RemoveSection("vehicle");
    }

    /// <summary>The character's states, given or found.</summary>
    private StatesManager? States => characterComponents.states ??= GetComponent<StatesManager>();

    protected override void Update()
    {
        float dt = GameTime.deltaTime;
        if (gettingOnCar) CarStep(dt);
        else if (gettingOnBike) BikeStep(dt);
        AirStep();
        DropStaleRequests();
        CountDistance();
        // A character killed in its seat is seen as it falls.
        if (States is { states.isDead: true } && seated) ShowBody(true);
        if (gettingIntoOut && m_AIVehicle is { dead: true })
        {
            gettingIntoOut = false;
            States?.DeathInVehicle(false);
        }
        ReadKeys();
    }

    protected override void FixedUpdate() => RaiseHeliKeys();

    // ---- handle volumes ----------------------------------------------------------------------

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("HandleTrigger")) return;
        var vehicle = VehicleOf(other);
        if (vehicle is null) return;
        nearVehicle = vehicle;
        nearStamp = GameTime.time;
        bool busy = gettingOnCar || gettingOnBike || heli is not null || tankInUse is not null;
        if (busy || States is { states.isDead: true }) return;
        ShowGetIn(true);
        if (!Controls.driving) return;
        switch (vehicle)
        {
            case CarComponents car: BeginCar(car); break;
            case BikeComponents bike: BeginBike(bike, other.transform); break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("HandleTrigger")) return;
        if (VehicleOf(other) == nearVehicle) nearVehicle = null;
        ShowGetIn(false);
    }

    /// <summary>The seat layout or controller of the vehicle a handle volume belongs to.</summary>
    private static Component? VehicleOf(Collider c) =>
        (Component?)c.GetComponentInParent<CarComponents>() ?? (Component?)c.GetComponentInParent<BikeComponents>()
        ?? (Component?)c.GetComponentInParent<HelicopterController>() ?? c.GetComponentInParent<Tank>();

    /// <summary>The vehicle the player stands by, while its handle volume still reports.</summary>
    public Component? near => nearVehicle is { } v && v && v.gameObject.activeInHierarchy && GameTime.time - nearStamp <= NearHold ? v : null;

    /// <summary>A get-in wish with nothing to get into is dropped, so it cannot fire later at a car passing by.</summary>
    private void DropStaleRequests()
    {
        var n = near;
        if (n is null) ShowGetIn(false);
        if (Controls.driving && !gettingOnCar && !gettingOnBike && n is not (CarComponents or BikeComponents)) Controls.driving = false;
        if (Controls.helicFlying && heli is null && n is not HelicopterController) Controls.helicFlying = false;
        if (Controls.tank && tankInUse is null && n is not Tank) Controls.tank = false;
    }

    // ---- distance ----------------------------------------------------------------------------

    /// <summary>How fast the player moved this frame, units a second (a teleport counts as 0).</summary>
    public float frameSpeed { get; private set; }

    private void CountDistance()
    {
        var p = transform.position;
        float step = Vector3.Distance(lastPosition, p), dt = GameTime.deltaTime;
        bool travelled = float.IsFinite(step) && step <= MaxFrameTravel;
        frameSpeed = travelled && dt > 0f ? step / dt : 0f;
        if ((gettingOnCar || gettingOnBike) && travelled) AddDistance(step);
        lastPosition = p;
    }

    /// <summary>Adds driven units; every full step of 50 is stored and posted.</summary>
    public void AddDistance(float units)
    {
        distanceTravelled += units;
        while (distanceTravelled - lastSaveDist >= SaveStep)
        {
            lastSaveDist += SaveStep;
            SaveKeys.DistTravel.Set(lastSaveDist);
            Session.facts.Publish(new DistanceDriven(lastSaveDist));
        }
    }

    // ---- shared pieces -----------------------------------------------------------------------

    /// <summary>Vehicle mode off (true) or on (false): weapon model, state, shadow, body and collider.</summary>
    public void ComponentsStatus(bool active)
    {
        var s = States;
        if (s is not null)
        {
            s.curWeapon?.m_instance?.SetActive(active);
            s.curState = active ? CharState.normal : CharState.car;
            s.shadow?.SetActive(active);
            if (!active) s.isFalling = false;
        }
        if ((characterComponents.myRigidbody ?? s?.rigid) is { } rb)
        {
            if (!active) rb.velocity = Vector3.Zero;
            rb.isKinematic = !active;
        }
        if ((characterComponents.myCollider ?? s?.controllerCollider) is { } col) col.enabled = active;
        if (active) ShowBody(true);
    }

    /// <summary>
    /// Inside a closed body the character is hidden unless its animator can sit it down: a standing
    /// pose would put its head through the roof.
    /// </summary>
    private void HideBodyUnlessSeated(string seatedState)
    {
        if (m_Animator is { } a)
            for (int layer = 0; layer < a.layerCount; layer++)
                if (a.HasState(layer, Animator.StringToHash(seatedState))) return;
        ShowBody(false);
    }

    /// <summary>The seated pose of cars, also taken in the helicopter and the tank.</summary>
    private void SitDown()
    {
        AnimBool("DriveCar", true);
        AnimFloat("CarStatus", 4f);
        AnimState("Drive Car");
    }

    private bool bodyHidden;

    private void ShowBody(bool shown)
    {
        if (bodyHidden != shown) return;
        bodyHidden = !shown;
        if ((States?.activeModel ?? m_Animator?.gameObject) is not { } model) return;
        foreach (var r in model.GetComponentsInChildren<RiggedMeshRenderer>(true)) r.enabled = shown;
    }

    public void DeathInCar()
    {
        playerCarStatus = PlayerCarStatus.Dead;
        playerBikeStatus = PlayerBikeStatus.Dead;
    }

    public void Light()
    {
        if (carComponents?.polLights is { } lights) lights.LightOnOff();
    }

    internal void RaiseKeys(PressedKeyCode[] keys) => KeyPressed?.Invoke(keys);
    internal void RaiseInOut(bool inCar) => inOutEvent?.Invoke(inCar);

    /// <summary>Sits the character on a seat marker: child of it, at its pose.</summary>
    private void SitOn(Transform seat)
    {
        transform.SetParent(seat, true);
        transform.SetPositionAndRotation(seat.position, seat.rotation);
        transform.ResetInterpolation();
    }

    /// <summary>Off the seat, standing at a point with only its heading.</summary>
    private void StandAt(Vector3 position, Quaternion rotation, bool yawOnly = true)
    {
        transform.SetParent(null, true);
        var rot = yawOnly ? Quat.Euler(0f, rotation.eulerAngles.Y, 0f) : rotation;
        if (States is { } s) s.PlaceAt(position, rot);
        else transform.SetPositionAndRotation(position, rot);
        transform.ResetInterpolation();
        lastPosition = position;
    }

    /// <summary>A seat is taken when its marker has a child that is not this character.</summary>
    public bool SeatTaken(Transform? seat) => seat is not null && seat.childCount > 0 && seat.GetChild(0) != transform;

    private void SetBlack(bool shown)
    {
        if (blackPanel is null) return;
        if (shown)
        {
            blackPanel.gameObject.SetActive(true);
            blackPanel.color = black.WithAlpha(Mathf.Clamp01(blackTime));
        }
        else
        {
            blackPanel.color = black.WithAlpha(0f);
            blackPanel.gameObject.SetActive(false);
        }
    }

    // The driving poses are animation data: a character without them just sits still, without a warning each time.
    private void AnimBool(string name, bool value)
    {
        if (m_Animator is { } a && a.HasParameter(name)) a.SetBool(name, value);
    }

    private void AnimFloat(string name, float value)
    {
        if (m_Animator is { } a && a.HasParameter(name)) a.SetFloat(name, value);
    }

    private void AnimState(string state)
    {
        if (m_Animator is not { } a) return;
        int hash = Animator.StringToHash(state);
        for (int layer = 0; layer < a.layerCount; layer++)
            if (a.HasState(layer, hash))
            {
                a.CrossFade(hash, 0f, layer);
                return;
            }
    }

    private static bool Alive(Component? c) => c is not null && c && c.gameObject.activeInHierarchy;
}
