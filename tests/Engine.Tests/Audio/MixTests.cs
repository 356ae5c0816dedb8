/*
 * Checks how loud each source comes out of the mixer, by playing constant clips and reading the
 * level of the pulled output. A clip value of 0.5 times the expected gains gives the expected
 * level directly. Mixer levels, the device flag and the log sink are shared static state, so each
 * test sets up its own world and Dispose puts the flag and sink back. This also relies on the
 * assembly running its tests one at a time.
 */
using System.Numerics;
using OutbreakCity.Engine;
using static OutbreakCity.Engine.Tests.Audio.AudioTestKit;

namespace OutbreakCity.Engine.Tests.Audio;

/// <summary>Levels in the mix: mixer groups in dB, source volume, 3D distance and side.</summary>
public sealed class MixTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Action<string> oldSink = Log.sink;

    public MixTests()
    {
        // Log lines are dropped, as no test here inspects them.
        Log.sink = _ => { };
        AudioSystem.deviceAttached = true;
    }

    public void Dispose()
    {
        AudioSystem.deviceAttached = false;
        world.Dispose();
        Log.sink = oldSink;
    }

    /// <summary>
    /// Pull mixes everything that is playing, not just s, so the result is the level of s only if
    /// all other sources are stopped or silent. Stopping s afterwards keeps it out of the next
    /// measurement. Only the left channel is read, which suits flat sounds and sounds straight
    /// ahead.
    /// </summary>
    private static float Level(AudioSource s)
    {
        var mix = Pull(0.05f);
        s.Stop();
        return Rms(mix).left;
    }

    /// <summary>
    /// The gain is 10^(dB / 20), so -6.0206 dB gives 0.5 and 20 dB gives 10. Values are clamped to
    /// -80..20 when stored: 35 reads back as 20. At -80 dB the gain is zero to the three decimals
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, -6.0206f, 0.5f)]
    [InlineData(-5f, -5f, 0.5623f)]
    [InlineData(-80f, -80f, 0f)]
    [InlineData(-200f, -80f, 0f)]
    [InlineData(20f, 20f, 10f)]
    [InlineData(35f, 20f, 10f)]
    public void Mixer_levels_in_decibels_become_gains(float set, float stored, float gain)
    {
        var mixer = AudioSystem.mixer;
        Assert.True(mixer.SetFloat("Music", set));
        Assert.True(mixer.GetFloat("Music", out float got));
        Assert.Equal(stored, got, 3);
        Assert.Equal(gain, mixer.FindGroup("Music")!.effectiveGain, 3);
    }

    [Fact]
    public void Unknown_parameters_and_nan_change_nothing()
    {
        var mixer = AudioSystem.mixer;
        mixer.SetFloat("SFX", -10f);
        // Names are case-sensitive, so "sfx" is refused although "SFX" exists. The level of -10
        // must survive both this call and the NaN one.
        Assert.False(mixer.SetFloat("sfx", 0f));
        Assert.False(mixer.GetFloat("Voice", out _));
        Assert.False(mixer.SetFloat("SFX", float.NaN));
        mixer.GetFloat("SFX", out float db);
        Assert.Equal(-10f, db);
    }

    [Fact]
    public void Groups_scale_their_sources_and_master_scales_them_all()
    {
        var mixer = AudioSystem.mixer;
        var clip = Constant(1f, 0.5f);
        AudioSource Routed(string group) => Source(clip, setup: s => s.outputAudioMixerGroup = mixer.FindGroup(group));

        mixer.SetFloat("SFX", -80f); // the pause menu's silence for game effects
        var ui = Routed("UI");
        var sfx = Routed("SFX");
        ui.Play(); sfx.Play();
        // Both sources are playing here, so a level of exactly one clip also shows that the SFX
        // group adds nothing.
        Assert.Equal(0.5f, Level(ui), 3);

        mixer.SetFloat("SFX", -6.0206f);
        mixer.SetFloat("Master", -6.0206f);
        sfx.Play();
        // Clip 0.5, group 0.5 and master 0.5 multiply to 0.125.
        Assert.Equal(0.125f, Level(sfx), 3);

        // No group is assigned, yet the master level still applies: 0.5 clip times 0.5 volume
        // times 0.5 master.
        var quiet = Source(clip, setup: s => { s.volume = 0.5f; });
        quiet.Play();
        Assert.Equal(0.125f, Level(quiet), 3);

        var muted = Source(clip, setup: s => s.mute = true);
        muted.Play();
        Assert.All(Pull(0.05f), v => Assert.Equal(0f, v));
        Assert.Equal(0.05f, muted.time, 3); // keeps its place while silent
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic)]
    [InlineData(AudioRolloffMode.Linear)]
    public void Three_d_sounds_fade_with_distance(AudioRolloffMode mode)
    {
        Listener();
        var clip = Constant(1f, 0.5f);
        float Heard(float distance, float blend = 1f)
        {
            // The source sits straight ahead on the z axis, so panning favours neither ear and the
            // left level shows distance alone.
            var s = Source(clip, new Vector3(0, 0, distance), s =>
            {
                s.spatialBlend = blend;
                s.rolloffMode = mode;
                s.minDistance = 2f;
                s.maxDistance = 50f;
            });
            s.Play();
            return Level(s);
        }

        float near = Heard(1f);
        Assert.Equal(0.5f, near, 3);
        // Both 1 m and 2 m lie within minDistance, where the sound keeps its full level.
        Assert.Equal(near, Heard(2f), 3);
        float previous = near;
        foreach (float d in new[] { 4f, 8f, 16f, 32f, 50f })
        {
            float level = Heard(d);
            Assert.True(level < previous, $"{mode}: {level} at {d} m is not quieter than {previous}");
            previous = level;
        }
        // Past minDistance the logarithmic gain is minDistance / distance, so 4 m gives 2 / 4 of
        // 0.5. The linear mode instead reaches silence beyond maxDistance.
        if (mode == AudioRolloffMode.Logarithmic) Assert.Equal(0.25f, Heard(4f), 3); // −6 dB per doubling
        else Assert.Equal(0f, Heard(60f), 4);

        // At blend 0 distance has no effect, and at 0.5 the level must fall strictly between the
        // fully placed and the flat one.
        Assert.Equal(0.5f, Heard(40f, blend: 0f), 3);
        float half = Heard(40f, blend: 0.5f);
        Assert.InRange(half, Heard(40f) + 0.01f, 0.49f);
    }

    [Fact]
    public void Three_d_sounds_pan_to_the_side_they_are_on_as_the_listener_turns()
    {
        var ears = Listener();
        var clip = Constant(1f, 0.5f);
        var right = Source(clip, new Vector3(3, 0, 0), s => s.spatialBlend = 1f);
        right.Play();
        var (l, r) = Rms(Pull(0.05f));
        // The far ear gets less than half the near ear's level but is not cut off.
        Assert.True(r > 2 * l && l > 0f, $"left {l}, right {r}");

        ears.transform.rotation = Quat.Euler(0, 180, 0);
        Pull(0.01f); // the pan glides over one block
        (l, r) = Rms(Pull(0.05f));
        Assert.True(l > 2 * r, $"turned round: left {l}, right {r}");

        ears.transform.rotation = Quat.Euler(0, 90, 0); // facing the source
        Pull(0.01f);
        (l, r) = Rms(Pull(0.05f));
        Assert.Equal(l, r, 3);
    }

    [Fact]
    public void Without_a_listener_only_flat_sounds_are_heard()
    {
        var clip = Constant(1f, 0.5f);
        var flat = Source(clip);
        var placed = Source(clip, new Vector3(1, 0, 0), s => s.spatialBlend = 1f);
        placed.Play();
        Assert.Equal(0f, Level(placed));
        flat.Play();
        Assert.Equal(0.5f, Level(flat), 3);
    }

    [Fact]
    public void Gain_changes_ramp_over_a_block_instead_of_jumping()
    {
        var source = Source(Constant(1f, 0.5f));
        source.Play();
        // The first block settles the gain at full volume, so the next one starts its ramp from
        // there.
        Pull(0.01f);
        source.volume = 0f;
        var block = Pull(0.01f);
        Assert.InRange(block[0], 0.45f, 0.5f);
        Assert.InRange(block[^1], 0f, 0.01f);
        // Stepping by two compares successive left samples. The small tolerance allows for float
        // rounding.
        for (int i = 2; i < block.Length; i += 2) Assert.True(block[i] <= block[i - 2] + 1e-6f);
    }
}
