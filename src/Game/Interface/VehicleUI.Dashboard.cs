namespace OutbreakCity.Game.Interface;

/// <summary>On Car_UI: the nitro button held down is the boost, and the height readout shows only in the helicopter.</summary>
internal sealed class Dashboard : Component
{
    public Button? nitro;
    public GameObject? heliPanel;
    private bool nitroHeld;

    protected override void Update()
    {
        var hub = GameManager.instance;
        if (hub is null) return;
        bool flying = hub.heliCont is { } h && h;
        if (heliPanel is not null && heliPanel.activeSelf != flying) heliPanel.SetActive(flying);
        bool held = nitro is not null && nitro.isActiveAndEnabled && nitro.currentState == SelectionState.Pressed;
        if (held != nitroHeld) GameManager.VehicleShift(nitroHeld = held);
    }
}
