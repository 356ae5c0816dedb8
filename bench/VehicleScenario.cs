/*
 * Measures vehicle physics by building vehicles in headless test worlds, steering them through
 * GameManager's static controls and printing the figures to the console. Run takes the parts in
 * turn: the car's acceleration and braking, the bike's acceleration, handling, then the crowd.
 * Each measurement makes its own TestWorld with the same seed and disposes it at the end, so no
 * vehicle carries over into the next. The controls are static and outlive a world, which is why
 * measurements set them on entry and zero them after their last step. The handling figures come
 * from ProvingGround, with Trial supplying the world, ground and vehicle.
 */
using System.Diagnostics;
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Bench;

/// <summary>
/// Car physics headless on a long flat straight: one car at full throttle (time to speed 100, speed after 8 s,
/// top speed), braking from 100 to standstill, the same run for the motorbike; how some cars and the bike handle
/// (cornering g at two speeds, stopping distance, the hand-brake slide, wheelspin, the bike's turns); then 30 cars
/// driving at once (simulation cost per frame).
/// </summary>
public static class VehicleScenario
{
    private const float Straight = 20000f;

    public static int Run(string[] args)
    {
        var (toHundred, at8, top, _) = Acceleration(Car);
        Console.WriteLine("vehicles scenario: flat straight, default car, headless");
        Console.WriteLine($"  rest to speed 100   {Seconds(toHundred)}");
        Console.WriteLine($"  speed after 8 s     {at8:0.0}");
        Console.WriteLine($"  top speed           {top:0.0}");
        Console.WriteLine($"  braking 100 to 0    {Braking():0.0} units");
        var (bikeHundred, bikeAt8, bikeTop, bikeRoll) = Acceleration(Bike);
        Console.WriteLine("  bike:");
        Console.WriteLine($"    rest to speed 100 {Seconds(bikeHundred)}");
        Console.WriteLine($"    speed after 8 s   {bikeAt8:0.0}");
        Console.WriteLine($"    top speed         {bikeTop:0.0}");
        Console.WriteLine($"    largest roll      {bikeRoll:0.00} degrees");
        Handling();
        var (median, p99, kib) = Crowd(30);
        Console.WriteLine($"  30 cars: simulation per frame median {median:0.000} ms   p99 {p99:0.000} ms   allocated {kib:0.0} KiB per frame");
        Console.WriteLine($"  exceptions {GameLoop.exceptionCount}");
        // The figures are printed even when the game loop counted exceptions; only the exit code,
        // 3 instead of 0, tells a calling script.
        return GameLoop.exceptionCount == 0 ? 0 : 3;
    }

    private static void Road(float width = 400f)
    {
        var ground = new GameObject("road") { tag = "street" };
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the vehicles are
        // built. Along z it runs from -100 to 19900, leaving 100 units of road behind a vehicle
        // that starts at 0.
        ground.transform.position = new Vector3(0, -0.5f, Straight / 2f - 100f);
        ground.AddComponent<BoxCollider>(c => c.size = new Vector3(width, 1, Straight));
    }

    /// <summary>
    /// Sets the whole control state, not just the two pedals: steering, brake and shift are cleared
    /// too, so nothing left from an earlier run bends the straight drive.
    /// </summary>
    private static void Throttle(float forward, float back)
    {
        GameManager.accelFwd = forward;
        GameManager.accelBack = back;
        GameManager.steerAmount = 0f;
        GameManager.brake = GameManager.shift = false;
    }

    /// <summary>
    /// A negative time is the marker for an event that did not happen, as with the -1 that
    /// Acceleration starts from.
    /// </summary>
    private static string Seconds(float t) => t < 0f ? "not reached" : $"{t:0.00} s";

    /// <summary>
    /// Returns a delegate rather than a number, so the caller reads the current speed after each
    /// step.
    /// </summary>
    private static (Transform, Func<float>) Car()
    {
        var car = CarChassis.Build(new ChassisPlan(), Vector3.Zero, Quaternion.Identity).GetComponent<VehicleControl>()!;
        return (car.transform, () => car.speed);
    }

    private static (Transform, Func<float>) Bike()
    {
        var go = BikeTemplate.Create(Vector3.Zero, Quaternion.Identity);
        go.GetComponent<AIVehicle>()!.vehicleStatus = VehicleStatus.Player;
        var bike = go.GetComponent<BikeControl>()!;
        return (bike.transform, () => bike.speed);
    }

    /// <summary>Full throttle from rest for 70 s; also the largest roll of the vehicle's body on the way.</summary>
    private static (float toHundred, float at8, float top, float roll) Acceleration(Func<(Transform, Func<float>)> build)
    {
        using var world = new TestWorld(seed: 3);
        Road();
        var (body, speed) = build();
        Throttle(0f, 0f);
        // One second without throttle lets the vehicle settle on the road before the clock starts.
        world.RunSeconds(1f);
        Throttle(1f, 0f);
        // The -1 and the 0 also mean "not recorded yet", so the first step that qualifies fills
        // them in.
        float t = 0f, toHundred = -1f, at8 = 0f, top = 0f, roll = 0f;
        // Time is counted here and not read from the world, so the results hold only while one
        // Step advances the simulation by this same 1/60 s.
        const float dt = 1f / 60f;
        while (t < 70f)
        {
            world.Step();
            t += dt;
            float v = speed();
            // A NaN speed would fail the comparisons below and turn the maximum into NaN, so the
            // run ends here and reports "not reached".
            if (!float.IsFinite(v)) return (-1f, float.NaN, float.NaN, float.NaN);
            if (toHundred < 0f && v >= 100f) toHundred = t;
            if (at8 == 0f && t >= 8f) at8 = v;
            top = MathF.Max(top, v);
            roll = MathF.Max(roll, MathF.Abs(Mathf.WrapAngle(body.eulerAngles.Z)));
        }
        Throttle(0f, 0f);
        return (toHundred, at8, top, roll);
    }

