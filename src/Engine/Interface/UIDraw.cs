namespace OutbreakCity.Engine;

// Placeholder until the interface module lands with its own (same members).
/// <summary>The interface's draw list for this frame, in window pixels; the host draws it in order.</summary>
public static class UIDraw
{
    public static readonly List<UIDrawCommand> commands = new();
    /// <summary>Window size in pixels; the host sets it each frame.</summary>
    public static int screenWidth = 1280, screenHeight = 720;
}
