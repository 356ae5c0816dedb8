using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.World;

/// <summary>The light of one clock time: the sun as a share of its designer strength, the sky, the flare, and how dark it is.</summary>
/// <remarks><paramref name="lowness"/> is 0 with the sun at its noon height and 1 on the horizon; <paramref name="swing"/> is its turn about the vertical from noon, in degrees.</remarks>
public readonly record struct Daylight(float sun, float exposure, float flare, float night, float lowness, float swing, Color sunTint, float ambient);

/// <summary>
/// The city's clock: a 24-hour day in 900 s of game time from the start hour, counted from when the city
/// starts (menus and pauses do not count). It only sets engine values: the sun's strength, angle and colour,
/// the sky's exposure, the ambient light, the other scene lights, the sun's flare, and at night the glow of
/// lamps and windows, the pools of light under the lamps and the headlights of the car the player drives.
/// </summary>
public sealed class DayNight : Component
{
    public const float DefaultStartHour = 10f, DaySeconds = 900f;

    /// <summary>Game seconds per minute of the clock; 0 is replaced by 0.01.</summary>
    public float secondsPerMinute = 0.625f;
    public float startHour = DefaultStartHour;
    /// <summary>[0] the sun; the others are scene lights that dim with it.</summary>
    public List<Light> lightSun = new();
    public LensFlare? flare;
    /// <summary>The clock in minutes of the day, 0 to 1440.</summary>
    public float smoothMin;
    /// <summary>Surfaces that glow at night, with their colour at full night.</summary>
    public readonly List<(Material material, Color glow)> nightGlow = new();
    /// <summary>Pools of light on the ground: off by day (as they are built), on at night, their material's colour scaled by the dark.</summary>
    public readonly List<MeshRenderer> lightPools = new();
    public Material? poolMaterial;
    public Color poolColor = new(0.55f, 0.45f, 0.28f);

    /// <summary>Game seconds since the city started.</summary>
    public float elapsed;

    private readonly List<float> designerIntensity = new();
    private Color designerSun = Color.white;
    private Vector3 designerAngles = new(50f, -30f, 0f);
    private GameObject? driven;
    private bool poolsShown;

    /// <summary>Hours on the clock, 0 to 24.</summary>
    public float hour => smoothMin / 60f;
    public Daylight current { get; private set; }

    protected override void Awake()
    {
        GameSession.current.Set(this);
        GameSession.current.facts.Subscribe<VehicleEntered>(e => { driven = e.vehicle; Headlights(driven, current.night > 0.5f); }, this);
        GameSession.current.facts.Subscribe<VehicleLeft>(_ => { Headlights(driven, false); driven = null; }, this);
    }

    protected override void Start()
    {
        if (!(secondsPerMinute > 0f)) secondsPerMinute = 0.01f;
        designerIntensity.Clear();
        foreach (var l in lightSun) designerIntensity.Add(l ? l.intensity : 0f);
        if (lightSun.Count > 0 && lightSun[0] is { } sun && sun)
        {
            designerSun = sun.color;
            designerAngles = sun.transform.eulerAngles;
        }
        RenderSettings.skyExposure = RenderSettings.daylightExposure;
        UpdateSky();
    }

    protected override void OnDestroy()
    {
        if (GameSession.current.Get<DayNight>() == this) GameSession.current.Set<DayNight>(null);
    }

    protected override void Update()
    {
        elapsed += GameTime.deltaTime;
        UpdateSky();
    }

    /// <summary>Minutes of the day for a start hour and the game seconds since the city started.</summary>
    public static float Minutes(float startHour, float seconds, float secondsPerMinute)
    {
        double m = seconds / (double)(secondsPerMinute > 0f ? secondsPerMinute : 0.01f) + startHour * 60.0;
        m -= Math.Floor(m / 1440.0) * 1440.0;
        return (float)m;
    }

