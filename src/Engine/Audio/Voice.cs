namespace OutbreakCity.Engine;

/// <summary>One playing sound of a source: its main clip or a one-shot.</summary>
internal sealed class Voice
{
    private const int StreamBlockFrames = 2048;

    public AudioClip clip = null!;
    /// <summary>Read position in frames of the clip.</summary>
    public double position;
    public float volumeScale = 1f;
    public bool active;
    /// <summary>Gains used at the end of the last mixed block; new gains ramp from here so changes never click.</summary>
    public float lastLeft, lastRight;
    public bool hasLastGain;

    // Streaming clips: the block the reader filled last.
    private float[]? block;
    private long blockStart = -1;
    private int blockFrames;

    public void Start(AudioClip c, float scale)
    {
        if (!ReferenceEquals(clip, c)) { blockStart = -1; blockFrames = 0; }
        clip = c;
        position = 0;
        volumeScale = scale;
        active = true;
        hasLastGain = false;
    }

    public void Stop()
    {
        active = false;
        position = 0;
        hasLastGain = false;
    }

    /// <summary>Moves the read position on by <paramref name="frames"/>; false once a non-looping voice has ended.</summary>
    public bool Advance(double frames, bool loop)
    {
        position += frames;
        long length = clip.samples;
        if (clip.isEndless || position < length) return true;
        if (loop)
        {
            position %= length;
            return true;
        }
        Stop();
        return false;
    }

    /// <summary>The frame at <paramref name="index"/> (already inside the clip), as left and right.</summary>
    public void ReadFrame(long index, out float left, out float right)
    {
        var c = clip;
        if (!c.isStreaming)
        {
            var pcm = c.pcm;
            if (c.channels == 1) { left = right = pcm[(int)index]; return; }
            int i = (int)(index * 2);
            left = pcm[i]; right = pcm[i + 1];
            return;
        }
        if (index < blockStart || index >= blockStart + blockFrames) FillBlock(index);
        int at = (int)(index - blockStart) * c.channels;
        left = block![at];
        right = c.channels == 2 ? block[at + 1] : left;
    }

    private void FillBlock(long index)
    {
        var c = clip;
        int frames = StreamBlockFrames;
        if (!c.isEndless) frames = (int)Math.Min(frames, c.samples - index);
        block ??= new float[StreamBlockFrames * 2];
        var span = block.AsSpan(0, frames * c.channels);
        span.Clear();
        blockStart = index;
        blockFrames = frames;
        c.reader!(span, index);
        for (int i = 0; i < span.Length; i++)
            if (!float.IsFinite(span[i])) span[i] = 0f;
    }
}
