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
public sealed partial class HelicopterController : Component
{
    public AudioSource? HelicopterSound;
    public DriveVehicle? DriveVehicle;
    public Rigidbody? HelicopterModel;
    public HeliRotorController? MainRotorController, SubRotorController;
    public Transform? sitPoint, exitPoint;
    public float health = 1000f, mHealth;
    public bool dead;
    public bool IsOnGround = true;
    public GameObject? destrBody, smokeParticle;

    public float EngineForce { get; set; }

    public void AddController() { }
    public void RemoveController() { }
    public void OnKeyPressed(PressedKeyCode[] keys) { }
    public void HitVehicle(float damage) { }
}
