using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Traffic;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Scenes;

/// <summary>The road network's objects for the drivers, checked, and the traffic around the player.</summary>
public static class TrafficScene
{
    /// <summary>Throws, naming the junctions, when traffic could not drive the built network.</summary>
    public static TrafficCrowd Build(BuiltCity built, CityLayout layout, StartOptions options)
    {
        var session = GameSession.current;
        var roads = new RoadObjects(built.nodes, built.junctions);
        session.Set(roads);
        NetworkCheck.ThrowIfBroken(built.junctions);
        TrafficStats.Reset();
        return new GameObject("Traffic").AddComponent<TrafficCrowd>(c =>
        {
            c.factory = VehicleTemplates.Create;
            c.roads = roads;
            c.network = layout.network;
            c.junctionAreas = layout.junctionAreas;
            c.countForRun = options.traffic;
        });
    }
}
