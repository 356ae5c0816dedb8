using System.Diagnostics;
using OutbreakCity.Engine;
using OutbreakCity.Engine.Desktop;

namespace OutbreakCity.Desktop.Tests.Audio;

/// <summary>
/// The child side of the device test: plays a known script through the real device at real-time pace.
/// 0.3 s silence, a 0.5 s 440 Hz tone at amplitude 0.5, then 0.8 s in which only a source routed to an
/// "SFX" group at −80 dB plays (it must stay silent).
/// </summary>
internal static class AudioProbe
{
    public const string Variable = "OUTBREAK_AUDIO_PROBE";
    public const int NoDevice = 2;
    public const float ToneStart = 0.3f, ToneSeconds = 0.5f, ToneHz = 440f, ToneAmplitude = 0.5f;
    private const float MutedStart = 0.9f, End = 1.6f;

    public static int Run()
    {
        using var audio = DesktopAudio.TryOpen();
        if (audio is null) return NoDevice;

        using var world = new TestWorld();
        var tone = Synth.ToClip("tone", Synth.Sine(ToneSeconds, ToneHz, ToneAmplitude));
        var heard = new GameObject("heard").AddComponent<AudioSource>(s => { s.clip = tone; s.playOnAwake = false; });
        var muted = new GameObject("muted").AddComponent<AudioSource>(s =>
        {
            s.clip = Synth.ToClip("loud", Synth.Square(0.5f, 300f, 0.9f));
            s.playOnAwake = false;
            s.outputAudioMixerGroup = AudioSystem.mixer.FindGroup("SFX");
        });
        AudioSystem.mixer.SetFloat("SFX", -80f);

        const float Frame = 1f / 60f;
        var clock = Stopwatch.StartNew();
        bool toneStarted = false, mutedStarted = false;
        for (int frame = 0; frame * Frame < End; frame++)
        {
            float t = frame * Frame;
            if (!toneStarted && t >= ToneStart) { heard.Play(); toneStarted = true; }
            if (!mutedStarted && t >= MutedStart) { muted.Play(); mutedStarted = true; }
            world.Step(1, Frame);
            audio.Pump(Frame);
            // Real-time pace: the device drains the queue at its own rate.
            double wait = (frame + 1) * Frame - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        Console.WriteLine($"probe: fed {audio.buffersFed} buffers, dropped {audio.droppedFrames} frames");
        return 0;
    }
}