    private static float Braking()
    {
        using var world = new TestWorld(seed: 3);
        Road();
        var car = CarChassis.Build(new ChassisPlan(), Vector3.Zero, Quaternion.Identity).GetComponent<VehicleControl>()!;
        world.RunSeconds(1f);
        Throttle(1f, 0f);
        // At most 3600 steps, 60 s at 60 steps a second; a car still below 100 by then is braked
        // from the speed it has.
        for (int i = 0; i < 60 * 60 && car.speed < 100f; i++) world.Step();
        var from = car.transform.position;
        // Braking is asked for through the backward pedal at -1; GameManager.brake stays false.
        Throttle(0f, -1f);
        var rb = car.GetComponent<Rigidbody>()!;
        // Until it stands or starts to back off (held back at a standstill, the gearbox goes to reverse).
        for (int i = 0; i < 60 * 30 && car.speed > 1f && Vector3.Dot(rb.velocity, car.transform.forward) > 0f; i++) world.Step();
        Throttle(0f, 0f);
        return Vector3.Distance(from, car.transform.position);
    }

    /// <summary>What the driver feels on asphalt: grip in g, stopping distance, the hand-brake slide, wheelspin, the bike's turns.</summary>
    private static void Handling()
    {
        Console.WriteLine("  handling on asphalt (dial = m/s x 2.7):");
        foreach (var kind in new[] { "car0", "car2", "car4", "buggy" })
        {
            var slow = Trial(kind, (w, b) => ProvingGround.SteadyCorner(w, b, 15f));
            var fast = Trial(kind, (w, b) => ProvingGround.SteadyCorner(w, b, 30f));
            // By the dial factor above, 37 m/s reads 99.9, so this stop starts at about the same
            // speed as the one in Braking.
            float stop = Trial(kind, (w, b) => ProvingGround.StoppingDistance(w, b, 37f));
            var slide = Trial(kind, (w, b) => ProvingGround.HandBrakeTurn(w, b, 22f));
            var spin = Trial(kind, (w, b) => ProvingGround.Wheelspin(w, b));
            Console.WriteLine($"    {kind,-8} corner {slow.lateralG:0.00} g at 15 m/s, {fast.lateralG:0.00} g at 30 m/s   stop from 37 m/s {stop:0.0} m" +
                $"   hand brake at 22 m/s: slip {slide.peakSlip:0}°, caught in {Seconds(slide.recoverySeconds)} at {slide.caughtAt:0} m/s   wheelspin {spin.peakSlip:0.0} m/s for {spin.seconds:0.00} s");
        }
        // Same car, corner and speed as the first car0 figure, so only the ground differs.
        var grass = Trial("car0", (w, b) => ProvingGround.SteadyCorner(w, b, 15f), GroundKinds.Grass);
        var dirt = Trial("car0", (w, b) => ProvingGround.SteadyCorner(w, b, 15f), GroundKinds.Dirt);
        Console.WriteLine($"    car0 off the road: {dirt.lateralG:0.00} g on dirt, {grass.lateralG:0.00} g on grass at 15 m/s");
        var walk = Trial("bike", (w, b) => ProvingGround.SteadyCorner(w, b, 4.5f));
        var bikeFast = Trial("bike", (w, b) => ProvingGround.SteadyCorner(w, b, 19f));
        Console.WriteLine($"    bike     full lock at {walk.speed:0.0} m/s: radius {walk.radius:0.0} m{(walk.spun ? " (spun)" : "")}   " +
            $"at {bikeFast.speed:0.0} m/s: {bikeFast.lateralG:0.00} g, radius {bikeFast.radius:0} m{(bikeFast.spun ? " (spun)" : "")}");
    }

    /// <summary>
    /// The result is computed before the world is disposed, so T should hold plain values and not
    /// objects of that world.
    /// </summary>
    private static T Trial<T>(string kind, Func<TestWorld, Rigidbody, T> run, string ground = GroundKinds.Street)
    {
        using var world = new TestWorld(seed: 3);
        ProvingGround.Pad(ground);
        var result = run(world, ProvingGround.Vehicle(kind));
        ProvingGround.Controls();
        return result;
    }

    private static (double median, double p99, double kib) Crowd(int count)
    {
        using var world = new TestWorld(seed: 3);
        Road();
        var cars = new List<VehicleControl>();
        for (int i = 0; i < count; i++)
        {
            // Ten cars a row, 6 units apart and centred on x = 0, with rows 12 apart. The integer
            // division comes first: car 13 gets x = (3 - 4.5) * 6 = -9 and z = 1 * 12 = 12.
            var at = new Vector3((i % 10 - 4.5f) * 6f, 0f, i / 10 * 12f);
            cars.Add(CarChassis.Build(new ChassisPlan(), at, Quaternion.Identity).GetComponent<VehicleControl>()!);
        }
        // Settling and the first two seconds of driving stay outside the timed frames.
        world.RunSeconds(1f);
        Throttle(1f, 0f);
        world.RunSeconds(2f);
        var frames = new List<double>();
        // Counts this thread's allocations only. The growth of the frames list is included,
        // roughly 16 KiB over 600 entries or 0.03 KiB a frame.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        double kib = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0 / frames.Count;
        Throttle(0f, 0f);
        frames.Sort();
        // Picks by index from the sorted times without interpolating: of 600 frames, index 300 for
        // the median and 594 for p99, which leaves five slower ones.
        return (frames[frames.Count / 2], frames[(int)(frames.Count * 0.99)], kib);
    }
}
