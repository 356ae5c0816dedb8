using System.Numerics;

namespace OutbreakCity.Engine;

public enum UIDrawKind { Rect, Text, Triangles, ClipPush, ClipPop }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Screen rectangle in pixels, origin at the top-left, y down.</summary>
public struct RectF
{
    public float x, y, width, height;
    public RectF(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public override string ToString() => $"Rect({x:0.#}, {y:0.#}, {width:0.#}, {height:0.#})";
}

/// <summary>
/// One primitive of the interface, in window pixels. The interface toolkit produces the list
/// each frame; the host only draws it, in order.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    /// <summary>Where to draw; for ClipPush the clip, already intersected with the enclosing clips (ClipPop returns to those).</summary>
    public RectF rect;
    public Color color;
    /// <summary>Rect: optional texture; uv is the source rect in 0..1 texture space.</summary>
    public Texture? texture;
    public RectF uv;
    /// <summary>Rect: a camera's target picture, drawn instead of <see cref="texture"/> when set.</summary>
    public RenderTexture? renderTexture;
    /// <summary>Rotation in degrees about <see cref="pivot"/> (pixels), clockwise on screen.</summary>
    public float rotation;
    public Vector2 pivot;
    /// <summary>Text: the string, font size in pixels, alignment inside rect, wrapping.</summary>
    public string? text;
    public float fontSize;
    public TextAnchor alignment;
    public bool wrap;
    /// <summary>Text: the toolkit has already broken the text into lines at '\n'; lines are this many pixels apart.</summary>
    public float lineHeight;
    /// <summary>
    /// Triangles: vertex positions in pixels (three per triangle, counter-clockwise as seen on
    /// screen) and uvs, sharing color/texture; the arrays may be longer than vertexCount.
    /// </summary>
    public Vector2[]? vertices;
    public Vector2[]? vertexUv;
    public int vertexCount;
}

/// <summary>Text measuring supplied by the host (the headless default is an even-width estimate).</summary>
public static class TextMetrics
{
    /// <summary>Size in pixels of a single line of text at a font size.</summary>
    public static Func<string, float, Vector2> measure = (s, size) => new Vector2(s.Length * size * 0.5f, size);
}
