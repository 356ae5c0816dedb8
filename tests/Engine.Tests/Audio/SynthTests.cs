/*
 * Checks the sound synthesis by measuring what it produces, since exact samples would be too
 * brittle to compare. Three small meters do the work: Band gives the level of one frequency, Rms
 * the overall level, and Crossings a rough pitch. The tests start with single oscillators, noise,
 * filters and envelopes, and end with whole recipes. Filters, envelopes and Normalize change the
 * buffer they are given, so a test that needs the input afterwards must copy it first.
 */
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = Synth.SampleRate;

    /// <summary>Level of one frequency in a buffer (Goertzel), as RMS of that component.</summary>
    private static double Band(ReadOnlySpan<float> x, double hz)
    {
        // Runs a two-value resonator tuned to hz over the buffer. For a sine of amplitude A, power
        // comes to (A * N / 2)^2, so the returned value is A / sqrt(2), about 0.707 at full scale.
        // An empty buffer would divide by zero.
        double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x) { double s0 = v + c * s1 - s2; s2 = s1; s1 = s0; }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        return Math.Sqrt(2 * power) / x.Length;
    }

    private static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x) sum += v * (double)v;
        return x.Length > 0 ? Math.Sqrt(sum / x.Length) : 0;
    }

    /// <summary>
    /// Counts sign changes, with zero taken as positive. A plain tone changes sign twice per cycle,
    /// so 220 Hz for one second gives about 440.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if ((x[i] >= 0) != (x[i - 1] >= 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_play_their_pitch_and_sweeps_glide_between_the_ends(Waveform wave)
    {
        var steady = Synth.Tone(wave, 1f, 220f, 220f, 0.8f);
        Assert.Equal(Rate, steady.Length);
        Assert.InRange(Crossings(steady), 2 * 220 - 3, 2 * 220 + 3);
        Assert.InRange(steady.Max(Math.Abs), 0.7f, 1.0f);
        // The fundamental dominates a neighbouring non-harmonic frequency.
        Assert.True(Band(steady, 220) > 20 * Band(steady, 300));

        var sweep = Synth.Tone(wave, 1f, 200f, 800f);
        // A window of a tenth of a second holds hz / 5 crossings, so multiplying by 5 gives the
        // mean frequency in Hz. The early range reaches above 200 because the sweep is already
        // rising within its window.
        double early = Crossings(sweep.AsSpan(0, Rate / 10)) * 5.0, late = Crossings(sweep.AsSpan(Rate - Rate / 10)) * 5.0;
        Assert.InRange(early, 180, 240);
        Assert.InRange(late, 700, 820);
    }

    [Fact]
    public void Noise_repeats_by_seed_and_its_colour_tilts_the_spectrum()
    {
        // The same seed must give identical samples, and a different seed must not.
        Assert.Equal(Synth.Noise(NoiseColor.Pink, 0.1f, 3), Synth.Noise(NoiseColor.Pink, 0.1f, 3));
        Assert.NotEqual(Synth.Noise(NoiseColor.White, 0.1f, 3), Synth.Noise(NoiseColor.White, 0.1f, 4));

        // Share of energy above 5 kHz: white most, pink less, brown least.
        double HighShare(NoiseColor c)
        {
            var n = Synth.Noise(c, 1f, 9);
            // The filter works in place, so it gets a copy and n stays whole for the division. The
            // result is a ratio of RMS levels, which makes it independent of how loud each colour
            // is.
            var high = (float[])n.Clone();
            Synth.Filter(high, FilterKind.HighPass, 5000f, 5000f);
            return Rms(high) / Rms(n);
        }
        double white = HighShare(NoiseColor.White), pink = HighShare(NoiseColor.Pink), brown = HighShare(NoiseColor.Brown);
        Assert.True(white > 1.5 * pink && pink > 1.5 * brown, $"white {white}, pink {pink}, brown {brown}");
        Assert.All(new[] { NoiseColor.White, NoiseColor.Pink, NoiseColor.Brown },
            c => Assert.InRange(Synth.Noise(c, 1f, 5).Max(Math.Abs), 0.05f, 1.5f));
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 0.707f, 100f, 8000f)]
    [InlineData(FilterKind.HighPass, 0.707f, 8000f, 100f)]
    [InlineData(FilterKind.BandPass, 4f, 1000f, 8000f)]
    [InlineData(FilterKind.BandPass, 4f, 1000f, 125f)]
    public void Filters_keep_their_band_and_cut_the_rest(FilterKind kind, float q, float kept, float cut)
    {
        const float Cutoff = 1000f;
        // Returns the filter's gain at one frequency, where 1 means unchanged. The first tenth of
        // a second is skipped so that the filter's start-up does not count, and the division by
        // 0.707 removes the level of a full-scale sine. Equal start and end cutoffs keep the
        // filter still.
        double Pass(float hz)
        {
            var tone = Synth.Sine(0.5f, hz);
            Synth.Filter(tone, kind, Cutoff, Cutoff, q);
            return Rms(tone.AsSpan(Rate / 10)) / (1 / Math.Sqrt(2));
        }
        Assert.InRange(Pass(kept), 0.6, 1.05);
        Assert.True(Pass(cut) < 0.05, $"{kind} lets {Pass(cut)} of {cut} Hz through");

        var low = Synth.Sine(0.5f, 100f);
        var high = Synth.Sine(0.5f, 8000f);
        // Each one-pole filter gets the tone it should remove. Both tones start at an RMS of about
        // 0.707 and must drop below 0.1.
        Synth.OnePoleLowPass(high, 500f);
        Synth.OnePoleHighPass(low, 5000f);
        Assert.True(Rms(high) < 0.1 && Rms(low) < 0.1);
    }

    [Fact]
    public void Envelopes_shape_the_level_over_time()
    {
        // A buffer of ones turns into the envelope itself, so each sample reads as the gain at
        // that moment.
        var held = Enumerable.Repeat(1f, Rate).ToArray();
        // The release takes up the last 0.2 s of the buffer and is not added after it. The level
        // therefore holds at 0.5 from 0.2 s to 0.8 s and is at 0.25 by 0.9 s.
        Synth.Adsr(held, attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.2f);
        Assert.Equal(0f, held[0]);
        Assert.Equal(0.5f, held[Rate / 20], 2);       // halfway up the attack
        Assert.Equal(1f, held[Rate / 10], 2);         // the peak
        Assert.Equal(0.5f, held[Rate / 2], 3);        // sustain
        Assert.Equal(0.25f, held[Rate - Rate / 10], 2); // halfway through the release
        Assert.InRange(held[^1], 0f, 0.001f);

        var hit = Enumerable.Repeat(1f, Rate).ToArray();
        Synth.Percussive(hit, 0.01f, 0.5f);
        Assert.Equal(1f, hit[Rate / 100], 2);
        // The decay starts after the 0.01 s attack, so the 0.001 level is reached at 0.51 s.
        Assert.Equal(0.001f, hit[Rate / 100 + Rate / 2], 4); // −60 dB after the decay time
    }

    [Fact]
    public void Echo_repeats_at_its_delay_and_reverb_adds_a_fading_tail()
    {
        // A single spike makes each repeat visible as one sample at a known index.
        var click = new float[100];
        click[0] = 1f;
        var echoed = Synth.Echo(click, 0.1f, feedback: 0.5f, wet: 0.8f);
        int d = Rate / 10;
        Assert.Equal(1f, echoed[0]);
        // The first repeat has the wet level, 0.8, and each later one is multiplied by the
        // feedback: 0.8 * 0.5 = 0.4. Between repeats the output is zero, and the result grows well
        // past the 100 input samples to hold them.
        Assert.Equal(0.8f, echoed[d], 4);
        Assert.Equal(0.4f, echoed[2 * d], 4);
        Assert.Equal(0f, echoed[d / 2]);
        Assert.True(echoed.Length > 9 * d);

        var room = Synth.Reverb(click, roomSize: 0.7f, damping: 0.4f, wet: 0.5f, tailSeconds: 2f);
        Assert.All(room, v => Assert.True(float.IsFinite(v)));
        // Compares 0.1 to 0.3 s with 1.0 to 1.2 s. The two-second tail is needed for the later
        // window to exist.
        double early = Rms(room.AsSpan(Rate / 10, Rate / 5)), lateTail = Rms(room.AsSpan(Rate, Rate / 5));
        Assert.True(early > 0 && lateTail < early / 4, $"early {early}, late {lateTail}");
    }

    [Fact]
    public void Normalize_sets_the_peak_and_leaves_silence_alone()
    {
        var x = new[] { 0.1f, -0.4f, 0.2f };
        Synth.Normalize(x, 0.8f);
        // The peak is the largest absolute value, 0.4 here, so all samples are doubled and keep
        // their signs.
        Assert.Equal(new[] { 0.2f, -0.8f, 0.4f }, x);
        // Silence has a peak of zero, and scaling by 0.8 / 0 would fill the buffer with NaN.
        var quiet = new float[10];
        Synth.Normalize(quiet);
        Assert.All(quiet, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Recipes_sound_like_what_they_are()
    {
        var gunshot = SoundRecipes.Gunshot().pcm.ToArray();
        var explosion = SoundRecipes.Explosion().pcm.ToArray();
        var click = SoundRecipes.Click().pcm.ToArray();
        var engine = SoundRecipes.EngineLoop(45f);
        var loop = engine.pcm.ToArray();

        foreach (var x in new[] { gunshot, explosion, click, loop })
        {
            Assert.All(x, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f));
            Assert.True(Rms(x) > 0.01);
        }
        // Lengths: a click is a blip, a shot is short, an explosion rolls on.
        Assert.InRange(click.Length, Rate / 100, Rate / 10);
        Assert.InRange(gunshot.Length, Rate / 4, Rate);
        Assert.InRange(explosion.Length, 2 * Rate, 4 * Rate);
        // Hits start loud and die away.
        foreach (var hit in new[] { gunshot, explosion })
            Assert.True(Rms(hit.AsSpan(0, Rate / 20)) > 10 * Rms(hit.AsSpan(hit.Length - Rate / 10)));
        // An explosion is deeper than a shot, and a click brighter than both.
        double Deep(float[] x) => Band(x, 60) / Rms(x);
        // Dividing by the overall level compares tone colour alone, so a louder sound does not
        // count as brighter or deeper.
        double Bright(float[] x) => Band(x, 2000) / Rms(x);
        Assert.True(Deep(explosion) > Deep(gunshot));
        Assert.True(Bright(click) > Bright(gunshot) && Bright(click) > Bright(explosion));

        // The engine loop has no seam: the step from its end to its start is like any other step.
        double typical = 0, maxStep = 0;
        // Averages the change between neighbouring samples to give a yardstick for the seam. When
        // the loop wraps, the jump from the last sample to the first must stay under three times
        // that average, or it could be heard as a click.
        for (int i = 1; i < loop.Length; i++)
        {
            double step = Math.Abs(loop[i] - loop[i - 1]);
            typical += step;
            maxStep = Math.Max(maxStep, step);
        }
        typical /= loop.Length - 1;
        Assert.True(Math.Abs(loop[0] - loop[^1]) < 3 * typical, $"seam {Math.Abs(loop[0] - loop[^1])}, typical step {typical}");
        Assert.InRange(engine.length, 0.9f, 1.1f);
    }
}
