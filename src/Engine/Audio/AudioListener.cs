namespace OutbreakCity.Engine;

/// <summary>
/// The ears of the scene, usually on the camera. Only one hears at a time: the one enabled last
/// (when it goes, the one before it takes over). 3D sounds are silent while there is none.
/// </summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> enabledListeners = new();
    private static float masterVolume = 1f;

    /// <summary>The listener that hears, or null.</summary>
    public static AudioListener? active => enabledListeners.Count > 0 ? enabledListeners[^1] : null;

    /// <summary>Overall output gain, 0..1, on top of the mixer.</summary>
    public static float volume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? masterVolume : Math.Clamp(value, 0f, 1f);
    }

    internal override void OnLiveChanged(bool isLive)
    {
        enabledListeners.Remove(this);
        if (isLive)
        {
            if (enabledListeners.Count > 0)
                Log.Info($"audio: listener on '{name}' takes over from '{enabledListeners[^1].name}'");
            enabledListeners.Add(this);
        }
    }

    internal static void Reset()
    {
        enabledListeners.Clear();
        masterVolume = 1f;
    }
}
