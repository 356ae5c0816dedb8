/*
 * Checks the day clock at three levels: the light values sampled for an hour, the conversion of
 * game seconds to minutes of the day, and a live DayNight component driving lights and window
 * glow. The live test runs one continuous story from 18:00 through night and a pause to the next
 * noon, so each stage depends on the time run before it.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Tests.World;

public class DayNightTests
{
    [Theory]
    // hour, sun (share of its own strength), sky exposure, flare, how dark
    [InlineData(3f, 0.2f, 0.1f, 0f, 1f)]
    [InlineData(6f, 0.2f, 0.1f, 0f, 1f)]
    [InlineData(7f, 0.4f, 0.2f, 0.25f, 0.5f)]
    [InlineData(8f, 0.6f, 0.3f, 0.5f, 0f)]
    [InlineData(10f, 1f, 0.5f, 1f, 0f)]
    [InlineData(12f, 1f, 0.5f, 1f, 0f)]
    [InlineData(16f, 1f, 0.5f, 1f, 0f)]
    [InlineData(18f, 0.6f, 0.3f, 0.5f, 0f)]
    [InlineData(20f, 0.2f, 0.1f, 0f, 1f)]
    [InlineData(23.5f, 0.2f, 0.1f, 0f, 1f)]
    public void The_light_follows_the_clock(float hour, float sun, float exposure, float flare, float night)
    {
        // Between 6 and 10 the sun rises in a straight line from 0.2 to 1: at 7 it is a quarter of
        // the way, 0.2 + 0.25 * 0.8 = 0.4. Darkness is gone sooner, already at 8.
        var d = DayNight.Sample(hour);
        Assert.Equal(sun, d.sun, 3);
        Assert.Equal(exposure, d.exposure, 3);
        Assert.Equal(flare, d.flare, 3);
        Assert.Equal(night, d.night, 3);
    }

    /// <summary>
    /// One clock minute takes 0.625 seconds, and the result wraps at midnight. From 23:00, 75
    /// seconds add 120 minutes and give 01:00, which is minute 60; 900 seconds add 1440 and return
    /// to the start.
    /// </summary>
    [Theory]
    [InlineData(6f, 37.5f, 7f * 60f)]
    [InlineData(10f, 900f, 10f * 60f)]
    [InlineData(23f, 75f, 60f)]
    [InlineData(0f, 0f, 0f)]
    public void A_day_lasts_900_seconds_of_game_time_from_the_start_hour(float start, float seconds, float minutes) =>
        Assert.Equal(minutes, DayNight.Minutes(start, seconds, 0.625f), 2);

    [Fact]
    public void The_clock_counts_from_the_city_start_stops_with_the_game_and_lights_come_back_by_day()
    {
        using var world = new TestWorld();
        // Time spent before the city (menus) does not move its clock.
        world.RunSeconds(30f);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.1f; });
        var lamp = new GameObject("Fill").AddComponent<Light>(l => l.intensity = 0.8f);
        var glass = new Material(Color.white, "Windows");
        var clock = sun.AddComponent<DayNight>(d => { d.startHour = 18f; d.lightSun.Add(light); d.lightSun.Add(lamp); d.nightGlow.Add((glass, new Color(1f, 0.5f, 0f))); });
        world.Step();
        Assert.Equal(18f, clock.hour, 1);
        // At 18:00 the sun share is 0.6, applied to each light's own strength: 1.1 * 0.6 = 0.66
        // and 0.8 * 0.6 = 0.48.
        Assert.Equal(0.66f, light.intensity, 2);
        Assert.Equal(0.48f, lamp.intensity, 2);
        Assert.Equal(0f, glass.emission.r, 3);

        // Night: dim, and the windows glow.
        world.RunSeconds(2.5f * 0.625f * 60f);
        Assert.Equal(20.5f, clock.hour, 1);
        Assert.Equal(0.22f, light.intensity, 2);
        Assert.Equal(1f, glass.emission.r, 2);
        Assert.True(light.transform.forward.Y < -0.5f, "the moon lights from high up");

        // The pause menu stops the clock.
        PauseService.Pause(PauseReason.PauseMenu);
        world.RunSeconds(10f);
        Assert.Equal(20.5f, clock.hour, 1);
        PauseService.Resume(PauseReason.PauseMenu);

        // Round to the next day's noon: every light is back at its own strength, the windows dark.
        world.RunSeconds(15.5f * 0.625f * 60f);
        Assert.Equal(12f, clock.hour, 1);
        // Exact equality holds only if the lights are scaled from their remembered strength;
        // scaling the current value repeatedly would drift.
        Assert.Equal((1.1f, 0.8f), (light.intensity, lamp.intensity));
        Assert.Equal(0f, glass.emission.r, 3);
        Assert.Equal(RenderSettings.daylightExposure, RenderSettings.skyExposure, 3);
        Assert.Equal(50f, Mathf.WrapAngle(light.transform.eulerAngles.X), 1);
    }
}
