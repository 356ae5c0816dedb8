/*
 * Builds small road scenes in a stepped TestWorld and checks the modes and lamps that come out of
 * them. Fixture makes a two-way junction and a camera that acts as the viewer at a chosen
 * distance; the cycle and distance tests step the world and read the junction through the Modes
 * string. The lamp and path tests place their own nodes, lights and paths. Each test opens its
 * TestWorld before it creates objects and checks them only after stepping.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Traffic;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.City;

public class TrafficLightCycleTests
{
    private sealed class Fixture
    {
        public readonly WaysControl junction;
        public readonly Node way1, way2;
        public readonly Transform viewer;

        public Fixture(float viewerDistance)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(viewerDistance, 0, 0);
            viewer = cam.transform;
            way1 = GameObject.Create("1", null, new Vector3(0, 0, 12)).AddComponent<Node>();
            way2 = GameObject.Create("1", null, new Vector3(12, 0, 0)).AddComponent<Node>();
            // The callback sets the fields as the component is added. The two ways carry the
            // numbers 1 and 2, which puts them in separate phases, so one is on Stop whenever the
            // other is on Go.
            junction = new GameObject("Way-1").AddComponent<WaysControl>(w =>
            {
                w.ways = 2; w.way1 = way1.transform; w.way2 = way2.transform;
                w.TCActive = true; w.TrafficWays = 2; w.trafficNumbers = [1, 2]; w.TrafficTime = 10f;
            });
        }

        /// <summary>
        /// Way1 comes first, so "Go/Stop" means way1 may drive while way2 waits at red.
        /// </summary>
        public string Modes => $"{way1.trafficMode}/{way2.trafficMode}";
    }

    [Fact]
    public void Two_phases_alternate_green_with_three_seconds_of_amber_between()
    {
        using var world = new TestWorld();
        var f = new Fixture(50f);
        var seen = new List<(float at, string modes)>();
        string last = "";
        // Sixty steps make a second, so this is 30 seconds. A full turn takes 10 + 3 + 10 + 3 =
        // 26, so the second "Go/Stop" is seen starting and its end at 36 is not.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            world.Step();
            // Only changes are recorded, each with its start time, so the gap between two
            // neighbours in the list is the length of the earlier mode.
            if (f.Modes != last) { last = f.Modes; seen.Add((GameTime.time, last)); }
        }
        Assert.Equal(["Go/Stop", "Wait/Wait", "Stop/Go", "Wait/Wait", "Go/Stop"], seen.Select(s => s.modes));
        Assert.Equal(10f, seen[1].at - seen[0].at, 1);
        Assert.Equal(3f, seen[2].at - seen[1].at, 1);
        Assert.Equal(10f, seen[3].at - seen[2].at, 1);
        Assert.True(f.way1.trafficNode && f.way2.trafficNode);
    }

    [Fact]
    public void A_junction_beyond_300_units_keeps_its_modes_and_timers()
    {
        using var world = new TestWorld();
        var f = new Fixture(301f);
        // Twenty seconds is twice the green time, so a running junction would have changed its
        // modes by now.
        world.Step(60 * 20);
        Assert.Equal("Go/Stop", f.Modes);
        Assert.Equal(10f, f.junction.TrafficTimer);
        // Back within 300 units the timer resumes from where it stood: one second takes it from 10
        // to 9.
        f.viewer.position = new Vector3(299f, 0, 0);
        world.Step(60);
        Assert.Equal(9f, f.junction.TrafficTimer, 1);
    }

    [Theory]
    [InlineData(TrafficMode.Go, "green")]
    [InlineData(TrafficMode.Wait, "yellow")]
    [InlineData(TrafficMode.Stop, "red")]
    public void A_light_shows_one_lamp_near_the_player_and_none_beyond_200_units(TrafficMode mode, string lit)
    {
        using var world = new TestWorld();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var node = new GameObject("5").AddComponent<Node>(n => n.trafficMode = mode);
        var lamps = new[] { "red", "yellow", "green" }.Select(n => new GameObject(n)).ToArray();
        new GameObject("TrafficLight").AddComponent<TrafficLight>(t =>
        {
            t.currentNode = node.transform; t.redLight = lamps[0]; t.yellowLight = lamps[1]; t.greenLight = lamps[2];
        });
        // The node and the light stand at the origin, so the camera's z is its distance from them:
        // 199 is just inside the limit and 201 just outside.
        cam.transform.position = new Vector3(0, 0, 199f);
        world.Step();
        Assert.Equal([lit], lamps.Where(l => l.activeSelf).Select(l => l.name));
        cam.transform.position = new Vector3(0, 0, 201f);
        world.Step();
        Assert.DoesNotContain(lamps, l => l.activeSelf);
    }

    [Fact]
    public void A_path_takes_its_direction_rule_from_the_junction_at_its_first_node()
    {
        using var world = new TestWorld();
        var path = new GameObject("Path-1");
        var nodes = Enumerable.Range(1, 3).Select(i => GameObject.Create(i.ToString(), path.transform, new Vector3(0, 0, 12 + 20 * i)).AddComponent<Node>()).ToArray();
        path.AddComponent<VehiclePath>();
        // The junction holds only the path's first node, yet its mode 1 has to reach all three
        // nodes as "TwoWay".
        new GameObject("Way-1").AddComponent<WaysControl>(w => { w.ways = 1; w.way1 = nodes[0].transform; w.way1Mode = 1; });
        // A way listed beyond the count in use is left alone.
        var other = new GameObject("9").AddComponent<Node>();
        // With ways at 1 only way1 is in use. The way2Mode of 1 would turn the other node to
        // "TwoWay" if it were applied, so its staying "OneWay" shows that the count is respected.
        new GameObject("Way-2").AddComponent<WaysControl>(w => { w.ways = 1; w.way1 = nodes[2].transform; w.way2 = other.transform; w.way2Mode = 1; w.way1Mode = 1; });
        world.Step();
        Assert.All(nodes, n => Assert.Equal("TwoWay", n.mode));
        Assert.Equal("OneWay", other.mode);
    }
}
