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
    public GameObject? heliPanel, lights, dial;
    public Text? climbText;
    private int shownClimb = int.MinValue;
    private bool nitroHeld;
    private DriveVehicle? drive;

    protected override void Update()
    {
        var hub = GameManager.instance;
        if (hub is null) return;
        bool flying = hub.heliCont is { } h && h;
        if (heliPanel is not null && heliPanel.activeSelf != flying) heliPanel.SetActive(flying);
        // The car's dial means nothing in the helicopter: its own readout takes the place.
        if (dial is not null && dial.activeSelf == flying) dial.SetActive(!flying);
        if (flying) ShowClimb(hub.heliCont!);
        drive ??= hub.player?.GetComponent<DriveVehicle>();
        bool bar = drive?.carComponents?.polLights is not null;
        if (lights is not null && lights.activeSelf != bar) lights.SetActive(bar);
        bool held = nitro is not null && nitro.isActiveAndEnabled && nitro.currentState == SelectionState.Pressed;
        if (held != nitroHeld) GameManager.VehicleShift(nitroHeld = held);
    }

    // Tenths of a metre a second, rebuilt only when the shown value changes.
    private void ShowClimb(HelicopterController heli)
    {
        if (climbText is null || heli.GetComponent<Rigidbody>() is not { } body) return;
        int tenths = (int)MathF.Round(body.velocity.Y * 10f);
        if (tenths == shownClimb) return;
        shownClimb = tenths;
        climbText.text = (tenths >= 0 ? "+" : "") + (tenths / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m/s";
    }
}
