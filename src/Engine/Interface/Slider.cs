/*
 * Keeps a number between two bounds and converts it to and from a position along one axis. A press
 * or drag becomes a fraction of a rectangle, then a value, and every change of the value goes
 * through Set. The pointer code leaves the fill and handle alone: BeforeLayout derives their
 * anchors from the value on each layout pass.
 */
using System.Numerics;

namespace OutbreakCity.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between min and max shown by a fill rectangle and a handle, dragged with the pointer.
/// The fill's anchors span from the start to the value; the handle's anchors sit at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float current;
    private float min, max = 1f;
    private bool whole;

    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public event Action<float>? onValueChanged;

    /// <summary>
    /// The stored value is clamped again at once, so the order of setting bounds matters: from 0 in
    /// 0..1, minValue = 5 gives 1, then maxValue = 10 gives 5, with an event each time.
    /// </summary>
    public float minValue { get => min; set { min = value; Set(current, true); } }
    public float maxValue { get => max; set { max = value; Set(current, true); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(current, true); } }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(min, max) ? 0f : Mathf.InverseLerp(min, max, current);
        set => this.value = Mathf.Lerp(min, max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>
    /// NaN is ignored, and bounds may be in either order. An unchanged result returns before the
    /// event, so a handler that writes the same value back does not loop.
    /// </summary>
    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Mathf.Clamp(v, lo, hi);
        if (whole) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        if (notify) onValueChanged?.Invoke(v);
    }

    private bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Anchors are fractions of the parent, so the pointer is measured in that same rectangle.
        var area = (handleRect ?? fillRect)?.FindParentRect() ?? rectTransform;
        area.CalculateLayout();
        if (!area.ScreenToLocal(screen, out var p)) return;
        var r = area.rect;
        // Local points are relative to the pivot, so the rectangle's start is subtracted: width
        // 200, centred pivot, p.X 50 gives (50 + 100) / 200 = 0.75, or 0.25 when reversed.
        float n = vertical
            ? (r.height > 0 ? (p.Y - r.y) / r.height : 0)
            : (r.width > 0 ? (p.X - r.x) / r.width : 0);
        n = Mathf.Clamp01(n);
        normalizedValue = reversed ? 1 - n : n;
    }

    internal override void BeforeLayout()
    {
        base.BeforeLayout();
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (fillRect is not null)
        {
            Vector2 a = Vector2.Zero, b = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (reversed) SetAxis(ref a, axis, 1 - n); else SetAxis(ref b, axis, n);
            fillRect.anchorMin = a;
            fillRect.anchorMax = b;
        }
        if (handleRect is not null)
        {
            Vector2 a = Vector2.Zero, b = Vector2.One;
            float at = reversed ? 1 - n : n;
            SetAxis(ref a, axis, at);
            SetAxis(ref b, axis, at);
            handleRect.anchorMin = a;
            handleRect.anchorMax = b;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
