namespace OutbreakCity.Game.Traffic;

/// <summary>
/// The road network's built objects, indexed as the generated network is: path p's nodes in driving order
/// and junction j. Placement and the report read positions from the network data and hand these to the
/// drivers, whose road fields are the objects themselves.
/// </summary>
public sealed class RoadObjects
{
    public readonly IReadOnlyList<Node[]> paths;
    public readonly IReadOnlyList<WaysControl> junctions;

    public RoadObjects(IReadOnlyList<Node[]> paths, IReadOnlyList<WaysControl> junctions)
    {
        this.paths = paths;
        this.junctions = junctions;
    }
}
