using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// A drag area: while touched, the pointer's movement each frame (pixels × sensitivity, y up)
/// goes to two virtual axes ("CNMouseX"/"CNMouseY" for looking, "CNShopX" for a turntable).
/// </summary>
public sealed class OnScreenTouchPad : Component, IOnScreenControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    // The virtual axes it writes; the game's builders name them.
    public string horizontalAxis = "";
    public string? verticalAxis;
    public float sensitivity = 0.1f;

    private Vector2 moved;
    public bool isTouched { get; private set; }

    internal override void OnAttached() => RectTransform.Ensure(gameObject);

    protected internal override void Start() => OnScreenControls.EnsureHitArea(gameObject);

    internal override void OnLiveChanged(bool isLive) => OnScreenControls.Track(this, isLive, horizontalAxis, verticalAxis);

    public void OnPointerDown(PointerEventData e)
    {
        if (CanvasGroup.AllowsInteraction(transform)) isTouched = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (isTouched) moved += new Vector2(e.delta.X, -e.delta.Y);
    }

    public void OnPointerUp(PointerEventData e) => Release(true);

    /// <summary>Ends the touch; a touch pad raises no events either way.</summary>
    public void Release(bool raiseEvents)
    {
        isTouched = false;
        moved = Vector2.Zero;
    }

    void IOnScreenControl.Contribute()
    {
        if (moved == Vector2.Zero) return;
        Input.Feed(horizontalAxis, moved.X * sensitivity);
        if (!string.IsNullOrEmpty(verticalAxis)) Input.Feed(verticalAxis, moved.Y * sensitivity);
        moved = Vector2.Zero;
    }
}
