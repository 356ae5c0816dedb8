namespace OutbreakCity.Engine;

/// <summary>Scene-wide look: fog, ambient light, sky gradient, how far point lights are drawn.</summary>
public static class RenderSettings
{
    /// <summary>The sky exposure at which the sky shows its colours as authored (the daytime value).</summary>
    public const float daylightExposure = 0.5f;

    public static bool fog = true;
    public static Color fogColor = new(0.72f, 0.78f, 0.86f);
    /// <summary>Exponential-squared fog density per unit, at <see cref="fogHeight"/> and below.</summary>
    public static float fogDensity = 0.0025f;
    /// <summary>How fast the fog thins above <see cref="fogHeight"/> (per unit; 0 is even fog at every height).</summary>
    public static float fogHeightFalloff;
    /// <summary>The height at which the fog has its full density.</summary>
    public static float fogHeight;

    /// <summary>Fill light from the sky onto faces that look up.</summary>
    public static Color ambientSkyColor = new(0.42f, 0.45f, 0.5f);
    /// <summary>Fill light onto faces that look sideways.</summary>
    public static Color ambientEquatorColor = new(0.336f, 0.36f, 0.4f);
    /// <summary>Light bounced off the ground onto faces that look down.</summary>
    public static Color ambientGroundColor = new(0.252f, 0.27f, 0.3f);
    /// <summary>The sky's fill (<see cref="ambientSkyColor"/>).</summary>
    public static Color ambientLight { get => ambientSkyColor; set => ambientSkyColor = value; }

    /// <summary>Point lights whose reach is farther than this from the camera are not drawn; nearer ones fade in.</summary>
    public static float pointLightDistance = 60f;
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
        fog = true; fogColor = new(0.72f, 0.78f, 0.86f); fogDensity = 0.0025f; fogHeightFalloff = 0f; fogHeight = 0f;
        ambientSkyColor = new(0.42f, 0.45f, 0.5f); ambientEquatorColor = new(0.336f, 0.36f, 0.4f); ambientGroundColor = new(0.252f, 0.27f, 0.3f);
        pointLightDistance = 60f; skyTop = new(0.30f, 0.50f, 0.85f);
        skyHorizon = new(0.75f, 0.82f, 0.90f); skyExposure = daylightExposure; sun = null;
        Camera.Reset();
        CameraShake.ResetStatic();
        ParticleSystem.ResetStatic();
    }
}
