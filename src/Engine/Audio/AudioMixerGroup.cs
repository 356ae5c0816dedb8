namespace OutbreakCity.Engine;

/// <summary>A bus of the mixer: sources routed here are scaled by its level and by its parents' levels.</summary>
public sealed class AudioMixerGroup
{
    public string name { get; }
    public AudioMixerGroup? parent { get; }
    public AudioMixer audioMixer { get; }

    /// <summary>Level in decibels, −80 (silent) to +20.</summary>
    public float volumeDb { get; internal set; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    /// <summary>Linear gain of this group times its parents'.</summary>
    public float effectiveGain
    {
        get
        {
            float g = AudioMixer.DbToLinear(volumeDb);
            for (var p = parent; p is not null && g > 0f; p = p.parent) g *= AudioMixer.DbToLinear(p.volumeDb);
            return g;
        }
    }

    public override string ToString() => $"AudioMixerGroup({name}, {volumeDb} dB)";
}
