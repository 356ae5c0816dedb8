using System.Numerics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OutbreakCity.Engine;

/// <summary>Spring, damper and rest point of a wheel's suspension (target 0 = fully extended, 1 = compressed).</summary>
public struct JointSpring
{
    public float spring, damper, targetPosition;
}

/// <summary>
/// Tyre friction by slip, read as a shape: the tyre holds its full grip up to the extremum's slip, and past it the
/// grip falls smoothly to the asymptote's share of it by the asymptote's slip and stays there. What the tyre can
/// push at most is that shape times <see cref="stiffness"/> times the wheel's load.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, stiffness;

    /// <summary>
    /// Share of the peak kept while sliding past the asymptote's slip, 0..1: the asymptote over the extremum. A sliding
    /// tyre never grips better than at its peak, so an asymptote above the extremum is a share written on a larger scale
    /// (50 or 5000 for a half, 7500 for three quarters, as some vehicles' settings give it) and is read by its leading
    /// digits: the value over the next power of ten.
    /// </summary>
    public readonly float slideShare
    {
        get
        {
            float peak = MathF.Abs(extremumValue), tail = MathF.Abs(asymptoteValue);
            if (!float.IsFinite(peak) || !float.IsFinite(tail) || peak <= 0f) return 0f;
            if (tail <= peak) return tail / peak;
            return tail / MathF.Pow(10f, MathF.Ceiling(MathF.Log10(tail)));
        }
    }

    /// <summary>Share of its grip the tyre has at a slip (either sign): 1 up to the extremum, then down to <see cref="slideShare"/>.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!float.IsFinite(s) || !(MathF.Abs(extremumValue) > 0f)) return 0f;
        float ext = MathF.Max(extremumSlip, 0f);
        if (s <= ext) return 1f;
        float share = slideShare;
        float asym = MathF.Max(asymptoteSlip, ext + 1e-4f);
        if (s >= asym) return share;
        float t = (s - ext) / (asym - ext);
        return 1f + (share - 1f) * t * t * (3f - 2f * t);
    }

    /// <summary>Newtons the tyre can push at a slip under a load.</summary>
    internal readonly float Limit(float slip, float load)
    {
        float k = MathF.Abs(stiffness);
        return float.IsFinite(k) ? Evaluate(slip) * k * load : 0f;
    }
}

/// <summary>What a wheel stands on this physics step.</summary>
public struct WheelHit
{
    public Vector3 point, normal, forwardDir, sidewaysDir;
    public Collider? collider;
    public float force, forwardSlip, sidewaysSlip;
}

