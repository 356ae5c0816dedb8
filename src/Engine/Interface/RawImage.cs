namespace OutbreakCity.Engine;

/// <summary>A texture or a camera's target picture shown as is, with an optional part of it (uvRect, 0..1, y down).</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public RenderTexture? renderTexture;
    public RectF uvRect = new(0, 0, 1, 1);

    internal override void Emit(RectTransform r, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.a <= 0f) return;
        var cmd = RectCommand(r, r.screenRect, color);
        cmd.texture = texture;
        cmd.renderTexture = renderTexture;
        cmd.uv = uvRect;
        UIDraw.commands.Add(cmd);
    }
}
