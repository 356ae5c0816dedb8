/*
 * Draws a list of interface commands through raylib in list order, so later commands cover earlier
 * ones. Draw hands rects, text and triangles to their own methods and keeps a stack of clip
 * rectangles whose top is the active scissor area. The constructor loads the fonts at several
 * pixel sizes, which needs raylib's window to be open; Measure and DrawText both choose among them
 * through FontFor, so measured and drawn widths agree. Pictures come from GpuTextures, which
 * uploads them on demand.
 */
using System.Numerics;
using Raylib_cs;
using ETexture = OutbreakCity.Engine.Texture;

namespace OutbreakCity.Engine.Desktop;

/// <summary>Draws the interface's command list: rects, pictures, text, triangles, clipping.</summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    /// <summary>
    /// Must stay in ascending order, because FontFor takes the first size that is large enough;
    /// fonts[i] is the font loaded at fontSizes[i].
    /// </summary>
    private static readonly int[] fontSizes = [16, 24, 36, 56];
    private readonly Font[] fonts;
    /// <summary>
    /// True when the fonts were loaded from the file, and so are for Dispose to unload.
    /// </summary>
    private readonly bool ownFonts;
    private readonly Stack<RectF> clips = new();
    private readonly List<string> lines = new();

    public UIRenderer(string? fontPath)
    {
        fonts = new Font[fontSizes.Length];
        if (fontPath is not null && File.Exists(fontPath))
        {
            var codepoints = Codepoints();
            for (int i = 0; i < fontSizes.Length; i++)
            {
                fonts[i] = Raylib.LoadFontEx(fontPath, fontSizes[i], codepoints, codepoints.Length);
                // Glyphs are drawn at sizes between the loaded ones, so their atlas is scaled and
                // needs blending.
                Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
            // One font without a texture is enough to switch all sizes to the built-in font.
            ownFonts = fonts.All(f => f.Texture.Id != 0);
        }
        if (!ownFonts)
        {
            Log.Warning($"font not found at '{fontPath}'; using the built-in pixel font");
            var f = Raylib.GetFontDefault();
            for (int i = 0; i < fonts.Length; i++) fonts[i] = f;
        }
    }

    /// <summary>Latin letters with accents and the punctuation the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        // Printable ASCII, then the upper part of Latin-1; the gap from 127 to 159 holds control
        // codes. A character missing from this list gets no glyph in the atlas, so texts with new
        // symbols need their code points added here.
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x160, 0x161, 0x178, 0x17D, 0x17E, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    private Font FontFor(float size)
    {
        // The 5% tolerance accepts slight enlargement instead of jumping to the next font: size
        // 16.8 needs 15.96 and takes 16, while 17 needs 16.15 and takes 24. Size 60 needs 57, more
        // than any loaded size, and falls through to the largest.
        for (int i = 0; i < fontSizes.Length; i++)
            if (fontSizes[i] >= size * 0.95f) return fonts[i];
        return fonts[^1];
    }

    public Vector2 Measure(string text, float size)
    {
        // Empty text has no width but keeps its height, so an empty label still takes up a line.
        if (string.IsNullOrEmpty(text) || size <= 0f) return new Vector2(0, size);
        return Raylib.MeasureTextEx(FontFor(size), text, size, 0f);
    }

    public void Draw(List<UIDrawCommand> commands)
    {
        // With culling off, triangles show whichever way they wind.
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.kind)
            {
                case UIDrawKind.Rect: DrawRect(c); break;
                case UIDrawKind.Text: DrawText(c); break;
                case UIDrawKind.Triangles: DrawTriangles(c); break;
                case UIDrawKind.ClipPush:
                {
                    var r = c.rect;
                    // A nested clip can only narrow its parent: a parent spanning x 0 to 100 and a
                    // child spanning 50 to 150 leave 50 to 100.
                    if (clips.Count > 0) r = Intersect(clips.Peek(), r);
                    clips.Push(r);
                    Scissor(r);
                    break;
                }
                case UIDrawKind.ClipPop:
                    // Raylib holds a single scissor rectangle, so the parent's must be set again
                    // after a pop. A pop without a push just ends scissoring.
                    if (clips.Count > 0) clips.Pop();
                    if (clips.Count > 0) Scissor(clips.Peek());
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        // Pushes left open by the list must not clip what is drawn afterwards.
        if (clips.Count > 0) Raylib.EndScissorMode();
        // Rlgl queues vertices, so they are flushed before culling returns; otherwise the queued
        // ones would be drawn with culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Scissor(RectF r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));

    private static RectF Intersect(RectF a, RectF b)
    {
        // Rectangles that do not overlap give a zero size instead of a negative one: spans 0 to 10
        // and 20 to 30 yield x 20, width 0.
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// A uv rectangle of zero size counts as unset, and DrawRect then shows the whole picture.
    /// </summary>
    private static bool HasUv(RectF uv) => uv.width != 0f || uv.height != 0f;

    private static void DrawRect(in UIDrawCommand c)
    {
        var r = c.rect;
        var color = SceneRenderer.ToRay(c.color);
        // Raylib puts the origin point of the picture at dest and turns around it, so the offset
        // is added to dest and passed as origin. With r.x 100 and pivot.X 150 the origin is 50 and
        // dest starts at 150, which leaves the unrotated left edge at 100.
        var origin = c.rotation != 0f ? c.pivot - new Vector2(r.x, r.y) : Vector2.Zero;
        var dest = new Rectangle(r.x + origin.X, r.y + origin.Y, r.width, r.height);
        var uv = HasUv(c.uv) ? c.uv : new RectF(0, 0, 1, 1);
        if (c.renderTexture is not null)
        {
            // A render texture that has no GPU target yet is skipped, not created.
            if (!GpuTextures.TryGetTarget(c.renderTexture, out var target)) return;
            // For a target 100 high, uv.y 0 with height 0.25 gives source y 75 and height −25: the
            // picture's top quarter lies in the last stored rows.
            float w = target.Texture.Width, h = target.Texture.Height;
            // Camera pictures are stored bottom-up: a negative height turns them upright.
            var src = new Rectangle(uv.x * w, (1f - uv.y - uv.height) * h, uv.width * w, -uv.height * h);
            Raylib.DrawTexturePro(target.Texture, src, dest, origin, c.rotation, color);
        }
        else if (c.texture is not null)
        {
            var tex = GpuTextures.Get(c.texture);
            var src = new Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
            Raylib.DrawTexturePro(tex, src, dest, origin, c.rotation, color);
        }
        else Raylib.DrawRectanglePro(dest, origin, c.rotation, color);
    }

    private void DrawTriangles(in UIDrawCommand c)
    {
        var v = c.vertices;
        if (v is null) return;
        // A vertexCount of 0 means the whole array; the count is capped at its length and cut to
        // whole triangles, so 8 vertices draw 6.
        int n = Math.Min(c.vertexCount > 0 ? c.vertexCount : v.Length, v.Length) / 3 * 3;
        if (n == 0) return;
        var uv = c.vertexUv;
        ETexture? t = c.texture;
        // Raylib's default texture is white, so an untextured triangle shows its plain colour.
        uint tex = t is null ? Rlgl.GetTextureIdDefault() : GpuTextures.Get(t).Id;
        var col = SceneRenderer.ToRay(c.color);
        for (int i = 0; i < n; i += 3)
        {
            // Flushes the batch if three more vertices would not fit; done before Begin so that no
            // triangle is split.
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            // After Begin: starting a triangle batch puts the default texture back on it.
            Rlgl.SetTexture(tex);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int k = 0; k < 3; k++)
            {
                var p = v[i + k];
                var q = uv is not null && i + k < uv.Length ? uv[i + k] : Vector2.Zero;
                Rlgl.TexCoord2f(q.X, q.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private void DrawText(in UIDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.text) || c.fontSize <= 0f || c.color.a <= 0f) return;
        float size = c.fontSize;
        var font = FontFor(size);
        var r = c.rect;
        lines.Clear();
        // A line height means the toolkit already broke the lines; otherwise wrap here when asked.
        bool broken = c.lineHeight > 0f;
        foreach (var raw in c.text.Split('\n'))
        {
            if (broken || !c.wrap || r.width <= 0f) { lines.Add(raw); continue; }
            Wrap(raw, font, size, r.width);
        }
        float lineHeight = broken ? c.lineHeight : size * 1.15f;
        // The last line counts only its font size: three unbroken lines at size 20 take 2 × 23 +
        // 20 = 66.
        float blockHeight = (lines.Count - 1) * lineHeight + size;
        // Alignment is numbered row by row, three to a row: 5 gives row 1, column 2, which is
        // middle right.
        int row = (int)c.alignment / 3, col = (int)c.alignment % 3;
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - blockHeight) * 0.5f, _ => r.yMax - blockHeight };
        var color = SceneRenderer.ToRay(c.color);
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                float w = Raylib.MeasureTextEx(font, line, size, 0f).X;
                float x = col switch { 0 => r.x, 1 => r.x + (r.width - w) * 0.5f, _ => r.xMax - w };
                // Whole pixels keep glyphs crisp. Only the drawn position is rounded, so y gathers
                // no rounding error from line to line.
                Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
            }
            y += lineHeight;
        }
    }

    /// <summary>
    /// Greedy wrapping that appends to lines, which the caller has cleared. A word wider than the
    /// limit gets a line of its own and overflows, and empty text still adds one empty line, so
    /// blank lines keep their height.
    /// </summary>
    private void Wrap(string text, Font font, float size, float width)
    {
        var words = text.Split(' ');
        string current = "";
        foreach (var word in words)
        {
            string attempt = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Raylib.MeasureTextEx(font, attempt, size, 0f).X > width)
            {
                lines.Add(current);
                current = word;
            }
            else current = attempt;
        }
        lines.Add(current);
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib and must not be unloaded here.
        if (!ownFonts) return;
        foreach (var f in fonts) Raylib.UnloadFont(f);
    }
}
