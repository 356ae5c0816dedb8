using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>A picture drawn as a quad that always faces the camera (markers, glows, distant props).</summary>
public sealed class BillboardRenderer : Component
{
    internal static readonly List<BillboardRenderer> all = new();

    /// <summary>Null draws a plain coloured quad.</summary>
    public Texture? texture;
    /// <summary>Source rectangle in 0..1 texture space.</summary>
    public RectF uv = new(0, 0, 1, 1);
    public Color color = Color.white;
    /// <summary>Width and height in units (multiplied by the object's scale).</summary>
    public Vector2 size = Vector2.One;
    /// <summary>Point of the quad at the object's position, 0..1 from the bottom-left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Turns only about the world's up axis (trees, signs) instead of facing the camera fully.</summary>
    public bool lockVertical;
    public BlendMode blend = BlendMode.Transparent;
    /// <summary>Beyond this distance it is not drawn (0 = the camera's limit for the layer).</summary>
    public float cullDistance;

    public static IReadOnlyList<BillboardRenderer> active => all;

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) all.Add(this);
        else all.Remove(this);
    }

    /// <summary>The four world corners (bottom-left, bottom-right, top-right, top-left) seen from a camera pose.</summary>
    public void GetCorners(Vector3 cameraPosition, Vector3 cameraUp, Span<Vector3> corners)
    {
        var m = transform.GetRenderMatrix();
        var pos = m.Translation;
        var scale = transform.lossyScale;
        Vector3 toCam = cameraPosition - pos;
        Vector3 up, right;
        if (lockVertical)
        {
            up = Vector3.UnitY;
            var flat = new Vector3(toCam.X, 0f, toCam.Z);
            right = Vec3.Normalize(Vector3.Cross(flat, up));
            if (right == Vector3.Zero) right = Vector3.UnitX;
        }
        else
        {
            var fwd = Vec3.Normalize(toCam);
            right = Vec3.Normalize(Vector3.Cross(fwd, cameraUp));
            if (right == Vector3.Zero) right = Vector3.UnitX;
            up = Vector3.Cross(right, fwd);
        }
        float w = size.X * scale.X, h = size.Y * scale.Y;
        var origin = pos - right * (w * pivot.X) - up * (h * pivot.Y);
        corners[0] = origin;
        corners[1] = origin + right * w;
        corners[2] = origin + right * w + up * h;
        corners[3] = origin + up * h;
    }
}
