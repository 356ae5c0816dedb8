using OutbreakCity.Engine;

namespace OutbreakCity.Game.Content.Characters;

/// <summary>
/// The characters' sounds, synthesised the first time they are asked for and kept: footsteps per
/// ground (four each), and hurt, scream and death voices (three each) for the player, humans and zombies.
/// </summary>
public static class CharacterSounds
{
    public const int FootstepVariants = 4, VoiceVariants = 3;

    private static readonly Dictionary<string, IReadOnlyList<AudioClip>> cache = new();

    /// <summary>Footsteps on a ground kind: "street" (a short hard tap) or "grass" (a soft brush); other kinds sound like the street.</summary>
    public static IReadOnlyList<AudioClip> Footsteps(string ground) => ground == "grass"
        ? Cached("grass", () => Variants(FootstepVariants, i => Brush(i)))
        : Cached("street", () => Variants(FootstepVariants, i => Tap(i)));

    public static IReadOnlyList<AudioClip> Hurt(CharacterKind kind) => Cached("hurt" + kind, () => Variants(VoiceVariants, i => kind == CharacterKind.Zombie
        ? Groan("zombie hurt " + i, 0.35f, 140f - 15f * i, 95f, 31 + i, 0.7f)
        : Voice("hurt " + i, 0.28f, Pitch(kind, i) * 1.15f, Pitch(kind, i) * 0.8f, 11 + i, 0.55f)));

    public static IReadOnlyList<AudioClip> Screams(CharacterKind kind) => Cached("scream" + kind, () => Variants(VoiceVariants, i => kind == CharacterKind.Zombie
        ? Groan("zombie groan " + i, 1.1f + 0.2f * i, 110f - 10f * i, 75f, 41 + i, 0.45f)
        : Voice("scream " + i, 0.9f + 0.15f * i, Pitch(kind, i) * 2.1f, Pitch(kind, i) * 1.6f, 21 + i, 0.35f)));

    public static IReadOnlyList<AudioClip> Deaths(CharacterKind kind) => Cached("death" + kind, () => Variants(VoiceVariants, i => kind == CharacterKind.Zombie
        ? Groan("zombie death " + i, 1.3f, 120f - 10f * i, 45f, 51 + i, 0.6f)
        : Voice("death " + i, 0.8f + 0.1f * i, Pitch(kind, i) * 1.3f, Pitch(kind, i) * 0.55f, 61 + i, 0.5f)));

