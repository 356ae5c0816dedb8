using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Progress;

/// <summary>
/// The player's settings in the game scene: applied when the scene starts and edited on the settings panel.
/// Every change is stored at once; the quality and the zombie count take effect when the panel is confirmed.
/// </summary>
public sealed partial class Settings : Component
{
    public CameraHandler? camHandler;
    /// <summary>The settings panel.</summary>
    public GameObject? settings;
    public AudioMixer mixer = AudioMixer.main;
    public Light? sun;
    /// <summary>The camera whose per-layer cull distances follow the render distance.</summary>
    public Camera? cam;
    /// <summary>Root of the city's static models.</summary>
    public GameObject? city;
    public Dropdown? graph;
    public Slider? sens, music, SFX, humTraf, rend;
    public Dropdown? gearbox;
    /// <summary>A quality level for this run only (--quality), used instead of the stored one and never stored.</summary>
    public int? qualityForRun;
    public static readonly string[] GearboxNames = ["Automatic", "Manual"];
    /// <summary>The render distances the slider offers; a stored value outside them is brought inside.</summary>
    public const float MinRender = 150f, MaxRender = 1500f;
    public float SFXvolume;
    public readonly List<MeshRenderer> renderCity = new();
    public float mHumTraf;
    public int mGraph;

    /// <summary>The panel is open.</summary>
    public bool isOpen => settings is { activeSelf: true };

    private GameManager? Manager => GetComponent<GameManager>() ?? GameManager.instance;

    /// <summary>The scene's set-up: the stored sensitivity, zombie count and quality.</summary>
    public void Init()
    {
        renderCity.Clear();
        if (city is not null) renderCity.AddRange(city.GetComponentsInChildren<MeshRenderer>());

        float s = CameraHandler.ReadSensitivity();
        if (camHandler is not null) camHandler.rotateSpeed = s;
        sens?.SetValueWithoutNotify(s);

        int zombies = SaveKeys.TrP.Get();
        if (Manager is { } gm)
        {
            gm.maxZombie = zombies;
            gm.maxVehicle = SaveKeys.TrV.Get();
        }
        humTraf?.SetValueWithoutNotify(zombies);

        // The render distance chosen in an earlier run, when there was one.
        float distance = SaveKeys.Rend.Get();
        if (float.IsFinite(distance) && distance > 0f)
        {
            distance = Math.Clamp(distance, MinRender, MaxRender);
            ApplyRenderDistance(distance);
            rend?.SetValueWithoutNotify(distance);
        }

        int box = SaveKeys.Gearbox.Get();
        GameSession.current.vehicleInput.manualGearbox = box == 1;
        gearbox?.SetValueWithoutNotify(box);

        // A run started with --quality uses that level without storing it.
        int level = qualityForRun ?? SaveKeys.Graph.Get();
        QualityLevel.Apply(level);
        QualityLevel.SunShadows(level, sun);
        graph?.SetValueWithoutNotify(level);
        QualityLevel.CityShadows(level, renderCity);
    }

    protected override void Start()
    {
        SFXvolume = SaveKeys.SFX.Get();
        mixer.SetFloat("SFX", SFXvolume);
        mixer.SetFloat("UI", SFXvolume);
        SFX?.SetValueWithoutNotify(SFXvolume);
        float m = SaveKeys.Music.Get();
        mixer.SetFloat("Music", m);
        music?.SetValueWithoutNotify(m);
    }

    public void GraphLevel(int value)
    {
        if (!QualityLevel.Apply(value)) return;
        SaveKeys.Graph.Set(value);
        QualityLevel.SunShadows(value, sun);
        QualityLevel.CityShadows(value, renderCity);
    }

    public void RenderDistance(float f)
    {
        if (!float.IsFinite(f) || f <= 0f) return;
        ApplyRenderDistance(f);
        SaveKeys.Rend.Set(f);
    }

    private void ApplyRenderDistance(float f)
    {
        if (cam is null) return;
        for (int layer = 0; layer < cam.layerCullDistances.Length; layer++)
            if (Layers.NameOf(layer) != "Back") cam.layerCullDistances[layer] = f;
    }

    /// <summary>Automatic (0) or manual (1) for the player's cars and bikes, from the next time he sits in one.</summary>
    public void Gearbox(int value)
    {
        if (value is not (0 or 1)) return;
        GameSession.current.vehicleInput.manualGearbox = value == 1;
        SaveKeys.Gearbox.Set(value);
    }

    public void TrafficVehicle(float i)
    {
        int n = Math.Min(Whole(i), SaveKeys.TrV.max);
        if (Manager is { } gm) gm.maxVehicle = n;
        SaveKeys.TrV.Set(n);
    }

    public void TrafficPeople(float i)
    {
        int n = Whole(i);
        if (Manager is { } gm)
        {
            gm.maxZombie = n;
            // The zombie spawner recomputes its share here once it exists.
            gm.TooManyZombie();
        }
        SaveKeys.TrP.Set(n);
    }

    public void SFXVolume(float f)
    {
        if (float.IsNaN(f)) return;
        SFXvolume = f;
        SaveKeys.SFX.Set(f);
        mixer.SetFloat("UI", f);
        // The pause menu keeps the effects muted while it is open and restores them as it closes.
        if (!PauseService.IsHeld(PauseReason.PauseMenu)) mixer.SetFloat("SFX", f);
    }

    public void MusicVolume(float f)
    {
        if (float.IsNaN(f)) return;
        mixer.SetFloat("Music", f);
        SaveKeys.Music.Set(f);
    }

    public void TouchSensitivity(float f)
    {
        if (!float.IsFinite(f) || f <= 0f) return;
        if (camHandler is not null) camHandler.rotateSpeed = f;
        SaveKeys.Sens.Set(f);
    }

    // The dropdown and the zombie slider only count on confirmation.
    public void GraphLevelBtn(int value) { }
    public void RenderDistanceBtn(float value) { }
    public void TrafficVehicleBtn(float value) { }
    public void TrafficPeopleBtn(float value) { }

    /// <summary>The effects level chosen, back on the effects once the pause menu lets go of them.</summary>
    public void SFXVolumeInGame() => mixer.SetFloat("SFX", SFXvolume);

    /// <summary>Zombie counts and the like are whole numbers, truncated; nonsense reads as 0.</summary>
    internal static int Whole(float f) => float.IsFinite(f) ? (int)Math.Clamp(MathF.Truncate(f), 0f, int.MaxValue) : 0;
}
