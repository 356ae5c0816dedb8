using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>Something the interface draws: a colour, and whether it takes pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Takes pointer hits (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;
    /// <summary>State colour of a button or slider using this graphic, multiplied in.</summary>
    internal Color tint = Color.white;
    private RectTransform? rt;

    public RectTransform rectTransform => rt ??= RectTransform.Ensure(gameObject);

    /// <summary>The colour's alpha, for fades.</summary>
    public float alpha
    {
        get => color.a;
        set => color.a = Mathf.Clamp01(value);
    }

    internal override void OnAttached() => rt = RectTransform.Ensure(gameObject);

    /// <summary>Adds this graphic's draw commands; <paramref name="alpha"/> is the product of its canvas groups.</summary>
    internal abstract void Emit(RectTransform r, float alpha);

    internal Color DrawColor(float groupAlpha)
    {
        var c = color * tint;
        c.a *= groupAlpha;
        return c;
    }

    internal static UIDrawCommand RectCommand(RectTransform r, RectF rect, Color c)
    {
        return new UIDrawCommand
        {
            kind = UIDrawKind.Rect,
            rect = rect,
            color = c,
            uv = new RectF(0, 0, 1, 1),
            rotation = r.screenRotation,
            pivot = r.screenPivot,
        };
    }

    /// <summary>Rotates the first <paramref name="n"/> vertices about the element's pivot and makes every triangle counter-clockwise on screen.</summary>
    internal static void FinishTriangles(RectTransform r, Vector2[] v, Vector2[] uv, int n)
    {
        float a = r.screenRotation;
        if (a != 0)
        {
            float rad = a * Mathf.Deg2Rad, c = MathF.Cos(rad), s = MathF.Sin(rad);
            var p = r.screenPivot;
            for (int i = 0; i < n; i++)
            {
                var d = v[i] - p;
                v[i] = p + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
            }
        }
        for (int i = 0; i + 2 < n; i += 3)
        {
            var e1 = v[i + 1] - v[i];
            var e2 = v[i + 2] - v[i];
            // With y down, a negative cross product is counter-clockwise on screen.
            if (e1.X * e2.Y - e1.Y * e2.X > 0)
            {
                (v[i + 1], v[i + 2]) = (v[i + 2], v[i + 1]);
                (uv[i + 1], uv[i + 2]) = (uv[i + 2], uv[i + 1]);
            }
        }
    }
}
