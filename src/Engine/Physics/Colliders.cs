using System.Numerics;
using Jitter2.Collision.Shapes;

namespace OutbreakCity.Engine;

/// <summary>
/// Base of the shapes that collide and that queries hit. Shapes are placed by the object's transform and
/// <see cref="center"/> and scale with its lossy scale. Contact and trigger callbacks go to every component
/// (enabled or not) on the collider's object and on its rigidbody's object, while those objects are active.
/// Trigger callbacks need a rigidbody on at least one side.
/// </summary>
public abstract class Collider : Component
{
    private bool trigger;
    private Vector3 centerOffset;

    public bool isTrigger { get => trigger; set { if (trigger == value) return; trigger = value; ShapeChanged(); } }
    public Vector3 center { get => centerOffset; set { centerOffset = value; ShapeChanged(); } }
    public float friction = 0.6f;
    public float bounciness = 0f;

    /// <summary>The body this collider moves with: its own or the nearest parent's.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the shape.</summary>
    public virtual Bounds bounds => new(transform.TransformPoint(center), Vector3.Zero);

    /// <summary>Shape values changed: the physics module rebuilds the shape.</summary>
    protected void ShapeChanged() => PhysicsWorld.OnShapeChanged(this);

    internal override void OnLiveChanged(bool isLive) => PhysicsWorld.OnColliderLive(this, isLive);
    internal override void OnLayerChanged() => layerCache = gameObject.layer;

    // ---- physics world bookkeeping --------------------------------------------------------
    /// <summary>The world body this collider's shapes belong to; null while out of the world.</summary>
    internal PhysicsBody? body;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal int layerCache;
    internal bool queued;
    /// <summary>Pose relative to the body when the shapes were built (children of a body).</summary>
    internal Vector3 builtPosition, builtScale;
    internal Quaternion builtRotation = Quaternion.Identity;
    internal int syncedVersion;
    /// <summary>Colliders this one never touches (<see cref="Physics.IgnoreCollision"/>).</summary>
    internal List<Collider>? ignored;

    /// <summary>Closest point of the shape to a world point (the point itself when inside).</summary>
    public virtual Vector3 ClosestPoint(Vector3 p) => PhysicsWorld.ClosestPoint(this, p);

    /// <summary>Ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => PhysicsWorld.RaycastCollider(this, ray, out hit, maxDistance);
}

public sealed class BoxCollider : Collider
{
    private Vector3 boxSize = Vector3.One;
    public Vector3 size { get => boxSize; set { boxSize = value; ShapeChanged(); } }

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var c = Vector3.Transform(center, m);
            var h = boxSize * 0.5f;
            var ex = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(c, ex * 2f);
        }
    }
}

public sealed class SphereCollider : Collider
{
    private float sphereRadius = 0.5f;
    public float radius { get => sphereRadius; set { sphereRadius = value; ShapeChanged(); } }

    public override Bounds bounds
    {
        get
        {
            var s = transform.lossyScale;
            float r = sphereRadius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return new Bounds(transform.TransformPoint(center), new Vector3(r * 2f));
        }
    }
}

public sealed class CapsuleCollider : Collider
{
    private float capRadius = 0.5f, capHeight = 2f;
    private int axis = 1;
    public float radius { get => capRadius; set { capRadius = value; ShapeChanged(); } }
    /// <summary>Total height including both caps.</summary>
    public float height { get => capHeight; set { capHeight = value; ShapeChanged(); } }
    /// <summary>0 = x, 1 = y, 2 = z.</summary>
    public int direction { get => axis; set { axis = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    public override Bounds bounds
    {
        get
        {
            var s = transform.lossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float r = capRadius * k, h = MathF.Max(capHeight * k, 2f * r);
            return new Bounds(transform.TransformPoint(center), new Vector3(h, h, h));
        }
    }
}

/// <summary>
/// A static triangle mesh (terrain, ramps). The city's buildings use boxes: one proxy each, where a mesh gives
/// every triangle its own. Triangles are one-sided: rays and contacts see (a, b, c) only from the side that
/// Vector3.Cross(b - a, c - a) points to. On a dynamic body a mesh collider is ignored.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] verts = [];
    private int[] tris = [];
    public Vector3[] vertices => verts;
    public int[] triangles => tris;

    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        verts = vertices;
        tris = triangles;
        ShapeChanged();
    }
}
