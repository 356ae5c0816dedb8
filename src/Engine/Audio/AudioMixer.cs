namespace OutbreakCity.Engine;

/// <summary>
/// The game's one mixer: "Master" with the groups "SFX" (game sound effects), "UI" (interface sounds) and
/// "Music" under it. Each group's level is an exposed parameter of the same name, set in decibels.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDb = -80f, MaxDb = 20f;

    public static AudioMixer main { get; } = new();

    private readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.Ordinal);

    public AudioMixerGroup master { get; }
    public AudioMixerGroup sfx { get; }
    public AudioMixerGroup ui { get; }
    public AudioMixerGroup music { get; }

    private AudioMixer()
    {
        master = Add("Master", null);
        sfx = Add("SFX", master);
        ui = Add("UI", master);
        music = Add("Music", master);
    }

    private AudioMixerGroup Add(string name, AudioMixerGroup? parent)
    {
        var g = new AudioMixerGroup(this, name, parent);
        groups.Add(name, g);
        return g;
    }

    /// <summary>The group of that name ("Master", "SFX", "UI", "Music"), or null.</summary>
    public AudioMixerGroup? FindGroup(string name) => groups.GetValueOrDefault(name);

    /// <summary>Sets an exposed level in decibels, clamped to −80..+20; false (and nothing changed) for an unknown name or NaN.</summary>
    public bool SetFloat(string name, float dB)
    {
        if (!groups.TryGetValue(name, out var g))
        {
            Log.Warning($"audio: mixer has no exposed parameter '{name}'");
            return false;
        }
        if (float.IsNaN(dB)) return false;
        g.volumeDb = Math.Clamp(dB, MinDb, MaxDb);
        return true;
    }

    public bool GetFloat(string name, out float dB)
    {
        if (groups.TryGetValue(name, out var g)) { dB = g.volumeDb; return true; }
        dB = 0f;
        return false;
    }

    /// <summary>Decibels to gain: 0 dB is 1, −80 dB and below is silence, +20 dB is the ceiling (10×).</summary>
    public static float DbToLinear(float dB)
    {
        if (!(dB > MinDb)) return 0f;
        return MathF.Pow(10f, MathF.Min(dB, MaxDb) / 20f);
    }

    internal void Reset()
    {
        foreach (var g in groups.Values) g.volumeDb = 0f;
    }
}
