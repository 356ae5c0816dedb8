using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>What a sample or a ray on the navigation mesh found.</summary>
public struct NavMeshHit
{
    /// <summary>The point found; when nothing was found, the point asked about.</summary>
    public Vector3 position;
    /// <summary>The surface's normal at a sample; where a ray stopped, the wall's normal (facing back the way the ray came).</summary>
    public Vector3 normal;
    public float distance;
    /// <summary>The bit of the area type there (1 &lt;&lt; area).</summary>
    public int mask;
    public bool hit;
    internal int polygon;
}
