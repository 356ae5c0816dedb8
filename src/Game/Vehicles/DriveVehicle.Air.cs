using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class DriveVehicle
{
    /// <summary>The vehicle camera's trailing view of the helicopter.</summary>
    public static readonly CameraViewSetting heliView = new() { distance = 12f, height = 4f, Angle = 12f };

    private TankController? tankController;
    // One buffer per count of held keys, so raising them every step allocates nothing.
    private readonly PressedKeyCode[][] keyBuffers = Enumerable.Range(0, 9).Select(n => new PressedKeyCode[n]).ToArray();
    private readonly PressedKeyCode[] heldKeys = new PressedKeyCode[8];

    /// <summary>The player sits in some vehicle (or is on the way in or out).</summary>
    public bool seated => gettingOnCar || gettingOnBike || heli is not null || tankInUse is not null;

    /// <summary>The helicopter and tank flags of the hub start and end a flight or a tank ride.</summary>
    private void AirStep()
    {
        if (heli is not null && !Alive(heli)) heli = null;
        if (tankInUse is not null && !Alive(tankInUse)) tankInUse = null;
        if (heli is not null && !Controls.helicFlying) LeaveAir();
        else if (tankInUse is not null && !Controls.tank) LeaveAir();
        else if (!seated && near is { } n && States is not { states.isDead: true })
        {
            if (Controls.helicFlying && n is HelicopterController h && !BoardHeli(h)) Controls.helicFlying = false;
            else if (Controls.tank && n is Tank tk && !BoardTank(tk)) Controls.tank = false;
        }
    }

    /// <summary>Takes the pilot's seat of a helicopter at once.</summary>
    public bool BoardHeli(HelicopterController h)
    {
        if (!Alive(h) || h.dead || h.sitPoint is null || SeatTaken(h.sitPoint)) return false;
        if (seated) FastOut();
        ComponentsStatus(false);
        SitOn(h.sitPoint);
        HideBodyUnlessSeated("Drive Car");
        SitDown();
        heli = h;
        h.DriveVehicle = this;
        h.AddController();
        Controls.helicFlying = true;
        m_AIVehicle = h.GetComponent<AIVehicle>();
        if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.Player;
        handleTrigger = h.exitPoint;
        SetInterface(false);
        SeatView(h.transform, heliView);
        ShowGetIn(false);
        return true;
    }

    /// <summary>Takes the driver's seat of a tank at once, with the camera behind it.</summary>
    public bool BoardTank(Tank tk)
    {
        if (!Alive(tk) || tk.sitPoint is null || SeatTaken(tk.sitPoint)) return false;
        if (seated) FastOut();
        ComponentsStatus(false);
        SitOn(tk.sitPoint);
        SitDown();
        tankInUse = tk;
        tk.DriveVehicle = this;
        tankController ??= FindObjectOfType<TankController>() ?? gameObject.AddComponent<TankController>();
        tankController.TargetTank = tk;
        Controls.tank = true;
        m_AIVehicle = tk.GetComponent<AIVehicle>();
        if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.Player;
        handleTrigger = tk.exitPoint;
        SetInterface(false, tankMode: true);
        SeatView(tk.transform, null, tankMode: true);
        ShowGetIn(false);
        return true;
    }

    /// <summary>Out of the helicopter or the tank at its exit point.</summary>
    private void LeaveAir()
    {
        if (heli is not null)
        {
            if (heli) heli.RemoveController();
            heli.DriveVehicle = null;
        }
        if (tankInUse is not null)
        {
            tankInUse.DriveVehicle = null;
            if (tankController is not null && tankController.TargetTank == tankInUse) tankController.TargetTank = null;
        }
        if (m_AIVehicle is not null && m_AIVehicle) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
        Component? v = (Component?)heli ?? tankInUse;
        heli = null;
        tankInUse = null;
        Controls.helicFlying = Controls.tank = false;
        FootView();
        var exit = handleTrigger is not null && handleTrigger ? handleTrigger : null;
        var at = exit?.position ?? (v is not null && v ? v.transform.position - 3f * v.transform.right : transform.position);
        StandAt(at, exit?.rotation ?? transform.rotation);
        ComponentsStatus(true);
        AnimBool("DriveCar", false);
        m_AIVehicle = null;
        handleTrigger = null;
    }

    /// <summary>The helicopter hears the held keys every physics step.</summary>
    private void RaiseHeliKeys()
    {
        if (heli is null || GameTime.timeScale <= 0f) return;
        int n = 0;
        for (int i = 0; i < keyCodes.Length && i < heldKeys.Length; i++)
            if (Input.GetButton(keyCodes[i])) heldKeys[n++] = (PressedKeyCode)i;
        var keys = keyBuffers[n];
        Array.Copy(heldKeys, keys, n);
        RaiseKeys(keys);
    }
}
