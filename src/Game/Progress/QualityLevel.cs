namespace OutbreakCity.Game.Progress;

/// <summary>
/// One row of the graphics quality table. The engine applies the shadows and the draw distance; the
/// particle density and the resolution scale are kept here for the effects and the host to read.
/// The two upper levels have the sun cast shadows, the highest sharper and farther.
/// </summary>
public readonly record struct QualityLevel(string name, bool shadows, float drawDistance, float particleDensity, float resolutionScale,
    int shadowResolution = 0, float shadowDistance = 0f, bool softShadows = false)
{
    public static readonly QualityLevel[] Table =
    [
        new("Low", false, 700f, 0.5f, 0.75f),
        new("Medium", false, 1000f, 0.75f, 1f),
        new("High", true, 1300f, 1f, 1f, 1024, 40f, true),
        new("Ultra", true, 1500f, 1f, 1f, 2048, 70f, true),
    ];

    public static readonly List<string> Names = Table.Select(q => q.name).ToList();

    /// <summary>The level in force (set by the settings), 0 until they run.</summary>
    public static int current { get; private set; }
    public static QualityLevel Current => Table[current];

    static QualityLevel() => GameLoop.OnReset(() => current = 0);

    /// <summary>Puts a level in force: the draw distance of the cameras and the scene sun's shadows; a level outside the table changes nothing.</summary>
    public static bool Apply(int level)
    {
        if (level < 0 || level >= Table.Length) return false;
        current = level;
        foreach (var cam in Camera.allCameras) cam.farClipPlane = Table[level].drawDistance;
        SunShadows(level, RenderSettings.activeSun);
        return true;
    }

    /// <summary>The sun's shadows follow the level: none at the two lower levels, the level's sharpness and reach above.</summary>
    public static void SunShadows(int level, Light? sun)
    {
        if (sun is null || level < 0 || level >= Table.Length) return;
        var q = Table[level];
        sun.shadows = !q.shadows ? LightShadows.None : q.softShadows ? LightShadows.Soft : LightShadows.Hard;
        if (!q.shadows) return;
        sun.shadowResolution = q.shadowResolution;
        sun.shadowDistance = q.shadowDistance;
    }

    /// <summary>Shadows of the city's renderers: none at the two lower levels; any other number leaves them.</summary>
    public static void CityShadows(int level, IEnumerable<MeshRenderer> renderers)
    {
        if (level < 0 || level >= Table.Length) return;
        bool on = Table[level].shadows;
        foreach (var r in renderers) r.castShadows = on;
    }
}
