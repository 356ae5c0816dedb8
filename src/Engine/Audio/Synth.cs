namespace OutbreakCity.Engine;

/// <summary>
/// Building blocks for sounds made in code: oscillators with pitch sweeps, noise, envelopes, filters,
/// echo and reverb. Buffers are mono float samples at <see cref="SampleRate"/> unless a rate is given;
/// the shaping calls work in place, the ones that lengthen a sound return a new buffer.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int Frames(float seconds, int rate = SampleRate) =>
        seconds > 0f && float.IsFinite(seconds) ? (int)MathF.Round(seconds * rate) : 0;

    // ---- sources ------------------------------------------------------------------------------

    /// <summary>
    /// An oscillator gliding from <paramref name="startHz"/> to <paramref name="endHz"/> over the sound
    /// (exponentially, as pitch is heard, unless <paramref name="linearSweep"/>). <paramref name="duty"/> is the
    /// square wave's high share.
    /// </summary>
    public static float[] Tone(Waveform wave, float seconds, float startHz, float endHz, float amplitude = 1f,
        bool linearSweep = false, float duty = 0.5f, int rate = SampleRate)
    {
        var buffer = new float[Frames(seconds, rate)];
        int n = buffer.Length;
        bool exponential = !linearSweep && startHz > 0f && endHz > 0f;
        double ratio = exponential ? Math.Log(endHz / (double)startHz) : 0;
        duty = Math.Clamp(duty, 0.01f, 0.99f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = n > 1 ? i / (double)(n - 1) : 0;
            double hz = exponential ? startHz * Math.Exp(ratio * t) : startHz + (endHz - startHz) * t;
            double dt = Math.Clamp(hz / rate, 0, 0.5);
            buffer[i] = amplitude * (float)Sample(wave, phase, dt, duty);
            phase += dt;
            if (phase >= 1) phase -= 1;
        }
        return buffer;
    }

    public static float[] Sine(float seconds, float hz, float amplitude = 1f) => Tone(Waveform.Sine, seconds, hz, hz, amplitude);
    public static float[] Square(float seconds, float hz, float amplitude = 1f, float duty = 0.5f) => Tone(Waveform.Square, seconds, hz, hz, amplitude, duty: duty);
    public static float[] Saw(float seconds, float hz, float amplitude = 1f) => Tone(Waveform.Saw, seconds, hz, hz, amplitude);
    public static float[] Triangle(float seconds, float hz, float amplitude = 1f) => Tone(Waveform.Triangle, seconds, hz, hz, amplitude);

    private static double Sample(Waveform wave, double phase, double dt, float duty)
    {
        switch (wave)
        {
            case Waveform.Sine: return Math.Sin(2 * Math.PI * phase);
            case Waveform.Saw: return 2 * phase - 1 - PolyBlep(phase, dt);
            case Waveform.Square:
            {
                double v = phase < duty ? 1 : -1;
                v += PolyBlep(phase, dt);
                double fall = phase - duty;
                if (fall < 0) fall += 1;
                return v - PolyBlep(fall, dt);
            }
            default: return phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4;
        }
    }

    /// <summary>Smooths the jump of a saw or square so high notes do not fold back into harsh tones.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Noise, the same for the same seed.</summary>
    public static float[] Noise(NoiseColor color, float seconds, int seed, float amplitude = 1f, int rate = SampleRate)
    {
        var buffer = new float[Frames(seconds, rate)];
        var random = new Random(seed);
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0, brown = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float white = (float)(random.NextDouble() * 2 - 1);
            float v;
            switch (color)
            {
                case NoiseColor.Pink:
                    b0 = 0.99886f * b0 + white * 0.0555179f;
                    b1 = 0.99332f * b1 + white * 0.0750759f;
                    b2 = 0.96900f * b2 + white * 0.1538520f;
                    b3 = 0.86650f * b3 + white * 0.3104856f;
                    b4 = 0.55000f * b4 + white * 0.5329522f;
                    b5 = -0.7616f * b5 - white * 0.0168980f;
                    v = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + white * 0.5362f) * 0.11f;
                    b6 = white * 0.115926f;
                    break;
                case NoiseColor.Brown:
                    brown = (brown + 0.02f * white) / 1.02f;
                    v = brown * 3.5f;
                    break;
                default:
                    v = white;
                    break;
            }
            buffer[i] = amplitude * v;
        }
        return buffer;
    }

    // ---- envelopes ----------------------------------------------------------------------------

    /// <summary>
    /// Attack, decay to the sustain level, hold, and a release that ends with the buffer (times in seconds).
    /// </summary>
    public static void Adsr(Span<float> buffer, float attack, float decay, float sustain, float release, int rate = SampleRate)
    {
        int n = buffer.Length;
        int a = Math.Min(Frames(attack, rate), n), d = Frames(decay, rate), r = Math.Min(Frames(release, rate), n);
        int releaseStart = n - r;
        for (int i = 0; i < n; i++)
        {
            float env;
            if (i < a) env = i / (float)a;
            else if (i < a + d) env = 1f - (1f - sustain) * ((i - a) / (float)d);
            else env = sustain;
            if (i >= releaseStart && r > 0) env *= 1f - (i - releaseStart) / (float)r;
            buffer[i] *= env;
        }
    }

    /// <summary>A hit: a short linear attack, then an exponential fall reaching −60 dB after <paramref name="decay"/> seconds.</summary>
    public static void Percussive(Span<float> buffer, float attack, float decay, int rate = SampleRate)
    {
        int a = Frames(attack, rate);
        double k = decay > 0f ? Math.Log(1000) / (decay * rate) : double.PositiveInfinity;
        for (int i = 0; i < buffer.Length; i++)
        {
            double env = i < a ? i / (double)a : Math.Exp(-k * (i - a));
            buffer[i] *= (float)env;
        }
    }

    /// <summary>Short linear fades at both ends so a cut sound does not click.</summary>
    public static void Fade(Span<float> buffer, float fadeIn, float fadeOut, int rate = SampleRate)
    {
        int a = Math.Min(Frames(fadeIn, rate), buffer.Length), b = Math.Min(Frames(fadeOut, rate), buffer.Length);
        for (int i = 0; i < a; i++) buffer[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buffer[buffer.Length - 1 - i] *= i / (float)b;
    }

    // ---- filters ------------------------------------------------------------------------------

    /// <summary>Gentle 6 dB/octave low-pass.</summary>
    public static void OnePoleLowPass(Span<float> buffer, float cutoffHz, int rate = SampleRate)
    {
        float k = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, rate * 0.49f) / rate);
        float y = 0;
        for (int i = 0; i < buffer.Length; i++) { y += k * (buffer[i] - y); buffer[i] = y; }
    }

    /// <summary>Gentle 6 dB/octave high-pass.</summary>
    public static void OnePoleHighPass(Span<float> buffer, float cutoffHz, int rate = SampleRate)
    {
        float k = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, rate * 0.49f) / rate);
        float low = 0;
        for (int i = 0; i < buffer.Length; i++) { low += k * (buffer[i] - low); buffer[i] -= low; }
    }

    /// <summary>
    /// A resonant 12 dB/octave filter whose cutoff (band-pass: centre) glides from <paramref name="startHz"/> to
    /// <paramref name="endHz"/>; <paramref name="q"/> 0.707 is flat, higher rings.
    /// </summary>
    public static void Filter(Span<float> buffer, FilterKind kind, float startHz, float endHz, float q = 0.707f, int rate = SampleRate)
    {
        const int Block = 32;
        int n = buffer.Length;
        q = MathF.Max(q, 0.05f);
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        double b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        bool exponential = startHz > 0f && endHz > 0f;
        for (int i = 0; i < n; i++)
        {
            if (i % Block == 0)
            {
                double t = n > 1 ? i / (double)(n - 1) : 0;
                double hz = exponential ? startHz * Math.Pow(endHz / (double)startHz, t) : startHz + (endHz - startHz) * t;
                hz = Math.Clamp(hz, 10, rate * 0.45);
                double w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
                double a0 = 1 + alpha;
                switch (kind)
                {
                    case FilterKind.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
                    case FilterKind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
                    default: b0 = alpha; b1 = 0; b2 = -alpha; break;
                }
                b0 /= a0; b1 /= a0; b2 /= a0;
                a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
            }
            double x = buffer[i];
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            buffer[i] = (float)y;
        }
    }

    // ---- combining and shaping -----------------------------------------------------------------

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from sample <paramref name="offset"/> (cut at the end).</summary>
    public static void Add(Span<float> target, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        if (offset < 0) { source = source[Math.Min(-offset, source.Length)..]; offset = 0; }
        int n = Math.Min(source.Length, target.Length - offset);
        for (int i = 0; i < n; i++) target[offset + i] += source[i] * gain;
    }

    /// <summary>Sums layers (each with its gain) into a new buffer as long as the longest.</summary>
    public static float[] Mix(params (float[] buffer, float gain)[] layers)
    {
        int n = 0;
        foreach (var (b, _) in layers) n = Math.Max(n, b.Length);
        var result = new float[n];
        foreach (var (b, g) in layers) Add(result, b, g);
        return result;
    }

    public static void Gain(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Soft saturation: grit for engines and shots; <paramref name="drive"/> 1 is mild, 10 is harsh.</summary>
    public static void Saturate(Span<float> buffer, float drive)
    {
        if (!(drive > 0f)) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Scales so the loudest sample is at <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        float max = 0;
        foreach (float v in buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-9f) Gain(buffer, peak / max);
    }

    /// <summary>Repeats that fade by <paramref name="feedback"/> each time; the sound grows by its tail.</summary>
    public static float[] Echo(ReadOnlySpan<float> buffer, float delaySeconds, float feedback, float wet = 0.5f, int rate = SampleRate)
    {
        int delay = Math.Max(1, Frames(delaySeconds, rate));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        // Enough repeats to fall below −60 dB, at most ten seconds of tail.
        int repeats = feedback > 0f ? (int)Math.Ceiling(Math.Log(0.001) / Math.Log(feedback)) : 1;
        int tail = (int)Math.Min((long)delay * repeats, rate * 10L);
        var result = new float[buffer.Length + tail];
        var line = new float[result.Length];
        for (int i = 0; i < result.Length; i++)
        {
            float dry = i < buffer.Length ? buffer[i] : 0f;
            int j = i - delay;
            if (j >= 0) line[i] = (j < buffer.Length ? buffer[j] : 0f) + feedback * line[j];
            result[i] = dry + wet * line[i];
        }
        return result;
    }

    /// <summary>
    /// A small room: parallel damped combs into all-passes. <paramref name="roomSize"/> and
    /// <paramref name="damping"/> 0..1, <paramref name="wet"/> share of reverberated sound, plus
    /// <paramref name="tailSeconds"/> of added length.
    /// </summary>
    public static float[] Reverb(ReadOnlySpan<float> buffer, float roomSize = 0.5f, float damping = 0.5f, float wet = 0.3f,
        float tailSeconds = 1f, int rate = SampleRate)
    {
        int[] combTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
        int[] allPassTuning = { 556, 441, 341, 225 };
        double scale = rate / 44100.0;
        float feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        float damp = 0.4f * Math.Clamp(damping, 0f, 1f);
        wet = Math.Clamp(wet, 0f, 1f);

        var result = new float[buffer.Length + Frames(tailSeconds, rate)];
        var combs = new float[combTuning.Length][];
        var combIndex = new int[combTuning.Length];
        var combStore = new float[combTuning.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, (int)(combTuning[c] * scale))];
        var passes = new float[allPassTuning.Length][];
        var passIndex = new int[allPassTuning.Length];
        for (int p = 0; p < passes.Length; p++) passes[p] = new float[Math.Max(1, (int)(allPassTuning[p] * scale))];

        for (int i = 0; i < result.Length; i++)
        {
            float input = (i < buffer.Length ? buffer[i] : 0f) * 0.015f;
            float sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                float o = line[combIndex[c]];
                combStore[c] = o * (1 - damp) + combStore[c] * damp;
                line[combIndex[c]] = input + combStore[c] * feedback;
                if (++combIndex[c] == line.Length) combIndex[c] = 0;
                sum += o;
            }
            for (int p = 0; p < passes.Length; p++)
            {
                var line = passes[p];
                float delayed = line[passIndex[p]];
                line[passIndex[p]] = sum + delayed * 0.5f;
                sum = delayed - sum;
                if (++passIndex[p] == line.Length) passIndex[p] = 0;
            }
            float dry = i < buffer.Length ? buffer[i] : 0f;
            result[i] = dry * (1f - wet) + sum * 3f * wet;
        }
        return result;
    }

    /// <summary>
    /// Makes a buffer loop without a seam: its last <paramref name="crossfadeSeconds"/> are blended into its start,
    /// and the result is that much shorter.
    /// </summary>
    public static float[] LoopSeamless(ReadOnlySpan<float> buffer, float crossfadeSeconds, int rate = SampleRate)
    {
        int fade = Math.Min(Frames(crossfadeSeconds, rate), buffer.Length / 2);
        var result = buffer[..(buffer.Length - fade)].ToArray();
        for (int i = 0; i < fade; i++)
        {
            float t = (i + 0.5f) / fade;
            // Equal power keeps the level steady through the blend of two unrelated signals.
            result[i] = result[i] * MathF.Sin(t * MathF.PI / 2) + buffer[buffer.Length - fade + i] * MathF.Cos(t * MathF.PI / 2);
        }
        return result;
    }

    public static AudioClip ToClip(string name, ReadOnlySpan<float> mono, int rate = SampleRate) => AudioClip.Create(name, mono, 1, rate);
}
