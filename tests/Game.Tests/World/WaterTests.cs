/*
 * Checks what deep water does to a player on foot and to a car with its driver. Both tests build
 * the same trigger pool, place the subject in it, step the world, then compare the resulting state
 * with the number of water deaths in the analytics file. Those counts are exact, so water deaths
 * left in the file by an earlier run would fail them.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Tests.Vehicles;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.World;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.World;

public class WaterTests
{
    /// <summary>A pool whose surface is at height 0, 10 deep, centred on x = 30.</summary>
    private static Water Pool()
    {
        var go = GameObject.Create("Water", null, new Vector3(30f, 0f, 0f));
        go.tag = "Water";
        // Centre -5 with height 10 spans y from -10 to 0, and x runs from 20 to 40.
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.center = new Vector3(0f, -5f, 0f); b.size = new Vector3(20f, 10f, 20f); });
        return go.AddComponent<Water>();
    }

    /// <summary>
    /// Counts matching lines, and gives 0 while the file does not exist.
    /// </summary>
    private static int WaterDeaths() =>
        File.Exists(Analytics.filePath) ? File.ReadLines(Analytics.filePath).Count(l => l.Contains(AnalyticsEvent.DEATH_FROM_WATER)) : 0;

    [Theory]
    [InlineData(-1f, false, false)]   // waist-deep
    [InlineData(-2f, false, true)]
    [InlineData(-2f, true, true)]     // god mode does not keep him breathing
    public void The_player_drowns_only_when_deep_and_only_once(float feet, bool god, bool drowns)
    {
        using var world = new TestWorld();
        ServiceReports.Attach(GameSession.current);
        Pool();
        // The pool's bed, so he stands at that depth.
        GameObject.Create("Bed", null, new Vector3(30f, feet - 0.5f, 0f)).AddComponent<BoxCollider>(b => b.size = new Vector3(20f, 1f, 20f));
        // The bed is 1 thick and centred 0.5 below the feet, so its top is exactly at feet height.
        var player = TestCharacter.Player(new Vector3(30f, feet, 0f));
        player.states.godMod = god;
        world.Step(30);
        Assert.Equal(drowns, player.states.states.isDead);
        // He stays in the water for all 30 steps, so a death reported again on a later step would
        // show here.
        Assert.Equal(drowns ? 1 : 0, WaterDeaths());
    }

    [Fact]
    public void A_car_driven_into_the_water_is_wrecked_once_and_its_driver_put_out_first()
    {
        using var world = new TestWorld();
        ServiceReports.Attach(GameSession.current);
        Pool();
        var f = new DriveFixture();
        new GameObject("PlayerManager").AddComponent<PlayerManager>(m => m.states = f.player.states);
        var car = DriveFixture.Car(new Vector3(10f, 0f, 0f));
        car.GetComponent<AIVehicle>()!.health = 100f;
        car.gameObject.AddComponent<VehicleHit>();
        Assert.True(f.drive.TryFastIn(Vehicle.Car, car.gameObject));
        world.Step(2);
        // Moves the car from x = 10, outside the pool, straight to its middle.
        car.GetComponent<Rigidbody>()!.position = new Vector3(30f, -0.5f, 0f);
        world.Step(10);

        Assert.False(f.drive.seated);
        Assert.Null(f.player.go.transform.parent);
        // A destroyed car converts to false and passes, and one that still exists must be marked
        // dead.
        Assert.True(!car || car.GetComponent<AIVehicle>()!.dead);
        Assert.Equal(1, WaterDeaths());
        Assert.Equal(0, GameLoop.exceptionCount);
    }
}