    private static IReadOnlyList<AudioClip> Cached(string key, Func<IReadOnlyList<AudioClip>> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var list)) cache[key] = list = make();
            return list;
        }
    }

    private static AudioClip[] Variants(int n, Func<int, AudioClip> make)
    {
        var clips = new AudioClip[n];
        for (int i = 0; i < n; i++) clips[i] = make(i);
        return clips;
    }

    // The player a little lower than the average passer-by, so his voice stands out.
    private static float Pitch(CharacterKind kind, int i) => (kind == CharacterKind.Player ? 150f : 175f) * (1f + 0.09f * i);

    /// <summary>A heel on a hard surface: a bright click and a short low knock.</summary>
    private static AudioClip Tap(int i)
    {
        const float Seconds = 0.12f;
        var click = Synth.Noise(NoiseColor.White, Seconds, 100 + i);
        Synth.Filter(click, FilterKind.BandPass, 2600f + 500f * i, 1800f, 1.4f);
        Synth.Percussive(click, 0.0005f, 0.025f);
        var knock = Synth.Tone(Waveform.Sine, Seconds, 190f + 25f * i, 90f);
        Synth.Percussive(knock, 0.001f, 0.05f);
        var grit = Synth.Noise(NoiseColor.Pink, Seconds, 200 + i);
        Synth.Filter(grit, FilterKind.LowPass, 1800f, 600f);
        Synth.Percussive(grit, 0.002f, 0.06f);
        var step = Synth.Mix((click, 0.6f), (knock, 0.8f), (grit, 0.5f));
        Synth.Fade(step, 0f, 0.01f);
        Synth.Normalize(step, 0.7f);
        return Synth.ToClip("footstep street " + i, step);
    }

    /// <summary>A shoe in grass: a soft swish of filtered noise with a slow attack.</summary>
    private static AudioClip Brush(int i)
    {
        const float Seconds = 0.22f;
        var swish = Synth.Noise(NoiseColor.Pink, Seconds, 300 + i);
        Synth.Filter(swish, FilterKind.BandPass, 1200f + 250f * i, 3200f, 0.6f);
        Synth.Adsr(swish, 0.03f, 0.06f, 0.4f, 0.1f);
        var thud = Synth.Tone(Waveform.Sine, Seconds, 110f, 70f);
        Synth.Percussive(thud, 0.01f, 0.08f);
        var step = Synth.Mix((swish, 0.8f), (thud, 0.35f));
        Synth.Fade(step, 0.005f, 0.02f);
        Synth.Normalize(step, 0.45f);
        return Synth.ToClip("footstep grass " + i, step);
    }

    /// <summary>
    /// A vocal cry: a buzzing glottal tone gliding in pitch, shaped by two vowel formants, with breath noise.
    /// </summary>
    private static AudioClip Voice(string name, float seconds, float startHz, float endHz, int seed, float breath)
    {
        var tone = Synth.Tone(Waveform.Saw, seconds, startHz, endHz);
        var vibrato = Synth.Tone(Waveform.Square, seconds, startHz * 1.01f, endHz * 0.99f, 0.4f, duty: 0.3f);
        var source = Synth.Mix((tone, 0.8f), (vibrato, 0.3f));
        var low = (float[])source.Clone();
        Synth.Filter(low, FilterKind.BandPass, 750f, 600f, 3f);
        var high = (float[])source.Clone();
        Synth.Filter(high, FilterKind.BandPass, 1300f, 1000f, 4f);
        var air = Synth.Noise(NoiseColor.Pink, seconds, seed);
        Synth.Filter(air, FilterKind.BandPass, 1800f, 1200f, 0.8f);
        var cry = Synth.Mix((low, 1f), (high, 0.6f), (air, breath * 0.6f));
        Synth.Adsr(cry, 0.02f, seconds * 0.3f, 0.7f, seconds * 0.45f);
        Synth.Saturate(cry, 1.5f);
        Synth.Normalize(cry, 0.8f);
        return Synth.ToClip(name, cry);
    }

    /// <summary>A zombie's throat: a low rasping growl, rough with noise and slowly wavering.</summary>
    private static AudioClip Groan(string name, float seconds, float startHz, float endHz, int seed, float rasp)
    {
        var growl = Synth.Tone(Waveform.Saw, seconds, startHz, endHz);
        var sub = Synth.Tone(Waveform.Square, seconds, startHz * 0.5f, endHz * 0.5f, 0.6f, duty: 0.2f);
        var throat = Synth.Mix((growl, 0.8f), (sub, 0.5f));
        Synth.Filter(throat, FilterKind.LowPass, 900f, 400f, 2.5f);
        var noise = Synth.Noise(NoiseColor.Brown, seconds, seed);
        Synth.Filter(noise, FilterKind.BandPass, 500f, 300f, 1.5f);
        // Tremble: the growl breaks up a few times a second.
        var tremble = Synth.Tone(Waveform.Sine, seconds, 7f + seed % 3, 4f);
        for (int i = 0; i < throat.Length; i++) throat[i] *= 0.65f + 0.35f * tremble[i];
        var groan = Synth.Mix((throat, 1f), (noise, rasp));
        Synth.Adsr(groan, 0.08f, seconds * 0.3f, 0.75f, seconds * 0.4f);
        Synth.Saturate(groan, 2.5f);
        Synth.Normalize(groan, 0.8f);
        return Synth.ToClip(name, groan);
    }
}
