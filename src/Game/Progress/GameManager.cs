using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Progress;

/// <summary>The game scene's hub: vehicle inputs, interface groups, readouts, score popups.</summary>
public sealed partial class GameManager : Component
{
    public static GameManager? instance;

    // Written by the on-screen vehicle controls, read by the vehicle physics.
    public static float accelFwd, accelBack, steerAmount;
    public static bool shift, brake;
    /// <summary>The player is in (or asked to get into) a car.</summary>
    public static bool driving;
    public static bool helicFlying, tank;
    /// <summary>The on-foot camera may pull in before obstacles (off during vehicle transitions).</summary>
    public static bool canCheckObstcl = true;

    /// <summary>The player's character: the object tagged "GG".</summary>
    public Transform? player;
    public Camera? mainCamera;
    public CameraHandler? cameraHandler;

    /// <summary>Cap on zombies; the zombie-count setting replaces it at start.</summary>
    public int maxZombie = 8;
    /// <summary>Cap on traffic vehicles.</summary>
    public int maxVehicle = 4;
    /// <summary>Zombies alive now (kept by the population).</summary>
    public int currentZombie;
    /// <summary>More zombies than the cap: dead bodies are removed early.</summary>
    public bool needDestroyBody;

    static GameManager() => GameLoop.OnReset(ResetStatics);

    private static void ResetStatics()
    {
        accelFwd = accelBack = steerAmount = 0f;
        shift = brake = driving = helicFlying = tank = false;
        canCheckObstcl = true;
    }

    protected override void Awake()
    {
        instance = this;
        player ??= GameObject.FindWithTag("GG")?.transform;
        GetComponent<Settings>()?.Init();
        ResetStatics();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void TooManyZombie() => needDestroyBody = maxZombie < currentZombie;
}
