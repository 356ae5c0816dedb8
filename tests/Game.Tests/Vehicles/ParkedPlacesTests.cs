/*
 * Builds the city from two seeds and checks that no pair of vehicle roots stands within four units
 * of each other on the ground plane.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Vehicles;

public class ParkedPlacesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void No_two_vehicles_start_inside_each_other(int seed)
    {
        using var world = new TestWorld(seed);
        // The build is an iterator, so its work happens only as it is enumerated; the empty loop
        // runs it to the end before the first step.
        foreach (var _ in CityScene.Build(SceneManager.activeScene, new StartOptions { noIntro = true })) { }
        world.Step(3);
        // Without Distinct, an object carrying two of these components would be compared with
        // itself at distance 0.
        var roots = EngineObject.FindObjectsOfType<AIVehicle>().Select(v => v.transform)
            .Concat(EngineObject.FindObjectsOfType<HelicopterController>().Select(h => h.transform))
            .Concat(EngineObject.FindObjectsOfType<Tank>().Select(t => t.transform))
            .Distinct().ToList();
        Assert.True(roots.Count > 8, $"only {roots.Count} vehicles in the city");
        for (int i = 0; i < roots.Count; i++)
            for (int j = i + 1; j < roots.Count; j++)
            {
                var a = roots[i].position;
                var b = roots[j].position;
                float flat = new Vector2(a.X - b.X, a.Z - b.Z).Length();
                Assert.True(flat > 4f, $"{roots[i].name} at {a} and {roots[j].name} at {b} stand {flat:0.0} apart");
            }
    }
}
