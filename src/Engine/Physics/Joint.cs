using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace OutbreakCity.Engine;

/// <summary>
/// A ball-and-socket joint between this object's rigidbody and <see cref="connectedBody"/> (or the world when
/// none), with a swing cone around <see cref="axis"/> and a twist range about it: the joints of a ragdoll.
/// The two bodies never collide with each other while the joint holds. Limits are in degrees; the pose at
/// the moment the joint is built is its rest pose (no swing, no twist).
/// </summary>
public sealed class Joint : Component
{
    private Rigidbody? connected;
    private Vector3 anchorPoint, twistAxis = Vector3.UnitX;
    private float swing = 45f, lowTwist = -20f, highTwist = 20f;

    public Rigidbody? connectedBody { get => connected; set { connected = value; PhysicsWorld.QueueJoint(this); } }
    /// <summary>The shared point, in this object's local space.</summary>
    public Vector3 anchor { get => anchorPoint; set { anchorPoint = value; PhysicsWorld.QueueJoint(this); } }
    /// <summary>The twist axis (a limb's length), in this object's local space.</summary>
    public Vector3 axis { get => twistAxis; set { twistAxis = value; PhysicsWorld.QueueJoint(this); } }
    /// <summary>Largest angle between the two bodies' axes, 0..180.</summary>
    public float swingLimit { get => swing; set { swing = value; PhysicsWorld.QueueJoint(this); } }
    public float lowTwistLimit { get => lowTwist; set { lowTwist = value; PhysicsWorld.QueueJoint(this); } }
    public float highTwistLimit { get => highTwist; set { highTwist = value; PhysicsWorld.QueueJoint(this); } }

    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;
    internal long bodyPair;
    internal PhysicsBody? bodyA, bodyB;
    internal bool queued, waiting;

    /// <summary>True while the joint holds two bodies in the world.</summary>
    public bool isConnected => socket is { IsValid: true };

    internal override void OnLiveChanged(bool isLive) => PhysicsWorld.QueueJoint(this);
}
