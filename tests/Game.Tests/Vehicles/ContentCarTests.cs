/*
 * Builds cars from their kind names and checks that the finished objects carry what the driving,
 * boarding, damage and sound code relies on. A table drives one long check over the car kinds;
 * shorter tests cover unknown names, how garage cars differ, which assets are shared and where the
 * taxi's passenger sits. Make is the common way in, and the world is stepped before parts that the
 * car's own components create or switch on are inspected. Side checks use local positions, where
 * negative X is left, because the cars are built turned.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Vehicles;

public class ContentCarTests
{
    /// <summary>
    /// The columns are the kind to build, the exact name of the root, its vehicle type and whether
    /// it is police. A new kind needs its row here to get the full check.
    /// </summary>
    public static TheoryData<string, string, VehicleType, bool> Cars => new()
    {
        { "car0", "Sedan(Clone)", VehicleType.None, false },
        { "car1", "Pickup(Clone)", VehicleType.None, false },
        { "car2", "Truck(Clone)", VehicleType.None, false },
        { "car3", "Muscle(Clone)", VehicleType.None, false },
        { "car4", "Sports(Clone)", VehicleType.None, false },
        { "car5", "Suv(Clone)", VehicleType.None, false },
        { "traffic", "TrafficCar(Clone)", VehicleType.None, false },
        { "taxi", "Taxi(Clone)", VehicleType.Taxi, false },
        { "cargo", "CargoVan(Clone)", VehicleType.Cargo, false },
        { "police", "Police(Clone)", VehicleType.None, true },
        { "buggy", "Buggy(Clone)", VehicleType.None, false },
    };

    /// <summary>
    /// The 30 degree turn keeps the car's axes apart from the world's, so a part placed in world
    /// axes by mistake would miss its expected side.
    /// </summary>
    private static GameObject Make(string kind, Vector3 at = default) => VehicleTemplates.Create(kind, at, Quat.Euler(0f, 30f, 0f))!;

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_kind_builds_with_its_seats_handles_lights_sounds_and_wreck(string kind, string name, VehicleType type, bool police)
    {
        using var world = new TestWorld();
        var root = Make(kind, new Vector3(0f, 0.5f, 0f));
        // The root sits half a unit up, and two steps give start-up code and a first update time
        // to run before the parts are read.
        world.Step(2);

        Assert.Equal(name, root.name);
        Assert.True(root.CompareTag("Vehicle"));
        Assert.Equal(Layers.Vehicles, root.layer);
        Assert.NotNull(root.transform.Find("Body")!.GetComponent<MeshRenderer>()!.mesh);
        // Wheel colliders, once the car logic has made them, sit on the wheels' layer.
        foreach (var c in root.GetComponentsInChildren<WheelCollider>(true)) Assert.Equal(Layers.Wheels, c.gameObject.layer);

        var car = root.GetComponent<CarComponents>()!;
        var parts = root.GetComponent<CarSeatParts>()!;
        Assert.True(car.sitPoint.Count >= 2, "driver and front passenger");
        // Exits, handles and doors must be as many as the seats, so that a seat's index is valid
        // in the other lists too.
        Assert.Equal(car.sitPoint.Count, car.outs.Count);
        Assert.Equal(car.sitPoint.Count, parts.handles.Count);
        Assert.Equal(car.sitPoint.Count, parts.doors.Count);
        Assert.All(car.sitPoint, s => Assert.Equal(0, s.childCount));
        Assert.True(car.sitPoint[0].localPosition.X < 0f && car.sitPoint[1].localPosition.X > 0f, "driver on the left");
        // A boarding point faces the car, so a pulled-out driver is dragged away from it.
        Assert.All(parts.handles, h => Assert.True(Vector3.Dot(h.forward, root.transform.position - h.position) > 0f));
        Assert.Equal(2, car.cameraViewSetting.cameraViews.Count);
        // Half the box length is the distance from centre to bumper: a car 4 long needs more than
        // 2, or the camera would sit inside the body.
        Assert.True(car.cameraViewSetting.distance > root.GetComponent<BoxCollider>()!.size.Z * 0.5f);

        var volumes = root.GetComponentsInChildren<BoxCollider>().Where(c => c.gameObject.CompareTag("HandleTrigger")).ToList();
        Assert.Equal(2, volumes.Count);
        Assert.All(volumes, v => Assert.True(v.isTrigger));
        // The product of the two X positions is negative only when their signs differ, whichever
        // volume is listed first.
        Assert.True(volumes[0].transform.localPosition.X * volumes[1].transform.localPosition.X < 0f, "one each side");
        foreach (var (tag, sign) in new[] { ("LeftHandle", -1f), ("RightHandle", 1f) })
        {
            var handle = root.transform.Find(tag)!;
            Assert.True(handle.gameObject.CompareTag(tag));
            // Unlike the trigger volumes above, these handles are solid colliders. Name and tag
            // are the same word, so one string serves for both lookups.
            Assert.False(handle.GetComponent<BoxCollider>()!.isTrigger);
            Assert.Equal(sign, MathF.Sign(handle.localPosition.X));
        }

        var control = root.GetComponent<VehicleControl>()!;
        Assert.NotNull(control.carSetting.carSteer);
        Assert.NotEmpty(control.carLights.brakeLights);
        Assert.NotEmpty(control.carLights.reverseLights);
        // A car standing still shows its brake lights; it is not reversing.
        Assert.All(control.carLights.brakeLights, l => Assert.True(l.enabled && l.intensity > 0f));
        Assert.All(control.carLights.reverseLights, l => Assert.False(l.enabled || l.intensity != 0f));
        var sounds = control.carSounds;
        // The null-conditional makes a missing source and a source without a clip fail alike.
        foreach (var s in new[] { sounds.IdleEngine, sounds.crash, sounds.horn, sounds.nitro, sounds.openDoor, sounds.closeDoor })
            Assert.NotNull(s?.clip);
        // The engine idles in a loop from the start, although startCar is still false; the one-off
        // sounds must wait for their event.
        Assert.True(sounds.IdleEngine!.loop && sounds.IdleEngine.isPlaying);
        Assert.False(sounds.horn!.isPlaying || sounds.crash!.isPlaying);

        var ai = root.GetComponent<AIVehicle>()!;
        Assert.NotNull(root.GetComponent<VehicleHit>());
        Assert.True(ai.health > 0f);
        Assert.False(ai.startCar);
        Assert.Equal(type, ai.vehicleType);
        Assert.Equal(police, ai.policeAI);
        Assert.NotNull(ai.raycastPoint);
        var wreck = ai.destrBody!;
        Assert.False(wreck.activeSelf);
        // While unused, the wreck travels as an inactive child of the car. It has its own
        // rigidbody because it is detached and left behind when the car blows up.
        Assert.Same(root.transform, wreck.transform.parent);
        Assert.NotNull(wreck.GetComponent<Rigidbody>());
        Assert.NotNull(wreck.GetComponent<MeshRenderer>()!.mesh);
        Assert.False(ai.smokeParticle!.activeSelf);
        Assert.NotNull(ai.smokeParticle.GetComponent<ParticleSystem>());

        // The light bar doubles as the sign of a police car, so other kinds must leave it null.
        Assert.Equal(police, car.polLights is not null);
    }

    [Fact]
    public void Unknown_kinds_give_nothing()
    {
        using var world = new TestWorld();
        // An unlisted kind returns null instead of throwing, so a caller with an unchecked name
        // has to test the result.
        Assert.Null(VehicleTemplates.Create("spaceship", Vector3.Zero, Quaternion.Identity));
        Assert.Null(VehicleTemplates.Create("", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Garage_cars_differ_and_cars_of_a_kind_share_their_mesh_and_clips()
    {
        using var world = new TestWorld();
        var garage = Enumerable.Range(0, 6).Select(i => CarDesign.All["car" + i]).ToList();
        Assert.Equal(6, garage.Select(d => d.shape).Distinct().Count());
        Assert.Equal(6, garage.Select(d => d.paint).Distinct().Count());
        // Mass and size are compared as a pair, so two cars may share one of them but not both.
        Assert.Equal(6, garage.Select(d => (d.plan.mass, d.plan.size)).Distinct().Count());
        // The tuning runs on fresh settings, and a design without any keeps the default power.
        // Some of the six may therefore match, and four different values are enough.
        var powers = garage.Select(d => { var s = new VehicleControl.CarSetting(); d.plan.tune?.Invoke(s); return s.carPower; });
        Assert.True(powers.Distinct().Count() >= 4, "handling differs");

        GameObject a = Make("car3"), b = Make("car3", new Vector3(10f, 0f, 0f));
        world.Step();
        // Same compares references: two cars of one kind must hold the very same mesh and clip,
        // not equal copies. Changing either through one car would change it for the other.
        Assert.Same(a.transform.Find("Body")!.GetComponent<MeshRenderer>()!.mesh, b.transform.Find("Body")!.GetComponent<MeshRenderer>()!.mesh);
        Assert.Same(a.GetComponent<VehicleControl>()!.carSounds.IdleEngine!.clip, b.GetComponent<VehicleControl>()!.carSounds.IdleEngine!.clip);
        // The wreck is the same body in soot: as many vertices and more (its wheels), all dark.
        var body = a.transform.Find("Body")!.GetComponent<MeshRenderer>()!.mesh!;
        var wreck = a.GetComponent<AIVehicle>()!.destrBody!.GetComponent<MeshRenderer>()!.mesh!;
        Assert.True(wreck.vertexCount > body.vertexCount);
        Assert.All(wreck.colors, c => Assert.True(c.r < 0.25f && c.g < 0.25f && c.b < 0.25f));
    }

    [Fact]
    public void The_taxi_has_a_front_passenger_seat_beside_the_driver()
    {
        using var world = new TestWorld();
        var seats = Make("taxi").GetComponent<CarComponents>()!.sitPoint;
        world.Step();
        Assert.True(seats.Count >= 2);
        Assert.Equal(seats[0].localPosition.Z, seats[1].localPosition.Z, 3);
        // The seats mirror each other across the centre line: a driver at X = -0.4 puts the
        // passenger at 0.4, equal to three decimals.
        Assert.Equal(-seats[0].localPosition.X, seats[1].localPosition.X, 3);
    }
}
