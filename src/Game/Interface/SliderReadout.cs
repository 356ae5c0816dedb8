namespace OutbreakCity.Game.Interface;

/// <summary>Shows a slider's value next to it, rebuilt only when the value changes.</summary>
public sealed class SliderReadout : Component
{
    public Slider? slider;
    public Text? text;
    public Func<float, string>? format;
    private float shown = float.NaN;

    protected override void LateUpdate()
    {
        if (slider is null || text is null || slider.value == shown) return;
        shown = slider.value;
        text.text = format?.Invoke(shown) ?? shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
