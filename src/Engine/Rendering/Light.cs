namespace OutbreakCity.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>The sun (directional, shining along its forward) or a point light.</summary>
public sealed class Light : Component
{
    internal static readonly List<Light> all = new();

    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;

    public static IReadOnlyList<Light> active => all;

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) all.Add(this);
        else all.Remove(this);
    }
}

/// <summary>Scene-wide look: fog, ambient light, sky gradient.</summary>
public static class RenderSettings
{
    public static bool fog = true;
    public static Color fogColor = new(0.72f, 0.78f, 0.86f);
    /// <summary>Exponential-squared fog density per unit.</summary>
    public static float fogDensity = 0.0025f;
    public static Color ambientLight = new(0.42f, 0.45f, 0.5f);
    public static Color skyTop = new(0.30f, 0.50f, 0.85f);
    public static Color skyHorizon = new(0.75f, 0.82f, 0.90f);
    /// <summary>Brightness of the sky; day and night move it.</summary>
    public static float skyExposure = 1f;
    /// <summary>The directional light used as the sun, if any.</summary>
    public static Light? sun;

    internal static void Reset()
    {
        fog = true; fogColor = new(0.72f, 0.78f, 0.86f); fogDensity = 0.0025f;
        ambientLight = new(0.42f, 0.45f, 0.5f); skyTop = new(0.30f, 0.50f, 0.85f);
        skyHorizon = new(0.75f, 0.82f, 0.90f); skyExposure = 1f; sun = null;
    }
}
