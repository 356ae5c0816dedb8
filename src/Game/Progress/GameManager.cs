using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Progress;

/// <summary>
/// The game scene's hub: vehicle inputs, interface groups, readouts, score popups. The state it
/// names lives in the session; these members read and write it there, so older callers and the
/// session always agree.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? instance;

    private static GameSession Session => GameSession.current;
    private static VehicleInput Keys => GameSession.current.vehicleInput;

    // Written by the on-screen vehicle controls, read by the vehicle physics.
    public static float accelFwd { get => Keys.accelFwd; set => Keys.accelFwd = value; }
    public static float accelBack { get => Keys.accelBack; set => Keys.accelBack = value; }
    public static float steerAmount { get => Keys.steerAmount; set => Keys.steerAmount = value; }
    public static bool shift { get => Keys.shift; set => Keys.shift = value; }
    public static bool brake { get => Keys.brake; set => Keys.brake = value; }
    /// <summary>The player is in (or asked to get into) a car.</summary>
    public static bool driving { get => Keys.driving; set => Keys.driving = value; }
    public static bool helicFlying { get => Keys.helicFlying; set => Keys.helicFlying = value; }
    public static bool tank { get => Keys.tank; set => Keys.tank = value; }
    /// <summary>The on-foot camera may pull in before obstacles (off during vehicle transitions).</summary>
    public static bool canCheckObstcl { get => Keys.canCheckObstcl; set => Keys.canCheckObstcl = value; }

    /// <summary>The player's character: the object tagged "GG".</summary>
    public Transform? player
    {
        get => Session.playerTransform;
        set => Session.player = value?.gameObject;
    }
    public Camera? mainCamera { get => Session.mainCamera; set => Session.mainCamera = value; }
    public CameraHandler? cameraHandler { get => Session.Get<CameraHandler>(); set => Session.Set(value); }

    /// <summary>Cap on zombies; the zombie-count setting replaces it at start.</summary>
    public int maxZombie { get => Session.caps.maxZombie; set => Session.caps.maxZombie = value; }
    /// <summary>Cap on traffic vehicles.</summary>
    public int maxVehicle { get => Session.caps.maxVehicle; set => Session.caps.maxVehicle = value; }
    /// <summary>Zombies alive now (kept by the population).</summary>
    public int currentZombie { get => Session.caps.currentZombie; set => Session.caps.currentZombie = value; }
    /// <summary>More zombies than the cap: dead bodies are removed early.</summary>
    public bool needDestroyBody { get => Session.caps.needDestroyBody; set => Session.caps.needDestroyBody = value; }

    protected override void Awake()
    {
        instance = this;
        GetComponent<Settings>()?.Init();
        Keys.Reset();
        Session.hud.changed += ApplyHud;
        Session.facts.Subscribe<ScoreEarned>(e => ListScore(e.amount), this);
        Session.facts.Subscribe<VehicleEntered>(OnVehicleEntered, this);
        Session.facts.Subscribe<VehicleLeft>(_ => heliCont = null, this);
    }

    protected override void OnDestroy()
    {
        Session.hud.changed -= ApplyHud;
        if (instance == this) instance = null;
    }

    public void TooManyZombie() => Session.caps.TooManyZombie();
}
