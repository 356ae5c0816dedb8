/*
 * Holds the paths and junctions of the road network and checks that they agree. The two refer to
 * each other by list index in both directions, so Validate walks the paths first and then the
 * junctions, both passes adding messages to one list. The checks change nothing in the network;
 * ThrowIfInvalid turns a non-empty list into an exception.
 */
using System.Globalization;
using System.Numerics;

namespace OutbreakCity.Game.City;

/// <summary>
/// The road network as data: paths of nodes and the junctions where their ends meet. Names in messages
/// are those of the built objects ("Path-3", "Way-7", node "2").
/// </summary>
public sealed class RoadNetwork
{
    /// <summary>Traffic arrives at a node within this radius, so consecutive targets must be farther apart.</summary>
    public const float ArrivalRadius = 10f;

    /// <summary>
    /// The index in this list is the path's identity: PathEnd.path holds it, so removing or
    /// reordering entries breaks the junctions' ways.
    /// </summary>
    public readonly List<RoadPath> paths = new();
    public readonly List<RoadJunction> junctions = new();

    public static string PathName(int p) => "Path-" + (p + 1).ToString(CultureInfo.InvariantCulture);
    public static string JunctionName(int j) => "Way-" + (j + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The node position of a path end.</summary>
    public Vector3 EndPosition(PathEnd e) => e.atStart ? paths[e.path].nodes[0] : paths[e.path].nodes[^1];

    /// <summary>Every problem found; empty when traffic can drive the whole network.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        for (int p = 0; p < paths.Count; p++) ValidatePath(p, problems);
        for (int j = 0; j < junctions.Count; j++) ValidateJunction(j, problems);
        return problems;
    }

    public void ThrowIfInvalid()
    {
        var problems = Validate();
        if (problems.Count == 0) return;
        // Only the first five messages are shown: with 7 problems the text ends in "(and 2 more)".
        string shown = string.Join("; ", problems.Take(5));
        string more = problems.Count > 5 ? $" (and {problems.Count - 5} more)" : "";
        throw new InvalidOperationException($"The road network is broken: {shown}{more}.");
    }

    private void ValidatePath(int p, List<string> problems)
    {
        var path = paths[p];
        string name = PathName(p);
        // Stops here for a short path, since the end checks below read its first and last node and
        // would throw on an empty list.
        if (path.nodes.Count < 2) { problems.Add($"{name} has {path.nodes.Count} node(s); a path needs at least 2"); return; }
        for (int i = 0; i + 1 < path.nodes.Count; i++)
        {
            float d = Vector3.Distance(path.nodes[i], path.nodes[i + 1]);
            // Exactly 10 apart still counts as too close, and height is part of the distance.
            if (d <= ArrivalRadius)
                problems.Add($"{name}: nodes \"{i + 1}\" and \"{i + 2}\" are {F(d)} apart; they must be more than {F(ArrivalRadius)} (the arrival radius)");
        }
        CheckEnd(p, new PathEnd(p, true), path.startJunction, problems);
        CheckEnd(p, new PathEnd(p, false), path.endJunction, problems);
    }

    private void CheckEnd(int p, PathEnd end, int j, List<string> problems)
    {
        var path = paths[p];
        string name = PathName(p);
        string which = end.atStart ? "first" : "last";
        // An index of -1 or past the list ends the check, because everything after it reads the
        // junction.
        if (j < 0 || j >= junctions.Count) { problems.Add($"{name} has no junction at its {which} node"); return; }
        var junction = junctions[j];
        float d = Vector3.Distance(EndPosition(end), junction.position);
        if (d <= ArrivalRadius)
            problems.Add($"{name}: its {which} node is {F(d)} from {JunctionName(j)}; it must be more than {F(ArrivalRadius)}");
        // PathEnd compares by value, so IndexOf finds the way with this path and this end. Its
        // place decides its role: with exits = 2, indices 0 and 1 are ways out and index 2 only
        // arrives.
        int k = junction.ways.IndexOf(end);
        if (k < 0) { problems.Add($"{name}'s {which} node is not a way of {JunctionName(j)}"); return; }
        bool exit = k < junction.exits;
        // Traffic enters a two-way path at both ends, so both must be ways out. A one-way path is
        // entered only at its first node, so that end must be a way out and its last must not.
        if (path.twoWay && !exit)
            problems.Add($"{JunctionName(j)}: way{k + 1} ({which} node of two-way {name}) must be a way out");
        else if (!path.twoWay && end.atStart && !exit)
            problems.Add($"{JunctionName(j)}: way{k + 1} must let traffic into one-way {name}");
        else if (!path.twoWay && !end.atStart && exit)
            problems.Add($"{JunctionName(j)}: way{k + 1} would send traffic into one-way {name} against its direction");
    }

    private void ValidateJunction(int j, List<string> problems)
    {
        var junction = junctions[j];
        string name = JunctionName(j);
        if (junction.ways.Count > RoadJunction.MaxWays)
            problems.Add($"{name} has {junction.ways.Count} ways; at most {RoadJunction.MaxWays} fit");
        if (junction.exits < 1) problems.Add($"{name} has no way out");
        else if (junction.exits > junction.ways.Count) problems.Add($"{name} uses {junction.exits} ways but has only {junction.ways.Count}");
        for (int k = 0; k < junction.ways.Count; k++)
        {
            var w = junction.ways[k];
            if (!w.isSet) { problems.Add($"{name}: way{k + 1} is not set"); continue; }
            if (w.path >= paths.Count) { problems.Add($"{name}: way{k + 1} refers to a missing {PathName(w.path)}"); continue; }
            // IndexOf returns the earliest equal entry, so for ways A, B, A the third finds index
            // 0 and is reported as a repeat of way1.
            int first = junction.ways.IndexOf(w);
            if (first < k) problems.Add($"{name}: way{k + 1} is the same path end as way{first + 1}");
            // The link back: CheckEnd finds a path end its junction does not list, while this
            // finds a listed end whose path names another junction.
            int owner = w.atStart ? paths[w.path].startJunction : paths[w.path].endJunction;
            if (owner != j)
                problems.Add($"{name}: way{k + 1} is the {(w.atStart ? "first" : "last")} node of {PathName(w.path)}, which belongs to {(owner >= 0 ? JunctionName(owner) : "no junction")}");
        }
        if (junction.lights && junction.phases.Length == 0) problems.Add($"{name} has lights but no phases");
    }

    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
