namespace OutbreakCity.Engine;

/// <summary>Draws a mesh with a material at its object's (interpolated) pose.</summary>
public sealed class MeshRenderer : Component
{
    internal static readonly List<MeshRenderer> all = new();
    internal int registryIndex = -1;

    public Mesh? mesh;
    public Material? material;
    public bool castShadows = true;
    /// <summary>Beyond this distance from the camera it is not drawn (0 = the camera's own limit for the layer).</summary>
    public float cullDistance;

    /// <summary>Every enabled renderer in active objects, for the host's draw pass.</summary>
    public static IReadOnlyList<MeshRenderer> active => all;

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive)
        {
            registryIndex = all.Count;
            all.Add(this);
        }
        else if (registryIndex >= 0)
        {
            // Swap-remove keeps enable/disable O(1) with thousands of renderers.
            var last = all[^1];
            all[registryIndex] = last;
            last.registryIndex = registryIndex;
            all.RemoveAt(all.Count - 1);
            registryIndex = -1;
        }
    }
}
