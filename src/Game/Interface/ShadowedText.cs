namespace OutbreakCity.Game.Interface;

/// <summary>Keeps a label's shadow showing the same text and fading with it.</summary>
public sealed class ShadowedText : Component
{
    public Text? front, back;
    private float shadowAlpha = -1f;

    protected override void LateUpdate()
    {
        if (front is null || back is null) return;
        if (shadowAlpha < 0f) shadowAlpha = back.alpha;
        if (!ReferenceEquals(back.text, front.text)) back.text = front.text;
        back.alpha = shadowAlpha * front.alpha;
    }
}
