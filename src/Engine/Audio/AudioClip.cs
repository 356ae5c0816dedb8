namespace OutbreakCity.Engine;

/// <summary>
/// A sound: interleaved float PCM in memory, or a stream whose samples a callback generates as it plays
/// (long music, so start-up does not have to render minutes of audio).
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? data;

    public string name { get; }
    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    /// <summary>Length in sample frames; 0 for an endless stream.</summary>
    public long samples { get; }
    /// <summary>Length in seconds; infinity for an endless stream.</summary>
    public float length => isEndless ? float.PositiveInfinity : (float)((double)samples / frequency);
    public bool isStreaming => reader is not null;
    /// <summary>A stream with no length: it plays until stopped.</summary>
    public bool isEndless => reader is not null && samples == 0;
    internal AudioStreamReader? reader { get; }

    private AudioClip(string name, int channels, int frequency, float[]? data, long samples, AudioStreamReader? reader)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.data = data;
        this.samples = samples;
        this.reader = reader;
    }

    /// <summary>A clip over interleaved samples (copied), <paramref name="channels"/> 1 or 2.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Check(name, channels, frequency);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not split into {channels} channels.", nameof(interleaved));
        var copy = interleaved.ToArray();
        // A NaN or infinity would poison the whole mix; silence it once here.
        for (int i = 0; i < copy.Length; i++)
            if (!float.IsFinite(copy[i])) copy[i] = 0f;
        return new AudioClip(name, channels, frequency, copy, copy.Length / channels, null);
    }

    /// <summary>
    /// A clip whose samples <paramref name="reader"/> generates on demand. <paramref name="lengthSamples"/> is the
    /// length in frames (0 for endless). The reader is asked for frames by position, so it should be a function of
    /// the position: two sources may play the same stream, and a looping one asks for the start again.
    /// </summary>
    public static AudioClip CreateStream(string name, int channels, int frequency, long lengthSamples, AudioStreamReader reader)
    {
        Check(name, channels, frequency);
        ArgumentNullException.ThrowIfNull(reader);
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"Clip '{name}': length {lengthSamples} is negative.");
        return new AudioClip(name, channels, frequency, null, lengthSamples, reader);
    }

    private static void Check(string name, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': {channels} channels; only 1 or 2 are supported.");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip '{name}': sample rate {frequency} is out of range.");
    }

    /// <summary>Interleaved samples of an in-memory clip (empty for a stream).</summary>
    internal ReadOnlySpan<float> pcm => data;

    public override string ToString() => $"AudioClip({name}, {channels} ch, {frequency} Hz, {(isStreaming ? "stream" : samples + " frames")})";
}
