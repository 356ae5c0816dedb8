/*
 * Carries values between the menu's controls and the saved settings. Start copies what is stored
 * into the controls and puts the graphics level and the volumes into effect; after that the public
 * methods take a new value, turn away what could not be used and store the rest. Each control may
 * be null, and its setting is then still loaded or applied without it.
 */
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Progress;

/// <summary>The main menu's copy of the settings: every change is stored at once and read by the game scene.</summary>
public sealed class SettingsMenu : Component
{
    public AudioMixer mixer = AudioMixer.main;
    public Dropdown? graph, gearbox;
    public Slider? sens, music, SFX, humTraf, rend;

    protected override void Start()
    {
        // Filling a control without notifying keeps loading from passing for a change by the
        // player.
        sens?.SetValueWithoutNotify(CameraHandler.ReadSensitivity());
        humTraf?.SetValueWithoutNotify(SaveKeys.TrP.Get());
        gearbox?.SetValueWithoutNotify(SaveKeys.Gearbox.Get());
        // A stored distance of 0 or NaN leaves the slider as built, while one beyond MaxRender
        // shows as MaxRender and the stored number stays as it was.
        if (SaveKeys.Rend.Get() is float distance && distance > 0f && float.IsFinite(distance))
            rend?.SetValueWithoutNotify(Math.Clamp(distance, Settings.MinRender, Settings.MaxRender));
        int level = SaveKeys.Graph.Get();
        QualityLevel.Apply(level);
        graph?.SetValueWithoutNotify(level);
        float sfx = SaveKeys.SFX.Get();
        mixer.SetFloat("SFX", sfx);
        // Effects and interface sounds share one stored volume, so both mixer values move together
        // here and in SFXVolume.
        mixer.SetFloat("UI", sfx);
        SFX?.SetValueWithoutNotify(sfx);
        float m = SaveKeys.Music.Get();
        mixer.SetFloat("Music", m);
        music?.SetValueWithoutNotify(m);
    }

    public void GraphLevel(int value)
    {
        // Stored only when Apply accepts the level, so a refused one does not come back at the
        // next start.
        if (QualityLevel.Apply(value)) SaveKeys.Graph.Set(value);
    }

    /// <summary>Automatic (0) or manual (1), stored for the city.</summary>
    public void Gearbox(int value)
    {
        if (value is 0 or 1) SaveKeys.Gearbox.Set(value);
    }

    public void SFXVolume(float f)
    {
        if (float.IsNaN(f)) return;
        SaveKeys.SFX.Set(f);
        mixer.SetFloat("SFX", f);
        mixer.SetFloat("UI", f);
    }

    public void MusicVolume(float f)
    {
        if (float.IsNaN(f)) return;
        mixer.SetFloat("Music", f);
        SaveKeys.Music.Set(f);
    }

    public void RenderDistance(float f)
    {
        // Both tests are needed: positive infinity passes f > 0f, and -5 passes IsFinite.
        if (float.IsFinite(f) && f > 0f) SaveKeys.Rend.Set(f);
    }

    public void TrafficVehicle(float i) => SaveKeys.TrV.Set(Settings.Whole(i));
    public void TrafficPeople(float i) => SaveKeys.TrP.Set(Settings.Whole(i));

    public void TouchSensitivity(float f)
    {
        if (float.IsFinite(f) && f > 0f) SaveKeys.Sens.Set(f);
    }
}
