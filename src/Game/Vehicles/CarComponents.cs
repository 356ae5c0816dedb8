namespace OutbreakCity.Game.Vehicles;

/// <summary>A car's seat layout: exit points and seat markers (a seat's first child is its occupant).</summary>
public sealed class CarComponents : Component
{
    /// <summary>Exit points; index 0 belongs to the driver's seat.</summary>
    public List<Transform> outs = new();
    /// <summary>Seat markers; 0 the driver, 1 the taxi passenger's seat.</summary>
    public List<Transform> sitPoint = new();
    public PoliceLight? polLights;
    public AudioClip[] deathSoundClips = [];
    public CameraViewSetting cameraViewSetting = new();
    public bool block;
    /// <summary>The boost button shows while the player drives it (the buggy's bottle).</summary>
    public bool boostButton;

    protected override void Awake() => polLights ??= GetComponentInChildren<PoliceLight>();
}

/// <summary>A motorbike's seat layout: the mount handles and the single seat.</summary>
public sealed class BikeComponents : Component
{
    public Transform? leftHandleTrigger, rightHandleTrigger;
    public Transform? sitPoint;
    public AudioClip[] deathSoundClips = [];
    public CameraViewSetting cameraViewSetting = new();
}
