namespace OutbreakCity.Game.Session;

/// <summary>
/// The vehicle controls as the on-screen buttons and the desktop keys leave them, read by the
/// vehicle the player drives, and the seat flags of what he is in.
/// </summary>
public sealed class VehicleInput
{
    public float accelFwd, accelBack, steerAmount;
    public bool shift, brake;
    /// <summary>The player is in (or asked to get into) a car or onto a motorbike.</summary>
    public bool driving;
    public bool helicFlying, tank;
    /// <summary>The player's choice of a manual gearbox for the cars and bikes he drives (the settings keep it).</summary>
    public bool manualGearbox;
    /// <summary>The on-foot camera may pull in before obstacles (off during vehicle transitions).</summary>
    public bool canCheckObstcl = true;

    /// <summary>Seconds the get-in/out request stays locked after a change (counted down by the game scene's hub).</summary>
    public float drivingTimer;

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

    /// <summary>Everything back as a new scene starts it.</summary>
    public void Reset()
    {
        Release();
        driving = helicFlying = tank = false;
        canCheckObstcl = true;
    }

    /// <summary>Pedals, steering and buttons let go.</summary>
    public void Release()
    {
        accelFwd = accelBack = steerAmount = 0f;
        brake = shift = false;
    }
}
