/*
 * Checks the audio manager by stepping a test world and reading its sources, the stored "Mus"
 * preference and the mixed output. Playlist and menu tests use Lean, whose generated tones are
 * short enough for tracks to end within the test. Effect tests use AudioManager.Create(null),
 * which also supplies the click, siren, speech and typing sources. Each test opens its TestWorld
 * before building a manager, and a test that needs a stored track writes "Mus" before that too.
 * Loudness is measured by mixing straight into a buffer with Energy, so muting is judged by the
 * samples and not by isPlaying.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Interface;

namespace OutbreakCity.Game.Tests.Audio;

public class AudioManagerTests
{
    private static AudioClip Tone(string name, float seconds) => Synth.ToClip(name, Synth.Sine(seconds, 440f, 0.5f));

    /// <summary>A manager with only music sources and short tracks, so the playlist moves on quickly.</summary>
    private static AudioManager Lean(int tracks, float seconds = 0.1f) => Prefab.Build(() =>
    {
        // Both sources are added before the manager so that its set-up callback can hand them
        // over. With playOnAwake off, a source that is playing was started by the manager.
        var go = new GameObject("Audio manager");
        var music = go.AddComponent<AudioSource>(s => s.playOnAwake = false);
        var menu = go.AddComponent<AudioSource>(s => s.playOnAwake = false);
        return go.AddComponent<AudioManager>(m =>
        {
            m.music = music;
            m.menuMus = menu;
            // With tracks at 0 the list stays empty, which is the case of a game without music.
            for (int i = 0; i < tracks; i++) m.musicClips.Add(Tone("track " + i, seconds));
        });
    });

    [Theory]
    [InlineData(2, 5, 3)]
    [InlineData(4, 5, 0)]   // the last track wraps to the first
    [InlineData(0, 1, 0)]
    [InlineData(99, 5, 0)]  // out of range: start again at the first
    [InlineData(-3, 5, 0)]
    [InlineData(int.MaxValue, 5, 0)]
    public void The_run_starts_after_the_stored_track(int stored, int tracks, int first)
    {
        // The stored number is the track heard last, so the start is one past it: 2 of 5 gives 3,
        // and 4 gives 5, which wraps to 0. For int.MaxValue the addition itself overflows to a
        // negative number, so the range has to hold after the step and not just before it.
        using var world = new TestWorld();
        PreferenceStore.SetInt("Mus", stored);
        var m = Lean(tracks);
        world.Step();

        Assert.Same(AudioManager.inst, m);
        Assert.True(m.music!.isPlaying);
        Assert.Same(m.musicClips[first], m.music.clip);
        // The index that starts is written back at once, so the next run moves on again.
        Assert.Equal(first, PreferenceStore.GetInt("Mus"));
    }

    [Fact]
    public void Each_ended_track_starts_the_next_and_the_list_wraps()
    {
        using var world = new TestWorld();
        PreferenceStore.SetInt("Mus", 1);
        var m = Lean(3);
        // Records the index only when it changes. With three tracks each move to the next one
        // alters curMusic, so no change is missed; a list of one track would show nothing here.
        var heard = new List<int>();
        for (int frame = 0; frame < 60; frame++)
        {
            world.Step();
            if (heard.Count == 0 || heard[^1] != m.curMusic) heard.Add(m.curMusic);
        }
        // A stored 1 makes 2 the first track. Seven entries need six track ends within the 60
        // frames; later entries are ignored.
        Assert.Equal(new[] { 2, 0, 1, 2, 0, 1, 2 }, heard.Take(7));
        Assert.Equal(m.curMusic, PreferenceStore.GetInt("Mus"));
    }

    [Fact]
    public void No_tracks_plays_nothing_and_stores_nothing()
    {
        using var world = new TestWorld();
        // The 7 must survive: an empty list may neither be indexed nor overwrite the stored track.
        PreferenceStore.SetInt("Mus", 7);
        var m = Lean(0);
        world.Step(5);
        Assert.False(m.music!.isPlaying);
        Assert.Equal(7, PreferenceStore.GetInt("Mus"));
    }

    [Fact]
    public void Menu_music_holds_the_playlist_and_its_end_lets_it_go_on()
    {
        using var world = new TestWorld();
        // The menu piece outlasts the fade checked below and then ends within the extra second. It
        // is also longer than a track, so a playlist that was not held would have moved on by
        // then.
        var m = Lean(3, seconds: 0.5f);
        m.menuMus!.clip = Tone("menu", 1.5f);
        world.Step();
        // With nothing stored the list starts at 1, just as if 0 had been stored.
        Assert.Equal(1, m.curMusic);

        m.PlayMenuMusic();
        world.Step();
        Assert.True(m.music!.isPaused);
        Assert.True(m.menuMus.isPlaying);
        // One frame into a fade of about 46 the volume is near 1/46, or 0.02: already above
        // silence, yet far from full.
        Assert.InRange(m.menuMus.volume, 0.01f, 0.05f);
        world.Step(50); // the fade counts frames: about 46 of them
        Assert.Equal(1f, m.menuMus.volume);
        Assert.Equal(1, m.curMusic);

        // The menu piece ends by itself while the game track is held: the list moves on.
        world.RunSeconds(1f);
        // The list goes to the next track, 2, and does not take up the held track 1 again. Only
        // ExitMenu resumes a held track.
        Assert.Equal(2, m.curMusic);
        Assert.True(m.music.isPlaying);
        Assert.False(m.music.isPaused);
    }

    [Fact]
    public void Leaving_the_menu_resumes_the_held_track_where_it_was()
    {
        using var world = new TestWorld();
        var m = Lean(2, seconds: 2f);
        m.menuMus!.clip = Tone("menu", 5f);
        // A looping menu piece cannot end by itself, so nothing but ExitMenu can release the held
        // track.
        m.menuMus.loop = true;
        world.RunSeconds(0.5f);
        m.PlayMenuMusic();
        world.RunSeconds(1f);
        float heldAt = m.music!.time;

        m.ExitMenu();
        world.Step();
        Assert.True(m.menuMus.isPaused);
        Assert.Equal(1, m.curMusic);
        // The lower bound fails if the track restarted from 0; the upper one leaves room for the
        // single step played since.
        Assert.InRange(m.music.time, heldAt, heldAt + 0.1f);
        world.Step(50);
        Assert.Equal(1f, m.music.volume);
    }

    /// <summary>
    /// Sums the squares of the mixed samples, two per frame because the output is stereo. A result
    /// of exactly 0 means that every sample was silent.
    /// </summary>
    private static float Energy(int frames = 2048)
    {
        var buffer = new float[frames * 2];
        AudioSystem.Mix(buffer, Synth.SampleRate);
        return buffer.Sum(x => x * x);
    }

    [Fact]
    public void Clicks_stay_audible_with_effects_muted_and_music_has_its_own_group()
    {
        using var world = new TestWorld();
        var m = AudioManager.Create(null);
        Assert.Same(AudioSystem.mixer.ui, m.action!.outputAudioMixerGroup);
        Assert.Same(AudioSystem.mixer.music, m.music!.outputAudioMixerGroup);
        Assert.Same(AudioSystem.mixer.music, m.menuMus!.outputAudioMixerGroup);
        Assert.Equal(2, m.clicks.Count);
        Assert.True(m.musicClips.Count >= 4);

        // Takes the effects group down to its lowest level. The click must still be heard because
        // its source feeds the ui group.
        AudioSystem.mixer.SetFloat("SFX", AudioMixer.MinDb);
        m.Click();
        Assert.True(Energy() > 1f);
        // Stopped so that the next measurement contains the siren alone.
        m.action.Stop();

        m.SirenSound(true);
        Assert.True(m.policeSiren!.isPlaying);
        // The siren reports that it is playing and still adds nothing, so it runs through the
        // muted effects group.
        Assert.Equal(0f, Energy());
        m.SirenSound(false);
        Assert.False(m.policeSiren.isPlaying);

        m.PoliceTalk(99); // out of range: nothing, no crash
        m.PoliceTalk(-1);
        Assert.False(m.action.isPlaying);
        m.PoliceTalk(0);
        Assert.True(m.action.isPlaying);
        m.action.Stop();
        m.WeaponClick();
        Assert.True(Energy() > 1f);
    }

    [Fact]
    public void A_positional_sound_plays_from_its_point_and_then_removes_itself()
    {
        using var world = new TestWorld();
        var m = AudioManager.Create(null);
        var clip = Tone("thud", 0.3f);
        m.InstSource(clip, new Vector3(5f, 0f, 2f));
        world.Step();

        // The manager's own source is left out of the search, as it could carry the same clip;
        // what remains is the object made for this one sound.
        var copies = EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.clip == clip && s != m.source).ToList();
        var copy = Assert.Single(copies);
        Assert.True(copy.isPlaying);
        Assert.Equal(new Vector3(5f, 0f, 2f), copy.transform.position);
        Assert.Equal(1f, copy.spatialBlend);
        Assert.False(m.source!.isPlaying);

        world.RunSeconds(0.5f);
        // An engine object converts to bool, and a destroyed one reads as false. The clip lasts
        // 0.3 s, so after 0.5 s its object must be gone.
        Assert.False(copy);

        // A sound that never ends would never be removed.
        var endless = AudioClip.CreateStream("hum", 1, Synth.SampleRate, 0, (b, _) => b.Fill(0.1f));
        m.InstSource(endless, Vector3.Zero);
        world.Step();
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<AudioSource>(), s => s.clip == endless);
    }

    [Fact]
    public void Typing_starts_once_and_stops()
    {
        using var world = new TestWorld();
        var m = AudioManager.Create(null);
        m.TextAudio(true);
        world.Step(3);
        // Three steps have moved the position past 0, so a restart would show. No step runs
        // between the two readings, so they must match exactly.
        float t = m.text!.time;
        m.TextAudio(true); // already typing: it goes on, it does not restart
        Assert.Equal(t, m.text.time);
        Assert.True(m.text.isPlaying);
        m.TextAudio(false);
        Assert.False(m.text.isPlaying);
    }
}
