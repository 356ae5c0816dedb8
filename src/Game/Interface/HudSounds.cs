/*
 * Synthesizes two short clips in code, by mixing notes into a float buffer, fading its end,
 * normalizing it and wrapping it as a clip. Each `Lazy` runs its builder on the first read of
 * `Value` and hands out the same clip afterwards.
 */
namespace OutbreakCity.Game.Interface;

/// <summary>The player manager's two jingles, made once: cash changing hands, and a mission won.</summary>
public static class HudSounds
{
    public static readonly Lazy<AudioClip> money = new(Money);
    public static readonly Lazy<AudioClip> win = new(Win);

    // Two bright bell strikes a fifth apart over a coin rattle.
    private static AudioClip Money()
    {
        var first = Bell(1318.5f, 0.35f);
        var second = Bell(1975.5f, 0.5f);
        var rattle = Synth.Noise(NoiseColor.White, 0.12f, 11);
        Synth.Filter(rattle, FilterKind.BandPass, 6000f, 5000f, 2f);
        Synth.Percussive(rattle, 0.001f, 0.05f);
        // The buffer must outlast the latest sound: the second bell starts at 0.08 s and lasts 0.5
        // s, ending at 0.58 of 0.6 s.
        var mix = new float[Synth.Frames(0.6f)];
        Synth.Add(mix, rattle, 0.4f);
        Synth.Add(mix, first, 0.7f);
        Synth.Add(mix, second, 0.8f, Synth.Frames(0.08f));
        Synth.Fade(mix, 0f, 0.05f);
        Synth.Normalize(mix, 0.7f);
        return Synth.ToClip("cash", mix);
    }

    // A rising major arpeggio that holds its top note.
    private static AudioClip Win()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var mix = new float[Synth.Frames(1.6f)];
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 0.16 s apart and last 0.22 s, so neighbours overlap by 0.06 s. The last
            // starts at 0.48 s and ends at 1.58 of 1.6 s.
            bool last = i == notes.Length - 1;
            var note = Synth.Tone(Waveform.Square, last ? 1.1f : 0.22f, notes[i], notes[i], 1f, duty: 0.3f);
            Synth.OnePoleLowPass(note, 3000f);
            Synth.Adsr(note, 0.01f, 0.08f, 0.6f, last ? 0.5f : 0.05f);
            Synth.Add(mix, note, 0.5f, Synth.Frames(0.16f * i));
        }
        Synth.Fade(mix, 0f, 0.1f);
        Synth.Normalize(mix, 0.7f);
        return Synth.ToClip("mission won", mix);
    }

    private static float[] Bell(float hz, float seconds)
    {
        // The quieter partial at 2.76 times the pitch is not a whole multiple, which gives the
        // metallic ring.
        var tone = Synth.Mix((Synth.Sine(seconds, hz), 1f), (Synth.Sine(seconds, hz * 2.76f), 0.3f));
        Synth.Percussive(tone, 0.002f, seconds * 0.6f);
        return tone;
    }
}
