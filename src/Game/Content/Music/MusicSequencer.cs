namespace OutbreakCity.Game.Content.Music;

/// <summary>
/// Renders a <see cref="MusicTrack"/> sample by sample as a pure function of the position: every voice is
/// computed from the time since its note began, and notes that ring over a bar line are found by looking
/// back (around the end of the track too), so a looping track meets itself without a seam.
/// </summary>
public sealed class MusicSequencer
{
    private const int StepsPerBar = 16;
    /// <summary>The ends fade this long, so a first start or a cut never clicks.</summary>
    private const float EdgeFadeSeconds = 0.02f;

    private readonly MusicTrack track;
    private readonly int rate;
    private readonly double samplesPerStep;
    private readonly int totalSteps, lookback, edgeFade;
    private readonly Parts[] barParts;
    private readonly sbyte[] leadNote;   // per step: semitones above the root, or -1
    private readonly byte[] leadLength;  // per step: length in steps of the note starting there
    private readonly byte[] bassLength;
    private readonly double[] hz = new double[128];

    public long length { get; }
    public int sampleRate => rate;

    public MusicSequencer(MusicTrack track, int sampleRate = Synth.SampleRate)
    {
        if (track.chords.Length == 0) throw new ArgumentException($"Track '{track.name}' has no chords.", nameof(track));
        if (track.sections.Length == 0) throw new ArgumentException($"Track '{track.name}' has no sections.", nameof(track));
        if (!(track.bpm is > 20f and < 400f)) throw new ArgumentException($"Track '{track.name}': tempo {track.bpm} is out of range.", nameof(track));
        this.track = track;
        rate = sampleRate;
        samplesPerStep = rate * 60.0 / track.bpm / 4.0;

        var bars = new List<Parts>();
        foreach (var s in track.sections)
            for (int i = 0; i < s.bars; i++) bars.Add(s.parts);
        barParts = bars.ToArray();
        totalSteps = barParts.Length * StepsPerBar;
        length = (long)Math.Round(totalSteps * samplesPerStep);
        // A note lasts at most a bar, and a kick or a bell dies away within one.
        lookback = Math.Min(totalSteps - 1, StepsPerBar);
        edgeFade = Synth.Frames(EdgeFadeSeconds, rate);
        for (int m = 0; m < hz.Length; m++) hz[m] = 440.0 * Math.Pow(2, (m - 69) / 12.0);

        bassLength = NoteLengths(i => Pattern(track.bass, i) != '.');
        (leadNote, leadLength) = ComposeLead();
    }

    public AudioClip ToClip() =>
        AudioClip.CreateStream(track.name, 1, rate, length, (buffer, start) => Render(buffer, start));

    /// <summary>Fills <paramref name="mono"/> with the frames starting at <paramref name="start"/> (wrapping at the end).</summary>
    public void Render(Span<float> mono, long start)
    {
        for (int i = 0; i < mono.Length; i++)
        {
            long p = (start + i) % length;
            if (p < 0) p += length;
            mono[i] = Sample(p);
        }
    }

    private float Sample(long p)
    {
        int step = Math.Min(totalSteps - 1, (int)(p / samplesPerStep));
        double intoStep = (p - step * samplesPerStep) / rate;
        double stepSeconds = samplesPerStep / rate;

        double pad = 0, bass = 0, drums = 0, lead = 0;
        int bar = step / StepsPerBar;
        if ((barParts[bar] & Parts.Pad) != 0)
            pad = Pad(bar, p - (long)Math.Round(bar * StepsPerBar * samplesPerStep));

        for (int back = 0; back <= lookback; back++)
        {
            int g = step - back;
            if (g < 0) g += totalSteps;
            double t = intoStep + back * stepSeconds;
            Parts parts = barParts[g / StepsPerBar];
            int inBar = g % StepsPerBar;
            if ((parts & Parts.Drums) != 0)
            {
                char k = Pattern(track.kick, inBar), s = Pattern(track.snare, inBar), h = Pattern(track.hat, inBar);
                if (k != '.') drums += Kick(t) * (k == 'x' ? 1 : 0.6);
                if (s != '.') drums += Snare(t, g) * (s == 'x' ? 1 : 0.45);
                if (h != '.') drums += Hat(t, g, h == 'o');
            }
            if ((parts & Parts.Bass) != 0 && bassLength[g] > 0)
                bass += Bass(t, bassLength[g] * stepSeconds, BassNote(g));
            if ((parts & Parts.Lead) != 0 && leadNote[g] >= 0)
                lead += Lead(t, leadLength[g] * stepSeconds, track.root + 12 + leadNote[g]);
        }

        double mix = pad * track.padGain + bass * track.bassGain + drums * track.drumGain + lead * track.leadGain;
        double edge = Math.Min(1.0, Math.Min(p, length - 1 - p) / (double)edgeFade);
        return (float)(Math.Tanh(mix * 1.2) * edge);
    }

