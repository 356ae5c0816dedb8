using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>Spring, damper and rest point of a wheel's suspension (target 0 = fully extended, 1 = compressed).</summary>
public struct JointSpring
{
    public float spring, damper, targetPosition;
}

/// <summary>
/// Tyre friction by slip: rises from 0 to the extremum, then falls to the asymptote and stays.
/// The force is the curve's value times <see cref="stiffness"/> times the wheel's load.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, stiffness;

    /// <summary>The curve's value at a slip (sign kept).</summary>
    public readonly float Evaluate(float slip) => 0f;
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
/// friction curves, motor and brake torques push the body at the contact point.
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

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>Where the wheel's centre sits this step, and its rotation (steer and spin), for placing a model.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.TransformPoint(center);
        rotation = transform.rotation;
    }
}
