/*
 * Turns Joint components into three Jitter constraints each: a ball socket, a cone limit and a
 * twist limit. QueueJoint only lists a joint and raises structureDirty; the next Flush calls
 * FlushJoints after colliders and bodies are settled, which tears each listed joint down and
 * builds it again if it is still live. A joint whose bodies are not there yet is parked in
 * waitingJoints until a new body makes RetryWaitingJoints queue it again.
 */
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace OutbreakCity.Engine;

internal static partial class PhysicsWorld
{
    private static readonly List<Joint> queuedJoints = new();
    private static readonly List<Joint> waitingJoints = new();

    private static void ResetJoints()
    {
        queuedJoints.Clear();
        waitingJoints.Clear();
    }

    internal static void QueueJoint(Joint j)
    {
        if (j.queued) return;
        j.queued = true;
        queuedJoints.Add(j);
        structureDirty = true;
    }

    /// <summary>A new body may be what a waiting joint needs.</summary>
    private static void RetryWaitingJoints()
    {
        foreach (var j in waitingJoints) { j.waiting = false; QueueJoint(j); }
        waitingJoints.Clear();
    }

    private static void FlushJoints()
    {
        for (int i = 0; i < queuedJoints.Count; i++)
        {
            var j = queuedJoints[i];
            j.queued = false;
            RemoveConstraints(j);
            if (j.isActiveAndEnabled && !j.destroyed) BuildJoint(j);
        }
        queuedJoints.Clear();
    }

    private static void RemoveConstraints(Joint j)
    {
        // Removing a body from the world takes its constraints along, so a handle may already be
        // invalid here and must not be removed twice.
        if (j.socket is { IsValid: true }) world.Remove(j.socket);
        if (j.cone is { IsValid: true }) world.Remove(j.cone);
        if (j.twist is { IsValid: true }) world.Remove(j.twist);
        j.socket = null; j.cone = null; j.twist = null;
        if (j.bodyPair != 0) { jointPairs.Remove(j.bodyPair); j.bodyPair = 0; }
        j.bodyA?.joints.Remove(j);
        j.bodyB?.joints.Remove(j);
        j.bodyA = j.bodyB = null;
    }

    private static void BuildJoint(Joint j)
    {
        var a = j.GetComponent<Rigidbody>()?.body;
        var b = j.connectedBody?.body;
        // No connectedBody at all is fine and ties the joint to the world; a named one without a
        // world body, or a joint from a body to itself, has to wait.
        if (a is null || (j.connectedBody is not null && b is null) || a == b)
        {
            if (!j.waiting) { j.waiting = true; waitingJoints.Add(j); }
            return;
        }
        var ja = a.jbody;
        var jb = b?.jbody ?? world.NullBody;
        var t = j.transform;
        JVector anchor = t.TransformPoint(j.anchor);
        JVector axis = Vec3.Normalize(t.TransformDirection(j.axis));
        if (axis.LengthSquared() < 0.5f) axis = JVector.UnitX;
        float swing = Math.Clamp(j.swingLimit, 0f, 179f);
        // Limits given the wrong way round are swapped: low 30 and high -20 become -20 to 30.
        float low = MathF.Min(j.lowTwistLimit, j.highTwistLimit), high = MathF.Max(j.lowTwistLimit, j.highTwistLimit);

        j.socket = world.CreateConstraint<BallSocket>(ja, jb);
        j.socket.Initialize(anchor);
        j.cone = world.CreateConstraint<ConeLimit>(ja, jb);
        j.cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
        j.twist = world.CreateConstraint<TwistAngle>(ja, jb);
        j.twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        a.joints.Add(j);
        j.bodyA = a;
        if (b is not null)
        {
            b.joints.Add(j);
            j.bodyB = b;
            // The key is kept on the joint so that RemoveConstraints takes out the same pair; 0
            // means no pair was listed.
            j.bodyPair = PairKey(a.rb!, b.rb!);
            jointPairs.Add(j.bodyPair);
        }
    }
}
