/*
 * Builds the interface's basic pieces as objects under a given parent, in one shared set of
 * colours. Each method creates a rectangle, adds its components and returns the part a caller goes
 * on using: the rectangle, the front text, the button or the slider. `TextButton` gets its caption
 * from `Label`, and both kinds of label take their text settings from `Style`.
 */
namespace OutbreakCity.Game.Interface;

/// <summary>The small pieces the HUD and its panels are made of: dark boxes, shadowed labels, sliders, buttons.</summary>
public static class HudWidgets
{
    public static readonly Color Backing = new(0.05f, 0.06f, 0.08f, 0.72f), Panel = new(0.08f, 0.09f, 0.11f, 0.94f),
        ButtonColor = new(0.22f, 0.24f, 0.28f, 0.95f), Accent = new(0.95f, 0.75f, 0.2f), LabelColor = new(0.93f, 0.94f, 0.96f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.85f);

    /// <summary>A coloured box; <paramref name="pointer"/> lets it catch the mouse (a button's face).</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, Color color, Vector2? pivot = null, bool pointer = false)
    {
        var r = RectTransform.Create(name, parent).Place(anchor, at, size, pivot);
        // The pointer passes through unless asked otherwise, so a decorative box does not block a
        // button behind it.
        r.gameObject.AddComponent<Image>(i => { i.color = color; i.raycastTarget = pointer; });
        return r;
    }

    /// <summary>A plain centred label in a rectangle of its own.</summary>
    public static Text PlacedLabel(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, int fontSize, Color color, Vector2? pivot = null)
    {
        // Has no shadow and starts empty; the caller sets the text on the returned component.
        var r = RectTransform.Create(name, parent).Place(anchor, at, size, pivot);
        return r.gameObject.AddComponent<Text>(t => Style(t, fontSize, TextAnchor.MiddleCenter, color, ""));
    }

    /// <summary>A label filling its parent, with a dark copy just behind it so it reads on sky and on snow.</summary>
    public static Text Label(Transform parent, string name, int size, TextAnchor align, Color color, string text = "")
    {
        // The inset leaves 8 units at the sides and 2 above and below: in a 260 by 48 box the text
        // gets 244 by 44.
        var holder = RectTransform.Create(name, parent).Stretch(8f, 2f, 8f, 2f);
        // Created before the front text, so it draws underneath.
        var shadow = RectTransform.Create("Shadow", holder.transform).Stretch();
        shadow.anchoredPosition = new Vector2(2f, -2f);
        var back = shadow.gameObject.AddComponent<Text>(t => Style(t, size, align, Shadow, text));
        var front = RectTransform.Create("Text", holder.transform).Stretch().gameObject.AddComponent<Text>(t => Style(t, size, align, color, text));
        // Ties the two copies together, and lets other code find the front text from a parent
        // object.
        holder.gameObject.AddComponent<ShadowedText>(s => { s.front = front; s.back = back; });
        return front;
    }

    /// <summary>
    /// Used for the front and the shadow alike, so their size and alignment cannot drift apart.
    /// Wrapping is off: a long text stays on one line.
    /// </summary>
    private static void Style(Text t, int size, TextAnchor align, Color color, string text)
    {
        t.fontSize = size;
        t.alignment = align;
        t.color = color;
        t.wrap = false;
        t.text = text;
    }

    /// <summary>
    /// `onClick` is added to the button's event, so callers can add further handlers to the
    /// returned button.
    /// </summary>
    public static Button TextButton(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string caption, Action onClick, Vector2? pivot = null)
    {
        var r = RectTransform.Create(name, parent).Place(anchor, at, size, pivot);
        r.gameObject.AddComponent<Image>(i => i.color = ButtonColor);
        Label(r.transform, "Caption", 20, TextAnchor.MiddleCenter, LabelColor, caption);
        var b = r.gameObject.AddComponent<Button>();
        b.onClick += onClick;
        return b;
    }

    /// <summary>A horizontal slider: a dark track, a coloured fill and a handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, float min, float max, bool whole, Color fill)
    {
        // The pivot is fixed at the middle of the left edge, so `at` places the slider's left end
        // and a wider one grows to the right.
        var r = RectTransform.Create(name, parent).Place(anchor, at, size, new Vector2(0f, 0.5f));
        r.gameObject.AddComponent<Image>(i => i.color = new Color(0.02f, 0.02f, 0.03f, 0.9f));
        var area = RectTransform.Create("Fill Area", r.transform).Stretch(2f, 2f, 2f, 2f);
        var fillRt = RectTransform.Create("Fill", area.transform).Stretch();
        // Fill and handle both ignore the pointer, leaving it to the track behind them.
        fillRt.gameObject.AddComponent<Image>(i => { i.color = fill; i.raycastTarget = false; });
        var handleArea = RectTransform.Create("Handle Area", r.transform).Stretch();
        var handle = RectTransform.Create("Handle", handleArea.transform);
        handle.sizeDelta = new Vector2(12f, 4f);
        handle.gameObject.AddComponent<Image>(i => { i.color = Color.white; i.raycastTarget = false; });
        // The slider is added last because it needs the finished fill and handle rectangles.
        return r.gameObject.AddComponent<Slider>(s =>
        {
            s.fillRect = fillRt;
            s.handleRect = handle;
            s.minValue = min;
            s.maxValue = max;
            s.wholeNumbers = whole;
        });
    }
}
