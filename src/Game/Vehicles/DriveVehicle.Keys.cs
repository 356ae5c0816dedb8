using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class DriveVehicle
{
    // Last values written from the keys: the on-screen controls keep theirs until a key changes.
    private bool keyBrake, keyBoost;
    private float keyFwd, keyBack;

    /// <summary>
    /// The get-in/out control (E or F, the pad's Y, or the on-screen button): in or out of whatever
    /// the player sits in or stands by, through the debounced request.
    /// </summary>
    public void RequestUse()
    {
        var hub = Controls;
        // Nobody gets out of a car that drives itself (the opening drive).
        if (States is { states.isDead: true } || m_AIVehicle is { vehicleStatus: VehicleStatus.AI }) return;
        if (heli is not null) hub.GetInOut(3);
        else if (tankInUse is not null) hub.GetInOut(5);
        else if (gettingOnCar || gettingOnBike)
        {
            if (playerCarStatus == PlayerCarStatus.Sit || playerBikeStatus == PlayerBikeStatus.Sit) hub.GetInOut(1);
        }
        else switch (near)
        {
            case CarComponents or BikeComponents: hub.GetInOut(0); break;
            case HelicopterController: hub.GetInOut(2); break;
            case Tank: hub.GetInOut(4); break;
        }
    }

    private void ReadKeys()
    {
        if (GameTime.timeScale <= 0f || States is { states.isDead: true }) return;
        if (Input.GetButtonDown("Use")) RequestUse();
        bool driving = playerCarStatus == PlayerCarStatus.Sit && gettingOnCar || playerBikeStatus == PlayerBikeStatus.Sit && gettingOnBike;
        if (!driving) return;

        bool hb = Input.GetButton("HandBrake");
        if (hb != keyBrake) Controls.brake = keyBrake = hb;
        bool boost = Input.GetButton("Boost");
        if (boost != keyBoost) Controls.shift = keyBoost = boost;
        // The car reads the "Vertical" axis itself; only what the pedals give beyond it (the pad's
        // triggers) goes through the hub, so W is never counted twice.
        float v = Input.GetAxis("Vertical");
        float fwd = MathF.Max(0f, Input.GetAxis("Throttle") - MathF.Max(0f, v));
        // The reverse pedal adds to the throttle, so it is negative.
        float back = -MathF.Max(0f, Input.GetAxis("Brake") - MathF.Max(0f, -v));
        if (fwd != keyFwd) Controls.accelFwd = keyFwd = fwd;
        if (back != keyBack) Controls.accelBack = keyBack = back;

        // The gear keys are read by the car and the motorbike themselves, for a manual gearbox only.
        var horn = m_VehicleControl?.carSounds.horn ?? m_AIVehicle?.horn;
        if (horn is not null)
        {
            if (Input.GetButtonDown("Horn")) horn.Play();
            else if (Input.GetButtonUp("Horn")) horn.Stop();
        }
        if (Input.GetButtonDown("CameraView")) VehicleCam?.NextView();
        if (Input.GetButtonDown("Lights")) Light();
    }
}
