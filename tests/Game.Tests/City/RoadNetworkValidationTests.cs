/*
 * Checks that the road network's validation finds each kind of fault and names it. Fixture builds
 * a small sound network, and each entry of Broken pairs an edit that damages it with the message
 * expected for that damage. The theory applies one edit to a fresh network, then looks for the
 * message in Validate and expects ThrowIfInvalid to throw. One test confirms that the untouched
 * network has no problems, so a reported fault must come from the edit.
 */
using System.Numerics;
using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Tests.City;

public class RoadNetworkValidationTests
{
    // Two junctions 100 apart joined by one two-way path, and a one-way path back on a parallel street.
    private static RoadNetwork Fixture()
    {
        var net = new RoadNetwork();
        net.junctions.Add(new RoadJunction { position = new Vector3(0, 0, 0) });
        net.junctions.Add(new RoadJunction { position = new Vector3(0, 0, 100) });
        var twoWay = new RoadPath { twoWay = true, startJunction = 0, endJunction = 1 };
        // Gives nodes at 12, 31, 50, 69 and 88: 19 apart, and 12 away from the junctions at 0 and
        // 100.
        for (int z = 12; z <= 88; z += 19) twoWay.nodes.Add(new Vector3(0, 0, z));
        var oneWay = new RoadPath { twoWay = false, startJunction = 1, endJunction = 0 };
        oneWay.nodes.AddRange([new Vector3(0, 0, 88), new Vector3(0, 0, 50), new Vector3(0, 0, 12)]);
        net.paths.Add(twoWay);
        net.paths.Add(oneWay);
        // A PathEnd is a path's index and whether this is its first node, so (1, false) is the
        // one-way path arriving here.
        net.junctions[0].ways.AddRange([new PathEnd(0, true), new PathEnd(1, false)]);
        // The first exits ways are those traffic may leave by. The arriving end of the one-way
        // path comes second and is left out; raising this to 2 is the wrong-way case below.
        net.junctions[0].exits = 1;
        net.junctions[1].ways.AddRange([new PathEnd(0, false), new PathEnd(1, true)]);
        net.junctions[1].exits = 2;
        return net;
    }

    /// <summary>
    /// Edits use indices from 0 while messages count from 1, so PathEnd(9, true) is reported as
    /// Path-10. The last case adds three ways to the two already there, which makes five.
    /// </summary>
    public static TheoryData<string, Action<RoadNetwork>, string> Broken => new()
    {
        { "duplicate way", n => n.junctions[1].ways[1] = new PathEnd(0, false), "Way-2: way2 is the same path end as way1" },
        { "unset way", n => n.junctions[1].ways[1] = PathEnd.None, "Way-2: way2 is not set" },
        { "missing path", n => n.junctions[1].ways[1] = new PathEnd(9, true), "refers to a missing Path-10" },
        { "nodes too close", n => n.paths[0].nodes[1] = n.paths[0].nodes[0] + new Vector3(0, 0, 6), "Path-1: nodes \"1\" and \"2\" are 6.0 apart" },
        { "end node in the junction", n => n.paths[0].nodes[0] = new Vector3(0, 0, 4), "Path-1: its first node is 4.0 from Way-1" },
        { "end not linked", n => n.junctions[1].ways.RemoveAt(0), "Path-1's last node is not a way of Way-2" },
        { "wrong way into a one-way", n => n.junctions[0].exits = 2, "Way-1: way2 would send traffic into one-way Path-2 against its direction" },
        { "no way out", n => { n.junctions[0].exits = 0; }, "Way-1 has no way out" },
        { "path without junction", n => n.paths[1].endJunction = -1, "Path-2 has no junction at its last node" },
        { "lights without phases", n => n.junctions[0].lights = true, "Way-1 has lights but no phases" },
        { "too many ways", n => n.junctions[1].ways.AddRange([PathEnd.None, PathEnd.None, PathEnd.None]), "Way-2 has 5 ways; at most 4 fit" },
    };

    [Fact]
    public void The_fixture_itself_is_valid() => Assert.Empty(Fixture().Validate());

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_networks_fail_with_a_message_that_names_the_fault(string fault, Action<RoadNetwork> breakIt, string message)
    {
        // The edit changes the network in place, so each case needs one of its own.
        var net = Fixture();
        breakIt(net);
        var problems = net.Validate();
        // One edit can break several rules at once, so it is enough that one of the problems
        // contains the expected text.
        Assert.True(problems.Any(p => p.Contains(message, StringComparison.Ordinal)), $"{fault}: got [{string.Join(" | ", problems)}]");
        var e = Assert.Throws<InvalidOperationException>(net.ThrowIfInvalid);
        Assert.StartsWith("The road network is broken: ", e.Message);
    }
}
