using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// On Car_UI: the nitro button held down is the boost; the height readout shows only in the helicopter,
/// the lights button only in a car with a light bar.
/// </summary>
internal sealed class Dashboard : Component
{
    public Button? nitro;
    public GameObject? heliPanel, lights;
    private bool nitroHeld;
    private DriveVehicle? drive;

    protected override void Update()
    {
        var hub = GameManager.instance;
        if (hub is null) return;
        bool flying = hub.heliCont is { } h && h;
        if (heliPanel is not null && heliPanel.activeSelf != flying) heliPanel.SetActive(flying);
        drive ??= hub.player?.GetComponent<DriveVehicle>();
        bool bar = drive?.carComponents?.polLights is not null;
        if (lights is not null && lights.activeSelf != bar) lights.SetActive(bar);
        bool held = nitro is not null && nitro.isActiveAndEnabled && nitro.currentState == SelectionState.Pressed;
        if (held != nitroHeld) GameManager.VehicleShift(nitroHeld = held);
    }
}
