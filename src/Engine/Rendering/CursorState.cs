namespace OutbreakCity.Engine;

/// <summary>Whether the window should capture and hide the mouse (while the player looks around); the same flag as <see cref="Input.cursorLocked"/>.</summary>
public static class CursorState
{
    public static bool locked
    {
        get => Input.cursorLocked;
        set => Input.cursorLocked = value;
    }
}
