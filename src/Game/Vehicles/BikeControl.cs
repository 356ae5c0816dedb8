namespace OutbreakCity.Game.Vehicles;

/// <summary>Motorbike physics: the car's engine and gearbox on two wheels, kept upright, leaning and lifting.</summary>
public sealed partial class BikeControl : Component
{
    public AIVehicle? AIVScript;
    public Rigidbody? myRigidbody;
    public float speed;
    public int currentGear;
    public float motorRPM;

    public void ShiftUp() { }
    public void ShiftDown() { }
}
