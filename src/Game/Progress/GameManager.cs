namespace OutbreakCity.Game.Progress;

/// <summary>The game scene's hub: vehicle inputs, interface groups, readouts, score popups.</summary>
public sealed partial class GameManager : Component
{
    public static GameManager? instance;

    /// <summary>The player is in a vehicle.</summary>
    public static bool driving;
    /// <summary>The on-foot camera may pull in before obstacles (off during vehicle transitions).</summary>
    public static bool canCheckObstcl = true;

    public Transform? player;
    public Camera? mainCamera;
    public CameraHandler? cameraHandler;

    protected override void Awake()
    {
        instance = this;
        driving = false;
        canCheckObstcl = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
