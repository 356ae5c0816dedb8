namespace OutbreakCity.Game.Vehicles;

/// <summary>The gear changes the car and the motorbike share. Gear 0 is reverse; a manual box goes reverse, neutral, first.</summary>
public static class Gearbox
{
    /// <summary>Up one gear, unless a change was made less than a second ago or the box is in top gear.</summary>
    public static void ShiftUp(ref int gear, ref bool neutral, ref float shiftDelay, int gearCount, bool automatic)
    {
        float now = GameTime.timeSinceLevelLoad;
        if (now < shiftDelay || gear >= gearCount - 1) return;
        if (automatic || gear != 0) gear++;
        else if (neutral) { gear = 1; neutral = false; }
        else neutral = true; // reverse, then neutral, then first
        shiftDelay = now + 1f;
    }

    /// <summary>Down one gear; a downshift holds the box only a tenth of a second.</summary>
    public static void ShiftDown(ref int gear, ref bool neutral, ref float shiftDelay, bool automatic)
    {
        float now = GameTime.timeSinceLevelLoad;
        if (now < shiftDelay) return;
        if (gear <= 0 && !neutral) return;
        if (automatic) gear--;
        else if (gear == 0) neutral = false;
        else if (gear > 1) gear--;
        else if (!neutral) { gear = 0; neutral = true; }
        shiftDelay = now + 0.1f;
    }

    /// <summary>The player's gear keys this frame: +1 up, −1 down, 0 none. Only a manual box listens.</summary>
    public static int ManualKey(bool automatic) =>
        automatic ? 0 : Input.GetButtonDown("GearUp") ? 1 : Input.GetButtonDown("GearDown") ? -1 : 0;
}
