/*
 * Checks the police car's light bar and siren, a separate sprite that flashes between two colours,
 * and the key that works the bar from the driver's seat. PoliceCar builds the car and steps once,
 * so the bar is read after start-up. LightOnOff toggles lights and sound together and takes effect
 * at once, while the pulse itself advances only as the world steps. Timings are therefore counted
 * in steps, at 60 a second.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Vehicles;

public class ContentPoliceLightTests
{
    private static PoliceLight PoliceCar(TestWorld world)
    {
        var car = VehicleTemplates.Create("police", Vector3.Zero, Quaternion.Identity)!;
        world.Step();
        return car.GetComponent<CarComponents>()!.polLights!;
    }

    [Fact]
    public void The_bar_starts_dark_and_silent()
    {
        using var world = new TestWorld();
        var bar = PoliceCar(world);
        Assert.False(bar.work);
        Assert.Equal((0f, 0f), (bar.blue!.brightness, bar.red!.brightness));
        Assert.NotNull(bar.source?.clip);
        Assert.False(bar.source!.isPlaying);
    }

    [Fact]
    public void Switched_on_the_flares_pulse_in_opposition_with_the_siren_playing()
    {
        using var world = new TestWorld();
        var bar = PoliceCar(world);
        bar.LightOnOff();
        Assert.True(bar.work && bar.change && bar.source!.isPlaying);
        Assert.Equal((0.9f, 0.2f), (bar.blue!.brightness, bar.red!.brightness));

        float lowest = 1f, highest = 0f;
        bool rose = false;
        float last = bar.blue.brightness;
        for (int i = 0; i < 120; i++)
        {
            world.Step();
            float b = bar.blue.brightness;
            // Red follows blue so that they add up to 0.7. This holds from the first step on,
            // although the starting pair, 0.9 and 0.2, adds up to 1.1.
            Assert.Equal(0.7f - b, bar.red.brightness, 4);
            // The pulse moves 3 a second, which is 0.05 a step, up or down.
            Assert.Equal(3f / 60f, MathF.Abs(b - last), 3);
            // The first steps are left out because blue starts at 0.9, above its later range, and
            // needs up to 17 steps to fall to the bottom. After that it swings between roughly
            // 0.05 and 0.65.
            if (i > 20) { lowest = MathF.Min(lowest, b); highest = MathF.Max(highest, b); }
            rose |= b > last;
            last = b;
        }
        Assert.True(rose);
        Assert.InRange(lowest, 0.04f, 0.11f);
        Assert.InRange(highest, 0.59f, 0.66f);
    }

    [Fact]
    public void Switching_off_darkens_and_silences_and_on_again_restarts_the_pulse()
    {
        using var world = new TestWorld();
        var bar = PoliceCar(world);
        bar.LightOnOff();
        // Thirteen steps take blue well away from 0.9, so finding 0.9 again below proves a
        // restart, not a resumed pulse.
        world.Step(13);
        bar.LightOnOff();
        Assert.False(bar.work || bar.source!.isPlaying);
        Assert.Equal((0f, 0f), (bar.blue!.brightness, bar.red!.brightness));
        // More steps while off show that the pulse no longer runs.
        world.Step(5);
        Assert.Equal(0f, bar.blue.brightness);

        bar.LightOnOff();
        Assert.Equal((0.9f, 0.2f), (bar.blue.brightness, bar.red.brightness));
        bar.LightOff();
        Assert.False(bar.work || bar.source!.isPlaying);
        Assert.Equal(0f, bar.red.brightness);
    }

    [Fact]
    public void A_flashing_sprite_turns_red_after_half_a_second_then_alternates()
    {
        using var world = new TestWorld();
        var go = new GameObject("Flasher");
        var sprite = go.AddComponent<BillboardRenderer>();
        var flasher = go.AddComponent<PoliceFlashingLight>();
        var seen = new List<Color>();
        // The colour changes every 30 frames. These waits sample at frames 20, 40, 70, 100 and
        // 130, clear of the changes at 30, 60, 90 and 120.
        foreach (int frames in new[] { 20, 20, 30, 30, 30 })
        {
            world.Step(frames);
            seen.Add(sprite.color);
        }
        Color blue = flasher.blue, red = flasher.red;
        Assert.Equal([blue, red, blue, red, blue], seen);
    }

    [Fact]
    public void The_lights_key_switches_the_bar_of_the_police_car_the_player_drives()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        var car = VehicleTemplates.Create("police", new Vector3(20f, 0.5f, 0f), Quaternion.Identity)!;
        world.Step(2);
        Assert.True(f.drive.TryFastIn(Game.Common.Vehicle.Car, car));
        var bar = car.GetComponent<CarComponents>()!.polLights!;
        world.Step();
        // One step at 1 and then back to 0 is a single key press. The five steps that follow show
        // it toggles once and then stays.
        Input.ApplyScripted("Lights", 1f);
        world.Step();
        Input.ApplyScripted("Lights", 0f);
        world.Step(5);
        Assert.True(bar.work);
        Input.ApplyScripted("Lights", 1f);
        world.Step();
        Input.ApplyScripted("Lights", 0f);
        world.Step();
        Assert.False(bar.work);
    }
}
