using System.Numerics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OutbreakCity.Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1, FreezePositionY = 1 << 2, FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4, FreezeRotationY = 1 << 5, FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body moved by physics. Its colliders are those on its object and on children without a body of their own.
/// Dynamic bodies write their pose back into the transform after each step and are drawn interpolated;
/// kinematic bodies follow their transform (or <see cref="MovePosition"/>) and push dynamic bodies on the way.
/// Freezing is about world axes. Angular velocities are in radians per second.
/// </summary>
/// <remarks>
/// A wheel collider (vehicles) is built on this class and the queries: each physics step, a downward ray or
/// sphere cast per wheel through <c>PhysicsWorld.Raycast</c>/<c>SphereCast</c> with <c>ignoreBody</c> set to
/// its own vehicle, <see cref="QueryTriggerInteraction.Ignore"/> and a mask without layer 8, then
/// <see cref="AddForceAtPosition"/> for suspension and friction at the contact point. <see cref="jitterBody"/>
/// gives engine code the underlying body for anything finer.
/// </remarks>
public sealed partial class Rigidbody : Component
{
    public float mass { get => massValue; set { massValue = float.IsFinite(value) ? MathF.Max(1e-4f, value) : 1f; PhysicsWorld.OnBodyChanged(this); } }
    /// <summary>Linear damping per second (0 = none, so a dropped body falls as gravity says).</summary>
    public float drag { get => dragValue; set { dragValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; PhysicsWorld.OnBodyChanged(this); } }
    public float angularDrag { get => angularDragValue; set { angularDragValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; PhysicsWorld.OnBodyChanged(this); } }
    public bool useGravity { get => gravityOn; set { gravityOn = value; PhysicsWorld.OnBodyChanged(this); } }
    public bool isKinematic { get => kinematic; set { if (kinematic == value) return; kinematic = value; PhysicsWorld.OnKinematicChanged(this); } }
    public RigidbodyConstraints constraints { get => frozen; set { frozen = value; PhysicsWorld.OnBodyChanged(this); } }
    public bool freezeRotation
    {
        get => (frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? frozen | RigidbodyConstraints.FreezeRotation : frozen & ~RigidbodyConstraints.FreezeRotation;
    }
    /// <summary>Continuous collision for fast bodies (projectiles).</summary>
    public bool continuous { get => ccd; set { ccd = value; PhysicsWorld.OnBodyChanged(this); } }
    /// <summary>Radians per second; faster spins are clamped after each step.</summary>
    public float maxAngularVelocity { get; set; } = 50f;
    /// <summary>Mass-normalised kinetic energy below which the body may fall asleep.</summary>
    public float sleepThreshold { get => sleepValue; set { sleepValue = MathF.Max(0f, value); PhysicsWorld.OnBodyChanged(this); } }

    /// <summary>Speed (m/s, and rad/s) matching <see cref="sleepThreshold"/>: the body rests while both velocities stay below it.</summary>
    internal float sleepSpeed => MathF.Sqrt(2f * sleepValue);

    private float massValue = 1f, dragValue, angularDragValue, sleepValue = 0.005f;
    private bool gravityOn = true, kinematic, ccd;
    private RigidbodyConstraints frozen;

    // ---- state kept while the body is out of the world, and what waits for the next step ----
    internal PhysicsBody? body;
    internal Vector3 storedVelocity, storedAngularVelocity;
    internal Vector3 pendingForce, pendingTorque, pendingAcceleration, pendingAngularAcceleration;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal Vector3 customCenterOfMass;
    internal bool hasCustomCenterOfMass;

    /// <summary>The underlying Jitter body while the rigidbody is in the world (wheels, joints).</summary>
    internal JRigidBody? jitterBody => body?.jbody;

    internal override void OnLiveChanged(bool isLive) => PhysicsWorld.OnRigidbodyLive(this, isLive);

    // ---- motion ---------------------------------------------------------------------------
    public Vector3 velocity
    {
        get => body is null ? storedVelocity : (Vector3)body.jbody.Velocity;
        set
        {
            if (!IsFinite(value)) return;
            storedVelocity = value;
            if (body is not null && !kinematic) PhysicsWorld.SetVelocity(body, value);
        }
    }

    public Vector3 angularVelocity
    {
        get => body is null ? storedAngularVelocity : (Vector3)body.jbody.AngularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            storedAngularVelocity = value;
            if (body is not null && !kinematic) PhysicsWorld.SetAngularVelocity(body, value);
        }
    }

