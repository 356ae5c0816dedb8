namespace OutbreakCity.Engine;

/// <summary>Ready-made sounds built with <see cref="Synth"/>; starting points for the game's own.</summary>
public static class SoundRecipes
{
    /// <summary>A gunshot: a bright crack over a low thump, with a short room tail.</summary>
    public static AudioClip Gunshot(int seed = 1, float weight = 1f)
    {
        const float Seconds = 0.45f;
        weight = Math.Clamp(weight, 0.3f, 3f);

        var crack = Synth.Noise(NoiseColor.White, Seconds, seed);
        Synth.Filter(crack, FilterKind.HighPass, 1800f, 900f, 0.8f);
        Synth.Percussive(crack, 0.0005f, 0.07f);

        var body = Synth.Noise(NoiseColor.White, Seconds, seed + 1);
        Synth.Filter(body, FilterKind.LowPass, 3000f, 400f, 0.9f);
        Synth.Percussive(body, 0.001f, 0.18f * weight);

        var thump = Synth.Tone(Waveform.Sine, Seconds, 160f / weight, 45f);
        Synth.Percussive(thump, 0.001f, 0.12f * weight);

        var shot = Synth.Mix((crack, 0.8f), (body, 0.9f), (thump, 0.9f * weight));
        Synth.Saturate(shot, 2.5f);
        var tailed = Synth.Reverb(shot, roomSize: 0.45f, damping: 0.6f, wet: 0.18f, tailSeconds: 0.35f);
        Synth.Fade(tailed, 0f, 0.05f);
        Synth.Normalize(tailed, 0.9f);
        return Synth.ToClip("gunshot", tailed);
    }

    /// <summary>An explosion: a sub-bass drop under a roaring, darkening blast and scattered debris.</summary>
    public static AudioClip Explosion(int seed = 2)
    {
        const float Seconds = 2.4f;

        var blast = Synth.Noise(NoiseColor.Brown, Seconds, seed);
        Synth.Filter(blast, FilterKind.LowPass, 2500f, 120f, 0.8f);
        Synth.Percussive(blast, 0.004f, 1.9f);

        var roar = Synth.Noise(NoiseColor.White, Seconds, seed + 1);
        Synth.Filter(roar, FilterKind.LowPass, 5000f, 300f, 0.7f);
        Synth.Percussive(roar, 0.002f, 0.9f);

        var sub = Synth.Tone(Waveform.Sine, Seconds, 70f, 28f);
        Synth.Percussive(sub, 0.003f, 1.3f);

        // Debris: short clicks thinning out over the first second.
        var debris = new float[blast.Length];
        var random = new Random(seed + 2);
        for (int k = 0; k < 60; k++)
        {
            float at = (float)Math.Pow(random.NextDouble(), 2) * 1.2f + 0.05f;
            var grit = Synth.Noise(NoiseColor.White, 0.012f, seed + 10 + k);
            Synth.Filter(grit, FilterKind.BandPass, 1500f + 2500f * (float)random.NextDouble(), 1200f, 1.5f);
            Synth.Percussive(grit, 0.0003f, 0.01f);
            Synth.Add(debris, grit, 0.5f * (1.3f - at), Synth.Frames(at));
        }

        var boom = Synth.Mix((blast, 1f), (roar, 0.5f), (sub, 0.8f), (debris, 0.25f));
        Synth.Saturate(boom, 1.8f);
        var tailed = Synth.Reverb(boom, roomSize: 0.8f, damping: 0.5f, wet: 0.25f, tailSeconds: 0.8f);
        Synth.Fade(tailed, 0f, 0.2f);
        Synth.Normalize(tailed, 0.95f);
        return Synth.ToClip("explosion", tailed);
    }

    /// <summary>An interface click: a tiny, bright tick.</summary>
    public static AudioClip Click()
    {
        const float Seconds = 0.05f;
        var tone = Synth.Tone(Waveform.Sine, Seconds, 2400f, 1600f);
        Synth.Percussive(tone, 0.0008f, 0.03f);
        var tick = Synth.Noise(NoiseColor.White, Seconds, 7);
        Synth.Filter(tick, FilterKind.HighPass, 4000f, 4000f);
        Synth.Percussive(tick, 0.0002f, 0.006f);
        var click = Synth.Mix((tone, 0.8f), (tick, 0.4f));
        Synth.Fade(click, 0f, 0.005f);
        Synth.Normalize(click, 0.6f);
        return Synth.ToClip("click", click);
    }

    /// <summary>
    /// A seamless engine loop at <paramref name="firingHz"/> cylinder pulses a second (about 45 idles);
    /// play it looped and raise the source's pitch with the revs.
    /// </summary>
    public static AudioClip EngineLoop(float firingHz = 45f)
    {
        firingHz = Math.Clamp(firingHz, 15f, 200f);
        // A whole, even number of pulses per loop (the growl runs at half speed), tuned to the exact
        // loop length in samples, so every tone meets itself at the seam.
        int pulses = 2 * Math.Max(1, (int)MathF.Round(firingHz / 2f));
        int n = Synth.Frames(pulses / firingHz);
        float hz = pulses * (float)Synth.SampleRate / n;
        float twoLoops = 2f * n / Synth.SampleRate;

        // Filters start from rest: render two loops and keep the settled second one.
        var pulse = Synth.Tone(Waveform.Square, twoLoops, hz, hz, duty: 0.25f);
        Synth.Filter(pulse, FilterKind.LowPass, 600f, 600f, 1.2f);
        var growl = Synth.Saw(twoLoops, hz / 2f);
        Synth.Filter(growl, FilterKind.LowPass, 300f, 300f, 0.9f);
        var hum = Synth.Sine(twoLoops, hz * 2f, 0.5f);
        var mixed = Synth.Mix((pulse, 0.7f), (growl, 0.5f), (hum, 0.3f));
        Synth.OnePoleHighPass(mixed, 25f); // the narrow pulse carries a DC offset
        var tones = mixed.AsSpan(n, n);

        // Noise has no period: render extra, and fold its end over its start.
        const float Crossfade = 0.08f, Settle = 0.2f;
        int settle = Synth.Frames(Settle);
        int fade = Synth.Frames(Crossfade);
        var rumble = Synth.Noise(NoiseColor.Brown, (settle + n + fade) / (float)Synth.SampleRate + 0.01f, 11);
        Synth.Filter(rumble, FilterKind.BandPass, 180f, 180f, 0.8f);
        var rumbleLoop = Synth.LoopSeamless(rumble.AsSpan(settle, n + fade), Crossfade);

        var engine = new float[n];
        Synth.Add(engine, tones);
        Synth.Add(engine, rumbleLoop, 0.6f);
        Synth.Saturate(engine, 1.5f);
        Synth.Normalize(engine, 0.8f);
        return Synth.ToClip("engine loop", engine);
    }
}
