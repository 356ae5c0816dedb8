/*
 * Checks the generated city layout as plain data, without building any game objects: the same
 * result for the same seed, a valid road network, bounds, buildings clear of roads, marked places
 * and the harbour. City generates a layout once per seed and keeps it, and other test classes in
 * this namespace use it too. The tests then compare the lists of one layout with each other, such
 * as buildings with roads or places with blocks.
 */
using System.Numerics;
using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Tests.City;

public class CityGeneratorTests
{
    /// <summary>
    /// One layout per seed, shared by all callers for the length of the run. Access goes through
    /// the lock in City.
    /// </summary>
    private static readonly Dictionary<int, CityLayout> cache = new();
    /// <summary>
    /// Generates on the first request while holding the lock, so two callers asking for one seed
    /// get the same object. Callers must not change it, or later tests would see the change.
    /// </summary>
    internal static CityLayout City(int seed)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(seed, out var c)) cache[seed] = c = CityGenerator.Generate(seed);
            return c;
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_city_and_other_seeds_differ()
    {
        // Generate is called twice here instead of City, which would return one cached object and
        // compare it with itself.
        Assert.Equal(CityGenerator.Generate(5).ComputeHash(), CityGenerator.Generate(5).ComputeHash());
        var hashes = new[] { 1, 2, 5, 1000 }.Select(s => City(s).ComputeHash()).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    [InlineData(-123456)]
    public void Road_network_is_valid_and_every_junction_is_usable(int seed)
    {
        var city = City(seed);
        // Validate returns a list of problems, so an empty list means a sound network.
        Assert.Empty(city.network.Validate());
        Assert.Contains(city.network.paths, p => !p.twoWay);
        Assert.Contains(city.network.junctions, j => j.lights);
        // A junction with several ways always offers one other than the arrival end.
        Assert.All(city.network.junctions, j => Assert.True(j.exits >= 2, $"junction at {j.position} has {j.exits} way(s) out"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void Everything_lies_inside_the_world(int seed)
    {
        var city = City(seed);
        var world = CityLayout.WorldBounds;
        // Areas are tested as whole rectangles, so one that sticks out over the edge fails even
        // when its centre is inside. The next check does the same for single points.
        Assert.All(city.roadSegments.Concat(city.junctionAreas).Concat(city.blocks.Select(b => b.area)).Concat(city.buildings.Select(b => b.footprint)),
            r => Assert.True(world.Contains(r), $"{r} leaves the world"));
        Assert.All(city.props.Select(p => p.position)
                .Concat(city.places.Select(p => p.position))
                .Concat(city.trafficLights.Select(t => t.position))
                .Concat(city.network.paths.SelectMany(p => p.nodes)),
            p => Assert.True(world.Contains(p), $"{p} is outside the world"));
    }

    [Fact]
    public void Buildings_stand_clear_of_roads_and_of_each_other()
    {
        var city = City(2);
        var roads = city.roadSegments.Concat(city.junctionAreas).ToList();
        var foots = city.buildings.Select(b => b.footprint).ToList();
        foreach (var f in foots)
            Assert.DoesNotContain(roads, r => r.Overlaps(f));
        // Starting k at i + 1 compares each pair once and never a building with itself.
        for (int i = 0; i < foots.Count; i++)
            for (int k = i + 1; k < foots.Count; k++)
                Assert.False(foots[i].Overlaps(foots[k]), $"buildings {i} and {k} overlap");
        Assert.All(city.buildings, b => Assert.InRange(b.height, 6f, 200f));
        Assert.True(city.buildings.Select(b => b.height).Distinct().Count() > 10, "heights should vary");
    }

    /// <summary>
    /// The smallest number of places each kind needs; a seed may give more. Each entry becomes one
    /// run of the test below.
    /// </summary>
    public static TheoryData<PlaceKind, int> PlaceCounts => new()
    {
        { PlaceKind.PlayerBase, 1 }, { PlaceKind.BaseRespawn, 1 }, { PlaceKind.BaseCarPlace, 1 }, { PlaceKind.GunShop, 1 },
        { PlaceKind.CargoPickup, 1 }, { PlaceKind.CargoDropoff, 2 }, { PlaceKind.TaxiArea, 5 }, { PlaceKind.StoryStart, 3 },
        { PlaceKind.Respawn, 1 }, { PlaceKind.Parking, 4 }, { PlaceKind.IntroCarStart, 1 },
    };

    [Theory]
    [MemberData(nameof(PlaceCounts))]
    public void Marked_places_exist_on_open_ground_not_in_buildings(PlaceKind kind, int atLeast)
    {
        foreach (int seed in new[] { 1, 77 })
        {
            var city = City(seed);
            var places = city.PlacesOf(kind).ToList();
            Assert.True(places.Count >= atLeast, $"seed {seed}: {places.Count} {kind}, want {atLeast}+");
            foreach (var p in places)
            {
                Assert.True(p.position.Z > city.quayZ, $"{p.name} is in the harbour");
                // Inset by -0.5 grows the footprint by half a unit on each side, so a place right
                // against a wall fails as well.
                Assert.DoesNotContain(city.buildings, b => b.footprint.Inset(-0.5f).Contains(p.position));
                // A place may stand on a block, a road segment or a junction area. Passing the
                // building check alone would also allow points in gaps that none of these cover.
                bool onGround = city.blocks.Any(b => b.area.Contains(p.position))
                    || city.roadSegments.Any(r => r.Contains(p.position)) || city.junctionAreas.Any(r => r.Contains(p.position));
                Assert.True(onGround, $"{p.name} at {p.position} is on neither pavement, lot nor road");
            }
        }
    }

    [Fact]
    public void Place_names_are_unique_and_the_intro_starts_on_a_road_node()
    {
        var city = City(1);
        Assert.Equal(city.places.Count, city.places.Select(p => p.name).Distinct().Count());
        var intro = city.Place("IntroCarStart")!;
        // The place stores the indices of its path and node, and its position must equal that
        // node's exactly, so the indices and the position cannot drift apart.
        Assert.Equal(city.network.paths[intro.pathIndex].nodes[intro.nodeIndex], intro.position);
        // The base's car places are inside the base yard, clear of the garage.
        var baseBlock = city.blocks.Single(b => b.kind == BlockKind.Base);
        Assert.All(city.PlacesOf(PlaceKind.BaseCarPlace), p => Assert.True(baseBlock.lot.Contains(p.position)));
    }

    [Fact]
    public void Deep_water_lies_along_the_south_edge_below_the_quay()
    {
        var city = City(1);
        Assert.Equal(CityLayout.MinZ, city.water.minZ);
        Assert.Equal(city.quayZ, city.water.maxZ);
        // The water has to be below the road, and the seabed more than 1.5 below the water's
        // surface.
        Assert.True(CityLayout.WaterSurfaceY < CityLayout.RoadY && CityLayout.SeabedY < CityLayout.WaterSurfaceY - 1.5f);
        // Piers run south from the quay line; the 0.01 allows for rounding where they meet it.
        Assert.All(city.piers, p => Assert.True(p.maxZ <= city.quayZ + 0.01f && p.minZ >= CityLayout.MinZ));
    }
}
