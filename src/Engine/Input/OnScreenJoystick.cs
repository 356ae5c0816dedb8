using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// An on-screen stick: pressing and dragging inside it writes two virtual axes (−1..1, y up)
/// and, when named, holds a virtual button while touched (a fire stick).
/// </summary>
public sealed class OnScreenJoystick : Component, IOnScreenControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    // The virtual axes it writes; the game's builders name them.
    public string horizontalAxis = "";
    public string verticalAxis = "";
    public string? buttonName;
    /// <summary>Canvas units from the centre to full deflection.</summary>
    public float movementRange = 60f;
    /// <summary>The knob, anchored at the stick's centre; moved with the deflection.</summary>
    public RectTransform? stick;

    public Vector2 value { get; private set; }
    public bool isTouched { get; private set; }
    public event Action? pressed, released;
    public event Action<Vector2>? moved;

    internal override void OnAttached() => RectTransform.Ensure(gameObject);

    protected internal override void Start() => OnScreenControls.EnsureHitArea(gameObject);

    internal override void OnLiveChanged(bool isLive)
    {
        OnScreenControls.Track(this, isLive, horizontalAxis, verticalAxis, buttonName);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!CanvasGroup.AllowsInteraction(transform)) return;
        isTouched = true;
        pressed?.Invoke();
        Follow(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (isTouched) Follow(e.position);
    }

    public void OnPointerUp(PointerEventData e) => Release(true);

    private void Follow(Vector2 screen)
    {
        var rt = RectTransform.Ensure(gameObject);
        if (!rt.ScreenToLocal(screen, out var local) || movementRange <= 0) return;
        var r = rt.rect;
        var d = (local - r.center) / movementRange;
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        value = d;
        if (stick is not null) stick.anchoredPosition = d * movementRange;
        moved?.Invoke(d);
    }

    public void Release(bool raiseEvents)
    {
        if (!isTouched) return;
        isTouched = false;
        value = Vector2.Zero;
        if (stick is not null) stick.anchoredPosition = Vector2.Zero;
        if (raiseEvents) released?.Invoke();
    }

    void IOnScreenControl.Contribute()
    {
        if (!isTouched) return;
        Input.Feed(horizontalAxis, value.X);
        Input.Feed(verticalAxis, value.Y);
        if (!string.IsNullOrEmpty(buttonName)) Input.Feed(buttonName, 1f);
    }
}
