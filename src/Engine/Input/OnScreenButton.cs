/*
 * Turns pointer presses into a held virtual button: an accepted pointer down sets isPressed, and
 * each Contribute call feeds 1 to Input under buttonName until Release clears the flag.
 * OnScreenControls.Track registers the control when it goes live and releases it without events
 * when it stops being live.
 */
namespace OutbreakCity.Engine;

/// <summary>An on-screen button that holds a virtual button ("Fire", "Run") while pressed with the pointer.</summary>
public sealed class OnScreenButton : Component, IOnScreenControl, IPointerDownHandler, IPointerUpHandler
{
    public string buttonName = "";
    public bool isPressed { get; private set; }
    public event Action? pressed, released;

    internal override void OnAttached() => RectTransform.Ensure(gameObject);

    protected internal override void Start() => OnScreenControls.EnsureHitArea(gameObject);

    internal override void OnLiveChanged(bool isLive) => OnScreenControls.Track(this, isLive, buttonName);

    public void OnPointerDown(PointerEventData e)
    {
        if (!CanvasGroup.AllowsInteraction(transform)) return;
        isPressed = true;
        pressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData e) => Release(true);

    public void Release(bool raiseEvents)
    {
        // A press refused by the canvas group leaves isPressed false, so its pointer up raises
        // nothing.
        if (!isPressed) return;
        isPressed = false;
        if (raiseEvents) released?.Invoke();
    }

    void IOnScreenControl.Contribute()
    {
        if (isPressed) Input.Feed(buttonName, 1f);
    }
}
