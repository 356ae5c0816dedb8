using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>A perspective (or orthographic) view of the scene. The enabled camera tagged "MainCamera" (else the first enabled one) is drawn.</summary>
public sealed class Camera : Component
{
    internal static readonly List<Camera> all = new();

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the view height in units when orthographic.</summary>
    public float orthographicSize = 5f;
    public int cullingMask = ~0;
    /// <summary>Per-layer draw distances; 0 means the far plane.</summary>
    public readonly float[] layerCullDistances = new float[32];
    public Color backgroundColor = new(0.45f, 0.62f, 0.85f);
    /// <summary>Clears to <see cref="backgroundColor"/> instead of drawing the sky gradient.</summary>
    public bool solidBackground;
    /// <summary>Draw order among cameras that render to the screen; higher draws later.</summary>
    public float depth;
    /// <summary>When set, the camera renders into this picture instead of the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Added to the transform's pose when drawing only (camera shake); game logic never sees it.</summary>
    public Vector3 poseOffsetPosition;
    public Quaternion poseOffsetRotation = Quaternion.Identity;

    /// <summary>The host draws a camera into its target at once (set by the window host; headless leaves it empty).</summary>
    public static Action<Camera>? renderNow;

    public static IReadOnlyList<Camera> allCameras => all;

    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in all)
            {
                if (c.targetTexture is not null) continue;
                if (c.gameObject.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Width / height of what it draws into.</summary>
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 16f / 9f;

    /// <summary>Size of what it draws into: its target picture, else the window.</summary>
    public int pixelWidth => targetTexture?.width ?? UIDraw.screenWidth;
    public int pixelHeight => targetTexture?.height ?? UIDraw.screenHeight;

    /// <summary>How many times it was drawn on request (headless counts requests too).</summary>
    public int renderCount { get; private set; }

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) all.Add(this);
        else all.Remove(this);
    }

    /// <summary>Draws this camera once into its target picture now (a still map picture); without a host only the count moves.</summary>
    public void Render()
    {
        renderCount++;
        renderNow?.Invoke(this);
    }

    /// <summary>World pose it is drawn from this frame: interpolated transform plus the shake offset.</summary>
    public Matrix4x4 GetViewPose()
    {
        var m = transform.GetRenderMatrix();
        Matrix4x4.Decompose(m, out _, out var rot, out var pos);
        return Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rot * poseOffsetRotation)) *
               Matrix4x4.CreateTranslation(pos + Vector3.Transform(poseOffsetPosition, rot));
    }

    public Matrix4x4 worldToCameraMatrix => transform.worldToLocalMatrix;

    /// <summary>Distance beyond which a renderer of this layer is not drawn (its own limit first, when set).</summary>
    public float CullDistanceFor(int layer, float ownLimit = 0f)
    {
        float d = ownLimit > 0f ? ownLimit : layerCullDistances[layer & 31];
        return d > 0f ? MathF.Min(d, farClipPlane) : farClipPlane;
    }

    /// <summary>The view volume at the given pose, for culling.</summary>
    public Frustum GetFrustum(Matrix4x4 pose) => orthographic
        ? Frustum.Orthographic(pose, orthographicSize, aspect, nearClipPlane, farClipPlane)
        : Frustum.Perspective(pose, fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// Whether something with these world bounds on this layer is drawn from the pose:
    /// in the culling mask, within the layer's distance (to the nearest point of the bounds), inside the view volume.
    /// </summary>
    public bool ShouldDraw(in Frustum frustum, Vector3 eye, Bounds worldBounds, int layer, float ownLimit = 0f)
    {
        if ((cullingMask & (1 << (layer & 31))) == 0) return false;
        float limit = CullDistanceFor(layer, ownLimit);
        if (worldBounds.SqrDistance(eye) > limit * limit) return false;
        return frustum.Intersects(worldBounds);
    }

    /// <summary>Screen pixels (y down from the top) and depth along the view; z &lt; 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = transform;
        var p = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        float sx, sy;
        if (orthographic)
        {
            sx = p.X / (orthographicSize * aspect);
            sy = p.Y / orthographicSize;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            sx = p.X / (z * tan * aspect);
            sy = p.Y / (z * tan);
        }
        return new Vector3((sx * 0.5f + 0.5f) * pixelWidth, (0.5f - sy * 0.5f) * pixelHeight, p.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (y down from the top).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / pixelWidth * 2f - 1f;
        float ny = 1f - screen.Y / pixelHeight * 2f;
        var t = transform;
        if (orthographic)
        {
            var origin = t.position + t.right * (nx * orthographicSize * aspect) + t.up * (ny * orthographicSize);
            return new Ray(origin, t.forward);
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var dir = t.forward + t.right * (nx * tan * aspect) + t.up * (ny * tan);
        return new Ray(t.position, dir);
    }

    internal static void Reset() => renderNow = null;
}
