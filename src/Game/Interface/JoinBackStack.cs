namespace OutbreakCity.Game.Interface;

/// <summary>
/// Puts a panel on the screen's back stack once the screen is up (the stack may be made in the same build):
/// Escape then closes it through the stack, and never also does what the stack does with nothing open.
/// </summary>
public sealed class JoinBackStack : Component
{
    public string panel = "";
    public Func<bool>? isOpen;
    public Action? close;
    /// <summary>Told when the panel joined, so it leaves Escape to the stack.</summary>
    public Action? joined;

    protected override void Start()
    {
        if (BackStack.inst is not { } stack || isOpen is null || close is null) return;
        stack.Watch(panel, isOpen, close);
        joined?.Invoke();
    }
}
