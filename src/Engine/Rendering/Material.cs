namespace OutbreakCity.Engine;

public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>How a surface looks: a colour multiplied with the vertex colours, and optional texture.</summary>
public sealed class Material
{
    public string name = "Material";
    public Color color = Color.white;
    public Color emission = Color.black;
    /// <summary>Ignores lights and fog colour shading (skies, lights, effects).</summary>
    public bool unlit;
    public BlendMode blend = BlendMode.Opaque;
    public Texture? mainTexture;
    /// <summary>Drawn without back-face culling (thin planes, leaves).</summary>
    public bool doubleSided;

    public Material() { }
    public Material(Color color, string name = "Material") { this.color = color; this.name = name; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>A CPU-side image the host uploads; pixels row by row from the top.</summary>
public sealed class Texture
{
    public readonly int width, height;
    public readonly Color[] pixels;
    public int version { get; private set; }
    public object? hostData;
    /// <summary>Nearest-neighbour sampling (maps, pixel art) instead of bilinear.</summary>
    public bool pointFilter;
    /// <summary>Keeps smaller copies for far, tiled surfaces, so a repeated pattern fades to its average instead of shimmering.</summary>
    public bool mipmaps;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public Color GetPixel(int x, int y) => pixels[y * width + x];
    public void SetPixel(int x, int y, Color c) => pixels[y * width + x] = c;
    public void Apply() => version++;
}
