namespace OutbreakCity.Engine;

/// <summary>Whether the window should capture and hide the mouse (while the player looks around).</summary>
public static class CursorState
{
    public static bool locked;
}
