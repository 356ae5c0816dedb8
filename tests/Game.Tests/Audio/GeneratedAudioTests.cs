/*
 * Checks the generated music and the siren by their samples. Music is rendered straight from a
 * MusicSequencer at chosen positions, which needs no world, and is checked for length, loudness,
 * range, a smooth loop point and distinct tracks. The siren is an AudioClip, so it goes through a
 * looping AudioSource and AudioSystem.Mix, and that test opens a TestWorld first.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Music;
using OutbreakCity.Game.Content.Ui;

namespace OutbreakCity.Game.Tests.Audio;

public class GeneratedAudioTests
{
    /// <summary>
    /// Passes names instead of tracks, and Track looks each one up again. Names must therefore be
    /// unique across the city and menu tracks, since Single throws on a duplicate.
    /// </summary>
    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        foreach (var t in MusicLibrary.CityTracks()) data.Add(t.name);
        data.Add(MusicLibrary.MenuTrack().name);
        return data;
    }

    private static MusicTrack Track(string name) =>
        MusicLibrary.CityTracks().Append(MusicLibrary.MenuTrack()).Single(t => t.name == name);

    private static float Rms(ReadOnlySpan<float> s)
    {
        // Adds up in double so that many small squares are not lost to rounding. An empty span
        // would give NaN, which fails the comparisons below.
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_lasts_a_minute_is_heard_and_loops_without_a_jump(string name)
    {
        var seq = new MusicSequencer(Track(name));
        int rate = seq.sampleRate;
        Assert.True(seq.length >= 60L * rate, $"{name}: {seq.length / (double)rate:F1} s");

        // Two seconds at the start and two in the middle.
        var chunk = new float[2 * rate];
        seq.Render(chunk, 0);
        Assert.True(Rms(chunk) > 0.03f, $"{name} start rms {Rms(chunk)}");
        Assert.All(chunk, x => Assert.InRange(x, -1f, 1f));
        seq.Render(chunk, seq.length / 2);
        Assert.True(Rms(chunk) > 0.05f, $"{name} middle rms {Rms(chunk)}");

        // Across the seam the end runs into the start without a step: both ends fade to rest.
        var seam = new float[rate / 250];
        // Centres a 4 ms window on the loop point. At 44100 Hz it holds 176 samples: 88 from the
        // end, then 88 from the start, so the seam lies between indices 87 and 88.
        seq.Render(seam, seq.length - seam.Length / 2);
        Assert.True(MathF.Abs(seam[seam.Length / 2 - 1] - seam[seam.Length / 2]) < 0.01f);
        float widest = 0;
        // Looks at all neighbours in the window, since a click may sit beside the seam and not on
        // it.
        for (int i = 1; i < seam.Length; i++) widest = MathF.Max(widest, MathF.Abs(seam[i] - seam[i - 1]));
        Assert.True(widest < 0.05f, $"{name} jump {widest} at the seam");
    }

    [Fact]
    public void A_track_is_a_function_of_its_position()
    {
        var seq = new MusicSequencer(MusicLibrary.CityTracks()[1]);
        var whole = new float[4096];
        seq.Render(whole, 50_000);
        var part = new float[1000];
        // Position 51,000 is sample 1,000 of the block that began at 50,000. Exact equality shows
        // that Render carries nothing over from the call before.
        seq.Render(part, 51_000);
        Assert.Equal(whole.AsSpan(1000, 1000).ToArray(), part);

        // Past the end it wraps, as a looping source asks.
        seq.Render(part, seq.length + 51_000);
        Assert.Equal(whole.AsSpan(1000, 1000).ToArray(), part);
    }

    [Fact]
    public void The_tracks_are_distinct()
    {
        var rendered = MusicLibrary.CityTracks().Select(t =>
        {
            var seq = new MusicSequencer(t);
            var s = new float[seq.sampleRate];
            seq.Render(s, seq.length / 3);
            return s;
        }).ToArray();
        // Compares each pair once, using one second taken from a third of the way into each track.
        for (int a = 0; a < rendered.Length; a++)
            for (int b = a + 1; b < rendered.Length; b++)
                Assert.NotEqual(rendered[a], rendered[b]);
        Assert.Equal(4, MusicLibrary.CityTracks().Select(t => (t.bpm, t.root)).Distinct().Count());
    }

    /// <summary>The widest step between neighbouring samples of a looping clip, mixed from <paramref name="at"/> for 20 ms.</summary>
    private static float WidestStep(AudioClip clip, long at)
    {
        var source = new GameObject("probe").AddComponent<AudioSource>(s => { s.playOnAwake = false; s.loop = true; s.clip = clip; });
        source.Play();
        // Time is set in seconds, so the sample position is divided by the clip's frequency. It is
        // set after Play, on the running source.
        source.time = at / (float)clip.frequency;
        var stereo = new float[2 * Synth.Frames(0.02f, clip.frequency)];
        AudioSystem.Mix(stereo, clip.frequency);
        // Without this the probe would still sound in the next measurement.
        source.Stop();
        float widest = 0;
        // Left and right samples alternate, so a stride of 2 compares left with left.
        for (int i = 2; i < stereo.Length; i += 2) widest = MathF.Max(widest, MathF.Abs(stereo[i] - stereo[i - 2]));
        return widest;
    }

    [Fact]
    public void The_siren_loops_without_a_seam()
    {
        using var world = new TestWorld();
        var siren = UiSounds.Siren();
        // Starts 10 ms before the end, which puts the loop point in the middle of the 20 ms
        // window.
        float seam = WidestStep(siren, siren.samples - Synth.Frames(0.01f));
        float peak = WidestStep(siren, siren.samples / 2);
        // The wail is lowest at the seam, so its steps there are smaller than at the top of the rise.
        Assert.True(seam < peak, $"seam {seam}, top {peak}");
        Assert.True(peak > 0.05f);
    }
}
