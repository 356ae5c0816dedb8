namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>
/// The cars' sounds, synthesised the first time they are asked for and shared by every car:
/// engine loops, crash, horns, boost, doors and the siren.
/// </summary>
public static class VehicleSounds
{
    private static readonly Dictionary<string, AudioClip> cache = new();

    /// <summary>An idle engine loop; bigger engines fire slower and sound deeper.</summary>
    public static AudioClip Engine(float firingHz) => Cached("engine " + MathF.Round(firingHz), () => SoundRecipes.EngineLoop(firingHz));

    public static AudioClip Crash => Cached("crash", MakeCrash);

    /// <summary>A two-note horn; <paramref name="hz"/> is its lower note.</summary>
    public static AudioClip Horn(float hz) => Cached("horn " + MathF.Round(hz), () => MakeHorn(hz));

    public static AudioClip Nitro => Cached("nitro", MakeNitro);
    public static AudioClip DoorOpen => Cached("door open", () => MakeDoor(open: true));
    public static AudioClip DoorClose => Cached("door close", () => MakeDoor(open: false));
    public static AudioClip Siren => Cached("siren", MakeSiren);

    private static AudioClip Cached(string key, Func<AudioClip> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var clip)) cache[key] = clip = make();
            return clip;
        }
    }

    /// <summary>A metal crunch: a low thud, a torn-sheet noise and a few rattling bits.</summary>
    private static AudioClip MakeCrash()
    {
        const float Seconds = 0.9f;
        var thud = Synth.Tone(Waveform.Sine, Seconds, 110f, 40f);
        Synth.Percussive(thud, 0.002f, 0.25f);
        var crunch = Synth.Noise(NoiseColor.White, Seconds, 301);
        Synth.Filter(crunch, FilterKind.BandPass, 2200f, 700f, 1.1f);
        Synth.Percussive(crunch, 0.001f, 0.45f);
        var rattle = new float[crunch.Length];
        var random = new Random(302);
        for (int k = 0; k < 14; k++)
        {
            float at = 0.04f + 0.5f * (float)random.NextDouble();
            var bit = Synth.Tone(Waveform.Triangle, 0.06f, 900f + 1800f * (float)random.NextDouble(), 500f);
            Synth.Percussive(bit, 0.0005f, 0.05f);
            Synth.Add(rattle, bit, 0.4f * (1f - at), Synth.Frames(at));
        }
        var crash = Synth.Mix((thud, 1f), (crunch, 0.7f), (rattle, 0.5f));
        Synth.Saturate(crash, 2f);
        Synth.Fade(crash, 0f, 0.05f);
        Synth.Normalize(crash, 0.9f);
        return Synth.ToClip("crash", crash);
    }

    /// <summary>Two square notes a major third apart, through a boxy band-pass.</summary>
    private static AudioClip MakeHorn(float hz)
    {
        const float Seconds = 0.7f;
        var low = Synth.Square(Seconds, hz, 0.6f, 0.4f);
        var high = Synth.Square(Seconds, hz * 1.26f, 0.5f, 0.4f);
        var horn = Synth.Mix((low, 1f), (high, 0.9f));
        Synth.Filter(horn, FilterKind.BandPass, 900f, 900f, 0.9f);
        Synth.Adsr(horn, 0.01f, 0.05f, 0.85f, 0.06f);
        Synth.Normalize(horn, 0.8f);
        return Synth.ToClip("horn", horn);
    }

    /// <summary>A seamless rushing hiss with a whistle on top, looped while boosting.</summary>
    private static AudioClip MakeNitro()
    {
        const float Seconds = 1.6f, Crossfade = 0.2f;
        var rush = Synth.Noise(NoiseColor.Pink, Seconds + Crossfade, 311);
        Synth.Filter(rush, FilterKind.BandPass, 1400f, 1400f, 0.7f);
        var whistle = Synth.Sine(Seconds + Crossfade, 1760f, 0.15f);
        var mixed = Synth.Mix((rush, 1f), (whistle, 1f));
        var loop = Synth.LoopSeamless(mixed, Crossfade);
        Synth.Normalize(loop, 0.7f);
        return Synth.ToClip("nitro", loop);
    }

    /// <summary>A latch click; opening adds a hinge creak, closing a heavy thump.</summary>
    private static AudioClip MakeDoor(bool open)
    {
        const float Seconds = 0.4f;
        var click = Synth.Noise(NoiseColor.White, Seconds, open ? 321 : 322);
        Synth.Filter(click, FilterKind.BandPass, 3000f, 2500f, 1.6f);
        Synth.Percussive(click, 0.0005f, 0.03f);
        float[] body;
        if (open)
        {
            body = Synth.Tone(Waveform.Saw, Seconds, 320f, 420f, 0.3f);
            Synth.Filter(body, FilterKind.BandPass, 700f, 900f, 2f);
            Synth.Adsr(body, 0.05f, 0.1f, 0.6f, 0.15f);
        }
        else
        {
            body = Synth.Tone(Waveform.Sine, Seconds, 140f, 60f);
            Synth.Percussive(body, 0.001f, 0.18f);
        }
        var door = Synth.Mix((click, 0.7f), (body, 1f));
        Synth.Fade(door, 0f, 0.03f);
        Synth.Normalize(door, 0.8f);
        return Synth.ToClip(open ? "door open" : "door close", door);
    }

    /// <summary>A wailing siren, one rise and fall per loop so it repeats without a seam.</summary>
    private static AudioClip MakeSiren()
    {
        const float Seconds = 2f;
        int n = Synth.Frames(Seconds);
        static double Hz(double t) => 950 + 450 * Math.Sin(2 * Math.PI * t - Math.PI / 2);
        // Tune the sweep so the loop holds a whole number of cycles and meets its start without a click.
        double cycles = 0;
        for (int i = 0; i < n; i++) cycles += Hz(i / (double)n) / Synth.SampleRate;
        double tune = Math.Round(cycles) / cycles;
        var siren = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            // A little of the third harmonic gives it a brassy edge.
            siren[i] = (float)(Math.Sin(2 * Math.PI * phase) + 0.25 * Math.Sin(6 * Math.PI * phase));
            phase += tune * Hz(i / (double)n) / Synth.SampleRate;
        }
        Synth.Saturate(siren, 1.4f);
        Synth.Normalize(siren, 0.75f);
        return Synth.ToClip("siren", siren);
    }
}
