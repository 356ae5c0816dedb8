using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OutbreakCity.Engine;

/// <summary>
/// Velocities written by engine or game code. Jitter's own setters wake a body and restart its rest clock for any
/// non-zero value, so a body nudged by a few millimetres a second every step (a tyre holding a parked car, a
/// leaning correction) would never fall asleep. Here a write below the body's sleep speed leaves the clock running,
/// and does not wake a sleeping one; anything faster wakes it as before.
/// </summary>
internal static partial class PhysicsWorld
{
    internal static void SetVelocity(PhysicsBody b, Vector3 v)
    {
        var jb = b.jbody;
        if (!Calm(b, v)) jb.Velocity = v;
        else jb.Data.Velocity = Allowed(v, jb.AllowedMotion, MotionAxes.LinearX, MotionAxes.LinearY, MotionAxes.LinearZ);
    }

    internal static void SetAngularVelocity(PhysicsBody b, Vector3 w)
    {
        var jb = b.jbody;
        if (!Calm(b, w)) jb.AngularVelocity = w;
        else jb.Data.AngularVelocity = Allowed(w, jb.AllowedMotion, MotionAxes.AngularX, MotionAxes.AngularY, MotionAxes.AngularZ);
    }

    /// <summary>
    /// An impulse that neither wakes the body nor restarts its rest clock (Jitter's <c>ApplyImpulse</c> does both,
    /// even when told not to wake): for the small pushes that hold a resting body where it is.
    /// </summary>
    internal static void Nudge(JRigidBody jb, Vector3 impulse, Vector3 at)
    {
        if (!jb.IsActive || jb.MotionType != MotionType.Dynamic) return;
        ref var d = ref jb.Data;
        JVector j = impulse;
        d.Velocity += JVector.Multiply(j, d.InverseMassVector);
        JVector arm = Vector3.Cross(at - (Vector3)d.Position, impulse);
        d.AngularVelocity += JVector.Transform(arm, d.InverseInertiaWorld);
    }

    private static bool Calm(PhysicsBody b, Vector3 v)
    {
        float s = b.rb?.sleepSpeed ?? 0f;
        return v.LengthSquared() < s * s;
    }

    private static Vector3 Allowed(Vector3 v, MotionAxes axes, MotionAxes x, MotionAxes y, MotionAxes z) => new(
        (axes & x) != 0 ? v.X : 0f, (axes & y) != 0 ? v.Y : 0f, (axes & z) != 0 ? v.Z : 0f);

    /// <summary>
    /// A body was placed, rebuilt or removed outside the solver: vehicles asleep on it wake and find the ground again,
    /// and triggers test their overlaps afresh.
    /// </summary>
    private static void GroundChanged(PhysicsBody b)
    {
        Placed(b);
        WheelCollider.WakeStandingOn(b);
    }
}
