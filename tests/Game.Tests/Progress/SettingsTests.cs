/*
 * Checks that the settings handlers drive the camera, sun, city shadows, audio mixer and crowd
 * limits, and that chosen values come back at a later start. Each test opens its own TestWorld and
 * has Build assemble a small scene, then calls handlers or moves sliders and reads the effect from
 * the live objects and from PreferenceStore. The mixer, quality level, pause state and store are
 * reached through static members, so a value belongs to no single scene. A test that needs stored
 * values must therefore write them before Build, whose one frame ends with the settings applied.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Progress;

public class SettingsTests
{
    /// <summary>
    /// Holds the objects that the settings act on, so a test can read an effect where it lands and
    /// not from Settings itself.
    /// </summary>
    private sealed record Scene(Settings settings, GameManager gm, CameraHandler cam, List<MeshRenderer> city, Light sun);

    private static Scene Build(TestWorld world)
    {
        // The blocks are children of the city object, and Settings is given just that parent. The
        // shadow assertions therefore also prove that it finds the renderers below it.
        var city = new GameObject("City");
        var renderers = Enumerable.Range(0, 3).Select(i => new GameObject("Block" + i, city.transform).AddComponent<MeshRenderer>()).ToList();
        var cam = new GameObject("Rig").AddComponent<CameraHandler>();
        cam.mainCamera = new GameObject("Main Camera").AddComponent<Camera>();
        var sun = new GameObject("Sun").AddComponent<Light>(l => l.type = LightType.Directional);
        var hub = new GameObject("GameManager");
        var settings = hub.AddComponent<Settings>(s => { s.city = city; s.camHandler = cam; s.cam = cam.mainCamera; s.sun = sun; });
        var gm = hub.AddComponent<GameManager>();
        SettingsPanel.Build(settings, new GameObject("HUD").AddComponent<Canvas>().transform);
        // The panel has to be built before this frame, because the tests read slider values as
        // soon as Build returns.
        world.Step();
        return new Scene(settings, gm, cam, renderers, sun);
    }

    /// <summary>
    /// A group missing from the mixer gives NaN, which equals none of the expected levels, so the
    /// assertion fails and a missing group cannot pass as 0 dB.
    /// </summary>
    private static float Db(string group) => AudioMixer.main.GetFloat(group, out float v) ? v : float.NaN;

    [Fact]
    public void An_empty_store_starts_at_low_quality_without_city_shadows_twenty_zombies_and_minus_five_decibels()
    {
        using var world = new TestWorld();
        var s = Build(world);
        Assert.Equal(0, QualityLevel.current);
        Assert.All(s.city, r => Assert.False(r.castShadows));
        Assert.Equal(LightShadows.None, s.sun.shadows);
        Assert.Equal(QualityLevel.Table[0].drawDistance, s.cam.mainCamera!.farClipPlane);
        Assert.Equal(20, s.gm.maxZombie);
        // UI has no slider of its own here: it starts at the effects level and, as the later tests
        // show, follows SFXVolume.
        Assert.Equal((-5f, -5f, -5f), (Db("SFX"), Db("UI"), Db("Music")));
        Assert.Equal(0.023f, s.cam.rotateSpeed);
        Assert.Equal((0, 20f, -5f, 0.023f), (s.settings.graph!.value, s.settings.humTraf!.value, s.settings.music!.value, s.settings.sens!.value));
    }

    [Theory]
    [InlineData(400f, 400f)]
    [InlineData(99999f, Settings.MaxRender)]   // a stored value past the slider is brought within it
    public void The_render_distance_chosen_in_an_earlier_run_is_applied_at_the_next_start(float stored, float applied)
    {
        using var world = new TestWorld();
        // Stored before Build because the distance is read at start. 400 passes through unchanged,
        // while 99999 comes out as MaxRender on both the camera and the slider.
        SaveKeys.Rend.Set(stored);
        var s = Build(world);
        Assert.Equal(applied, s.cam.mainCamera!.layerCullDistances[Layers.World]);
        Assert.Equal(applied, s.settings.rend!.value);
    }

    [Fact]
    public void Each_handler_applies_and_stores_at_once_and_counts_are_truncated()
    {
        using var world = new TestWorld();
        var s = Build(world);
        s.settings.SFXVolume(-12f);
        s.settings.MusicVolume(-20f);
        s.settings.TouchSensitivity(0.05f);
        s.settings.TrafficVehicle(5.7f);
        s.settings.RenderDistance(400f);
        // Ten zombies must be alive before the limit drops. 7.9 is cut to 7, and 10 is more than
        // 7, so needDestroyBody turns true. Rounding would have given 8, and 5.7 vehicles would
        // have become 6.
        s.gm.currentZombie = 10;
        s.settings.TrafficPeople(7.9f);

        Assert.Equal((-12f, -12f, -20f), (Db("SFX"), Db("UI"), Db("Music")));
        Assert.Equal(0.05f, s.cam.rotateSpeed);
        Assert.Equal((5, 7, true), (s.gm.maxVehicle, s.gm.maxZombie, s.gm.needDestroyBody));
        Assert.Equal(400f, s.cam.mainCamera!.layerCullDistances[Layers.World]);
        Assert.Equal((-12f, -20f, 0.05f, 400f), (PreferenceStore.GetFloat("SFX"), PreferenceStore.GetFloat("Music"), PreferenceStore.GetFloat("Sens"), PreferenceStore.GetFloat("Rend")));
        Assert.Equal((5, 7), (PreferenceStore.GetInt("TrV"), PreferenceStore.GetInt("TrP")));

        // While the pause menu holds the effects muted, only the interface follows the slider.
        PauseService.Pause(PauseReason.PauseMenu);
        // Stands for the mute that goes with the pause menu. The slider then moves UI to -3 while
        // SFX stays at -80, until SFXVolumeInGame brings the chosen level back after the resume.
        AudioMixer.main.SetFloat("SFX", -80f);
        s.settings.SFXVolume(-3f);
        Assert.Equal((-80f, -3f), (Db("SFX"), Db("UI")));
        PauseService.Resume(PauseReason.PauseMenu);
        s.settings.SFXVolumeInGame();
        Assert.Equal(-3f, Db("SFX"));

        // A stored sensitivity that is no use falls back instead of freezing the camera.
        s.settings.TouchSensitivity(float.NaN);
        // The 0.05 is the speed set earlier in this test, not the 0.023 of an empty store.
        Assert.Equal(0.05f, s.cam.rotateSpeed);
    }

    [Fact]
    public void Quality_and_zombies_take_effect_on_confirmation_and_cancel_puts_the_panel_back()
    {
        using var world = new TestWorld();
        var s = Build(world);
        // Locked beforehand so that the test can tell a restored cursor from one that was never
        // touched: opening frees it and Cancel must lock it again.
        Input.cursorLocked = true;
        s.settings.OpenSettings();
        Assert.True(s.settings.isOpen);
        Assert.Equal(0f, GameTime.timeScale);
        Assert.False(Input.cursorLocked);

        s.settings.graph!.value = 3;
        s.settings.humTraf!.value = 30;
        // Gives a moved slider a whole frame in which to leak into the game. Quality 0 and 20
        // zombies must still hold, since these two wait for SaveChange.
        world.Step();
        Assert.Equal((0, 20), (QualityLevel.current, s.gm.maxZombie));
        s.settings.Cancel();
        Assert.Equal((0, 20f), (s.settings.graph.value, s.settings.humTraf.value));
        // Cancelling must leave no trace in the store either, or the rejected level would appear
        // at the next start.
        Assert.False(PreferenceStore.HasKey("Graph"));
        Assert.Equal(1f, GameTime.timeScale);
        Assert.True(Input.cursorLocked);

        s.settings.OpenSettings();
        s.settings.graph.value = 2;
        s.settings.humTraf.value = 12;
        s.settings.SaveChange();
        Assert.False(s.settings.isOpen);
        Assert.Equal((2, 12), (QualityLevel.current, s.gm.maxZombie));
        Assert.All(s.city, r => Assert.True(r.castShadows));
        // The sun's shadows follow the level: on, at the level's sharpness and reach.
        Assert.NotEqual(LightShadows.None, s.sun.shadows);
        Assert.Equal((QualityLevel.Table[2].shadowResolution, QualityLevel.Table[2].shadowDistance), (s.sun.shadowResolution, s.sun.shadowDistance));
        Assert.Equal((2, 12), (PreferenceStore.GetInt("Graph"), PreferenceStore.GetInt("TrP")));
        Assert.Equal(1f, GameTime.timeScale);
    }

    [Fact]
    public void The_stored_settings_are_what_the_next_scene_starts_with()
    {
        using var world = new TestWorld();
        var s = Build(world);
        s.settings.GraphLevel(3);
        s.settings.SFXVolume(-9f);
        s.settings.MusicVolume(-30f);
        s.settings.TouchSensitivity(0.04f);
        s.settings.TrafficPeople(9f);
        PreferenceStore.Flush();

        // A new scene on the same data folder, as after quitting and starting again.
        GameLoop.Reset();
        PreferenceStore.Close();
        // Moves the mixer away from the stored level, so the -30 read below must come from the
        // store and not from what the first scene left behind.
        AudioMixer.main.SetFloat("Music", 0f);
        PreferenceStore.Open(world.dataFolder);
        var next = Build(world);
        Assert.Equal((3, 9, 0.04f), (QualityLevel.current, next.gm.maxZombie, next.cam.rotateSpeed));
        Assert.Equal((-9f, -30f), (Db("SFX"), Db("Music")));
        Assert.Equal(-30f, next.settings.music!.value);
        Assert.All(next.city, r => Assert.True(r.castShadows));
    }
}
