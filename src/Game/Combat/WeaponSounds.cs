namespace OutbreakCity.Game.Combat;

/// <summary>
/// The weapons' synthesised sounds: firing, reload and dry click, one voice per weapon kind.
/// Made once, on first use, and shared by every copy of a weapon.
/// </summary>
public static class WeaponSounds
{
    private static readonly Dictionary<int, List<AudioClip>> firing = new(), reload = new(), empty = new();

    public static List<AudioClip> Firing(int id) => Cached(firing, id, MakeFiring);
    public static List<AudioClip> Reload(int id) => Cached(reload, id, i => [MakeReload(i)]);
    public static List<AudioClip> Empty(int id) => Cached(empty, id, i => [DryClick(i)]);

    private static List<AudioClip> Cached(Dictionary<int, List<AudioClip>> cache, int id, Func<int, List<AudioClip>> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(id, out var clips)) cache[id] = clips = make(id);
            return clips;
        }
    }

    private static List<AudioClip> MakeFiring(int id) => id switch
    {
        1 => [SoundRecipes.Gunshot(31, 0.7f), SoundRecipes.Gunshot(37, 0.75f)],
        2 => [SoundRecipes.Gunshot(51, 1.5f), SoundRecipes.Gunshot(53, 1.6f)],
        3 => [SoundRecipes.Gunshot(61, 0.45f), SoundRecipes.Gunshot(63, 0.5f)],
        4 => [SoundRecipes.Gunshot(71, 0.55f), SoundRecipes.Gunshot(73, 0.5f)],
        5 => [Boom(81, 0.5f), Boom(83, 0.55f)],
        6 => [SoundRecipes.Gunshot(91, 0.6f), SoundRecipes.Gunshot(93, 0.65f)],
        10 => [SoundRecipes.Gunshot(101, 1f), SoundRecipes.Gunshot(103, 1.05f)],
        11 => [SoundRecipes.Gunshot(111, 1.2f), SoundRecipes.Gunshot(113, 1.25f)],
        15 => [Boom(151, 0.9f)],
        17 => [Whoosh(171, 0.35f, 900f, 300f, "granede throw")],
        18 => [Launch()],
        19 => [Roar()],
        20 => [SoundRecipes.Gunshot(201, 0.5f), SoundRecipes.Gunshot(203, 0.55f), SoundRecipes.Gunshot(205, 0.45f)],
        _ => [Whoosh(7, 0.18f, 1400f, 600f, "punch")],
    };

    /// <summary>A blast of a shotgun or a rifle round: a gunshot over a long, low boom.</summary>
    private static AudioClip Boom(int seed, float tail)
    {
        var n = Synth.Frames(0.45f + tail);
        var clip = new float[n];
        var crack = Synth.Noise(NoiseColor.White, 0.2f, seed);
        Synth.Filter(crack, FilterKind.HighPass, 2000f, 800f, 0.8f);
        Synth.Percussive(crack, 0.0005f, 0.05f);
        var boom = Synth.Noise(NoiseColor.Brown, 0.45f + tail, seed + 1);
        Synth.Filter(boom, FilterKind.LowPass, 1800f, 120f, 0.9f);
        Synth.Percussive(boom, 0.001f, tail * 0.6f);
        var thump = Synth.Tone(Waveform.Sine, 0.4f, 110f, 38f);
        Synth.Percussive(thump, 0.001f, 0.2f);
        Synth.Add(clip, crack, 0.8f);
        Synth.Add(clip, boom, 1f);
        Synth.Add(clip, thump, 1f);
        Synth.Saturate(clip, 2.8f);
        var tailed = Synth.Reverb(clip, roomSize: 0.6f, damping: 0.5f, wet: 0.22f, tailSeconds: tail);
        Synth.Fade(tailed, 0f, 0.1f);
        Synth.Normalize(tailed, 0.95f);
        return Synth.ToClip("boom", tailed);
    }

    /// <summary>Air pushed aside: a throw, a swing.</summary>
    private static AudioClip Whoosh(int seed, float seconds, float fromHz, float toHz, string name)
    {
        var air = Synth.Noise(NoiseColor.Pink, seconds, seed);
        Synth.Filter(air, FilterKind.BandPass, fromHz, toHz, 1.4f);
        Synth.Adsr(air, seconds * 0.35f, seconds * 0.3f, 0.4f, seconds * 0.3f);
        Synth.Normalize(air, 0.6f);
        return Synth.ToClip(name, air);
    }

    /// <summary>The rocket leaving the tube: a pop and a hissing, falling roar.</summary>
    private static AudioClip Launch()
    {
        var clip = new float[Synth.Frames(1.2f)];
        var pop = Synth.Tone(Waveform.Sine, 0.3f, 140f, 50f);
        Synth.Percussive(pop, 0.001f, 0.12f);
        var hiss = Synth.Noise(NoiseColor.White, 1.2f, 181);
        Synth.Filter(hiss, FilterKind.BandPass, 2500f, 600f, 0.7f);
        Synth.Adsr(hiss, 0.03f, 0.3f, 0.5f, 0.8f);
        Synth.Add(clip, pop, 1f);
        Synth.Add(clip, hiss, 0.7f);
        Synth.Saturate(clip, 1.6f);
        Synth.Fade(clip, 0f, 0.2f);
        Synth.Normalize(clip, 0.9f);
        return Synth.ToClip("rpg launch", clip);
    }

    /// <summary>A burst of burning gas, short enough to overlap at the flame's rate.</summary>
    private static AudioClip Roar()
    {
        var roar = Synth.Noise(NoiseColor.Brown, 0.35f, 191);
        Synth.Filter(roar, FilterKind.LowPass, 900f, 500f, 0.8f);
        var hiss = Synth.Noise(NoiseColor.White, 0.35f, 193);
        Synth.Filter(hiss, FilterKind.HighPass, 3000f, 3000f);
        var mixed = Synth.Mix((roar, 1f), (hiss, 0.15f));
        Synth.Adsr(mixed, 0.04f, 0.1f, 0.7f, 0.15f);
        Synth.Normalize(mixed, 0.5f);
        return Synth.ToClip("flame", mixed);
    }

    /// <summary>A metallic click: band-passed noise with a short ring.</summary>
    private static float[] Click(int seed, float hz, float decay)
    {
        var click = Synth.Noise(NoiseColor.White, decay * 4f, seed);
        Synth.Filter(click, FilterKind.BandPass, hz, hz * 0.8f, 2.2f);
        Synth.Percussive(click, 0.0004f, decay);
        var ring = Synth.Tone(Waveform.Sine, decay * 4f, hz * 0.6f, hz * 0.55f);
        Synth.Percussive(ring, 0.0005f, decay * 1.5f);
        Synth.Add(click, ring, 0.3f);
        return click;
    }

    /// <summary>A series of clicks at the given times (seconds), each with its pitch and weight.</summary>
    private static AudioClip Clicks(string name, int seed, params (float at, float hz, float decay, float gain)[] clicks)
    {
        float length = clicks.Max(c => c.at + c.decay * 4f) + 0.05f;
        var clip = new float[Synth.Frames(length)];
        for (int i = 0; i < clicks.Length; i++)
        {
            var (at, hz, decay, gain) = clicks[i];
            Synth.Add(clip, Click(seed + i, hz, decay), gain, Synth.Frames(at));
        }
        Synth.Fade(clip, 0f, 0.02f);
        Synth.Normalize(clip, 0.7f);
        return Synth.ToClip(name, clip);
    }

    private static AudioClip MakeReload(int id) => id switch
    {
        // Slide racked.
        1 => Clicks("pistol reload", 41, (0f, 3200f, 0.012f, 0.8f), (0.28f, 1500f, 0.03f, 1f)),
        // Cylinder swung out, six rounds, swung shut.
        2 => Clicks("revolver reload", 241, (0f, 1800f, 0.02f, 0.9f), (0.3f, 4200f, 0.006f, 0.5f), (0.42f, 4000f, 0.006f, 0.5f),
            (0.54f, 4300f, 0.006f, 0.5f), (0.66f, 4100f, 0.006f, 0.5f), (0.78f, 4200f, 0.006f, 0.5f), (0.9f, 3900f, 0.006f, 0.5f),
            (1.15f, 1600f, 0.03f, 1f)),
        // Shells pushed in, then the pump.
        5 => Clicks("shotgun reload", 251, (0f, 2400f, 0.015f, 0.6f), (0.3f, 2300f, 0.015f, 0.6f), (0.6f, 2500f, 0.015f, 0.6f),
            (1.0f, 900f, 0.05f, 1f), (1.15f, 1100f, 0.04f, 1f)),
        // A single round: the pin and the spoon.
        17 => Clicks("granede ready", 271, (0.1f, 5200f, 0.02f, 0.6f), (0.3f, 2600f, 0.01f, 0.4f)),
        // A heavy rocket slid home.
        18 => Clicks("rpg reload", 281, (0f, 500f, 0.08f, 1f), (0.6f, 1200f, 0.04f, 0.9f)),
        // A valve and a pressure hiss.
        19 => Clicks("flame reload", 291, (0f, 1400f, 0.03f, 1f), (0.5f, 6000f, 0.1f, 0.4f)),
        // The belt box clipped on and the barrels turned over.
        20 => Clicks("minigun reload", 301, (0f, 800f, 0.05f, 1f), (0.4f, 2800f, 0.01f, 0.5f), (0.47f, 2900f, 0.01f, 0.5f),
            (0.54f, 3000f, 0.01f, 0.5f), (0.8f, 1300f, 0.04f, 0.9f)),
        // Magazine out, magazine in, bolt: sub-machine guns a little lighter than rifles.
        3 or 4 or 6 => Clicks("smg reload", 211 + id, (0f, 2200f, 0.02f, 0.8f), (0.55f, 1800f, 0.025f, 1f), (0.95f, 3000f, 0.015f, 0.9f)),
        _ => Clicks("rifle reload", 221 + id, (0f, 1700f, 0.03f, 0.8f), (0.6f, 1400f, 0.035f, 1f), (1.05f, 2100f, 0.025f, 1f)),
    };

    /// <summary>The hammer falling on nothing; heavier guns click lower.</summary>
    private static AudioClip DryClick(int id)
    {
        float hz = id switch { 1 or 2 => 4200f, 3 or 4 or 6 => 3600f, 18 or 20 => 1800f, _ => 2800f };
        return Clicks("empty", 400 + id, (0f, hz, 0.008f, 1f));
    }
}
