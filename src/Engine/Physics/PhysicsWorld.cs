using System.Numerics;

namespace OutbreakCity.Engine;

// Skeleton: the Jitter2-backed implementation replaces these bodies.
internal static partial class PhysicsWorld
{
    internal static void Step(float dt) { }
    internal static void Reset() { }
    internal static void OnShapeChanged(Collider c) { }
    internal static void OnColliderLive(Collider c, bool live) { }
    internal static void OnBodyChanged(Rigidbody rb) { }
    internal static Vector3 ClosestPoint(Collider c, Vector3 p) => p;
    internal static bool RaycastCollider(Collider c, Ray ray, out RaycastHit hit, float maxDistance) { hit = default; return false; }
}
