using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>A perspective view of the scene. The enabled camera tagged "MainCamera" (else the first enabled one) is drawn.</summary>
public sealed class Camera : Component
{
    internal static readonly List<Camera> all = new();

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public int cullingMask = ~0;
    /// <summary>Per-layer draw distances; 0 means the far plane.</summary>
    public readonly float[] layerCullDistances = new float[32];
    public Color backgroundColor = new(0.45f, 0.62f, 0.85f);
    /// <summary>Draw order among cameras that render to the screen; higher draws later.</summary>
    public float depth;
    /// <summary>When set, the camera renders into this picture instead of the screen.</summary>
    public RenderTexture? targetTexture;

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
    public float aspect { get; internal set; } = 16f / 9f;

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) all.Add(this);
        else all.Remove(this);
    }

    public Matrix4x4 worldToCameraMatrix => transform.worldToLocalMatrix;
}

/// <summary>A picture a camera renders into (minimap, previews); the host owns the pixels.</summary>
public sealed class RenderTexture
{
    public readonly int width, height;
    public object? hostData;
    /// <summary>Ask for one more render (for cameras that render once).</summary>
    public bool renderRequested = true;
    public RenderTexture(int width, int height) { this.width = width; this.height = height; }
}
