namespace OutbreakCity.Engine;

/// <summary>A control that raises <see cref="onClick"/> when pressed and released over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public event Action? onClick;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick?.Invoke();
    }

    /// <summary>Clicks from code (keyboard shortcuts, scripts); does nothing when not interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick?.Invoke();
    }
}
