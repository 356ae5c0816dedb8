using System.Numerics;

namespace OutbreakCity.Game.City;

/// <summary>
/// A junction: the path ends that meet here, in way order. The first <see cref="exits"/> of them are the
/// ways traffic may leave by; the rest (ends of one-way paths arriving here) are listed only so that the
/// light cycle controls them.
/// </summary>
public sealed class RoadJunction
{
    public const int MaxWays = 4;

    public Vector3 position;
    public readonly List<PathEnd> ways = new(MaxWays);
    public int exits;
    public bool lights;
    /// <summary>Per light phase, a bit mask of the ways it turns green (bit 0 = first way).</summary>
    public int[] phases = [];
    public float greenSeconds = 10f;
}
