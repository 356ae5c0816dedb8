namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>
/// Makes what the cars share (their bodies and wrecks, engine and horn loops, the common car sounds) on a worker
/// while a scene loads, so placing the first car of each kind finds them made. The caches take locks: a car placed
/// before its parts are ready waits for them, nothing is made twice.
/// </summary>
public static class VehicleContent
{
    public static void WarmUp() => Task.Run(() =>
    {
        // A part that fails here is made (or fails, and says so) where it is first used.
        try { Make(); }
        catch (Exception e) { Log.Warning($"the cars' parts were not made ahead: {e.Message}"); }
    });

    private static void Make()
    {
        foreach (var d in CarDesign.All.Values)
        {
            CarModels.Body(d, d.paint);
            CarModels.Wreck(d, d.paint);
            VehicleSounds.Engine(d.engineHz);
            VehicleSounds.Horn(d.hornHz);
        }
        _ = VehicleSounds.Crash;
        _ = VehicleSounds.Nitro;
        _ = VehicleSounds.DoorOpen;
        _ = VehicleSounds.DoorClose;
        _ = VehicleSounds.Siren;
    }
}
