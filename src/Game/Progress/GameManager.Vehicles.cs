using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Progress;

public sealed partial class GameManager
{
    /// <summary>Seconds the get-in/out request stays locked after a change.</summary>
    public float drivingTimer { get => Keys.drivingTimer; set => Keys.drivingTimer = value; }
    public VehicleCamera? vehicleCamera { get => Session.Get<VehicleCamera>(); set => Session.Set(value); }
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
    public void GetInOut(int value) => Keys.GetInOut(value);

    /// <summary>Points the dashboard at the vehicle the vehicle camera follows.</summary>
    public void TakeTargetVehicle() => AIVehicleComponent = vehicleCamera?.target?.GetComponent<AIVehicle>();

    public void TakeHeliCont(HelicopterController cont) => heliCont = cont;

    private void OnVehicleEntered(VehicleEntered e)
    {
        TakeTargetVehicle();
        if (e.vehicle.GetComponent<HelicopterController>() is { } h) TakeHeliCont(h);
    }

    /// <summary>Shows what the seat logic asked for: one group of on foot, seated or tank, and the seat's buttons.</summary>
    private void ApplyHud(HudState hud, HudPart part)
    {
        switch (part)
        {
            case HudPart.Seat:
                TPS_UI?.SetActive(hud.onFoot);
                Car_UI?.SetActive(!hud.onFoot && !hud.tankMode);
                Tank_UI?.SetActive(!hud.onFoot && hud.tankMode);
                if (hud.onFoot) nitro?.SetActive(false);
                break;
            case HudPart.GetIn:
                if (getInVehicle is { } button && button.activeSelf != hud.getInOffered) button.SetActive(hud.getInOffered);
                break;
            case HudPart.Boost:
                nitro?.SetActive(hud.boostShown);
                break;
        }
    }
}