    /// <summary>The body's position (its transform's origin). Setting it teleports the body.</summary>
    public Vector3 position
    {
        get => body is null ? transform.position : body.TransformPosition();
        set
        {
            if (!IsFinite(value)) return;
            transform.position = value;
            PhysicsWorld.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get => body is null ? transform.rotation : (Quaternion)body.jbody.Orientation;
        set
        {
            transform.rotation = value;
            PhysicsWorld.Teleport(this);
        }
    }

    /// <summary>Centre of mass in the body's frame (rotation only, no scale). Computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            PhysicsWorld.Flush();
            return body?.centerOfMass ?? customCenterOfMass;
        }
        set
        {
            if (!IsFinite(value) || (hasCustomCenterOfMass && customCenterOfMass == value)) return; // a rebuild wakes the body
            customCenterOfMass = value;
            hasCustomCenterOfMass = true;
            PhysicsWorld.OnShapesChanged(this);
        }
    }

    public Vector3 worldCenterOfMass => body is null ? transform.TransformPoint(customCenterOfMass) : position + Vector3.Transform(centerOfMass, rotation);

    /// <summary>Back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!hasCustomCenterOfMass) return;
        hasCustomCenterOfMass = false;
        PhysicsWorld.OnShapesChanged(this);
    }

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    // ---- forces ---------------------------------------------------------------------------
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / massValue; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        if (force != Vector3.Zero) PhysicsWorld.Wake(this);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: angularVelocity += PhysicsWorld.InverseInertiaTimes(this, torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        if (torque != Vector3.Zero) PhysicsWorld.Wake(this);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: the push plus the turn it gives about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force) || !IsFinite(worldPoint)) return;
        var arm = Vector3.Cross(worldPoint - worldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; pendingTorque += arm; break;
            case ForceMode.Acceleration: pendingForce += force * massValue; pendingTorque += arm * massValue; break;
            case ForceMode.Impulse:
                velocity += force / massValue;
                angularVelocity += PhysicsWorld.InverseInertiaTimes(this, arm);
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                angularVelocity += PhysicsWorld.InverseInertiaTimes(this, arm * massValue);
                break;
        }
        if (force != Vector3.Zero) PhysicsWorld.Wake(this);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes from the blast (lowered by <paramref name="upwardsModifier"/>,
    /// which lifts the body) towards the body, applied at the point of its colliders nearest the blast, falling off
    /// linearly to nothing at <paramref name="explosionRadius"/> (0 = no fall-off).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !float.IsFinite(explosionForce) || !IsFinite(explosionPosition)) return;
        var com = worldCenterOfMass;
        var at = PhysicsWorld.ClosestPointOfBody(this, explosionPosition);
        float dist = Vector3.Distance(at, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (dist > explosionRadius) return;
            falloff = 1f - dist / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = Vec3.Normalize(com - from);
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForceAtPosition(dir * (explosionForce * falloff), at, mode);
    }

    // ---- kinematic motion -------------------------------------------------------------------
    /// <summary>Moves the body to a world position at the next step: kinematic bodies sweep there and push what is in the way.</summary>
    public void MovePosition(Vector3 worldPosition)
    {
        if (!IsFinite(worldPosition)) return;
        movePosition = worldPosition;
        hasMovePosition = true;
    }

    public void MoveRotation(Quaternion worldRotation)
    {
        moveRotation = Quaternion.Normalize(worldRotation);
        hasMoveRotation = true;
    }

    // ---- sleeping -------------------------------------------------------------------------
    public bool IsSleeping() => body is not null && !body.jbody.IsActive;
    public void Sleep() => body?.jbody.SetActivationState(false);
    public void WakeUp() => body?.jbody.SetActivationState(true);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
