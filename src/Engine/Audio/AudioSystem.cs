using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Mixes every playing source (volume, pitch, loop, 3D roll-off and pan, mixer groups) into one stereo stream.
/// Without a device (headless) each frame moves playback on as if it were heard, so code that waits for a
/// sound to end behaves the same; with a device the host pulls exactly one frame's samples through
/// <see cref="Mix"/>, and the mix moves playback instead.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> playing = new();

    /// <summary>True while a host pulls samples through <see cref="Mix"/> each frame; then the frame clock does not move playback.</summary>
    public static bool deviceAttached { get; set; }

    public static AudioMixer mixer => AudioMixer.main;

    /// <summary>Sources that play something (main clip or one-shots), paused ones included.</summary>
    public static int playingSourceCount => playing.Count;

    static AudioSystem()
    {
        GameLoop.audioStep = FrameUpdate;
        GameLoop.OnReset(Reset);
    }

    internal static void Register(AudioSource source)
    {
        if (source.registered) return;
        source.registered = true;
        playing.Add(source);
    }

    /// <summary>End of each frame: the silent backend advances playback by the real frame time.</summary>
    internal static void FrameUpdate(float unscaledDelta)
    {
        bool advance = !deviceAttached && unscaledDelta > 0f;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (advance && !s.destroyed)
            {
                double rate = s.pitch * (double)unscaledDelta;
                if (s.main.active && !s.isPaused) s.main.Advance(rate * s.main.clip.frequency, s.loop);
                foreach (var v in s.oneShots) v.Advance(rate * v.clip.frequency, false);
            }
            Collect(s, i);
        }
    }

    private static void Collect(AudioSource s, int index)
    {
        s.CollectEnded();
        if (s.hasVoices && !s.destroyed) return;
        s.registered = false;
        playing.RemoveAt(index);
    }

    /// <summary>
    /// Mixes the next <c>stereo.Length / 2</c> frames at <paramref name="sampleRate"/> into
    /// <paramref name="stereo"/> (left, right interleaved, −1..1) and moves playback on by them.
    /// </summary>
    public static void Mix(Span<float> stereo, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sample rate {sampleRate} must be positive.");
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;

        var listener = AudioListener.active;
        Vector3 earPos = default;
        Quaternion earInverse = Quaternion.Identity;
        if (listener is not null)
        {
            earPos = listener.transform.position;
            earInverse = Quaternion.Inverse(listener.transform.rotation);
        }
        float master = AudioListener.volume;

        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (!s.destroyed)
            {
                float gain = s.mute ? 0f : s.volume * (s.outputAudioMixerGroup ?? mixer.master).effectiveGain * master;
                float panLeft = 1f, panRight = 1f;
                if (s.spatialBlend > 0f && gain > 0f)
                {
                    float distanceGain = 0f, left = 0f, right = 0f;
                    if (listener is not null)
                    {
                        Vector3 offset = s.transform.position - earPos;
                        float distance = offset.Length();
                        distanceGain = Rolloff(s.rolloffMode, distance, s.minDistance, s.maxDistance);
                        float side = distance > 1e-4f ? Vector3.Transform(offset, earInverse).X / distance : 0f;
                        PanGains(side, out left, out right);
                    }
                    float b = s.spatialBlend;
                    gain *= 1f + (distanceGain - 1f) * b;
                    panLeft = 1f + (left - 1f) * b;
                    panRight = 1f + (right - 1f) * b;
                }
                double step = s.pitch / (double)sampleRate;
                try
                {
                    if (s.main.active && !s.isPaused) MixVoice(s.main, stereo, frames, step, gain * panLeft, gain * panRight, s.loop);
                    foreach (var v in s.oneShots)
                        MixVoice(v, stereo, frames, step, gain * v.volumeScale * panLeft, gain * v.volumeScale * panRight, false);
                }
                catch (Exception e)
                {
                    // A failing stream generator stops its source; the rest of the mix goes on.
                    GameLoop.Report(e, s);
                    s.Stop();
                }
            }
            Collect(s, i);
        }

        for (int i = 0; i < stereo.Length; i++)
        {
            float x = stereo[i];
            stereo[i] = x > 1f ? 1f : x < -1f ? -1f : x;
        }
    }

    /// <summary>Gain of a 3D sound at <paramref name="distance"/> from the listener.</summary>
    public static float Rolloff(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        float d = Math.Clamp(distance, minDistance, maxDistance);
        if (mode == AudioRolloffMode.Linear)
            return maxDistance > minDistance ? 1f - (d - minDistance) / (maxDistance - minDistance) : 1f;
        return minDistance / d;
    }

    /// <summary>
    /// Equal-power pan normalised so a sound straight ahead keeps full level in both ears;
    /// the far ear keeps a little even fully to one side.
    /// </summary>
    private static void PanGains(float side, out float left, out float right)
    {
        float angle = (Math.Clamp(side, -1f, 1f) * 0.8f + 1f) * (MathF.PI / 4f);
        left = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
        right = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
    }

    private static void MixVoice(Voice v, Span<float> output, int frames, double step, float targetLeft, float targetRight, bool loop)
    {
        double advance = step * v.clip.frequency;
        if (!v.hasLastGain) { v.lastLeft = targetLeft; v.lastRight = targetRight; v.hasLastGain = true; }
        float gl = v.lastLeft, gr = v.lastRight;
        v.lastLeft = targetLeft;
        v.lastRight = targetRight;

        // Silent voices still move on, without reading (or generating) a sample.
        if (gl == 0f && gr == 0f && targetLeft == 0f && targetRight == 0f)
        {
            v.Advance(advance * frames, loop);
            return;
        }

        float dl = targetLeft - gl, dr = targetRight - gr, inverse = 1f / frames;
        long length = v.clip.samples;
        bool endless = v.clip.isEndless;
        for (int f = 0; f < frames; f++)
        {
            long index = (long)v.position;
            float frac = (float)(v.position - index);
            v.ReadFrame(index, out float l0, out float r0);
            float l = l0, r = r0;
            if (frac > 0f)
            {
                long next = index + 1;
                bool inside = endless || next < length;
                if (!inside && loop) { next = 0; inside = true; }
                if (inside)
                {
                    v.ReadFrame(next, out float l1, out float r1);
                    l += (l1 - l0) * frac;
                    r += (r1 - r0) * frac;
                }
                else { l -= l0 * frac; r -= r0 * frac; }
            }
            float ramp = (f + 1) * inverse;
            output[2 * f] += l * (gl + dl * ramp);
            output[2 * f + 1] += r * (gr + dr * ramp);
            if (!v.Advance(advance, loop)) break;
        }
    }

    internal static void Reset()
    {
        foreach (var s in playing) s.registered = false;
        playing.Clear();
        AudioMixer.main.Reset();
        AudioListener.Reset();
    }
}
