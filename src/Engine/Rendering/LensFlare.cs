namespace OutbreakCity.Engine;

/// <summary>A glow drawn over the scene where its light's direction (or its position, for a point light) meets the screen.</summary>
public sealed class LensFlare : Component
{
    internal static readonly List<LensFlare> all = new();

    /// <summary>0 hides it; 1 is full strength.</summary>
    public float brightness = 1f;
    public Color color = new(1f, 0.95f, 0.8f);
    /// <summary>Size of the glow as a fraction of the screen height at brightness 1.</summary>
    public float size = 0.25f;
    /// <summary>A sun's flare sits at infinity against its forward; others at the object's position.</summary>
    public bool directional = true;

    public static IReadOnlyList<LensFlare> active => all;

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) all.Add(this);
        else all.Remove(this);
    }
}
