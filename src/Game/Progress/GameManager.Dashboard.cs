namespace OutbreakCity.Game.Progress;

public sealed partial class GameManager
{
    // The seated dashboard, built with Car_UI.
    public Text? speedText, gearText;
    public RectTransform? tachometerNeedle;
    public int gearst;
    public float thisAngle;
    // The helicopter's height readout.
    public Slider? heliHeightSlider;
    public Text? heliHeightText;

    /// <summary>Height readouts count from the street level.</summary>
    public const float HeliHeightBase = Content.City.CityLayout.RoadY;

    /// <summary>One dashboard update for the vehicle being driven; nothing before there is one.</summary>
    public void DashboardTick()
    {
        if (AIVehicleComponent is not { } v || !v) return;
        GameUI.Show(v, speedText, gearText, tachometerNeedle, ref gearst, ref thisAngle);
    }

    /// <summary>The helicopter's height above the readout's base, on the slider and as a whole number.</summary>
    public void HeliHeightTick()
    {
        if (heliCont is not { } h || !h) return;
        float height = h.transform.position.Y - HeliHeightBase;
        if (heliHeightSlider is not null) heliHeightSlider.value = height;
        if (heliHeightText is not null) heliHeightText.text = ((int)height).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
