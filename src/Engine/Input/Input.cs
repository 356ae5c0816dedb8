namespace OutbreakCity.Engine;

// Skeleton: the input module replaces this file with virtual axes and buttons.
public static partial class Input
{
    /// <summary>The device state hosts write before each frame.</summary>
    public static readonly RawInput raw = new();
    internal static void FrameUpdate() { }
    internal static void Reset() { }
}
