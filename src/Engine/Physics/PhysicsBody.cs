using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OutbreakCity.Engine;

/// <summary>
/// One Jitter body: a <see cref="Rigidbody"/> with the colliders it carries, or the static colliders of one object.
/// The Jitter body's origin is the centre of mass; the transform's origin is <see cref="centerOfMass"/> behind it.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly JRigidBody jbody;
    public readonly Rigidbody? rb;
    public readonly GameObject? staticOwner;
    public readonly Transform transform;
    public readonly List<Collider> colliders = new(1);
    public readonly List<Joint> joints = new(0);

    /// <summary>transform.version when the body and its transform last agreed.</summary>
    public int version;
    public Vector3 centerOfMass;
    public Vector3 builtScale;
    public int listIndex = -1, depth;
    public bool dirty, wasActive;
    /// <summary>When it was last placed outside the solver (see PhysicsWorld.Placed), and whether the triggers are to look.</summary>
    public int placedAt;
    public bool placedQueued;
    public float dampingDt = -1f, dampingDrag = -1f, dampingAngular = -1f;

    public PhysicsBody(JRigidBody jbody, Rigidbody? rb, GameObject? staticOwner, Transform transform)
    {
        this.jbody = jbody;
        this.rb = rb;
        this.staticOwner = staticOwner;
        this.transform = transform;
        jbody.Tag = this;
    }

    public bool isStatic => rb is null;
    public bool isDynamic => rb is not null && !rb.isKinematic;

    /// <summary>Where the transform's origin is for the body's current pose.</summary>
    public Vector3 TransformPosition() => (Vector3)jbody.Position - Vector3.Transform(centerOfMass, (Quaternion)jbody.Orientation);

    /// <summary>Puts the Jitter body where the transform is.</summary>
    public void PlaceAtTransform()
    {
        var rot = transform.rotation;
        jbody.Orientation = rot;
        jbody.Position = transform.position + Vector3.Transform(centerOfMass, rot);
        version = transform.version;
        PhysicsWorld.Placed(this);
    }

    public int ComputeDepth()
    {
        int d = 0;
        for (var t = transform; t.hasParent; t = t.parent) d++;
        return d;
    }

    public MotionType motionType => rb is null ? MotionType.Static : rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
}
