/*
 * Supplies the clips, sources, listener and measurements that the audio tests share. A test builds
 * a source, starts it, calls Pull to run the mixer by hand, and reduces the interleaved stereo
 * result to one level per ear with Rms. With a constant clip that level equals the sample value
 * times the gain, so expected values can be worked out by hand.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Audio;

internal static class AudioTestKit
{
    public const int Rate = 44100;

    /// <summary>A clip of one constant value: gains read straight off the mix.</summary>
    public static AudioClip Constant(float seconds, float value = 0.5f, int rate = Rate)
    {
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, value);
        return AudioClip.Create("dc", data, 1, rate);
    }

    public static AudioSource Source(AudioClip? clip, Vector3 position = default, Action<AudioSource>? setup = null)
    {
        var go = new GameObject("source");
        go.transform.position = position;
        return go.AddComponent<AudioSource>(s =>
        {
            // These defaults come before setup, so a test can override them, including
            // playOnAwake.
            s.clip = clip;
            s.playOnAwake = false;
            setup?.Invoke(s);
        });
    }

    public static AudioListener Listener(Vector3 position = default) =>
        new GameObject("ears") { transform = { position = position } }.AddComponent<AudioListener>();

    /// <summary>Mixes <paramref name="seconds"/> of output as a device would pull it.</summary>
    public static float[] Pull(float seconds, int rate = Rate)
    {
        // Two floats per frame, left then right: 0.05 s at 44100 Hz is 2205 frames and 4410
        // floats.
        var buffer = new float[2 * (int)MathF.Round(seconds * rate)];
        AudioSystem.Mix(buffer, rate);
        return buffer;
    }

    public static (float left, float right) Rms(float[] stereo, int fromFrame = 0, int frames = -1)
    {
        // A negative count means up to the end of the buffer. An explicit count must be above
        // zero, since it is the divisor below.
        if (frames < 0) frames = stereo.Length / 2 - fromFrame;
        double l = 0, r = 0;
        for (int f = fromFrame; f < fromFrame + frames; f++)
        {
            l += stereo[2 * f] * (double)stereo[2 * f];
            r += stereo[2 * f + 1] * (double)stereo[2 * f + 1];
        }
        return ((float)Math.Sqrt(l / frames), (float)Math.Sqrt(r / frames));
    }
}
