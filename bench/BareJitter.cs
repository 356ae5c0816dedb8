/*
 * Builds a fixed city on a bare Jitter2 world and times it, as the yardstick for PhysicsScenario.
 * Run sets up the bodies through Static and Dynamic, then loops: it steers walkers and cars, casts
 * the rays and advances the world, with the clock running from the first ray to the end of the
 * world step. It returns the step times and leaves the ray times in the static casts list, which
 * the next Run clears, so a caller has to copy them first. Sizes, seeds and speeds mirror those in
 * PhysicsScenario and have to change together with them.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OutbreakCity.Bench;

/// <summary>
/// The physics scenario's world on Jitter2 alone, with nothing of ours in between: the same boxes, capsules and
/// crates, the same driving and walking, the same casts each step. What a step costs here is what our physics
/// layer is measured against.
/// </summary>
public static class BareJitter
{
    /// <summary>Tags the bodies so the casts can skip layers as ours do.</summary>
    private enum Kind { Static, Walker, Car }

    /// <summary>The casts' share of each step of the last run.</summary>
    public static readonly List<double> casts = new();

    public static List<double> Run(int steps, int buildings, int walkers, int crates, float spacing, int raysPerWalker, int longRays)
    {
        using var world = new World { AllowDeactivation = true };
        world.Gravity = new JVector(0f, -9.81f, 0f);
        var rng = new Random(7);
        Static(world, new Vector3(0, -0.5f, 0), new Vector3(2000, 1, 2000));
        const int columns = 80;
        for (int i = 0; i < buildings; i++)
        {
            // Rows of 80 around the origin: with a spacing of 14, building 85 has gx 5 and gz 1
            // and stands at x = (5 - 40) * 14 = -490, z = (1 - 25) * 14 = -336.
            int gx = i % columns, gz = i / columns;
            float h = 6f + (float)rng.NextDouble() * 30f;
            Static(world, new Vector3((gx - columns / 2) * spacing, h / 2f, (gz - 25) * spacing), new Vector3(9f, h, 9f));
        }
        var people = new List<RigidBody>();
        for (int i = 0; i < walkers; i++)
        {
            // The capsule takes the length of its straight part: 1.8 - 0.7 leaves 1.1 between two
            // caps of radius 0.35, so the walker is 1.8 tall.
            var b = Dynamic(world, new Vector3((i % 20 - 10) * spacing + spacing / 2f, 1f, (i / 20 - 2) * spacing + 1f), new CapsuleShape(0.35f, 1.8f - 0.7f), 70f, Kind.Walker);
            // With no angular axis allowed the capsule cannot tip over, the counterpart of
            // freezeRotation in PhysicsScenario.
            b.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ;
            people.Add(b);
        }
        var cars = new List<RigidBody>();
        for (int i = 0; i < crates; i++)
            cars.Add(Dynamic(world, new Vector3((i % 10 - 5) * spacing + spacing / 2f, 0.8f, (i / 10 - 1) * spacing * 2f), new BoxShape(1.8f, 1.4f, 4.2f), 1200f, Kind.Car));

        var heading = people.Select((_, i) => i % 2 == 0 ? 1f : -1f).ToArray();
        var turnAt = new float[people.Count];
        var rays = new Random(3);
        const float dt = 0.02f;
        Kind skip = Kind.Walker;
        // Captures the variable skip, not its value, so assigning skip before a cast changes the
        // filter without making a new delegate.
        bool Pre(IDynamicTreeProxy p) => p is RigidBodyShape s && (Kind)s.RigidBody.Tag! != skip;
        bool Post(DynamicTree.RayCastResult r) => r.Lambda > 0f;
        DynamicTree.RayCastFilterPre pre = Pre;
        DynamicTree.RayCastFilterPost post = Post;
        var stepMs = new List<double>(steps);
        casts.Clear();

        // The 50 extra steps of 0.02 s are one second of warm-up; they run in full but are not
        // recorded.
        for (int s = 0; s < steps + 50; s++)
        {
            // What the scenario's components do each step: walkers keep their pace, cars push on to 8 m/s.
            for (int i = 0; i < people.Count; i++)
            {
                turnAt[i] += dt;
                if (turnAt[i] > 4f + i % 5) { turnAt[i] = 0f; heading[i] = -heading[i]; }
                var v = people[i].Velocity;
                // Y is carried over so that gravity still acts on the walker; X is zeroed so that
                // collisions cannot push it out of its street for long.
                people[i].Velocity = new JVector(0f, v.Y, 1.6f * heading[i]);
            }
            // Gains 0.08 m/s a step, so from rest a car needs about 100 steps, or 2 s, to reach 8
            // m/s.
            foreach (var c in cars)
                if (MathF.Abs(c.Velocity.Z) < 8f) c.Velocity += new JVector(0f, 0f, 4f * dt);

            long t0 = Stopwatch.GetTimestamp();
            int hits = 0;
            foreach (var w in people)
            {
                Vector3 p = w.Position;
                skip = Kind.Car + 1; // the ground ray sees everything
                if (world.DynamicTree.RayCast(p, -Vector3.UnitY, 1.2f, pre, post, out _, out _, out _)) hits++;
                skip = Kind.Walker;
                for (int k = 0; k < raysPerWalker - 1; k++)
                {
                    float a = k * MathF.PI / 2f;
                    if (world.DynamicTree.RayCast(p + Vector3.UnitY, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), 30f, pre, post, out _, out _, out _)) hits++;
                }
            }
            foreach (var c in cars)
            {
                Vector3 p = c.Position;
                var rot = (Quaternion)c.Orientation;
                var fwd = Vector3.Transform(Vector3.UnitZ, rot);
                skip = Kind.Car;
                for (int k = 0; k < 4; k++)
                {
                    // k picks a corner: 0 and 1 are left and right at z 1.4, 2 and 3 the same at z
                    // -1.4, turned with the car.
                    var at = p + Vector3.Transform(new Vector3(k % 2 == 0 ? -0.8f : 0.8f, 0f, k < 2 ? 1.4f : -1.4f), rot);
                    if (world.DynamicTree.RayCast(at, -Vector3.UnitY, 1f, pre, post, out _, out _, out _)) hits++;
                }
                skip = Kind.Car + 1;
                if (world.DynamicTree.RayCast(p, fwd, 20f, pre, post, out _, out _, out _)) hits++;
                if (world.DynamicTree.RayCast(p, -fwd, 10f, pre, post, out _, out _, out _)) hits++;
            }
            skip = Kind.Walker;
            for (int k = 0; k < longRays; k++)
            {
                var from = new Vector3((float)rays.NextDouble() * 400f - 200f, 1.5f, (float)rays.NextDouble() * 400f - 200f);
                float a = (float)rays.NextDouble() * MathF.Tau;
                // The ray sinks 0.02 for each metre along the ground, so from a height of 1.5 it
                // meets the ground after about 75 m unless a body stops it sooner.
                if (world.DynamicTree.RayCast(from, Vector3.Normalize(new Vector3(MathF.Sin(a), -0.02f, MathF.Cos(a))), 200f, pre, post, out _, out _, out _)) hits++;
            }
            double castMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The false keeps the solver on this thread.
            world.Step(dt, false);
            // The first second settles, as in ours.
            if (s >= 50) { stepMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); casts.Add(castMs); }
            // Uses the count, so the work of counting hits cannot be dropped as dead code.
            GC.KeepAlive(hits);
        }
        return stepMs;
    }

    private static void Static(World world, Vector3 at, Vector3 size)
    {
        var b = world.CreateRigidBody();
        b.AddShape(new BoxShape(size.X, size.Y, size.Z));
        b.Position = at;
        b.MotionType = MotionType.Static;
        b.Tag = Kind.Static;
    }

    private static RigidBody Dynamic(World world, Vector3 at, RigidBodyShape shape, float mass, Kind kind)
    {
        var b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = at;
        // Comes after AddShape because the inertia is worked out from the attached shape.
        b.SetMassInertia(mass);
        b.Damping = (0f, 0f);
        b.DeactivationThreshold = (0.1f, 0.1f);
        b.Tag = kind;
        return b;
    }
}
