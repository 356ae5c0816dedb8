using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Progress;

public sealed partial class GameManager
{
    /// <summary>Seconds the get-in/out request stays locked after a change.</summary>
    public float drivingTimer;
    public VehicleCamera? vehicleCamera;
    // Interface groups switched between on foot and seated.
    public GameObject? TPS_UI, Car_UI, Tank_UI, BorderMap, HealthBar;
    public GameObject? getInVehicle, getInTank, outHeli, outVeh, nitro, stopPanel;
    /// <summary>The vehicle whose dashboard is shown.</summary>
    public AIVehicle? AIVehicleComponent;
    public HelicopterController? heliCont;

    public static void VehicleAccelForward(float amount) => accelFwd = amount;
    public static void VehicleAccelBack(float amount) => accelBack = amount;
    public static void VehicleSteer(float amount) => steerAmount = amount;
    public static void VehicleHandBrake(bool held) => brake = held;
    public static void VehicleShift(bool held) => shift = held;

    /// <summary>The get-in/out request: 0/1 car in/out, 2/3 helicopter, 4/5 tank; locked for a while after each change.</summary>
    public void GetInOut(int value)
    {
        if (drivingTimer != 0f) return;
        switch (value)
        {
            case 0: driving = true; drivingTimer = 3f; break;
            case 1: driving = false; drivingTimer = 3f; break;
            case 2: helicFlying = true; drivingTimer = 1f; break;
            case 3: helicFlying = false; drivingTimer = 1f; break;
            case 4: tank = true; drivingTimer = 1f; break;
            case 5: tank = false; drivingTimer = 1f; break;
        }
    }

    /// <summary>Points the dashboard at the vehicle the vehicle camera follows.</summary>
    public void TakeTargetVehicle() => AIVehicleComponent = vehicleCamera?.target?.GetComponent<AIVehicle>();

    public void TakeHeliCont(HelicopterController cont) => heliCont = cont;
}
