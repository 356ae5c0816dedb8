using Raylib_cs;

namespace OutbreakCity.Engine.Desktop;

/// <summary>
/// Plays the engine's mix through the sound device. Each frame the host calls <see cref="Pump"/>, which mixes
/// exactly that frame's worth of samples (so playback moves with the same clock as headless) into a short
/// queue, and hands the device whole buffers from it as the device asks for them.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    public const int SampleRate = 44100;
    /// <summary>Frames per device buffer: about 23 ms; the device holds two.</summary>
    private const int BufferFrames = 1024;
    /// <summary>Beyond this the oldest queued sound is dropped, so a slow device never builds up lag.</summary>
    private const int MaxQueuedFrames = 4 * BufferFrames;
    /// <summary>The longest frame the loop passes on (its delta is capped at 0.1 s), with room to spare.</summary>
    private const int MaxFrameFrames = SampleRate / 5;

    private AudioStream stream;
    private readonly float[] queue = new float[2 * (MaxQueuedFrames + MaxFrameFrames)];
    private int queuedFrames;
    private double owedFrames;
    private bool open;

    /// <summary>Frames dropped because the device fell behind; for diagnostics.</summary>
    public long droppedFrames { get; private set; }
    /// <summary>Buffers handed to the device so far.</summary>
    public long buffersFed { get; private set; }

    private DesktopAudio(AudioStream stream)
    {
        this.stream = stream;
        open = true;
    }

    /// <summary>Opens the default output device; null (after one log line) when there is none.</summary>
    public static DesktopAudio? TryOpen()
    {
        try
        {
            AlsaQuiet.Apply();
            // Our own line below says when there is no device; the library's warning would repeat it.
            if (!Log.verbose) Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            if (!Log.verbose) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("audio: no output device, running silent");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("audio: no output device, running silent");
                return null;
            }
            // The device's pan law leaves a centred stream at 0.6875 of its level; undo it so the mix plays at full level.
            Raylib.SetAudioStreamVolume(stream, 1f / 0.6875f);
            Raylib.PlayAudioStream(stream);
            AudioSystem.deviceAttached = true;
            return new DesktopAudio(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio: no output device, running silent ({e.Message})");
            return null;
        }
    }

    /// <summary>Once per frame, after the loop's frame: mixes this frame's samples and feeds the device.</summary>
    public void Pump() => Pump(GameTime.unscaledDeltaTime);

    /// <summary>Mixes <paramref name="seconds"/> of sound and feeds the device what it has room for.</summary>
    public void Pump(float seconds)
    {
        if (!open) return;
        if (seconds > 0f && float.IsFinite(seconds))
        {
            owedFrames += seconds * (double)SampleRate;
            int frames = Math.Min((int)owedFrames, MaxFrameFrames);
            owedFrames = Math.Min(owedFrames - frames, 1.0);
            Enqueue(frames);
        }
        Feed();
    }

    private void Enqueue(int frames)
    {
        // Room is certain: Feed leaves at most MaxQueuedFrames, and a frame adds at most MaxFrameFrames.
        if (frames <= 0) return;
        AudioSystem.Mix(queue.AsSpan(2 * queuedFrames, 2 * frames), SampleRate);
        queuedFrames += frames;
    }

    private unsafe void Feed()
    {
        // Only whole buffers: a short one would be padded with silence, a gap the ear hears as a click.
        while (queuedFrames >= BufferFrames && Raylib.IsAudioStreamProcessed(stream))
        {
            fixed (float* data = queue) Raylib.UpdateAudioStream(stream, data, BufferFrames);
            queuedFrames -= BufferFrames;
            Array.Copy(queue, 2 * BufferFrames, queue, 0, 2 * queuedFrames);
            buffersFed++;
        }
        if (queuedFrames > MaxQueuedFrames)
        {
            int drop = queuedFrames - MaxQueuedFrames;
            Array.Copy(queue, 2 * drop, queue, 0, 2 * (queuedFrames - drop));
            queuedFrames -= drop;
            droppedFrames += drop;
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        AudioSystem.deviceAttached = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
