/*
 * Checks that the manual gearbox setting takes over an automatic car when the player is seated,
 * that the gear key then works, and that FastOut gives the car its automatic box back.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Vehicles;

public class GearboxChoiceTests
{
    [Fact]
    public void The_gearbox_chosen_in_the_settings_is_the_one_the_player_drives_and_the_car_keeps_its_own_after()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = VehicleTemplates.Create("car0", new Vector3(20f, 0.5f, 0f), Quaternion.Identity)!;
        var control = car.GetComponent<VehicleControl>()!;
        world.Step(2);
        GameSession.current.vehicleInput.manualGearbox = true;

        Assert.True(f.drive.TryFastIn(Vehicle.Car, car));
        Assert.False(control.carSetting.automaticGear);
        var before = (control.currentGear, control.NeutralGear);
        Input.ApplyScripted("GearUp", 1f);
        world.Step(3);
        Input.ApplyScripted("GearUp", 0f);
        world.Step(3);
        // Gear and neutral flag are compared as a pair, because a shift out of neutral may show in
        // either one.
        Assert.NotEqual(before, (control.currentGear, control.NeutralGear));

        f.drive.FastOut();
        Assert.True(control.carSetting.automaticGear);
    }
}
