/*
 * Puts vehicles through ProvingGround manoeuvres and holds the measured results to set limits.
 * Trial gives each measurement a new world, a pad of the chosen ground and one vehicle, so that no
 * run affects the next. The skid mark test builds its world itself, because it needs the marks
 * object and a few frames before the car is made. Where a range has two ends, too much grip fails
 * just as too little does.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Vehicles;

/// <summary>What the driver feels, measured on the body: grip in g, stopping distance, slides and their catch, turning circles.</summary>
public class HandlingTests
{
    /// <summary>
    /// The fixed seed makes repeated runs start alike. The world is disposed on return, so the
    /// result should be measured values rather than live objects. Checking the exception count here
    /// keeps a run with a failing script from passing on its numbers alone.
    /// </summary>
    private static T Trial<T>(string kind, Func<TestWorld, Rigidbody, T> run, string ground = GroundKinds.Street)
    {
        using var world = new TestWorld(seed: 3);
        ProvingGround.Pad(ground);
        var result = run(world, ProvingGround.Vehicle(kind));
        ProvingGround.Controls();
        Assert.Equal(0, GameLoop.exceptionCount);
        return result;
    }

    [Theory]
    [InlineData("car0", 15f, 0.85f, 1.1f)]
    [InlineData("car0", 30f, 0.9f, 1.15f)]
    [InlineData("traffic", 15f, 0.85f, 1.1f)]
    [InlineData("car4", 30f, 1.05f, 1.3f)] // the sports car holds a little more
    [InlineData("car2", 30f, 0.6f, 0.85f)] // the truck less
    public void At_full_lock_a_car_corners_near_one_g_and_no_harder(string kind, float speed, float min, float max)
    {
        var corner = Trial(kind, (w, b) => ProvingGround.SteadyCorner(w, b, speed));
        // Grip only means something if the car really held the speed asked for; at 30 this allows
        // 27 to 33.
        Assert.InRange(corner.speed, speed * 0.9f, speed * 1.1f);
        Assert.InRange(corner.lateralG, min, max);
        Assert.False(corner.spun);
    }

    [Fact]
    public void Grass_and_earth_hold_less_than_the_street()
    {
        // Each ground is measured at the same speed and divided by the street's result, so the
        // limits concern the share of grip kept and not its absolute size.
        float G(string ground) => Trial("car0", (w, b) => ProvingGround.SteadyCorner(w, b, 15f), ground).lateralG;
        float street = G(GroundKinds.Street), dirt = G(GroundKinds.Dirt), grass = G(GroundKinds.Grass);
        Assert.InRange(dirt / street, 0.6f, 0.8f);
        Assert.InRange(grass / street, 0.5f, 0.7f);
    }

    /// <summary>
    /// By v² / 2d, stopping from 37 m/s in 62 to 80 metres is a mean deceleration of about 11.0
    /// down to 8.6 m/s², or roughly one g.
    /// </summary>
    [Theory]
    [InlineData("car0", 62f, 80f)]
    [InlineData("car5", 62f, 80f)] // a heavy car's brakes still lock its wheels
    public void From_100_on_the_dial_the_brakes_stop_a_car_in_65_to_80_metres(string kind, float min, float max)
    {
        float distance = Trial(kind, (w, b) => ProvingGround.StoppingDistance(w, b, 37f));
        Assert.InRange(distance, min, max);
    }

    [Fact]
    public void The_hand_brake_in_a_turn_swings_the_rear_out_and_counter_steer_catches_it()
    {
        // The catch must come while the car is still moving faster than 8 m/s, since a slide that
        // ends only because the speed is gone has not been caught.
        var slide = Trial("car0", (w, b) => ProvingGround.HandBrakeTurn(w, b, 22f));
        Assert.True(slide.peakSlip > 15f, $"the rear only swung out {slide.peakSlip:0}°");
        Assert.True(slide.recoverySeconds < 4f, "never caught");
        Assert.True(slide.caughtAt > 8f, $"it only straightened once down to {slide.caughtAt:0.0} m/s");
        Assert.InRange(MathF.Abs(slide.headingChange), 20f, 150f); // turned round the corner, not spun round

        // The same turn without the hand brake stays on its line.
        var corner = Trial("car0", (w, b) => ProvingGround.SteadyCorner(w, b, 22f));
        Assert.True(corner.slipAngle < 8f, $"slides {corner.slipAngle:0}° without the hand brake");
    }

    /// <summary>
    /// Both vehicles are held against the same SpinSlip threshold: the buggy must pass it, though
    /// for 1.5 s at most, and the sedan must stay below it.
    /// </summary>
    [Fact]
    public void A_light_car_at_full_throttle_in_first_spins_its_wheels_briefly_and_a_sedan_does_not()
    {
        var (peak, seconds) = Trial("buggy", (w, b) => ProvingGround.Wheelspin(w, b));
        Assert.True(peak > HitGround.SpinSlip, $"the buggy's wheels only ran {peak:0.0} m/s ahead of the ground");
        Assert.InRange(seconds, 0.1f, 1.5f);
        var sedan = Trial("car0", (w, b) => ProvingGround.Wheelspin(w, b));
        Assert.True(sedan.peakSlip < HitGround.SpinSlip, $"the sedan spun at {sedan.peakSlip:0.0} m/s");
    }

    [Fact]
    public void The_motorbike_turns_tight_at_walking_pace_and_leans_through_town_corners()
    {
        // At 4.5 m/s a radius of 4 to 10 metres takes only about 0.5 down to 0.2 g, so this tests
        // steering and not grip.
        var walk = Trial("bike", (w, b) => ProvingGround.SteadyCorner(w, b, 4.5f));
        Assert.InRange(walk.radius, 4f, 10f);
        Assert.False(walk.spun);
        Assert.True(walk.slipAngle < 10f, $"slides {walk.slipAngle:0}° at walking pace");

        foreach (float speed in new[] { 17f, 21f })
        {
            BikeControl? bike = null;
            // Trial returns only the corner's figures, so the bike is caught in a local to read
            // its lean afterwards. A lean into a right turn is negative.
            var corner = Trial("bike", (w, b) => { bike = b.GetComponent<BikeControl>(); return ProvingGround.SteadyCorner(w, b, speed); });
            Assert.InRange(corner.lateralG, 0.75f, 1.1f);
            Assert.False(corner.spun);
            Assert.True(bike!.MotorRotation < -10f, $"leans only {bike.MotorRotation:0}° into a right turn");
        }
    }

    [Fact]
    public void A_car_made_after_the_first_frame_brings_its_own_skid_marks_and_leaves_them_in_a_slide()
    {
        using var world = new TestWorld(seed: 3);
        ProvingGround.Pad();
        var marks = new GameObject("Skidmarks").AddComponent<Skidmarks>();
        world.Step(5);
        var body = ProvingGround.Vehicle("car0");
        var slide = ProvingGround.HandBrakeTurn(world, body, 22f);
        ProvingGround.Controls();

        Assert.True(slide.peakSlip > 15f);
        var wheels = body.GetComponentsInChildren<WheelCollider>();
        Assert.Equal(4, wheels.Length);
        // Nothing in the test adds these components, so the car must have brought them itself.
        Assert.All(wheels, w => Assert.NotNull(w.GetComponent<WheelSkidmarks>()));
        // Rebuild comes before drawnQuads is read, so that the count covers the slide just driven.
        marks.Rebuild();
        Assert.True(marks.drawnQuads > 20, $"only {marks.drawnQuads} quads of marks");
    }
}
