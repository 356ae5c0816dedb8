/*
 * Checks when sources start, stop, pause, loop and run out, and how streamed clips are generated.
 * Time can move in two ways: world steps advance it while no device is attached, and mixer pulls
 * advance it when one is. Run drives either way at 60 frames a second, so the same expectations
 * can be tested against both. Other tests call Pull directly to inspect the samples. The device
 * flag and log sink are static, so Dispose restores them after each test.
 */
using OutbreakCity.Engine;
using static OutbreakCity.Engine.Tests.Audio.AudioTestKit;

namespace OutbreakCity.Engine.Tests.Audio;

/// <summary>Playback state moves the same whether the silent backend or a device's pulls drive it.</summary>
public sealed class PlaybackTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<string> log = new();
    private readonly Action<string> oldSink = Log.sink;

    /// <summary>
    /// Lines are kept in a list so that a test can look for a particular warning.
    /// </summary>
    public PlaybackTests() => Log.sink = log.Add;

    public void Dispose()
    {
        AudioSystem.deviceAttached = false;
        world.Dispose();
        Log.sink = oldSink;
    }

    /// <summary>Frames of 1/60 s; with a device, each frame pulls exactly its samples, as the desktop host does.</summary>
    private void Run(bool device, float seconds)
    {
        AudioSystem.deviceAttached = device;
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            world.Step();
            if (device) Pull(1f / 60f);
        }
    }

    [Theory]
    // clip seconds, clip rate, pitch, one-shot, device → ends after clip/pitch seconds
    [InlineData(0.5f, 44100, 1f, true, false)]
    [InlineData(0.5f, 44100, 1f, true, true)]
    [InlineData(1.0f, 44100, 2f, false, false)]
    [InlineData(1.0f, 44100, 2f, false, true)]
    [InlineData(1.0f, 44100, 0.5f, false, true)]
    [InlineData(0.6f, 22050, 1f, false, false)]
    [InlineData(0.6f, 22050, 1f, false, true)]
    public void A_clip_ends_after_its_length_over_its_pitch(float clipSeconds, int rate, float pitch, bool oneShot, bool device)
    {
        var source = Source(Constant(clipSeconds, 0.5f, rate), setup: s => s.pitch = pitch);
        if (oneShot) source.PlayOneShot(source.clip, 1f);
        else source.Play();

        // At pitch 2 a 1 s clip lasts 0.5 s. The first run covers 90% of that and the second
        // brings the total to about 110%, which leaves room for rounding to whole frames on either
        // side of the end.
        float end = clipSeconds / pitch;
        Run(device, end * 0.9f);
        Assert.True(source.isPlaying);
        // The time is measured in clip seconds, not real ones: at pitch 2, after 0.45 s, it reads
        // 0.9. It follows the main clip, so one-shots are left out.
        if (!oneShot) Assert.InRange(source.time, clipSeconds * 0.85f, clipSeconds * 0.95f);
        Run(device, end * 0.2f);
        Assert.False(source.isPlaying);
        Assert.Equal(0, AudioSystem.playingSourceCount);
    }

    [Fact]
    public void Pitch_is_kept_positive_so_playback_never_runs_backwards_or_stalls()
    {
        var source = Source(Constant(1f));
        foreach (float p in new[] { -2f, 0f, float.NaN })
        {
            // Starting again from 1 means each bad value is tested by itself and not against the
            // result of the one before.
            source.pitch = 1f;
            source.pitch = p;
            Assert.True(source.pitch >= AudioSource.MinPitch);
        }
        source.pitch = -1f;
        source.Play();
        Run(false, 1f);
        // A negative pitch becomes a very slow forward one: a full second of playing moves the
        // clip by only 0.005 to 0.02 s.
        Assert.InRange(source.time, 0.005f, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_looped_source_keeps_playing_and_wraps_its_time(bool device)
    {
        var source = Source(Constant(0.3f), setup: s => s.loop = true);
        source.Play();
        Run(device, 1.0f);
        Assert.True(source.isPlaying);
        // One second is three passes of 0.3 s plus 0.1 s. The margin of 0.02 s is a little over
        // one frame.
        Assert.InRange(source.time, 0.1f - 0.02f, 0.1f + 0.02f);

        // Clearing loop lets the current pass finish, with about 0.2 s left, instead of cutting it
        // off. The 0.3 s run is long enough to reach that end.
        source.loop = false;
        Run(device, 0.3f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        AudioSystem.deviceAttached = true;
        var shot = Constant(0.5f, 0.25f);
        var source = Source(Constant(2f, 0.1f));
        source.Play();
        source.PlayOneShot(shot);
        var first = Pull(0.2f);
        source.PlayOneShot(shot, 0.5f);
        var overlap = Pull(0.2f);
        var second = Pull(0.2f);

        // Index ^2 is the left sample of the last frame. The main clip gives 0.1 and the first
        // shot 0.25.
        Assert.Equal(0.35f, first[^2], 4);
        Assert.Equal(0.1f + 0.25f + 0.125f, overlap[^2], 4);
        // At 0.6 s the first shot, which lasted until 0.5 s, is gone. The second began at 0.2 s at
        // half volume and runs until 0.7 s, so it still adds 0.125 and is the one entry left in
        // the list.
        Assert.Equal(0.1f + 0.125f, second[^2], 4);
        Assert.Single(source.oneShots);

        source.Stop();
        Assert.False(source.isPlaying);
        // Stop ends the running one-shots as well as the main clip.
        Assert.All(Pull(0.1f), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Pause_holds_the_place_stop_and_a_new_clip_start_over()
    {
        var source = Source(Constant(1f));
        source.Play();
        world.RunSeconds(0.25f);
        source.Pause();
        Assert.False(source.isPlaying);
        source.PlayOneShot(Constant(0.5f)); // one-shots are not held by the pause
        // A source counts as playing while any one-shot runs, even with its main clip paused.
        Assert.True(source.isPlaying);
        world.RunSeconds(2f);
        Assert.False(source.isPlaying);
        // Two seconds outlast the 0.5 s shot, so only the paused clip remains, and it must still
        // be at its 0.25 s mark.
        Assert.True(source.isPaused);
        source.UnPause();
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.24f, 0.26f);

        source.Stop();
        Assert.Equal(0f, source.time);
        Assert.False(source.isPlaying);

        source.Play();
        // Assigning another clip stops playback, and the new one does not start by itself.
        source.clip = Constant(1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Sources_play_only_while_active_and_enabled()
    {
        var clip = Constant(1f);
        // The clip is set inside setup together with playOnAwake, so the source has something to
        // play as soon as it wakes.
        var awake = Source(null, setup: s => { s.clip = clip; s.playOnAwake = true; });
        Assert.True(awake.isPlaying);

        awake.gameObject.SetActive(false);
        Assert.False(awake.isPlaying);
        awake.Play();
        Assert.False(awake.isPlaying);
        Assert.Contains(log, l => l.Contains("cannot play while disabled"));

        awake.gameObject.SetActive(true);
        // Activation starts it again because playOnAwake is set. The refused Play call is not what
        // is being resumed.
        Assert.True(awake.isPlaying);
        EngineObject.Destroy(awake.gameObject);
        world.Step(2); // destroyed at the end of the first frame, let go in the next
        Assert.False(awake.isPlaying);

        // A clip with no samples never starts, neither as the main clip nor as a one-shot, so it
        // cannot linger in the playing count.
        var empty = Source(AudioClip.Create("empty", ReadOnlySpan<float>.Empty, 1, Rate));
        empty.Play();
        empty.PlayOneShot(empty.clip);
        Assert.False(empty.isPlaying);
        Assert.Equal(0f, empty.clip!.length);
        Assert.Equal(0, AudioSystem.playingSourceCount);
    }

    [Fact]
    public void A_stream_is_generated_only_when_heard_and_matches_the_same_sound_in_memory()
    {
        const double Hz = 441;
        // Stays at -1 until the generator is first called, since real start positions are zero or
        // more.
        long lastAsked = -1;
        // A length of 0 makes the stream endless, and so its length reads as infinity. The start
        // argument counts frames from the beginning of the clip, which lets the generator keep its
        // phase across blocks.
        var stream = AudioClip.CreateStream("tone", 1, Rate, 0, (span, start) =>
        {
            lastAsked = start;
            for (int i = 0; i < span.Length; i++) span[i] = (float)Math.Sin(2 * Math.PI * Hz * (start + i) / Rate);
        });
        var memory = new float[Rate];
        for (int i = 0; i < memory.Length; i++) memory[i] = (float)Math.Sin(2 * Math.PI * Hz * i / Rate);

        var streamed = Source(stream);
        streamed.Play();
        world.RunSeconds(1f); // headless: time moves, nothing is generated
        Assert.Equal(-1, lastAsked);
        Assert.True(streamed.isPlaying);
        Assert.True(float.IsPositiveInfinity(stream.length));

        // Restarting returns to frame 0. Without it the stream would be a second ahead of the
        // in-memory clip it is compared with.
        streamed.Stop();
        streamed.Play();
        var a = Pull(0.5f);
        streamed.Stop();
        Source(AudioClip.Create("tone", memory, 1, Rate)).Play();
        var b = Pull(0.5f);
        for (int i = 0; i < a.Length; i++) Assert.Equal(b[i], a[i], 5);
        Assert.True(lastAsked > 0);
    }

    [Fact]
    public void A_looped_stream_of_fixed_length_starts_over_without_a_gap()
    {
        AudioSystem.deviceAttached = true;
        var starts = new List<long>();
        // The callback records each requested position. Mixing 7000 frames of a 3000-frame loop
        // takes passes of 3000, 3000 and 1000, so position 0 is asked for three times.
        var clip = AudioClip.CreateStream("short", 1, Rate, 3000, (span, start) => { starts.Add(start); span.Fill(0.25f); });
        Source(clip, setup: s => s.loop = true).Play();
        var mix = new float[2 * 7000];
        AudioSystem.Mix(mix, Rate);
        Assert.All(mix, v => Assert.Equal(0.25f, v));
        Assert.Equal(3, starts.Count(s => s == 0));
        // Positions wrap with the loop and stay inside the clip instead of counting on past 2999.
        Assert.All(starts, s => Assert.InRange(s, 0, 2999));
    }

    [Fact]
    public void A_failing_stream_stops_its_source_and_the_rest_of_the_mix_goes_on()
    {
        var broken = Source(AudioClip.CreateStream("broken", 1, Rate, 0, (_, _) => throw new InvalidOperationException("generator bug")));
        var fine = Source(Constant(1f, 0.5f));
        broken.Play();
        fine.Play();
        var mixed = Pull(0.1f);
        Assert.False(broken.isPlaying);
        Assert.True(fine.isPlaying);
        Assert.Equal(0.5f, mixed[^1], 4);
        // The exception is counted instead of reaching the caller of Mix. A count of one shows
        // that the failed generator is not called again.
        Assert.Equal(1, GameLoop.exceptionCount);
    }
}
