/*
 * Turns a sprite or a plain colour into draw commands on UIDraw.commands. Emit starts from the
 * element's screen rectangle, may shrink it to the sprite's proportions, then takes one of three
 * paths: a whole rectangle, a rectangle cut together with its texture coordinates by CutLinear, or
 * a triangle fan from EmitRadial. Simple images ignore the fill settings, and a filled image at 0
 * emits nothing.
 */
using System.Numerics;

namespace OutbreakCity.Engine;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite or a plain colour filling the element's rectangle, or part of it: filled images show
/// <see cref="fillAmount"/> of the picture from an origin (horizontal: 0 left, 1 right; vertical:
/// 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left).
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    public float fillAmount
    {
        get => fill;
        // NaN is stored as 0, so the comparisons against 0 and 1 in Emit always have a real number
        // to work on.
        set => fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    internal override void Emit(RectTransform r, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.a <= 0f) return;
        var rect = r.screenRect;
        var uv = sprite?.uv ?? new RectF(0, 0, 1, 1);
        if (preserveAspect && sprite is not null && sprite.rect.height > 0 && rect.height > 0)
            rect = FitAspect(rect, sprite.rect.width / sprite.rect.height);
        if (type == ImageType.Filled)
        {
            if (fill <= 0f) return;
            if (fillMethod == FillMethod.Radial360)
            {
                // A full radial image needs no fan and falls through to the plain rectangle.
                if (fill < 1f) { EmitRadial(r, rect, uv, color); return; }
            }
            else if (fill < 1f) CutLinear(ref rect, ref uv);
        }
        var cmd = RectCommand(r, rect, color);
        cmd.texture = sprite?.texture;
        cmd.uv = uv;
        UIDraw.commands.Add(cmd);
    }

    private static RectF FitAspect(RectF rect, float aspect)
    {
        // A rectangle wider than the sprite keeps its height and is centred sideways: 200×100 with
        // aspect 1 gives w = 100, moved right by 50. Otherwise the width is kept and the height
        // shrinks.
        if (rect.width / rect.height > aspect)
        {
            float w = rect.height * aspect;
            return new RectF(rect.x + (rect.width - w) * 0.5f, rect.y, w, rect.height);
        }
        float h = rect.width / aspect;
        return new RectF(rect.x, rect.y + (rect.height - h) * 0.5f, rect.width, h);
    }

    private void CutLinear(ref RectF rect, ref RectF uv)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            // Rectangle and texture lose the same share, so the picture is cropped, not squeezed.
            // At width 200 and fill 0.25, cut is 150 and 50 remain; origin 1 also shifts x by 150
            // to keep the right end.
            float cut = rect.width * (1 - fill), uvCut = uv.width * (1 - fill);
            rect.width -= cut;
            uv.width -= uvCut;
            if (fillOrigin == 1) { rect.x += cut; uv.x += uvCut; }
        }
        else
        {
            // Screen and texture y run downwards: filling from the bottom keeps the lower part.
            float cut = rect.height * (1 - fill), uvCut = uv.height * (1 - fill);
            rect.height -= cut;
            uv.height -= uvCut;
            if (fillOrigin != 1) { rect.y += cut; uv.y += uvCut; }
        }
    }

    private void EmitRadial(RectTransform r, RectF rect, RectF uv, Color color)
    {
        var c = rect.center;
        float hw = rect.width * 0.5f, hh = rect.height * 0.5f;
        if (hw <= 0 || hh <= 0) return;
        // Angles in degrees on screen (y down): 0 right, 90 bottom; clockwise is increasing.
        float start = (fillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float dir = fillClockwise ? 1f : -1f;
        float sweep = fill * 360f;
        // Angle from the centre to the lower right corner; the other three mirror it. A square
        // gives 45, 135, 225 and 315.
        float a = MathF.Atan2(hh, hw) * Mathf.Rad2Deg;
        // Room for the start, up to four corners and the end of the sweep.
        Span<float> offsets = stackalloc float[6];
        int n = 0;
        offsets[n++] = 0;
        Span<float> corners = [a, 180 - a, 180 + a, 360 - a];
        Span<float> inside = stackalloc float[4];
        int k = 0;
        foreach (float corner in corners)
        {
            // Measures each corner from the start along the fill direction. On a square filled
            // clockwise from the top (270) by half, 315 gives 45 and 45 gives 135, both inside the
            // sweep of 180; the other two give 225 and 315 and are dropped.
            float off = Mathf.Repeat((corner - start) * dir, 360f);
            // Corners at either end of the sweep are left out, as they would only add triangles
            // with no area.
            if (off > 1e-4f && off < sweep - 1e-4f) inside[k++] = off;
        }
        // The corners come in screen angle order, which need not be sweep order; the fan needs
        // them ascending.
        inside[..k].Sort();
        foreach (float off in inside[..k]) offsets[n++] = off;
        offsets[n++] = sweep;

        // Each pair of neighbouring offsets makes one triangle: 0, 45, 135, 180 give three, so
        // nine vertices.
        int count = (n - 1) * 3;
        UIDraw.Rent(count, out var v, out var t);
        int m = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = Edge(c, hw, hh, start + dir * offsets[i]);
            var p1 = Edge(c, hw, hh, start + dir * offsets[i + 1]);
            v[m] = c; v[m + 1] = p0; v[m + 2] = p1;
            for (int j = 0; j < 3; j++)
            {
                var p = v[m + j];
                // Texture coordinates come from the position within the unrotated rectangle, so
                // they must be set before FinishTriangles turns the vertices.
                t[m + j] = new Vector2(uv.x + (p.X - rect.x) / rect.width * uv.width, uv.y + (p.Y - rect.y) / rect.height * uv.height);
            }
            m += 3;
        }
        FinishTriangles(r, v, t, count);
        UIDraw.commands.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Triangles,
            rect = rect,
            color = color,
            texture = sprite?.texture,
            uv = uv,
            vertices = v,
            vertexUv = t,
            vertexCount = count,
            pivot = r.screenPivot,
        });
    }

    /// <summary>Where a ray from the centre at an angle leaves the rectangle.</summary>
    private static Vector2 Edge(Vector2 c, float hw, float hh, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        // A ray almost parallel to a pair of sides gets a huge distance instead of a division by
        // nearly zero, so the other pair decides in the minimum below.
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}
