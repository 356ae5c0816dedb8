using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Scenes;

/// <summary>
/// A flat pad and the trials that tell how a vehicle feels to its driver: grip in a steady corner, stopping
/// distance, a hand-brake slide and its catch, wheelspin, a walking-pace turn. Each trial builds the vehicle
/// on a fresh pad in the running world, drives it through the player's controls one physics step a frame,
/// and measures the body's own motion.
/// </summary>
public static class ProvingGround
{
    public const float Step = 0.02f;
    public const float Gravity = 9.81f;
    /// <summary>Body speed to the dial's number.</summary>
    public const float Dial = 2.7f;

    /// <summary>A flat square of ground of a kind ("street", "grass"…), its top at height 0.</summary>
    public static GameObject Pad(string surface = "street", float size = 4000f)
    {
        var pad = new GameObject("Pad") { tag = surface, layer = Layers.World };
        pad.transform.position = new Vector3(0f, -0.5f, 0f);
        pad.AddComponent<BoxCollider>(c => c.size = new Vector3(size, 1f, size));
        return pad;
    }

    /// <summary>What the body did over a stretch of a trial.</summary>
    public readonly record struct Corner(float speed, float lateralG, float radius, float slipAngle, bool spun);

    /// <summary>A vehicle of a kind seated by the player, resting on the pad's middle facing +z.</summary>
    public static Rigidbody Vehicle(string kind)
    {
        var go = VehicleTemplates.Create(kind, Vector3.Zero, Quaternion.Identity)
            ?? throw new ArgumentException($"no vehicle kind '{kind}'", nameof(kind));
        if (go.GetComponent<AIVehicle>() is { } ai) ai.vehicleStatus = VehicleStatus.Player;
        return go.GetComponent<Rigidbody>()!;
    }

    /// <summary>The player's controls: throttle (negative brakes or reverses), steering (positive right), hand brake.</summary>
    public static void Controls(float throttle = 0f, float steer = 0f, bool handBrake = false)
    {
        GameManager.accelFwd = throttle > 0f ? throttle : 0f;
        GameManager.accelBack = throttle < 0f ? throttle : 0f;
        GameManager.steerAmount = steer;
        GameManager.brake = handBrake;
        GameManager.shift = false;
    }

    /// <summary>Angle from the body's heading to its horizontal motion, degrees, positive when sliding to its right.</summary>
    public static float SlipAngle(Rigidbody body) => Traction.SlipAngle(body);

    private static float Speed(Rigidbody body) => Horizontal(body.velocity).Length();

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Throttle that holds a speed (m/s) on the straight or in a turn; it never brakes.</summary>
    private static float Hold(Rigidbody body, float speed) => Math.Clamp((speed - Speed(body)) * 0.5f + 0.15f, 0f, 1f);

    private static void Tick(TestWorld world) => world.Step(1, Step);

    /// <summary>From rest, straight ahead until the body moves at a speed (m/s); false when it never gets there.</summary>
    public static bool RunUpTo(TestWorld world, Rigidbody body, float speed, float seconds = 30f)
    {
        Controls();
        for (int i = 0; i < 50; i++) Tick(world);
        for (float t = 0f; t < seconds; t += Step)
        {
            if (Speed(body) >= speed) return true;
            Controls(throttle: Math.Clamp((speed - Speed(body)) * 0.5f + 0.3f, 0f, 1f));
            Tick(world);
        }
        return false;
    }

    /// <summary>
    /// Full lock at a held speed (m/s) until the turn is steady, then the mean sideways acceleration, the radius and
    /// the slip angle over the last two seconds; a slide past 35° counts as a spin.
    /// </summary>
    public static Corner SteadyCorner(TestWorld world, Rigidbody body, float speed, float steer = 1f)
    {
        if (!RunUpTo(world, body, speed)) return default;
        for (float t = 0f; t < 2f; t += Step)
        {
            Controls(Hold(body, speed), steer);
            Tick(world);
        }
        return Measure(world, body, 2f, () => Controls(Hold(body, speed), steer));
    }

    /// <summary>Drives on for some seconds, measuring the turn of the body's motion.</summary>
    private static Corner Measure(TestWorld world, Rigidbody body, float seconds, Action drive)
    {
        float turned = 0f, sumSpeed = 0f, sumSlip = 0f, time = 0f;
        bool spun = false;
        var before = Horizontal(body.velocity);
        for (; time < seconds; time += Step)
        {
            drive();
            Tick(world);
            var now = Horizontal(body.velocity);
            turned += Turn(before, now);
            before = now;
            sumSpeed += now.Length();
            float slip = SlipAngle(body);
            sumSlip += MathF.Abs(slip);
            spun |= MathF.Abs(slip) > 35f;
        }
        int steps = (int)MathF.Round(seconds / Step);
        float v = sumSpeed / steps;
        float yaw = MathF.Abs(turned) / seconds; // rad/s of the motion's heading
        float a = v * yaw;
        return new Corner(v, a / Gravity, yaw > 1e-4f ? v / yaw : float.PositiveInfinity, sumSlip / steps, spun);
    }

