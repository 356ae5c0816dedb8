/*
 * Checks that start places resolve to usable spots in generated cities. The named places need just
 * the generated layout, while the default start is tested in a built scene, since it must also
 * have free space ahead.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Tests.World;

public class SpawnPointTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_named_place_resolves_inside_the_city_and_the_straight_start_has_300_units_ahead(int seed)
    {
        var city = CityGenerator.Generate(seed);
        foreach (var name in SpawnPoints.Names)
        {
            var s = SpawnPoints.Find(city, name);
            Assert.True(s is not null, name);
            Assert.True(CityLayout.WorldBounds.Contains(s.Value.position), $"{name} at {s.Value.position}");
        }
        Assert.Null(SpawnPoints.Find(city, "moon"));

        var straight = SpawnPoints.Straight(city)!.Value;
        Assert.Equal(0f, straight.yaw);
        // Yaw 0 faces +z, so the room ahead is the distance to the last entry of streetZ, which is
        // taken as the farthest street.
        Assert.True(city.streetZ[^1] - straight.position.Z >= 300f);
        Assert.Contains(city.roadSegments, r => r.Contains(straight.position));
    }

    [Fact]
    public void The_default_start_stands_on_a_road_near_the_base_with_room_ahead()
    {
        using var world = new TestWorld();
        var city = CityGenerator.Generate(3);
        CityBuilder.Build(city, null);
        // The city is built and stepped before IsFreeAhead is asked, so that its obstacles are in
        // the world.
        world.Step();
        var s = SpawnPoints.Default(city);
        Assert.True(SpawnPoints.IsFreeAhead(s));
        Assert.Contains(city.roadSegments, r => r.Contains(s.position));
        var home = city.Place("BaseRespawn")!.position;
        Assert.True(Vector3.Distance(home, s.position) < 400f);
    }
}