    // ---- voices: each a function of the time since its note began ----------------------------------

    private double Pad(int bar, long intoBar)
    {
        double t = intoBar / (double)rate;
        double barSeconds = StepsPerBar * samplesPerStep / rate;
        // A short swell and release each bar: the chord changes without a click.
        double env = Math.Min(1, t / 0.06) * Math.Clamp((barSeconds - t) / 0.12, 0, 1);
        if (env <= 0) return 0;
        var chord = track.chords[bar % track.chords.Length];
        double sum = 0;
        foreach (int offset in chord)
        {
            double f = hz[Math.Clamp(track.root + offset, 0, 127)];
            for (int k = 1; k <= track.padHarmonics; k++) sum += Math.Sin(2 * Math.PI * k * f * t) / k;
            sum += 0.5 * Math.Sin(2 * Math.PI * f * 1.004 * t); // a detuned twin for width
        }
        // Slow breathing keeps a held chord alive.
        return sum * env * (0.85 + 0.15 * Math.Sin(2 * Math.PI * 0.5 * t)) / chord.Length;
    }

    private double Bass(double t, double noteSeconds, int midi)
    {
        if (t >= noteSeconds) return 0;
        double env = Math.Min(1, t / 0.004) * (0.55 + 0.45 * Math.Exp(-t * 9)) * Math.Clamp((noteSeconds - t) / 0.015, 0, 1);
        double f = hz[Math.Clamp(midi, 0, 127)], w = 2 * Math.PI * f * t;
        return env * (Math.Sin(w) + 0.45 * Math.Sin(2 * w) + 0.2 * Math.Sin(3 * w));
    }

