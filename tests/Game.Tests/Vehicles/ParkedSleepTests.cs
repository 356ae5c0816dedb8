/*
 * Checks when a vehicle's rigidbody goes to sleep and what wakes it: the throttle, a velocity set
 * from outside, a blast or a ramming. Asleep does the common work: it lays the ground, parks one
 * vehicle at the origin and runs three seconds, after which the body must be asleep. The tests go
 * on from that sleeping body and read its sleep state and position, so they depend on the settling
 * having worked.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Vehicles;

public class ParkedSleepTests
{
    /// <summary>A vehicle of the kind standing empty on the flat ground, facing +z.</summary>
    private static Rigidbody Park(string kind, Vector3 at = default)
    {
        var root = VehicleTemplates.Create(kind, at, Quaternion.Identity)!;
        // Only a kind that has an AIVehicle takes a status; the others stay as the template made
        // them.
        if (root.GetComponent<AIVehicle>() is { } ai) ai.vehicleStatus = VehicleStatus.EmptyOff;
        return root.GetComponent<Rigidbody>()!;
    }

    private static Rigidbody Asleep(TestWorld world, string kind)
    {
        TestCharacter.Ground();
        var body = Park(kind);
        world.RunSeconds(3f);
        Assert.True(body.IsSleeping(), $"{kind} still awake at {body.velocity.Length()} m/s");
        return body;
    }

    [Theory]
    [InlineData("car0")]
    [InlineData("car4")] // sprung so stiffly that it rests a hair from full travel
    [InlineData("bike")]
    [InlineData("heli")]
    [InlineData("tank")]
    public void A_parked_vehicle_falls_asleep_and_neither_creeps_nor_sinks(string kind)
    {
        using var world = new TestWorld();
        var body = Asleep(world, kind);
        var (at, facing) = (body.position, body.rotation);
        world.RunSeconds(6f);
        Assert.True(body.IsSleeping());
        // Equality without a tolerance: a sleeping body must keep its pose exactly, so even a slow
        // creep over six seconds fails.
        Assert.Equal(at, body.position);
        Assert.Equal(facing, body.rotation);
    }

    [Fact]
    public void The_players_throttle_wakes_a_parked_car_and_it_drives_off()
    {
        using var world = new TestWorld();
        var body = Asleep(world, "car0");
        var at = body.position;
        body.GetComponent<AIVehicle>()!.vehicleStatus = VehicleStatus.Player;
        GameManager.accelFwd = 1f;
        world.RunSeconds(3f);
        Assert.False(body.IsSleeping());
        Assert.True(body.position.Z - at.Z > 5f, $"drove {body.position.Z - at.Z} m");
    }

    [Fact]
    public void A_car_left_rolling_comes_to_rest_and_sleeps()
    {
        using var world = new TestWorld();
        var body = Asleep(world, "car0");
        body.velocity = new Vector3(0f, 0f, 6f);
        world.RunSeconds(1f);
        Assert.False(body.IsSleeping());
        Assert.True(body.position.Z > 0.5f, $"rolled {body.position.Z} m");
        world.RunSeconds(14f);
        Assert.True(body.IsSleeping(), $"still rolling at {body.velocity.Length()} m/s");
    }

    [Fact]
    public void A_blast_wakes_a_parked_car_and_another_car_shoves_it()
    {
        using var world = new TestWorld();
        var body = Asleep(world, "car0");
        var other = Park("car1", new Vector3(8f, 0f, 0f));
        world.RunSeconds(3f);
        Assert.True(other.IsSleeping());

        Explosion.Projectile(body.position + new Vector3(-3f, 0.5f, 0f), 5f, 0f);
        world.Step(2);
        Assert.False(body.IsSleeping(), "woken by the blast");

        // The blasted car sleeps again, then the other is driven into it.
        world.RunSeconds(3f);
        Assert.True(body.IsSleeping());
        // Read after the blast, so that the blast's own push doesn't count towards the distance
        // moved by the ramming.
        var at = body.position;
        var ram = other.GetComponent<AIVehicle>()!;
        // The second car stands near x = 8 facing +z; a yaw of -90 turns it towards -x, at the
        // first car near the origin.
        other.rotation = Quat.Euler(0f, -90f, 0f);
        ram.vehicleStatus = VehicleStatus.AI;
        ram.AIAccel = 1f;
        world.RunSeconds(4f);
        Assert.True(Vector3.Distance(at, body.position) > 0.3f, $"rammed: moved {Vector3.Distance(at, body.position)}");
    }
}
