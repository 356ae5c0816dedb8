using System.Numerics;

namespace OutbreakCity.Game.City;

/// <summary>One path of the road network: nodes in driving order ("1" first), from one junction to another.</summary>
public sealed class RoadPath
{
    public readonly List<Vector3> nodes = new();
    public bool twoWay;
    /// <summary>Half-width traffic may use sideways from the node line.</summary>
    public float widthDistance = 5f;
    /// <summary>Junctions at the first and the last node; −1 for none.</summary>
    public int startJunction = -1, endJunction = -1;
}
