using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Root of an interface tree, drawn over the 3D scene. Laid out in a reference resolution
/// (1280×720) scaled to the window, matching width and height half each by default; canvases
/// draw in ascending sort order.
/// </summary>
public sealed class Canvas : Component
{
    public int sortOrder;
    /// <summary>False: one canvas unit is one pixel times <see cref="constantScale"/>.</summary>
    public bool scaleWithScreenSize = true;
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 scales by width, 1 by height, in between blends on a log scale.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float constantScale = 1f;

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform rectTransform => RectTransform.Ensure(gameObject);

    internal override void OnAttached() => RectTransform.Ensure(gameObject);

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) UISystem.AddCanvas(this);
        else UISystem.RemoveCanvas(this);
    }

    internal float UpdateScaleFactor()
    {
        float k = constantScale;
        if (scaleWithScreenSize && referenceResolution.X > 0 && referenceResolution.Y > 0)
        {
            float w = MathF.Log2(Math.Max(1, UIDraw.screenWidth) / referenceResolution.X);
            float h = MathF.Log2(Math.Max(1, UIDraw.screenHeight) / referenceResolution.Y);
            k = MathF.Pow(2f, w + (h - w) * Mathf.Clamp01(matchWidthOrHeight));
        }
        if (!(k > 1e-4f) || !float.IsFinite(k)) k = 1f;
        scaleFactor = k;
        return k;
    }
}
