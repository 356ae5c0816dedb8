namespace OutbreakCity.Game.Interface;

/// <summary>On Car_UI: runs the hub's dashboard while the car interface shows, the nitro button and the height readout.</summary>
public sealed class Dashboard : Component
{
    public Button? nitro;
    public GameObject? heliPanel;
    private bool nitroHeld;

    protected override void Update()
    {
        var hub = GameManager.instance;
        if (hub is null) return;
        hub.DashboardTick();
        bool flying = hub.heliCont is { } h && h;
        if (heliPanel is not null && heliPanel.activeSelf != flying) heliPanel.SetActive(flying);
        if (flying) hub.HeliHeightTick();
        bool held = nitro is not null && nitro.isActiveAndEnabled && nitro.currentState == SelectionState.Pressed;
        if (held != nitroHeld) GameManager.VehicleShift(nitroHeld = held);
    }
}
