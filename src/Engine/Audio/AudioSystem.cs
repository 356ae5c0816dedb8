namespace OutbreakCity.Engine;

// Skeleton: the audio module replaces this file with sources, listener and mixer.
internal static partial class AudioSystem
{
    internal static void FrameUpdate(float unscaledDelta) { }
    internal static void Reset() { }
}