    /// <summary>Signed turn (radians) from one horizontal direction to the next, positive to the right.</summary>
    private static float Turn(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-4f || to.LengthSquared() < 1e-4f) return 0f;
        float cross = from.Z * to.X - from.X * to.Z, dot = from.X * to.X + from.Z * to.Z;
        return MathF.Atan2(cross, dot);
    }

    /// <summary>From a speed (m/s) with the brake pedal held to a standstill: metres travelled, or infinity when it never stops.</summary>
    public static float StoppingDistance(TestWorld world, Rigidbody body, float speed)
    {
        if (!RunUpTo(world, body, speed)) return float.PositiveInfinity;
        var from = body.position;
        for (float t = 0f; t < 30f; t += Step)
        {
            Controls(throttle: -1f);
            Tick(world);
            // Held at a standstill the gearbox would go on into reverse.
            if (Speed(body) < 0.3f || Vector3.Dot(body.velocity, body.transform.forward) < 0f)
            {
                Controls();
                return Horizontal(body.position - from).Length();
            }
        }
        Controls();
        return float.PositiveInfinity;
    }

    /// <summary>What a hand-brake turn did: the largest slip angle, how long the counter-steer took to straighten it, how far the
    /// car turned and how fast it was still going when caught (m/s).</summary>
    public readonly record struct Slide(float peakSlip, float recoverySeconds, float headingChange, float caughtAt = 0f);

    /// <summary>
    /// At a speed (m/s) the wheel goes to full lock to the right with the hand brake pulled for a while; then the brake
    /// is let go and the driver counter-steers against the slide with a little throttle until the car runs straight
    /// again (slip under 5°). A recovery time of infinity means it was never caught.
    /// </summary>
    public static Slide HandBrakeTurn(TestWorld world, Rigidbody body, float speed, float holdSeconds = 0.5f)
    {
        if (!RunUpTo(world, body, speed)) return new Slide(0f, float.PositiveInfinity, 0f);
        float startYaw = body.transform.eulerAngles.Y, turned = 0f, lastYaw = startYaw, peak = 0f;
        void Track()
        {
            float yaw = body.transform.eulerAngles.Y;
            turned += Mathf.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
            peak = MathF.Max(peak, MathF.Abs(SlipAngle(body)));
        }
        for (float t = 0f; t < 0.25f; t += Step) { Controls(Hold(body, speed), 1f); Tick(world); Track(); }
        for (float t = 0f; t < holdSeconds; t += Step) { Controls(0f, 1f, handBrake: true); Tick(world); Track(); }
        for (float t = 0f; t < 6f; t += Step)
        {
            float slip = SlipAngle(body);
            // The rear is out to the left when the motion points right of the nose: steer into the slide.
            Controls(Speed(body) > 3f ? 0.3f : 0f, Math.Clamp(slip / 15f, -1f, 1f));
            Tick(world);
            Track();
            if (MathF.Abs(SlipAngle(body)) < 5f && MathF.Abs(body.angularVelocity.Y) < 0.3f)
            {
                Controls();
                return new Slide(peak, t, turned, Speed(body));
            }
        }
        Controls();
        return new Slide(peak, float.PositiveInfinity, turned);
    }

    /// <summary>Full throttle from rest for a while: the most a driven wheel's rim outran the ground (m/s) and for how long it outran it by more than 1 m/s.</summary>
    public static (float peakSlip, float seconds) Wheelspin(TestWorld world, Rigidbody body, float forSeconds = 2f)
    {
        Controls();
        for (int i = 0; i < 50; i++) Tick(world);
        var wheels = DrivenWheels(body);
        float peak = 0f, spinning = 0f;
        for (float t = 0f; t < forSeconds; t += Step)
        {
            Controls(throttle: 1f);
            Tick(world);
            float most = 0f;
            foreach (var w in wheels)
                if (w.GetGroundHit(out var hit)) most = MathF.Max(most, hit.forwardSlip);
            peak = MathF.Max(peak, most);
            if (most > 1f) spinning += Step;
        }
        Controls();
        return (peak, spinning);
    }

    private static List<WheelCollider> DrivenWheels(Rigidbody body)
    {
        var wheels = body.GetComponent<VehicleControl>()?.wheels ?? body.GetComponent<BikeControl>()?.wheels ?? [];
        return wheels.Where(w => w.drive && w.collider is not null).Select(w => w.collider!).ToList();
    }
}
