/*
 * Runs the traffic crowd in a generated city and checks where vehicles appear, how their number
 * follows the session's cap, and what happens to those left behind or taken over. Build makes the
 * city, the player, the camera and the crowd; Run then steps the world and writes each vehicle's
 * first sighting into the scene's spawn list. The tests change the cap, a vehicle's status or the
 * player's place between runs, and judge the crowd's list afterwards.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Tests.City;
using OutbreakCity.Game.Traffic;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Traffic;

public class TrafficCrowdTests
{
    private sealed record Scene(TrafficCrowd crowd, Transform player, Camera cam, CityLayout layout, List<(AIVehicle car, Vector3 at, bool seen)> spawns);

    /// <summary>The generated city with someone standing on a street and a camera behind him looking along it.</summary>
    private static Scene Build(int count)
    {
        var layout = CityGeneratorTests.City(1);
        var built = CityBuilder.Build(layout, null);
        var session = GameSession.current;
        session.city = layout;
        session.caps.maxVehicle = count;
        // The path needs three nodes at least: the player stands at the second and looks towards
        // the third.
        var street = layout.network.paths.First(p => p.twoWay);
        var at = street.nodes[1];
        var along = Vector3.Normalize(street.nodes[2] - street.nodes[1]);
        var player = GameObject.Create("Player", null, at).transform;
        session.player = player.gameObject;
        var cam = GameObject.Create("Camera", null, at - along * 6f + Vector3.UnitY * 3f).AddComponent<Camera>(c => c.farClipPlane = 1500f);
        cam.gameObject.tag = "MainCamera";
        cam.transform.rotation = Quat.LookRotation(along, Vector3.UnitY);
        var spawns = new List<(AIVehicle, Vector3, bool)>();
        var crowd = new GameObject("Traffic").AddComponent<TrafficCrowd>(c =>
        {
            c.roads = new RoadObjects(built.nodes, built.junctions);
            c.network = layout.network;
            c.junctionAreas = layout.junctionAreas;
            c.factory = (kind, pos, rot) =>
            {
                var go = VehicleTemplates.Create(kind, pos, rot);
                return go;
            };
        });
        return new Scene(crowd, player, cam, layout, spawns);
    }

    /// <summary>Steps frame by frame, noting where each new vehicle stood and whether the camera could see it.</summary>
    private static void Run(TestWorld world, Scene s, float seconds)
    {
        // Sixty steps to the second, so 0.5 gives 30 steps.
        for (int i = 0; i < seconds * 60; i++)
        {
            // The crowd acts inside the step, so a new vehicle is noted right after the step it
            // appeared in, before it can drive far from its spawn point.
            world.Step();
            foreach (var car in s.crowd.cars)
                if (!s.spawns.Exists(x => x.car == car))
                    s.spawns.Add((car, car.transform.position, TrafficCrowd.InView(car.transform.position + Vector3.UnitY, 2f)));
        }
    }

    [Fact]
    public void Traffic_comes_out_of_sight_between_the_rings_on_a_lane_facing_its_way_and_follows_the_count()
    {
        using var world = new TestWorld();
        var s = Build(12);
        Run(world, s, 2f);
        Assert.Equal(12, s.crowd.cars.Count);
        var centre = s.player.position with { Y = 0f };
        // Place and visibility come from the first sighting; heading, next node and lane distance
        // are read now, after the two seconds. A dot product above 0.9 allows about 25 degrees off
        // the line to the next node.
        foreach (var (car, at, seen) in s.spawns)
        {
            float d = Vector3.Distance(at with { Y = 0f }, centre);
            Assert.InRange(d, s.crowd.nearRing - 1f, s.crowd.farRing + 1f);
            Assert.False(seen, $"{car.name} appeared in view at {at}");
            Assert.Equal(VehicleStatus.AI, car.vehicleStatus);
            Assert.True(car.traffic);
            // Facing the way it will drive.
            Assert.True(Vector3.Dot(car.transform.forward, Vector3.Normalize(car.nextNode!.position - at)) > 0.9f);
            Assert.True(s.crowd.DistanceFromLane(car) < 0.5f);
        }
        // Kinds of every sort come along.
        Assert.True(s.spawns.Select(x => x.car.gameObject.name).Distinct().Count() >= 4);

        // Fewer asked for: the extra go, none of them in view.
        GameSession.current.caps.maxVehicle = 5;
        // A copy, because the crowd's own list shrinks during the run and the vehicles that left
        // it are needed below.
        var before = s.crowd.cars.ToList();
        Run(world, s, 4f);
        Assert.Equal(5, s.crowd.cars.Count);
        // Each vehicle that left the list must itself convert to false; being dropped from the
        // list is not enough.
        Assert.All(before.Except(s.crowd.cars), gone => Assert.False(gone));
    }

    [Fact]
    public void Traffic_left_far_behind_comes_round_again_near_the_player_and_a_car_taken_over_is_let_go()
    {
        using var world = new TestWorld();
        var s = Build(8);
        Run(world, s, 1f);
        var taken = s.crowd.cars[0];
        // Stands in for someone getting in: the crowd must notice the status by itself, clear the
        // traffic flag and fill the free place, so the count is 8 again.
        taken.vehicleStatus = VehicleStatus.Player;
        Run(world, s, 0.5f);
        Assert.DoesNotContain(taken, s.crowd.cars);
        Assert.False(taken.traffic);
        Assert.Equal(8, s.crowd.cars.Count);

        // The player moves a long way off (and the camera with him): the traffic follows.
        var far = s.layout.network.paths.Select(p => p.nodes[1]).OrderByDescending(p => Vector3.Distance(p, s.player.position)).First();
        // The camera moves by the same vector as the player, so it stays 6 behind and 3 above him.
        var shift = far - s.player.position;
        s.player.position = far;
        s.cam.transform.position += shift;
        // The same eight vehicles are followed through the move: each must still exist and be near
        // the new place, so removing them and spawning others would fail.
        var cars = s.crowd.cars.ToList();
        Run(world, s, 4f);
        Assert.All(cars, c => Assert.True(c && Vector3.Distance(c.transform.position, far) < s.crowd.farRing + 20f, $"{c.name} still at {c.transform.position}"));
        Assert.Equal(8, s.crowd.cars.Count);
        Assert.Equal(0, GameLoop.exceptionCount);
    }
}
