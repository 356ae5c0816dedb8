using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Progress;

public sealed partial class GameManager
{
    // The seated dashboard, built with Car_UI.
    public Text? speedText, gearText;
    public RectTransform? tachometerNeedle;
    public int gearst;
    public float thisAngle;

    partial void DashboardTick() => ShowDashboard();

    /// <summary>One dashboard update for the vehicle being driven; nothing before there is one.</summary>
    public void ShowDashboard()
    {
        if (AIVehicleComponent is not { } v || !v) return;
        GameUI.Show(v, speedText, gearText, tachometerNeedle, ref gearst, ref thisAngle);
    }
}
