/*
 * Tests boxes against a camera's view volume, for perspective and orthographic views. Perspective
 * and Orthographic read position and axes from a pose through Basis, then have PlaneThrough make
 * near, far and four side planes. Intersects accepts a box unless Inside rejects it for one of the
 * six.
 */
using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>Six inward-facing planes of a view volume in world space.</summary>
public readonly struct Frustum
{
    // Inside when Dot(normal, p) + d >= 0.
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    private Frustum(Vector4 a, Vector4 b, Vector4 c, Vector4 d, Vector4 e, Vector4 f) { p0 = a; p1 = b; p2 = c; p3 = d; p4 = e; p5 = f; }

    /// <summary>
    /// W is minus the point's distance along the unit normal, so the point itself scores 0: normal
    /// (0,0,2) through (0,0,5) gives (0,0,1,-5).
    /// </summary>
    private static Vector4 PlaneThrough(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Vector4(n, -Vector3.Dot(n, point));
    }

    private static void Basis(Matrix4x4 pose, out Vector3 pos, out Vector3 right, out Vector3 up, out Vector3 fwd)
    {
        pos = pose.Translation;
        // The pose's rows are its axes; normalizing drops scale, so near, far and halfHeight stay
        // in world units.
        right = Vector3.Normalize(new Vector3(pose.M11, pose.M12, pose.M13));
        up = Vector3.Normalize(new Vector3(pose.M21, pose.M22, pose.M23));
        fwd = Vector3.Normalize(new Vector3(pose.M31, pose.M32, pose.M33));
    }

    public static Frustum Perspective(Matrix4x4 pose, float fovDegrees, float aspect, float near, float far)
    {
        Basis(pose, out var pos, out var r, out var u, out var f);
        // The field of view is vertical. At 90 degrees and aspect 1, tx is 1, and the left plane's
        // normal f + r is perpendicular to the edge ray f - r.
        float ty = MathF.Tan(fovDegrees * 0.5f * Mathf.Deg2Rad), tx = ty * aspect;
        return new Frustum(
            PlaneThrough(f, pos + f * near),
            PlaneThrough(-f, pos + f * far),
            PlaneThrough(f * tx + r, pos),
            PlaneThrough(f * tx - r, pos),
            PlaneThrough(f * ty + u, pos),
            PlaneThrough(f * ty - u, pos));
    }

    public static Frustum Orthographic(Matrix4x4 pose, float halfHeight, float aspect, float near, float far)
    {
        Basis(pose, out var pos, out var r, out var u, out var f);
        float hw = halfHeight * aspect;
        return new Frustum(
            PlaneThrough(f, pos + f * near),
            PlaneThrough(-f, pos + f * far),
            PlaneThrough(r, pos - r * hw),
            PlaneThrough(-r, pos + r * hw),
            PlaneThrough(u, pos - u * halfHeight),
            PlaneThrough(-u, pos + u * halfHeight));
    }

    /// <summary>False only when the box lies wholly outside one plane (conservative near corners).</summary>
    public bool Intersects(Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    private static bool Inside(Vector4 p, Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        // The box's reach along the normal: a centre 1 unit outside still passes when r is 2.
        float r = Vector3.Dot(b.extents, Vector3.Abs(n));
        return Vector3.Dot(n, b.center) + p.W + r >= 0f;
    }
}
