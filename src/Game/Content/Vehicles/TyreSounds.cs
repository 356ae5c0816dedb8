using OutbreakCity.Engine;

namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>
/// What tyres sound like, synthesised once and shared: the squeal of rubber sliding on a hard road, the scrub of a
/// wheel sliding over earth or grass, and the crunch and rustle of rolling over them. All loop without a seam.
/// </summary>
public static class TyreSounds
{
    private static AudioClip? screech, scrub, gravel, grass;
    private static readonly object gate = new();

    /// <summary>Rubber squealing on asphalt or paving.</summary>
    public static AudioClip Screech => Cached(ref screech, MakeScreech);
    /// <summary>A wheel sliding over loose ground.</summary>
    public static AudioClip Scrub => Cached(ref scrub, MakeScrub);
    /// <summary>Rolling over packed earth and gravel.</summary>
    public static AudioClip Gravel => Cached(ref gravel, MakeGravel);
    /// <summary>Rolling over grass.</summary>
    public static AudioClip Grass => Cached(ref grass, MakeGrass);

    private static AudioClip Cached(ref AudioClip? clip, Func<AudioClip> make)
    {
        lock (gate) return clip ??= make();
    }

    private const float Seconds = 1.4f, Crossfade = 0.25f;

    /// <summary>A few reedy partials whose pitch wanders as the contact patch grips and lets go, over a hiss.</summary>
    private static AudioClip MakeScreech()
    {
        int n = Synth.Frames(Seconds + Crossfade);
        var tone = new float[n];
        var random = new Random(401);
        double phase = 0, wobble = 0, drift = 0;
        for (int i = 0; i < n; i++)
        {
            // A slow random drift and a quick flutter: a steady whistle sounds like a kettle, not a tyre.
            drift += (random.NextDouble() - 0.5) * 0.02;
            drift *= 0.9995;
            wobble += 7.3 / Synth.SampleRate;
            double hz = 1150 * (1 + 0.06 * Math.Sin(2 * Math.PI * wobble) + drift);
            phase += hz / Synth.SampleRate;
            if (phase >= 1) phase -= 1;
            double p = 2 * Math.PI * phase;
            tone[i] = (float)(Math.Sin(p) + 0.45 * Math.Sin(2 * p + 0.3) + 0.25 * Math.Sin(3 * p + 1.1));
        }
        Synth.Saturate(tone, 1.6f);
        var hiss = Synth.Noise(NoiseColor.White, Seconds + Crossfade, 402);
        Synth.Filter(hiss, FilterKind.BandPass, 2600f, 2600f, 1.2f);
        var loop = Synth.LoopSeamless(Synth.Mix((tone, 0.8f), (hiss, 0.35f)), Crossfade);
        Synth.Normalize(loop, 0.75f);
        return Synth.ToClip("tyre screech", loop);
    }

    /// <summary>Coarse, dull noise: rubber dragged over dirt.</summary>
    private static AudioClip MakeScrub()
    {
        var rush = Synth.Noise(NoiseColor.Pink, Seconds + Crossfade, 411);
        Synth.Filter(rush, FilterKind.BandPass, 700f, 700f, 0.8f);
        var grit = Grains(Seconds + Crossfade, 412, perSecond: 90f, hz: 1800f);
        var loop = Synth.LoopSeamless(Synth.Mix((rush, 1f), (grit, 0.6f)), Crossfade);
        Synth.Normalize(loop, 0.7f);
        return Synth.ToClip("tyre scrub", loop);
    }

    /// <summary>Small stones popping under the tread over a low rumble.</summary>
    private static AudioClip MakeGravel()
    {
        var rumble = Synth.Noise(NoiseColor.Brown, Seconds + Crossfade, 421);
        Synth.OnePoleLowPass(rumble, 300f);
        var stones = Grains(Seconds + Crossfade, 422, perSecond: 140f, hz: 2400f);
        var loop = Synth.LoopSeamless(Synth.Mix((rumble, 0.8f), (stones, 0.7f)), Crossfade);
        Synth.Normalize(loop, 0.6f);
        return Synth.ToClip("gravel roll", loop);
    }

    /// <summary>A soft swish of blades brushing the tyre.</summary>
    private static AudioClip MakeGrass()
    {
        var swish = Synth.Noise(NoiseColor.Pink, Seconds + Crossfade, 431);
        Synth.Filter(swish, FilterKind.BandPass, 1500f, 1500f, 0.6f);
        var thud = Synth.Noise(NoiseColor.Brown, Seconds + Crossfade, 432);
        Synth.OnePoleLowPass(thud, 180f);
        var loop = Synth.LoopSeamless(Synth.Mix((swish, 0.6f), (thud, 0.8f)), Crossfade);
        Synth.Normalize(loop, 0.5f);
        return Synth.ToClip("grass roll", loop);
    }

    /// <summary>Short bright clicks at random moments, about <paramref name="perSecond"/> of them.</summary>
    private static float[] Grains(float seconds, int seed, float perSecond, float hz)
    {
        var buffer = new float[Synth.Frames(seconds)];
        var random = new Random(seed);
        int count = (int)(perSecond * seconds);
        for (int k = 0; k < count; k++)
        {
            var grain = Synth.Noise(NoiseColor.White, 0.012f, seed * 1000 + k);
            Synth.Filter(grain, FilterKind.BandPass, hz, hz, 1.5f);
            Synth.Percussive(grain, 0.0005f, 0.006f);
            Synth.Add(buffer, grain, 0.3f + 0.7f * (float)random.NextDouble(), random.Next(Math.Max(1, buffer.Length - grain.Length)));
        }
        return buffer;
    }
}
