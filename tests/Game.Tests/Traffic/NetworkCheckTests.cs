/*
 * Breaks one way of the fixture's centre junction at a time and expects the network check to
 * report just that fault, as a list from Problems and as an exception from ThrowIfBroken.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Traffic;

namespace OutbreakCity.Game.Tests.Traffic;

public class NetworkCheckTests
{
    [Fact]
    public void A_sound_network_passes()
    {
        using var world = new TestWorld();
        var road = new RoadFixture();
        Assert.Empty(NetworkCheck.Problems(road.junctions));
    }

    [Theory]
    [InlineData("no ways", "Way-1: ways is 0; it must be 1 to 4")]
    [InlineData("five ways", "Way-1: ways is 5; it must be 1 to 4")]
    [InlineData("unset", "Way-1: way2 is not set")]
    [InlineData("twice", "Way-1: way3 is the same node as way1")]
    [InlineData("elsewhere", "Way-1: way4 (Path-1 node \"2\") does not lead to this junction")]
    [InlineData("not a node", "Way-1: way1 (Lamp) is not a road node")]
    public void A_broken_junction_is_named_with_what_is_wrong(string fault, string message)
    {
        using var world = new TestWorld();
        var road = new RoadFixture();
        var j = road.centre;
        switch (fault)
        {
            case "no ways": j.ways = 0; break;
            case "five ways": j.ways = 5; break;
            case "unset": j.way2 = null; break;
            case "twice": j.way3 = j.way1; break;
            // Node "2" of the north arm sits between nodes "1" and "3", so neither of its links is
            // the centre.
            case "elsewhere": j.way4 = road.arms[0][1].transform; break;
            case "not a node": j.way1 = new GameObject("Lamp").transform; break;
        }
        var problems = NetworkCheck.Problems(road.junctions);
        // The whole list is compared, so a fault that also set off a second message would fail
        // here.
        Assert.Equal([message], problems);
        var e = Assert.Throws<InvalidOperationException>(() => NetworkCheck.ThrowIfBroken(road.junctions));
        Assert.Contains(message, e.Message);
    }
}