    public void UpdateSky()
    {
        smoothMin = Minutes(startHour, elapsed, secondsPerMinute);
        var d = current = Sample(hour);
        RenderSettings.skyExposure = d.exposure;
        // The sky's exposure dims every fill of the scene with it; the fill's own colours stay the designer's.
        if (flare is not null) flare.brightness = d.flare;
        for (int i = 0; i < lightSun.Count; i++)
        {
            var l = lightSun[i];
            if (!l) continue;
            float designer = i < designerIntensity.Count ? designerIntensity[i] : l.intensity;
            // The others follow the sun down at dusk and are back at their own strength by day.
            l.intensity = designer * d.sun;
            if (i != 0) continue;
            l.color = designerSun * d.sunTint;
            l.color.a = 1f;
            l.transform.rotation = SunRotation(designerAngles, d);
        }
        foreach (var (material, glow) in nightGlow)
        {
            var c = glow * d.night;
            c.a = 1f;
            material.emission = c;
        }
        if (poolMaterial is not null)
        {
            var c = poolColor * d.night;
            c.a = 1f;
            poolMaterial.color = c;
        }
        bool pools = d.night > 0.02f;
        if (pools != poolsShown)
        {
            poolsShown = pools;
            foreach (var r in lightPools) if (r) r.enabled = pools;
        }
        if (driven is not null) Headlights(driven, d.night > 0.5f);
    }

    /// <summary>The car's own headlights (two point lights) for the car the player drives, at night only.</summary>
    private static void Headlights(GameObject? vehicle, bool on)
    {
        if (vehicle is null || !vehicle) return;
        foreach (var t in vehicle.transform.Children)
            if (t.name.StartsWith("HeadLight", StringComparison.Ordinal) && t.gameObject.GetComponent<Light>() is { } l && l.enabled != on)
                l.enabled = on;
    }

    /// <summary>The sun's pose: its designer angles at noon, lower and turned by the hour; the moon's at night.</summary>
    public static Quaternion SunRotation(Vector3 designer, in Daylight d)
    {
        float pitch = Mathf.WrapAngle(designer.X);
        var day = Quat.Euler(MathF.Max(6f, pitch - (pitch - 6f) * d.lowness), designer.Y + d.swing, 0f);
        var moon = Quat.Euler(40f, designer.Y + 150f, 0f);
        return Quaternion.Slerp(day, moon, d.night);
    }

    private static float Lerp(float a, float b, float p) => a + (b - a) * Math.Clamp(p, 0f, 1f);

    /// <summary>
    /// The light at an hour. Morning, 6 to 10: the sun from 0.2 to 1, the sky from 0.1 to 0.5, the flare from
    /// 0 to 1; evening, 16 to 20, the same back down; the night ends hold from 20:00 to 6:00 and the day ends
    /// from 10:00 to 16:00. The sun climbs from the east at 6:00 to its designer angle at noon and sets in the
    /// west at 20:00; at night the light is the moon's, high and blue.
    /// </summary>
    public static Daylight Sample(float hour)
    {
        float h = float.IsFinite(hour) ? hour - MathF.Floor(hour / 24f) * 24f : 12f;
        float sun, exposure, flareBrightness;
        if (h > 6f && h < 10f)
        {
            float p = (h - 6f) * 0.25f;
            sun = Lerp(0.2f, 1f, p); exposure = Lerp(0.1f, 0.5f, p); flareBrightness = Lerp(0f, 1f, p);
        }
        else if (h > 16f)
        {
            float p = (h - 16f) * 0.25f;
            sun = Lerp(1f, 0.2f, p); exposure = Lerp(0.5f, 0.1f, p); flareBrightness = Lerp(1f, 0f, p);
        }
        else if (h <= 6f) { sun = 0.2f; exposure = 0.1f; flareBrightness = 0f; }
        else { sun = 1f; exposure = 0.5f; flareBrightness = 1f; }

        float night = Math.Clamp((0.6f - sun) / 0.4f, 0f, 1f);
        // Over the day the sun swings 15 degrees an hour about the vertical; it rises from 6:00 to its noon
        // height and sets by 20:00.
        float dayArc = h < 12f ? Math.Clamp((h - 6f) / 12f, 0f, 0.5f) : Math.Clamp(0.5f + (h - 12f) / 16f, 0.5f, 1f);
        float lowness = 1f - MathF.Sin(MathF.PI * dayArc);
        var warm = new Color(1f, 0.62f, 0.4f);
        var moonTint = new Color(0.45f, 0.55f, 0.85f);
        var tint = Color.Lerp(Color.Lerp(Color.white, warm, lowness * (1f - night)), moonTint, night);
        float ambient = Lerp(1f, 0.3f, night);
        return new Daylight(sun, exposure, flareBrightness, night, lowness, (h - 12f) * 15f, tint, ambient);
    }
}
