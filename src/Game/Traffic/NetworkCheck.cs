using System.Globalization;

namespace OutbreakCity.Game.Traffic;

/// <summary>
/// What traffic needs of the built junctions: a way count from 1 to 4 and every way in use set to a
/// distinct road node that belongs to a path touching the junction. A broken junction is named, so a
/// bad scene is told rather than left to strand or spin its traffic.
/// </summary>
public static class NetworkCheck
{
    public static List<string> Problems(IEnumerable<WaysControl> junctions)
    {
        var problems = new List<string>();
        foreach (var j in junctions)
        {
            if (j is null || !j) continue;
            string name = j.gameObject.name;
            if (j.ways < 1 || j.ways > 4)
            {
                problems.Add($"{name}: ways is {j.ways.ToString(CultureInfo.InvariantCulture)}; it must be 1 to 4");
                continue;
            }
            for (int k = 1; k <= j.ways; k++)
            {
                var way = j.GetWay(k);
                if (way is null || !way) { problems.Add($"{name}: way{k} is not set"); continue; }
                if (way.GetComponent<Node>() is not { } node) { problems.Add($"{name}: way{k} ({way.gameObject.name}) is not a road node"); continue; }
                if (node.previousNode != j.transform && node.nextNode != j.transform)
                    problems.Add($"{name}: way{k} ({node.parentPath} node \"{way.gameObject.name}\") does not lead to this junction");
                for (int m = 1; m < k; m++)
                    if (j.GetWay(m) == way) problems.Add($"{name}: way{k} is the same node as way{m}");
            }
        }
        return problems;
    }

    /// <summary>Throws naming the broken junctions (at most five of them) when there is any.</summary>
    public static void ThrowIfBroken(IEnumerable<WaysControl> junctions)
    {
        var problems = Problems(junctions);
        if (problems.Count == 0) return;
        string more = problems.Count > 5 ? $" (and {problems.Count - 5} more)" : "";
        throw new InvalidOperationException("traffic cannot drive this road network: " + string.Join("; ", problems.Take(5)) + more);
    }
}
