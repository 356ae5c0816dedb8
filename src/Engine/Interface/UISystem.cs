namespace OutbreakCity.Engine;

// Skeleton: the interface module replaces this file with layout and pointer events.
internal static partial class UISystem
{
    internal static void FrameUpdate() { }
    internal static void Reset() { }
}
