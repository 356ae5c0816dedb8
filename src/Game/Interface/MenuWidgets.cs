using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>What the menus are made of: a canvas, a dimmed backdrop, panels with a title, buttons in focus order, the focus outline.</summary>
public static class MenuWidgets
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f), FocusColor = new(1f, 0.82f, 0.3f), Muted = new(0.7f, 0.72f, 0.76f);

    /// <summary>A canvas at the HUD's scale (it follows the window's height).</summary>
    public static GameObject Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        root.AddComponent<Canvas>(c => { c.sortOrder = sortOrder; c.matchWidthOrHeight = 1f; });
        return root;
    }

    /// <summary>A full-screen dark cover that takes the pointer, so nothing under it is clicked.</summary>
    public static RectTransform Backdrop(string name, Transform parent, Color? color = null)
    {
        var r = RectTransform.Create(name, parent).Stretch();
        r.gameObject.AddComponent<Image>(i => { i.color = color ?? Dim; i.raycastTarget = true; });
        return r;
    }

    /// <summary>A centred panel with a title across its top; it takes the pointer.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 size, string title, Vector2? at = null)
    {
        var panel = Box(name, parent, new Vector2(0.5f, 0.5f), at ?? Vector2.Zero, size, HudWidgets.Panel);
        panel.GetComponent<Image>()!.raycastTarget = true;
        var head = RectTransform.Create("Title", panel.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(size.X - 40f, 48f), new Vector2(0.5f, 1f));
        Label(head.transform, "Text", 34, TextAnchor.MiddleCenter, Accent, title);
        return panel;
    }

    /// <summary>A focus for a panel, with its outline.</summary>
    public static MenuFocus Focus(GameObject panel, bool horizontal = false)
    {
        var focus = panel.AddComponent<MenuFocus>(f => f.horizontal = horizontal);
        focus.frame = Outline(panel.transform);
        return focus;
    }

    /// <summary>Four thin bars round its parent: the focus frame.</summary>
    public static RectTransform Outline(Transform parent)
    {
        var frame = RectTransform.Create("Focus", parent).Stretch();
        const float w = 3f;
        void Bar(string n, Vector2 min, Vector2 max, Vector2 size)
        {
            var b = RectTransform.Create(n, frame.transform);
            b.anchorMin = min; b.anchorMax = max; b.pivot = new Vector2(0.5f, 0.5f);
            b.sizeDelta = size; b.anchoredPosition = Vector2.Zero;
            b.gameObject.AddComponent<Image>(i => { i.color = FocusColor; i.raycastTarget = false; });
        }
        Bar("Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, w));
        Bar("Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, w));
        Bar("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(w, 0f));
        Bar("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(w, 0f));
        frame.gameObject.SetActive(false);
        return frame;
    }

    /// <summary>A button hung from its top edge at <paramref name="at"/>, joined to the focus order.</summary>
    public static Button Item(Transform parent, MenuFocus? focus, string caption, Vector2 anchor, Vector2 at, Vector2 size, Action onClick)
    {
        var b = TextButton(parent, caption, anchor, at, size, caption, onClick, new Vector2(0.5f, 1f));
        focus?.Add(b);
        return b;
    }

    /// <summary>A line of text inside a parent rectangle.</summary>
    public static Text Note(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, int fontSize, Color color, string text, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var r = RectTransform.Create(name, parent).Place(anchor, at, size);
        return Label(r.transform, "Text", fontSize, align, color, text);
    }
}
