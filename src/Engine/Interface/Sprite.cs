namespace OutbreakCity.Engine;

/// <summary>A picture: a texture and the part of it to show, in texture pixels from the top-left.</summary>
public sealed class Sprite
{
    public readonly Texture texture;
    public readonly RectF rect;
    public string name = "Sprite";

    public Sprite(Texture texture) : this(texture, new RectF(0, 0, texture.width, texture.height)) { }

    public Sprite(Texture texture, RectF rect)
    {
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        this.rect = rect;
    }

    /// <summary>The shown part in 0..1 texture space, y down.</summary>
    public RectF uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