/// <summary>
/// A wheel with suspension on the rigid body of an ancestor: each physics step a downward cast
/// (ignoring its own vehicle, triggers and the wheels' layer) gives a spring–damper load, and the
/// friction curves, motor and brake torques push the body at the contact point. The forward and sideways
/// pushes share one friction ellipse whose radii are what each curve allows: a locked or spinning wheel
/// spends its grip along its rolling direction and has little left to hold a slide.
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Mount point in the object's local space.</summary>
    public Vector3 center;
    public float radius = 0.5f;
    /// <summary>The wheel's mass, used as its spin inertia.</summary>
    public float mass = 20f;
    public float suspensionDistance = 0.3f;
    public JointSpring suspensionSpring = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
    /// <summary>Newton-metres on the wheel's axle; positive drives forward.</summary>
    public float motorTorque;
    /// <summary>Newton-metres slowing the spin; never reverses it.</summary>
    public float brakeTorque;
    /// <summary>Degrees about the mount's up axis; not clamped.</summary>
    public float steerAngle;
    /// <summary>Layers the wheel stands on (the wheels' own layer is always left out).</summary>
    public int groundMask = ~0;

    /// <summary>Spin in revolutions per minute.</summary>
    public float rpm { get; internal set; }
    public bool isGrounded { get; internal set; }
    /// <summary>The body the wheel pushes: the first rigid body from this object up.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    // Spin inertia as a share of mass × radius²: a free or braked wheel turns alone, a driven one turns the engine
    // with it. The vehicles' pace (rest to 100, braking distance) is tuned on these.
    internal const float WheelShare = 0.5f;
    internal const float DrivenShare = 2.25f;
    // Tyres resist rolling a little, so an unbraked car on the flat comes to rest instead of drifting.
    internal const float RollingResistance = 0.015f;

    private WheelHit groundHit;
    private float spin;            // rad/s
    private float spinAngle;       // degrees, for the model's pose
    private float travel;          // m from the mount down to the wheel's centre
    private int listIndex = -1;
    private PhysicsBody? groundBody; // what the last cast stood on, so a change under a sleeping vehicle wakes it

    private static readonly List<WheelCollider> stepping = new();

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = groundHit;
        return isGrounded;
    }

    /// <summary>Where the wheel's centre sits this step, and its rotation (steer and spin), for placing a model.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var up = transform.up;
        position = transform.TransformPoint(center) - up * travel;
        rotation = transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Deg2Rad) *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * Deg2Rad);
    }

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive)
        {
            if (listIndex >= 0) return;
            listIndex = stepping.Count;
            stepping.Add(this);
            travel = suspensionDistance;
        }
        else
        {
            if (listIndex < 0) return;
            var last = stepping[^1];
            stepping[listIndex] = last;
            last.listIndex = listIndex;
            stepping.RemoveAt(stepping.Count - 1);
            listIndex = -1;
            isGrounded = false;
        }
    }

    /// <summary>Every live wheel, once per physics step before the solver: all loads first, then the tyres together.</summary>
    internal static void StepAll(float dt)
    {
        if (!(dt > 0f)) return;
        for (int i = 0; i < stepping.Count; i++) stepping[i].Suspend(dt);
        for (int i = 0; i < stepping.Count; i++)
            if (stepping[i].solving) stepping[i].Measure(dt);
        for (int it = 0; it < FrictionRounds; it++)
            for (int i = 0; i < stepping.Count; i++)
                if (stepping[i].solving) stepping[i].SolveTyre();
        for (int i = 0; i < stepping.Count; i++) stepping[i].Finish(dt);
    }

    /// <summary>Wakes the vehicles whose wheels stand on a body that moved, changed shape or left the world.</summary>
    internal static void WakeStandingOn(PhysicsBody ground)
    {
        for (int i = 0; i < stepping.Count; i++)
        {
            var w = stepping[i];
            if (w.groundBody != ground) continue;
            w.groundBody = null;
            w.attachedRigidbody?.WakeUp();
        }
    }

    internal static void ResetAll()
    {
        foreach (var w in stepping) w.listIndex = -1;
        stepping.Clear();
    }

    private const float Deg2Rad = MathF.PI / 180f;
    private const int FrictionRounds = 4;

    // This step's contact, kept between the phases.
    private bool solving;
    private JRigidBody? stepBody, stepOther;
    private float stepInertia, stepRadius, brakeLeft, capF, capS, kF, kS, sumF, sumS;
    // Whether this step's pushes wake the bodies: only a driven wheel or a moving ground does. A resting tyre
    // still pushes a little every step, and waking for that would keep a parked vehicle awake for ever.
    private bool stepWakes;

    /// <summary>Spin from the motor, the cast, and the spring–damper push.</summary>
    private void Suspend(float dt)
    {
        solving = false;
        float r = stepRadius = MathF.Max(radius, 0.01f);
        float inertia = stepInertia = MathF.Max(mass, 0.01f) * r * r * (motorTorque != 0f ? DrivenShare : WheelShare);
        float dist = MathF.Max(suspensionDistance, 0f);
        var body = attachedRigidbody;
        var jb = body?.jitterBody;

        spin += Finite(motorTorque) / inertia * dt;
        brakeLeft = MathF.Max(Finite(brakeTorque), 0f) * dt; // angular impulse the brake may spend this step

        if (jb is null || body!.isKinematic)
        {
            Lift(dist);
            return;
        }
        // A parked vehicle asleep stays asleep until something drives it or its ground moves.
        // A rim turning slower than the body's sleep speed is settling, not driving.
        stepWakes = motorTorque != 0f || MathF.Abs(spin) * r >= body.sleepSpeed || groundBody is { isStatic: false } g && g.jbody.IsActive;
        if (!jb.IsActive && !stepWakes)
        {
            spin = 0f;
            return;
        }

        var up = transform.up;
        var mount = transform.TransformPoint(center);
        int mask = groundMask & ~(1 << gameObject.layer);
        if (!PhysicsWorld.GroundCast(body, mount, -up, out var ray, dist + r, mask))
        {
            Lift(dist);
            return;
        }
        groundBody = ray.collider.body;

        travel = MathF.Max(ray.distance - r, 0f);
        var point = ray.point;
        var normal = ray.normal;
        var other = ray.collider.body is { isDynamic: true } ob ? ob.jbody : null;

        // Preloaded so that the target position is roughly where a quarter of the vehicle rests.
        float compression = dist - travel;
        // Along the ground's normal: a tilted body sliding along the road neither compresses nor extends the spring.
        float closing = -Vector3.Dot(RelativeVelocity(jb, other, point), normal) / MathF.Max(Vector3.Dot(up, normal), 0.1f);
        float load = suspensionSpring.spring * (compression + dist * (1f - suspensionSpring.targetPosition)) + suspensionSpring.damper * closing;
        load = MathF.Max(Finite(load), 0f);
        if (load > 0f) Push(jb, other, normal * (load * dt), point, stepWakes);
        brakeLeft += RollingResistance * load * r * dt;

        var fwd = Vector3.Transform(transform.forward, Quaternion.CreateFromAxisAngle(up, Finite(steerAngle) * Deg2Rad));
        fwd -= normal * Vector3.Dot(fwd, normal);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(transform.right, normal);
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(normal, fwd));

        stepBody = jb;
        stepOther = other;
        kF = InverseMassAt(jb, point, fwd) + (other is null ? 0f : InverseMassAt(other, point, fwd));
        kS = InverseMassAt(jb, point, side) + (other is null ? 0f : InverseMassAt(other, point, side));
        sumF = sumS = 0f;
        solving = true;
        isGrounded = true;
        groundHit = new WheelHit
        {
            point = point, normal = normal, forwardDir = fwd, sidewaysDir = side, collider = ray.collider,
            force = load,
        };
    }

    /// <summary>Slip once every load is in, and from it what the tyre can hold this step.</summary>
    private void Measure(float dt)
    {
        ref var h = ref groundHit;
        var vRel = RelativeVelocity(stepBody!, stepOther, h.point);
        h.forwardSlip = spin * stepRadius - Vector3.Dot(vRel, h.forwardDir); // m/s: rim over ground
        h.sidewaysSlip = Vector3.Dot(vRel, h.sidewaysDir); // m/s, positive sliding right
        capF = forwardFriction.Limit(h.forwardSlip, h.force) * dt;
        capS = sidewaysFriction.Limit(h.sidewaysSlip, h.force) * dt;
    }

    private void Lift(float dist)
    {
        isGrounded = false;
        travel = dist;
        groundHit = default;
        groundBody = null;
    }

    /// <summary>
    /// One round of the tyre: what would cancel the slide and match the rim to the ground, together held inside the
    /// friction ellipse. Both are asked from the same motion, so a wheel whose rim is far from the ground's speed (locked
    /// or spinning) pushes mostly along its rolling direction, as a sliding tyre does. A wheel its brake holds still
    /// drags the body as if it could not turn, as long as the brake can take the pull.
    /// </summary>
    private void SolveTyre()
    {
        var jb = stepBody!;
        var other = stepOther;
        ref var h = ref groundHit;
        float r = stepRadius;

        var v = RelativeVelocity(jb, other, h.point);
        float wantS = -Vector3.Dot(v, h.sidewaysDir) / kS;
        float mismatch = spin * r - Vector3.Dot(v, h.forwardDir);
        bool held = spin == 0f && brakeLeft > 0f;
        var (totalS, totalF) = Ellipse(wantS, mismatch / (held ? kF : kF + r * r / stepInertia));
        float dF = totalF - sumF;
        if (held)
        {
            if (MathF.Abs(dF) * r <= brakeLeft) brakeLeft -= MathF.Abs(dF) * r;
            else
            {
                // The brake slips: the wheel turns with the tyre after all.
                held = false;
                (totalS, totalF) = Ellipse(wantS, mismatch / (kF + r * r / stepInertia));
                dF = totalF - sumF;
            }
        }
        float dS = totalS - sumS;
        sumS = totalS;
        sumF = totalF;
        if (dS != 0f || dF != 0f) Push(jb, other, h.sidewaysDir * dS + h.forwardDir * dF, h.point, stepWakes);
        if (!held) spin -= dF * r / stepInertia;
        ApplyBrake();
    }

    /// <summary>This step's sideways and forward totals after adding what is wanted, scaled back onto the friction ellipse.</summary>
    private (float sideways, float forward) Ellipse(float wantS, float wantF)
    {
        float totalS = capS > 0f ? sumS + wantS : 0f;
        float totalF = capF > 0f ? sumF + wantF : 0f;
        float es = capS > 0f ? totalS / capS : 0f, ef = capF > 0f ? totalF / capF : 0f;
        float e = es * es + ef * ef;
        if (e <= 1f) return (totalS, totalF);
        float scale = 1f / MathF.Sqrt(e);
        return (totalS * scale, totalF * scale);
    }

    /// <summary>Brakes towards standstill with what is left of this step's brake, never past it.</summary>
    private void ApplyBrake()
    {
        if (brakeLeft <= 0f || spin == 0f) return;
        float need = MathF.Abs(spin) * stepInertia;
        if (need <= brakeLeft) { spin = 0f; brakeLeft -= need; }
        else { spin -= MathF.Sign(spin) * brakeLeft / stepInertia; brakeLeft = 0f; }
    }

    private void Finish(float dt)
    {
        if (!solving) ApplyBrake();
        solving = false;
        stepBody = stepOther = null;
        if (!float.IsFinite(spin)) spin = 0f;
        rpm = spin * (60f / (2f * MathF.PI));
        spinAngle = (spinAngle + spin * dt / Deg2Rad) % 360f;
    }

    private static Vector3 RelativeVelocity(JRigidBody b, JRigidBody? other, Vector3 p) =>
        PointVelocity(b, p) - (other is null ? Vector3.Zero : PointVelocity(other, p));

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static Vector3 PointVelocity(JRigidBody b, Vector3 p) =>
        (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, p - (Vector3)b.Position);

    private static float InverseMassAt(JRigidBody b, Vector3 p, Vector3 n)
    {
        if (b.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return 0f;
        var rn = Vector3.Cross(p - (Vector3)b.Position, n);
        JVector jrn = rn;
        Vector3 w = JVector.Transform(jrn, b.Data.InverseInertiaWorld);
        return 1f / b.Mass + Vector3.Dot(rn, w);
    }

    private static void Push(JRigidBody b, JRigidBody? other, Vector3 impulse, Vector3 at, bool wake)
    {
        if (!wake)
        {
            PhysicsWorld.Nudge(b, impulse, at);
            if (other is not null) PhysicsWorld.Nudge(other, -impulse, at);
            return;
        }
        JVector j = impulse, p = at;
        b.ApplyImpulse(j, p);
        if (other is not null)
        {
            JVector back = -impulse;
            other.ApplyImpulse(back, p);
        }
    }
}