    private double Lead(double t, double noteSeconds, int midi)
    {
        double f = hz[Math.Clamp(midi, 0, 127)], w = 2 * Math.PI * f * t;
        if (track.lead == LeadVoice.Bell)
        {
            // A bell rings past its step: it is struck, not held.
            if (t > 0.9) return 0;
            double ring = Math.Min(1, t / 0.002) * Math.Clamp((0.9 - t) / 0.2, 0, 1);
            return ring * (Math.Sin(w) * Math.Exp(-t * 3.5) + 0.4 * Math.Sin(2.76 * w) * Math.Exp(-t * 9));
        }
        if (t >= noteSeconds) return 0;
        double vibrato = t > 0.15 ? 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) : 0;
        w *= 1 + vibrato;
        double env = Math.Min(1, t / 0.01) * (0.7 + 0.3 * Math.Exp(-t * 6)) * Math.Clamp((noteSeconds - t) / 0.03, 0, 1);
        double v = track.lead == LeadVoice.Square
            ? Math.Sin(w) + Math.Sin(3 * w) / 3 + Math.Sin(5 * w) / 5 + Math.Sin(7 * w) / 7
            : Math.Sin(w) - Math.Sin(3 * w) / 9 + Math.Sin(5 * w) / 25;
        return env * v;
    }

    private static double Kick(double t)
    {
        if (t > 0.5) return 0;
        // Pitch falls from 150 Hz to 48 Hz; the phase is its integral, so the sweep is smooth.
        double phase = 48 * t + 102 * (1 - Math.Exp(-t * 28)) / 28;
        return Math.Min(1, t / 0.001) * Math.Clamp((0.5 - t) / 0.05, 0, 1) * Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 7);
    }

    private double Snare(double t, int step)
    {
        if (t > 0.35) return 0;
        long n = (long)(t * rate);
        double noise = Noise(step, n) - 0.5 * Noise(step, n - 1);
        return Math.Min(1, t / 0.001) * (0.6 * noise * Math.Exp(-t * 16) + 0.5 * Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t * 30));
    }

    private double Hat(double t, int step, bool open)
    {
        double decay = open ? 11 : 55;
        if (t * decay > 7) return 0;
        long n = (long)(t * rate);
        // The difference of neighbouring noise samples keeps only the hiss.
        double noise = Noise(step + 7919, n) - Noise(step + 7919, n - 1);
        return 0.22 * Math.Min(1, t / 0.0005) * noise * Math.Exp(-t * decay);
    }

    /// <summary>White noise in −1..1 from a hash, the same for the same step, sample and seed.</summary>
    private double Noise(int step, long n)
    {
        ulong x = (ulong)n * 0x9E3779B97F4A7C15UL ^ (ulong)step * 0xC2B2AE3D27D4EB4FUL ^ (ulong)track.seed * 0x165667B19E3779F9UL;
        x ^= x >> 31; x *= 0xBF58476D1CE4E5B9UL; x ^= x >> 27; x *= 0x94D049BB133111EBUL; x ^= x >> 31;
        return (x >> 11) * (2.0 / (1UL << 53)) - 1;
    }

    // ---- composition ---------------------------------------------------------------------------------

    private static char Pattern(string pattern, int i) => pattern.Length == 0 ? '.' : pattern[i % pattern.Length];

    private int BassNote(int step)
    {
        var chord = track.chords[step / StepsPerBar % track.chords.Length];
        int note = track.root - 12 + chord[0];
        return Pattern(track.bass, step % StepsPerBar) switch { 'F' => note + 7, 'O' => note + 12, _ => note };
    }

    /// <summary>For each step that starts a note, the steps until the next note (at most a bar, wrapping).</summary>
    private byte[] NoteLengths(Func<int, bool> starts)
    {
        var lengths = new byte[totalSteps];
        for (int i = 0; i < totalSteps; i++)
        {
            if (!starts(i)) continue;
            int n = 1;
            while (n < StepsPerBar && !starts((i + n) % totalSteps)) n++;
            lengths[i] = (byte)n;
        }
        return lengths;
    }

    /// <summary>
    /// A lead line over two rounds of the chord loop, the second a variation of the first, repeated over the
    /// track: notes fall more often on the beat, move by small steps through the scale and favour chord tones.
    /// </summary>
    private (sbyte[], byte[]) ComposeLead()
    {
        var random = new Random(track.seed);
        int phraseSteps = track.chords.Length * StepsPerBar;
        var phrase = new sbyte[phraseSteps * 2];
        Array.Fill(phrase, (sbyte)-1);
        var scale = track.leadScale.Length > 0 ? track.leadScale : [0];
        int at = scale.Length / 2;
        for (int i = 0; i < phraseSteps; i++)
        {
            double chance = track.leadDensity * (i % 4 == 0 ? 1.8 : i % 2 == 0 ? 0.9 : 0.4);
            if (random.NextDouble() >= chance) continue;
            at = Math.Clamp(at + random.Next(-2, 3), 0, scale.Length - 1);
            int note = scale[at];
            if (i % 8 == 0)
            {
                // On strong beats land on the nearest chord tone.
                var chord = track.chords[i / StepsPerBar];
                note = chord.OrderBy(c => Math.Abs(((c % 12) + 12) % 12 - note % 12)).First() % 12 + note / 12 * 12;
            }
            phrase[i] = (sbyte)Math.Clamp(note, 0, 48);
        }
        // The answer: the same rhythm, some notes moved, and the last bar resolves to the root.
        for (int i = 0; i < phraseSteps; i++)
        {
            sbyte n = phrase[i];
            if (n >= 0 && random.NextDouble() < 0.35) n = (sbyte)scale[random.Next(scale.Length)];
            phrase[phraseSteps + i] = n;
        }
        for (int i = phraseSteps * 2 - StepsPerBar; i < phraseSteps * 2; i++) phrase[i] = -1;
        phrase[phraseSteps * 2 - StepsPerBar] = (sbyte)scale[0];

        var notes = new sbyte[totalSteps];
        for (int i = 0; i < totalSteps; i++) notes[i] = phrase[i % phrase.Length];
        var lengths = NoteLengths(i => notes[i] >= 0);
        for (int i = 0; i < totalSteps; i++) lengths[i] = (byte)Math.Min((int)lengths[i], 6);
        return (notes, lengths);
    }
}
