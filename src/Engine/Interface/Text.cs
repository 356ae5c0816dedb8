using System.Text;

namespace OutbreakCity.Engine;

/// <summary>
/// A string drawn in the element's rectangle: size in canvas units, colour, alignment, word
/// wrapping, and optional best fit (the largest size from minSize to maxSize that fits).
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Break lines at spaces to fit the width (explicit '\n' always breaks).</summary>
    public bool wrap = true;
    public bool bestFit;
    public int minSize = 10, maxSize = 40;
    /// <summary>Distance between lines as a multiple of the size.</summary>
    public float lineSpacing = 1.15f;

    // Last layout, so steady text is not re-broken every frame.
    private string? cachedText;
    private float cachedWidth = -1, cachedHeight = -1, cachedScale = -1;
    private int cachedSize, cachedMin, cachedMax;
    private bool cachedWrap, cachedBestFit;
    private string lines = "";
    private int shownSize;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => content;
        set => content = value ?? "";
    }

    /// <summary>The size actually drawn (differs from fontSize with best fit).</summary>
    public int resolvedSize { get { Layout(rectTransform); return shownSize; } }

    /// <summary>Width in canvas units of the longest line at the drawn size, as laid out.</summary>
    public float preferredWidth
    {
        get
        {
            Layout(rectTransform);
            float w = 0;
            foreach (var line in lines.Split('\n')) w = MathF.Max(w, TextMetrics.measure(line, shownSize).X);
            return w;
        }
    }

    internal override void Emit(RectTransform r, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.a <= 0f || content.Length == 0) return;
        Layout(r);
        float k = r.screenScale.Y;
        var cmd = RectCommand(r, r.screenRect, color);
        cmd.kind = UIDrawKind.Text;
        cmd.text = lines;
        cmd.fontSize = shownSize * k;
        cmd.lineHeight = shownSize * lineSpacing * k;
        cmd.alignment = alignment;
        cmd.wrap = wrap;
        UIDraw.commands.Add(cmd);
    }

    private void Layout(RectTransform r)
    {
        var size = r.rect;
        float k = r.screenScale.Y;
        if ((object?)cachedText == content && cachedWidth == size.width && cachedHeight == size.height && cachedScale == k
            && cachedSize == fontSize && cachedWrap == wrap && cachedBestFit == bestFit && cachedMin == minSize && cachedMax == maxSize)
            return;
        cachedText = content; cachedWidth = size.width; cachedHeight = size.height; cachedScale = k;
        cachedSize = fontSize; cachedWrap = wrap; cachedBestFit = bestFit; cachedMin = minSize; cachedMax = maxSize;

        int chosen = Math.Max(1, fontSize);
        if (bestFit)
        {
            int lo = Math.Max(1, Math.Min(minSize, maxSize)), hi = Math.Max(lo, maxSize);
            chosen = lo;
            for (int s = hi; s >= lo; s--)
            {
                if (Fits(Break(content, s, size.width), s, size)) { chosen = s; break; }
            }
        }
        shownSize = chosen;
        lines = Break(content, chosen, size.width);
    }

    private bool Fits(string broken, int s, RectF size)
    {
        int count = 0;
        float widest = 0;
        foreach (var line in broken.Split('\n'))
        {
            widest = MathF.Max(widest, TextMetrics.measure(line, s).X);
            count++;
        }
        float height = s + (count - 1) * s * lineSpacing;
        return height <= size.height + 0.5f && widest <= size.width + 0.5f;
    }

    /// <summary>Breaks the text into lines no wider than the width (words longer than a line stay whole).</summary>
    private string Break(string s, int fontPx, float width)
    {
        if (!wrap || width <= 0) return s;
        // Most labels fit on one line: no need to rebuild the string.
        if (s.IndexOf('\n') < 0 && TextMetrics.measure(s, fontPx).X <= width) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (var paragraph in s.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && TextMetrics.measure(candidate, fontPx).X > width)
                {
                    sb.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else line.Clear().Append(candidate);
            }
            sb.Append(line);
        }
        return sb.ToString();
    }
}
