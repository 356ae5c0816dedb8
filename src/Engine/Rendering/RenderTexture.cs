namespace OutbreakCity.Engine;

/// <summary>A picture a camera renders into (minimap, previews); the host owns the pixels.</summary>
public sealed class RenderTexture
{
    public readonly int width, height;
    /// <summary>Host-side handle (the GPU picture); the interface draws it through a draw command.</summary>
    public object? hostData;
    /// <summary>While set, live cameras that target it redraw it every frame; clear it to keep a still picture (see <see cref="Camera.Render"/>).</summary>
    public bool renderRequested = true;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"RenderTexture size {width}x{height} must be positive.");
        this.width = width;
        this.height = height;
    }
}
