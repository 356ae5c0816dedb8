namespace OutbreakCity.Engine;

/// <summary>Clips drawing and pointer hits of the children to this element's rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
    internal override void OnAttached() => RectTransform.Ensure(gameObject);
}
