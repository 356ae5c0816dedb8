using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// A round window onto a texture: the largest disc that fits the element shows the part of the texture
/// around <see cref="uvCenter"/>, <see cref="uvRadius"/> across on each axis, turned by <see cref="angle"/>
/// (degrees, clockwise on screen). A round map that turns with the view is one of these.
/// </summary>
public sealed class DiscImage : Graphic
{
    public Texture? texture;
    /// <summary>Texture point at the disc's centre, 0..1, y down.</summary>
    public Vector2 uvCenter = new(0.5f, 0.5f);
    /// <summary>How far the rim reaches from the centre, in texture units on each axis.</summary>
    public Vector2 uvRadius = new(0.5f, 0.5f);
    public float angle;
    /// <summary>Triangles of the fan; more is rounder.</summary>
    public int segments = 48;

    internal override void Emit(RectTransform r, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.a <= 0f) return;
        var rect = r.screenRect;
        float radius = MathF.Min(rect.width, rect.height) * 0.5f;
        int n = Math.Clamp(segments, 8, 256);
        if (!(radius > 0f)) return;
        var c = rect.center;
        int count = n * 3;
        UIDraw.Rent(count, out var v, out var t);
        float rad = -angle * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 Uv(float x, float y) => uvCenter + new Vector2(x * cos - y * sin, x * sin + y * cos) * uvRadius;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            float x0 = MathF.Cos(a0), y0 = MathF.Sin(a0), x1 = MathF.Cos(a1), y1 = MathF.Sin(a1);
            int m = i * 3;
            v[m] = c; t[m] = uvCenter;
            v[m + 1] = c + new Vector2(x0, y0) * radius; t[m + 1] = Uv(x0, y0);
            v[m + 2] = c + new Vector2(x1, y1) * radius; t[m + 2] = Uv(x1, y1);
        }
        FinishTriangles(r, v, t, count);
        UIDraw.commands.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Triangles,
            rect = rect,
            color = color,
            texture = texture,
            uv = new RectF(0, 0, 1, 1),
            vertices = v,
            vertexUv = t,
            vertexCount = count,
            pivot = r.screenPivot,
        });
    }
}
