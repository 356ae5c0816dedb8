namespace OutbreakCity.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>How a light's shadows are drawn: none, sharp-edged, or with softened edges.</summary>
public enum LightShadows { None, Hard, Soft }

/// <summary>The sun (directional, shining along its forward) or a point light.</summary>
public sealed class Light : Component
{
    internal static readonly List<Light> all = new();

    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;

    /// <summary>Shadows cast by this light (the sun only): what stands between it and a surface darkens that surface.</summary>
    public LightShadows shadows = LightShadows.None;
    /// <summary>Texels along each side of the shadow map; more is sharper and costs more.</summary>
    public int shadowResolution = 2048;
    /// <summary>How far from the camera shadows reach; beyond it they fade out.</summary>
    public float shadowDistance = 60f;
    /// <summary>How much of the light a shadow takes away (0 none, 1 all of this light).</summary>
    public float shadowStrength = 1f;

    public static IReadOnlyList<Light> active => all;

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) all.Add(this);
        else all.Remove(this);
    }
}
