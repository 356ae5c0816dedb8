/*
 * Drives AI vehicles over the fixture crossroads and checks their choice of way, lane offset,
 * pedals, lights, queues, right of way, path ends and obstacles. The first tests call a single
 * method or run a step or two and compare numbers; the later ones run for seconds and look at
 * where the vehicles ended up. Touches, put on the vehicles of a test, counts contacts in one
 * static field, so a test that reads it sets it to zero first.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Traffic;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Traffic;

public class TrafficDriverTests
{
    /// <summary>Counts every touch between the vehicles it sits on, whatever the speed.</summary>
    private sealed class Touches : Component
    {
        /// <summary>
        /// Shared by every instance and kept between tests.
        /// </summary>
        public static int count;
        protected override void OnCollisionEnter(Collision c)
        {
            // Contacts with things that have no vehicle above them, such as the street, are left
            // out, and so are the vehicle's own colliders.
            if (c.collider.GetComponentInParent<AIVehicle>() is { } other && other.gameObject != gameObject) count++;
        }
    }

    /// <summary>The lights run while someone is near: a camera over the crossroads.</summary>
    private static void Viewer() =>
        GameObject.Create("Camera", null, new Vector3(0f, 60f, 0f)).AddComponent<Camera>().gameObject.tag = "MainCamera";

    /// <summary>
    /// The full velocity, so bouncing or sliding sideways counts as moving too.
    /// </summary>
    private static float Speed(AIVehicle v) => v.rb!.velocity.Length();

    [Fact]
    public void A_junction_never_sends_a_vehicle_back_the_way_it_came_and_one_with_no_way_out_stops_it()
    {
        using var world = new TestWorld();
        var road = new RoadFixture();
        var car = RoadFixture.Car(road, 1, 60f);
        var arrival = road.arms[1][0].transform;
        var seen = new HashSet<Transform?>();
        for (int i = 0; i < 300; i++)
        {
            // Set before each draw, since this is the way RandomWay must leave out; the 300 draws
            // then have to show the other three.
            car.lastNode = arrival;
            seen.Add(car.RandomWay(road.centre.transform, road.centre.ways));
        }
        Assert.Equal(3, seen.Count);
        Assert.DoesNotContain(arrival, seen);
        Assert.False(car.stranded);

        // A dead end of one way turns the vehicle round.
        var end = road.ends[0];
        // The way it came by is the one way there is, so here it is returned and the vehicle is
        // not stranded.
        car.lastNode = end.way1;
        Assert.Equal(end.way1, car.RandomWay(end.transform, end.ways));

        // Broken junctions (no ways, an unset way, only the arrival way): one answer at once, never a spin.
        foreach (var (ways, unset) in new[] { (0, false), (2, true) })
        {
            // With (0, false) both ways are set but the count is 0; with (2, true) way1 is the
            // arrival and way2 is null. Neither leaves a way to take.
            var broken = GameObject.Create("Way-9", null, Vector3.Zero).AddComponent<WaysControl>(w =>
            {
                w.ways = ways;
                w.way1 = arrival;
                if (!unset) w.way2 = road.arms[2][0].transform;
            });
            // Cleared each time, so the flag checked below comes from this call and not from the
            // junction before.
            car.stranded = false;
            car.lastNode = arrival;
            Assert.Null(car.RandomWay(broken.transform, broken.ways));
            Assert.True(car.stranded);
        }
    }

    [Theory]
    [InlineData(false, 2f, 3f, 3f)]    // a narrow two-way road: exactly 3 right of the line
    [InlineData(false, 30f, 3f, 20f)]  // a wide one: 3 to 20
    [InlineData(false, 6f, 3f, 6f)]
    [InlineData(true, 4f, -4f, 4f)]    // one-way: anywhere across
    public void The_sideways_offset_follows_the_road_width(bool oneWay, float width, float low, float high)
    {
        using var world = new TestWorld();
        var node = new GameObject("1").AddComponent<Node>(n => n.widthDistance = width);
        var car = new GameObject("Car").AddComponent<AIVehicle>(v => v.oneWay = oneWay);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            // NaN equals nothing, so the stored width never matches the node's and each call draws
            // a new offset.
            car.maxWidthDistance = float.NaN;
            car.RefreshOffset(node);
            min = MathF.Min(min, car.widthDistance);
            max = MathF.Max(max, car.widthDistance);
        }
        // The 200 draws must reach into the outer tenth at both ends. For width 30 the range is 3
        // to 20, so the smallest must lie in 3 to 4.7 and the largest in 18.3 to 20.
        Assert.InRange(min, low, low + (high - low) * 0.1f + 0.001f);
        Assert.InRange(max, high - (high - low) * 0.1f - 0.001f, high);
        // Kept while the width stays the same.
        float kept = car.widthDistance;
        // The last call stored the node's width, so this one finds it unchanged and keeps the
        // offset.
        car.RefreshOffset(node);
        Assert.Equal(kept, car.widthDistance);
    }

    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 1f, 1f)]
    [InlineData(false, 3f, 0.5f)]
    public void Throttle_and_steering_are_the_road_steps_formulas(bool police, float forwardSpeed, float steerSpeed)
    {
        using var world = new TestWorld();
        var road = new RoadFixture();
        var car = RoadFixture.Car(road, 2, 100f, towardsCentre: false, kind: police ? "police" : "traffic");
        car.forwardSpeed = forwardSpeed;
        car.steerSpeed = steerSpeed;
        world.Step();
        car.targetAngle = 80f;
        car.AISteer = 0f;
        float before = car.AISteer;
        world.Step(1, 0.02f);
        // The steer eases from 0 towards 2 along 3p² - 2p³. Traffic at steerSpeed 1 has p = 1/3,
        // which gives 0.259 and a steer of 0.519; police have p = 1/2 and a steer of 1.
        float p = Math.Clamp(steerSpeed / (police ? 2f : 3f), 0f, 1f);
        Assert.Equal(before + (2f - before) * (3f * p * p - 2f * p * p * p), car.AISteer, 0.001f);
        // At forwardSpeed 1 this is 0.02 for traffic and 0.033 for police.
        Assert.Equal(forwardSpeed / (police ? 30f : 50f), car.AIAccel, 0.0001f);
        Assert.False(car.AIBrake);
    }

    [Fact]
    public void A_light_holds_only_at_the_far_end_of_the_path_and_lets_go_the_step_it_turns_green()
    {
        using var world = new TestWorld();
        var road = new RoadFixture();
        // The node next to the centre on the east arm, 12 out: the end of the path for a vehicle
        // driving in.
        var far = road.arms[1][0];
        far.trafficMode = TrafficMode.Stop;
        // The near end of the path it enters by shows red too: that one it ignores.
        road.arms[2][0].trafficMode = TrafficMode.Stop;
        var held = RoadFixture.Car(road, 1, 80f);
        var leaving = RoadFixture.Car(road, 2, 20f, towardsCentre: false);
        world.RunSeconds(12f);

        Assert.True(held.trafficStop && held.heldAtLight);
        Assert.True(held.AIBrake);
        Assert.True(held.AIAccel > 0f, "held by the hand brake with the throttle left on");
        // The nose, not the middle of the vehicle, is measured against the red node at 12.
        Assert.InRange(Vector3.Dot(held.raycastPoint!.position, Vector3.UnitX), 11f, 14f);
        Assert.True(Speed(leaving) > 8f);
        Assert.False(leaving.trafficStop);

        // Amber holds as red does.
        far.trafficMode = TrafficMode.Wait;
        world.Step();
        Assert.True(held.trafficStop);
        far.trafficMode = TrafficMode.Go;
        // One step of 0.02 must be enough to let go of both the stop and the brake.
        world.Step(1, 0.02f);
        Assert.False(held.trafficStop);
        Assert.False(held.AIBrake);
        world.RunSeconds(3f);
        Assert.True(Speed(held) > 3f);
        // Amber after red belongs to the same stop, and the vehicle that drove off adds none.
        Assert.Equal(1, TrafficStats.lightStops);
    }

    [Fact]
    public void A_queue_of_five_at_a_red_light_stops_without_a_touch_and_clears_at_green()
    {
        using var world = new TestWorld();
        Viewer();
        var road = new RoadFixture(lights: true, green: 10f);
        Touches.count = 0;
        var cars = new List<AIVehicle>();
        for (int i = 0; i < 5; i++)
        {
            // They start at 40, 55, 70, 85 and 100 out, traffic cars and vans in turn, so the
            // queue has to close up from 15 apart.
            var car = RoadFixture.Car(road, 1, 40f + 15f * i, kind: i % 2 == 0 ? "traffic" : "van");
            car.gameObject.AddComponent<Touches>();
            cars.Add(car);
        }
        world.RunSeconds(11f);
        Assert.All(cars, c => Assert.True(Speed(c) < 0.2f));
        Assert.True(cars[0].heldAtLight);
        // Each stands behind the next with a little room.
        for (int i = 1; i < 5; i++)
            Assert.InRange(cars[i].transform.position.X - cars[i - 1].transform.position.X, 5.5f, 11f);

        world.RunSeconds(20f);
        Assert.Equal(0, Touches.count);
        // Fails for a car still at X 10 or more and within 20 of the centre, which is where one
        // waiting at the light would be.
        Assert.All(cars, c => Assert.True(c.transform.position.X < 10f || Vector3.Distance(c.transform.position, Vector3.Zero) > 20f, "through the junction"));
        Assert.Equal(0, TrafficStats.collisions);
    }

    [Fact]
    public void Crossing_traffic_gives_way_in_the_junction()
    {
        using var world = new TestWorld();
        var road = new RoadFixture();
        Touches.count = 0;
        var cars = new List<AIVehicle>();
        for (int run = 0; run < 3; run++)
            for (int arm = 0; arm < 4; arm++)
            {
                // Three waves at 50, 90 and 130 out, one car per arm in each, so four cars come to
                // the unlit junction at about the same time.
                var car = RoadFixture.Car(road, arm, 50f + 40f * run);
                car.gameObject.AddComponent<Touches>();
                cars.Add(car);
            }
        world.RunSeconds(40f);
        Assert.Equal(0, Touches.count);
        // Everyone got across (and a long way on).
        Assert.All(cars, c => Assert.False(c.gaveUp || c.stranded));
    }

    [Fact]
    public void Only_the_opening_drive_hands_its_car_over_at_the_end_of_a_path_the_rest_stand()
    {
        using var world = new TestWorld();
        var road = new RoadFixture();
        // The last nodes of two arms lead nowhere.
        road.arms[0][^1].nextNode = null;
        // This link normally leads to the dead-end junction, which would turn the car round.
        road.arms[1][^1].nextNode = null;
        var traffic = RoadFixture.Car(road, 0, 100f, towardsCentre: false);
        var intro = RoadFixture.Car(road, 1, 100f, towardsCentre: false);
        // The one difference between the two cars apart from their arm.
        intro.introDrive = true;
        world.RunSeconds(15f);

        Assert.Equal(VehicleStatus.AI, traffic.vehicleStatus);
        Assert.True(traffic.stranded);
        // Unlike a stop at a light, the throttle is off as well.
        Assert.True(traffic.AIBrake && traffic.AIAccel == 0f);
        Assert.True(Speed(traffic) < 0.5f);
        Assert.Equal(VehicleStatus.Player, intro.vehicleStatus);
        Assert.False(intro.introDrive);
    }

    [Fact]
    public void A_police_car_told_to_stop_pulls_up_and_stays()
    {
        using var world = new TestWorld();
        var road = new RoadFixture();
        var police = RoadFixture.Car(road, 2, 20f, towardsCentre: false, kind: "police");
        world.RunSeconds(4f);
        // It has to be moving first, or the stop below would prove nothing.
        Assert.True(Speed(police) > 5f);
        police.stop = true;
        world.RunSeconds(6f);
        Assert.True(Speed(police) < 0.3f);
        Assert.True(police.AIBrake);
        // Standing because it was told to must not count as being stuck.
        Assert.False(police.gaveUp);
    }

    [Theory]
    [InlineData("person")]
    [InlineData("parked")]
    public void Something_standing_in_the_lane_is_stopped_for_and_driven_round(string what)
    {
        using var world = new TestWorld();
        var road = new RoadFixture();
        Touches.count = 0;
        var car = RoadFixture.Car(road, 2, 140f);
        car.gameObject.AddComponent<Touches>();
        // Takes the car's own X, so the obstacle is in its lane and not on the middle line, 70
        // ahead of it.
        var inLane = new Vector3(car.transform.position.X, 0f, -70f);
        Transform obstacle;
        if (what == "person")
        {
            obstacle = TestCharacter.Player(inLane, withManager: false).go.transform;
        }
        else
        {
            var parked = OutbreakCity.Game.Content.Vehicles.VehicleTemplates.Create("car0", inLane + Vector3.UnitY * 0.3f, Quat.Euler(0f, 180f, 0f))!;
            parked.GetComponent<AIVehicle>()!.vehicleStatus = VehicleStatus.EmptyOff;
            obstacle = parked.transform;
        }
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 30; i++)
        {
            world.Step();
            // The nearest approach is taken at each of the 1800 steps, as the end position would
            // not show a close pass.
            closest = MathF.Min(closest, Vector3.Distance(car.transform.position, obstacle.position));
        }
        Assert.True(car.transform.position.Z > -40f, $"past it: at {car.transform.position}");
        // Measured between the two positions, not the surfaces. It matters most for the person,
        // since Touches notes contacts with vehicles alone.
        Assert.True(closest > 1.5f, $"came within {closest}");
        Assert.Equal(0, Touches.count);
        Assert.False(car.gaveUp);
    }
}
