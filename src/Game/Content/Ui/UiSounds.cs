namespace OutbreakCity.Game.Content.Ui;

/// <summary>The interface's own sounds and the police sounds the audio manager plays, made in code.</summary>
public static class UiSounds
{
    /// <summary>The interface click.</summary>
    public static AudioClip Click() => SoundRecipes.Click();

    /// <summary>The weapon-button click: lower and heavier than the interface click, a double tick like a latch.</summary>
    public static AudioClip WeaponClick()
    {
        const float Seconds = 0.09f;
        var body = Synth.Tone(Waveform.Triangle, Seconds, 900f, 500f);
        Synth.Percussive(body, 0.0005f, 0.04f);
        var latch = Synth.Noise(NoiseColor.White, 0.02f, 13);
        Synth.Filter(latch, FilterKind.BandPass, 3000f, 2500f, 2f);
        Synth.Percussive(latch, 0.0002f, 0.01f);
        var click = body;
        Synth.Gain(click, 0.7f);
        Synth.Add(click, latch, 0.5f);
        Synth.Add(click, latch, 0.35f, Synth.Frames(0.035f));
        Synth.Fade(click, 0f, 0.005f);
        Synth.Normalize(click, 0.6f);
        return Synth.ToClip("weapon click", click);
    }

    /// <summary>Dialogue typing: a loop of soft, uneven key ticks.</summary>
    public static AudioClip Typing()
    {
        const float Seconds = 0.6f;
        var loop = new float[Synth.Frames(Seconds)];
        float[] at = [0f, 0.09f, 0.21f, 0.28f, 0.4f, 0.49f];
        for (int i = 0; i < at.Length; i++)
        {
            var tick = Synth.Noise(NoiseColor.White, 0.025f, 30 + i);
            Synth.Filter(tick, FilterKind.BandPass, 2200f + 300f * (i % 3), 1800f, 1.4f);
            Synth.Percussive(tick, 0.0003f, 0.018f);
            Synth.Add(loop, tick, i % 2 == 0 ? 0.6f : 0.45f, Synth.Frames(at[i]));
        }
        Synth.Normalize(loop, 0.4f);
        return Synth.ToClip("typing", loop);
    }

    /// <summary>
    /// A police siren's wail, one rise and fall per loop. The pitch follows a smooth curve and the loop holds a
    /// whole number of cycles, so it repeats without a seam.
    /// </summary>
    public static AudioClip Siren()
    {
        const float Seconds = 2.4f, Low = 650f, High = 1350f;
        int n = Synth.Frames(Seconds);
        var wail = new float[n];
        // Mean pitch over the loop decides how many cycles it holds; scale it to a whole number.
        double mean = (Low + High) / 2.0;
        double cycles = Math.Round(mean * Seconds);
        double scale = cycles / (mean * n / Synth.SampleRate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double u = i / (double)n;
            double hz = (mean + (High - Low) / 2.0 * -Math.Cos(2 * Math.PI * u)) * scale;
            double w = 2 * Math.PI * phase;
            wail[i] = (float)(Math.Sin(w) + 0.35 * Math.Sin(2 * w) + 0.15 * Math.Sin(3 * w));
            phase += hz / Synth.SampleRate;
            phase -= Math.Floor(phase);
        }
        Synth.Saturate(wail, 1.6f);
        Synth.Normalize(wail, 0.7f);
        return Synth.ToClip("siren", wail);
    }

    /// <summary>
    /// A police radio phrase: a squelch, a few syllables of a muffled voice through a narrow band of crackle,
    /// and the squelch tail. Each seed gives a different phrase.
    /// </summary>
    public static AudioClip PoliceRadio(int seed)
    {
        var random = new Random(1000 + seed);
        int syllables = 4 + random.Next(5);
        float voiceSeconds = syllables * 0.16f;
        float seconds = 0.12f + voiceSeconds + 0.25f;
        int n = Synth.Frames(seconds);
        var radio = new float[n];

        var squelch = Synth.Square(0.06f, 1850f, 0.25f);
        Synth.Fade(squelch, 0.003f, 0.01f);
        Synth.Add(radio, squelch);

        // Syllables: a buzzing voice whose pitch wanders, in bursts.
        int voiceStart = Synth.Frames(0.1f);
        for (int s = 0; s < syllables; s++)
        {
            float len = 0.09f + 0.08f * (float)random.NextDouble();
            float pitch = 110f + 50f * (float)random.NextDouble();
            var syllable = Synth.Tone(Waveform.Saw, len, pitch, pitch * (0.85f + 0.3f * (float)random.NextDouble()));
            Synth.Filter(syllable, FilterKind.BandPass, 500f + 900f * (float)random.NextDouble(), 700f + 700f * (float)random.NextDouble(), 2.5f);
            Synth.Adsr(syllable, 0.015f, 0.03f, 0.7f, 0.03f);
            Synth.Add(radio, syllable, 1.2f, voiceStart + Synth.Frames(s * 0.16f));
        }

        var hiss = Synth.Noise(NoiseColor.White, seconds, 2000 + seed, 0.18f);
        // Crackle: sparse sharp pops over the hiss.
        for (int i = 0; i < hiss.Length; i++)
            if (random.NextDouble() < 0.0015) hiss[i] += (float)(random.NextDouble() * 2 - 1) * 0.9f;
        Synth.Add(radio, hiss);
        Synth.Add(radio, Synth.Noise(NoiseColor.White, 0.2f, 3000 + seed, 0.5f), 1f, n - Synth.Frames(0.22f));

        // The narrow band and the overdrive of a handheld set.
        Synth.Filter(radio, FilterKind.BandPass, 1400f, 1400f, 0.9f);
        Synth.Saturate(radio, 3f);
        Synth.Fade(radio, 0.002f, 0.02f);
        Synth.Normalize(radio, 0.6f);
        return Synth.ToClip($"police radio {seed}", radio);
    }

    /// <summary>Cash changing hands: two bright bell strikes a fifth apart over a coin rattle.</summary>
    public static AudioClip Money()
    {
        var first = Bell(1318.5f, 0.35f);
        var second = Bell(1975.5f, 0.5f);
        var rattle = Synth.Noise(NoiseColor.White, 0.12f, 11);
        Synth.Filter(rattle, FilterKind.BandPass, 6000f, 5000f, 2f);
        Synth.Percussive(rattle, 0.001f, 0.05f);
        var mix = new float[Synth.Frames(0.6f)];
        Synth.Add(mix, rattle, 0.4f);
        Synth.Add(mix, first, 0.7f);
        Synth.Add(mix, second, 0.8f, Synth.Frames(0.08f));
        Synth.Fade(mix, 0f, 0.05f);
        Synth.Normalize(mix, 0.7f);
        return Synth.ToClip("cash", mix);
    }

    /// <summary>A mission won: a rising major arpeggio that holds its top note.</summary>
    public static AudioClip MissionWon()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var mix = new float[Synth.Frames(1.6f)];
        for (int i = 0; i < notes.Length; i++)
        {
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
        var tone = Synth.Mix((Synth.Sine(seconds, hz), 1f), (Synth.Sine(seconds, hz * 2.76f), 0.3f));
        Synth.Percussive(tone, 0.002f, seconds * 0.6f);
        return tone;
    }
}
