namespace OutbreakCity.Game.Vehicles;

public delegate void InOutCarDelegate(bool inCar);

/// <summary>On the player: gets into and out of cars, onto motorbikes, into the helicopter and the tank.</summary>
public sealed partial class DriveVehicle : Component
{
    public PlayerCarStatus playerCarStatus;
    public PlayerBikeStatus playerBikeStatus;
    public bool gettingOnCar, gettingOnBike;
    public CarComponents? carComponents;
    public BikeComponents? bikeComponents;
    public AIVehicle? m_AIVehicle;
    public VehicleControl? m_VehicleControl;
    public BikeControl? m_BikeControl;
    public Transform? handleTrigger, sitPoint;
    public string[] keyCodes = [];
    public event Action<PressedKeyCode[]>? KeyPressed;
    public event InOutCarDelegate? inOutEvent;
    public float distanceTravelled, lastSaveDist;

    /// <summary>Seats the player at once in a car or on a motorbike.</summary>
    public void FastIn(Vehicle vehicle, GameObject vehObject) { }
    /// <summary>Takes the player out at once.</summary>
    public void FastOut() { }
    /// <summary>Back to on foot after a death or a refused mission.</summary>
    public void Init() { }
    public void DeathInCar() { }
    public void Light() { }
    public void ComponentsStatus(bool active) { }

    internal void RaiseKeys(PressedKeyCode[] keys) => KeyPressed?.Invoke(keys);
    internal void RaiseInOut(bool inCar) => inOutEvent?.Invoke(inCar);
}
