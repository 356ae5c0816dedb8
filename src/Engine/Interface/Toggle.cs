/*
 * Keeps an on/off state that a click flips while the control is interactable, and mirrors it onto
 * the check mark just before layout.
 */
namespace OutbreakCity.Engine;

/// <summary>An on/off control; its <see cref="graphic"/> (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on;
    public Graphic? graphic;
    public event Action<bool>? onValueChanged;

    public bool isOn
    {
        get => on;
        set
        {
            // Setting the current value again raises nothing; otherwise the field changes first,
            // so listeners already read the new state.
            if (on == value) return;
            on = value;
            onValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => on = value;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    internal override void BeforeLayout()
    {
        base.BeforeLayout();
        if (graphic is not null) graphic.enabled = on;
    }
}
