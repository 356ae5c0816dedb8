namespace OutbreakCity.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls the pointer works: interactable (with every canvas group above),
/// and a colour per state multiplied into its target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    /// <summary>The graphic tinted by state; the Graphic on this object when not set.</summary>
    public Graphic? targetGraphic;
    public bool colorTransition = true;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    private RectTransform? rt;

    public RectTransform rectTransform => rt ??= RectTransform.Ensure(gameObject);

    internal override void OnAttached() => rt = RectTransform.Ensure(gameObject);

    /// <summary>Interactable itself, live, and not under a canvas group that forbids it.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(transform);

    public SelectionState currentState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerEnter(PointerEventData e) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => isPointerDown = false;

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) return;
        isPointerInside = isPointerDown = false;
        var g = targetGraphic ?? GetComponent<Graphic>();
        if (g is not null) g.tint = Color.white;
    }

    /// <summary>Called by the layout pass before the children are placed.</summary>
    internal virtual void BeforeLayout()
    {
        if (!colorTransition) return;
        var g = targetGraphic ?? GetComponent<Graphic>();
        if (g is null) return;
        g.tint = currentState switch
        {
            SelectionState.Disabled => disabledColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Highlighted => highlightedColor,
            _ => normalColor,
        };
    }
}
