/*
 * Checks that a player who drops below the lowest ground is returned on foot to the nearest
 * respawn, whether walking or seated in a car, and that a dead player is left alone. The city
 * layout goes into the session before the fixture and catcher are created.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Tests.Vehicles;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Tests.World;

public class FallCatcherTests
{
    private static CityLayout TwoRespawns()
    {
        var city = new CityLayout();
        city.places.Add(new CityPlace { name = "Respawn-1", kind = PlaceKind.Respawn, position = new Vector3(60f, 0.15f, 0f), yaw = 90f });
        city.places.Add(new CityPlace { name = "BaseRespawn", kind = PlaceKind.BaseRespawn, position = new Vector3(-60f, 0.15f, 0f), yaw = 180f });
        return city;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_player_below_the_lowest_ground_is_put_back_at_the_nearest_respawn_on_foot(bool seated, bool dead)
    {
        using var world = new TestWorld();
        GameSession.current.city = TwoRespawns();
        var f = new DriveFixture();
        var catcher = f.player.go.AddComponent<FallCatcher>();
        var car = DriveFixture.Car(new Vector3(5f, 0f, 0f));
        world.Step(2);
        if (seated) Assert.True(f.drive.TryFastIn(Vehicle.Car, car.gameObject));
        world.Step(2);
        if (dead) f.player.states.states.isDead = true;

        // Off the edge of the world, nearer the first respawn.
        var fallen = new Vector3(40f, WorldFloor.Lowest - 1f, 3f);
        // A seated player is carried by the car, so the car's body is the one moved. At x = 40 the
        // fall is 20 units from Respawn-1 and 100 from BaseRespawn, which makes the first the
        // expected target.
        if (seated) car.GetComponent<Rigidbody>()!.position = fallen;
        else f.player.body.position = fallen;
        world.Step(3);

        if (dead)
        {
            Assert.Equal(0, catcher.caught);
            return;
        }
        Assert.Equal(1, catcher.caught);
        Assert.Null(f.drive.vehicleInUse);
        Assert.True(Vector3.Distance(new Vector3(60f, 0.15f, 0f), f.player.position) < 1f, $"at {f.player.position}");
        // The foot camera has to take over the respawn's yaw of 90, not just the position.
        Assert.Equal(90f, f.footCam.LookAngle, 1f);
    }
}
