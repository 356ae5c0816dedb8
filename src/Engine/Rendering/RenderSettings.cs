namespace OutbreakCity.Engine;

/// <summary>Scene-wide look: fog, ambient light, sky gradient.</summary>
public static class RenderSettings
{
    /// <summary>The sky exposure at which the sky shows its colours as authored (the daytime value).</summary>
    public const float daylightExposure = 0.5f;

    public static bool fog = true;
    public static Color fogColor = new(0.72f, 0.78f, 0.86f);
    /// <summary>Exponential-squared fog density per unit.</summary>
    public static float fogDensity = 0.0025f;
    public static Color ambientLight = new(0.42f, 0.45f, 0.5f);
    public static Color skyTop = new(0.30f, 0.50f, 0.85f);
    public static Color skyHorizon = new(0.75f, 0.82f, 0.90f);
    /// <summary>Brightness of the sky; day and night move it (0.5 is full day, lower is dimmer).</summary>
    public static float skyExposure = daylightExposure;
    /// <summary>The directional light used as the sun; when unset, the first live directional light.</summary>
    public static Light? sun;

    /// <summary>The sun to light the scene with, if any.</summary>
    public static Light? activeSun
    {
        get
        {
            if (sun is not null && sun.isActiveAndEnabled) return sun;
            foreach (var l in Light.all)
                if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>Sky colours scaled by the exposure: what the host paints behind the scene.</summary>
    public static Color SkyColor(bool top)
    {
        float k = Mathf.Clamp(skyExposure / daylightExposure, 0f, 2f);
        var c = (top ? skyTop : skyHorizon) * k;
        c.a = 1f;
        return c;
    }

    /// <summary>Resets every global of drawing (settings, camera host hook, shakes).</summary>
    static RenderSettings() => GameLoop.OnReset(Reset);

    internal static void Reset()
    {
        fog = true; fogColor = new(0.72f, 0.78f, 0.86f); fogDensity = 0.0025f;
        ambientLight = new(0.42f, 0.45f, 0.5f); skyTop = new(0.30f, 0.50f, 0.85f);
        skyHorizon = new(0.75f, 0.82f, 0.90f); skyExposure = daylightExposure; sun = null;
        Camera.Reset();
        CameraShake.ResetStatic();
        ParticleSystem.ResetStatic();
    }
}
