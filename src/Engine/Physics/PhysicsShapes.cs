using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace OutbreakCity.Engine;

/// <summary>A Jitter shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider collider { get; }
}

internal sealed class ColliderBoxShape(Collider c, JVector size) : BoxShape(size), IColliderShape
{
    public Collider collider { get; } = c;
}

internal sealed class ColliderSphereShape(Collider c, float radius) : SphereShape(radius), IColliderShape
{
    public Collider collider { get; } = c;
}

internal sealed class ColliderCapsuleShape(Collider c, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider collider { get; } = c;
}

internal sealed class ColliderTransformedShape(Collider c, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider collider { get; } = c;

    /// <summary>
    /// The inner shape's own exact ray test, in its frame (the offset is a rotation and a shift), instead of the
    /// general iterative one: a ray against a box or a sphere is most of what the game's queries do.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var m = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, m);
        var d = JVector.TransposedTransform(direction, m);
        if (!OriginalShape.LocalRayCast(o, d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(n, m);
        return true;
    }
}

internal sealed class ColliderTriangleShape(Collider c, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider collider { get; } = c;
}

/// <summary>Turns colliders into Jitter shapes placed in their body's frame.</summary>
internal static class ShapeBuilder
{
    private const float MinSize = 1e-3f;

    /// <summary>One collider's primitive before it is offset by the body's centre of mass.</summary>
    internal struct ShapePlan
    {
        public Collider collider;
        public RigidBodyShape? primitive;   // null for meshes
        public Vector3 position;            // in the body frame, unscaled
        public Quaternion rotation;
        public Vector3 scale;
        public float volume;
    }

    private static float Safe(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), MinSize) : MinSize;

    /// <summary>The collider's pose in the body's frame (the body has no scale; the collider keeps its world scale).</summary>
    internal static void RelativePose(Collider c, Transform bodyTransform, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var t = c.transform;
        scale = t.lossyScale;
        if (t == bodyTransform)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Inverse(bodyTransform.rotation);
        position = Vector3.Transform(t.position - bodyTransform.position, inv);
        rotation = Quaternion.Normalize(inv * t.rotation);
    }

    internal static ShapePlan Describe(Collider c, Transform bodyTransform)
    {
        RelativePose(c, bodyTransform, out var pos, out var rot, out var scale);
        c.builtPosition = pos; c.builtRotation = rot; c.builtScale = scale;
        var plan = new ShapePlan { collider = c, rotation = rot, scale = scale };
        plan.position = pos + Vector3.Transform(c.center * scale, rot);
        var s = Vector3.Abs(scale);
        switch (c)
        {
            case BoxCollider box:
            {
                var size = new Vector3(Safe(box.size.X * s.X), Safe(box.size.Y * s.Y), Safe(box.size.Z * s.Z));
                plan.primitive = new ColliderBoxShape(c, size);
                plan.volume = size.X * size.Y * size.Z;
                break;
            }
            case SphereCollider sphere:
            {
                float r = Safe(sphere.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
                plan.primitive = new ColliderSphereShape(c, r);
                plan.volume = 4f / 3f * MathF.PI * r * r * r;
                break;
            }
            case CapsuleCollider cap:
            {
                // The capsule runs along y in Jitter; other directions turn it.
                float axisScale = cap.direction == 0 ? s.X : cap.direction == 1 ? s.Y : s.Z;
                float radialScale = cap.direction == 0 ? MathF.Max(s.Y, s.Z) : cap.direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
                float r = Safe(cap.radius * radialScale);
                float length = MathF.Max(0f, Safe(cap.height * axisScale) - 2f * r);
                plan.primitive = new ColliderCapsuleShape(c, r, length);
                plan.volume = MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
                if (cap.direction == 0) plan.rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                else if (cap.direction == 2) plan.rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            }
        }
        return plan;
    }

    /// <summary>The final shape of a primitive plan, offset so the body's origin is its centre of mass.</summary>
    internal static RigidBodyShape Place(in ShapePlan plan, Vector3 centerOfMass)
    {
        var offset = plan.position - centerOfMass;
        bool turned = MathF.Abs(plan.rotation.W) < 0.999999f;
        if (offset.LengthSquared() < 1e-12f && !turned) return plan.primitive!;
        var m = JMatrix.CreateFromQuaternion(plan.rotation);
        return new ColliderTransformedShape(plan.collider, plan.primitive!, offset, m);
    }

    /// <summary>Triangles of a mesh collider, each its own shape, in the body's frame.</summary>
    internal static void AddMesh(MeshCollider mc, in ShapePlan plan, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        var src = mc.vertices;
        var tris = mc.triangles;
        if (src.Length < 3 || tris.Length < 3) return;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            verts[i] = Vector3.Transform((src[i] + mc.center) * plan.scale, mc.builtRotation) + mc.builtPosition - centerOfMass;
        }
        int count = tris.Length - tris.Length % 3;
        for (int i = 0; i < count; i++)
            if ((uint)tris[i] >= (uint)verts.Length)
            {
                Log.Warning($"Mesh collider on '{mc.name}' has a triangle index out of range; its mesh is ignored.");
                return;
            }
        var mesh = new TriangleMesh(verts, tris.AsSpan(0, count), true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangleShape(mc, mesh, i));
    }
}
