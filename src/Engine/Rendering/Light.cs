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
