/*
 * Keeps a chosen index into options and, while open, a list of buttons built on a canvas of its
 * own. A click toggles between Show and Hide; clicking an entry goes through value, which clamps
 * the index, refreshes the caption and raises onValueChanged only on a change, and then hides the
 * list. The list field doubles as the open flag, so Hide sets it to null to let Show build a new
 * one.
 */
using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// A choice among text options: clicking opens a list over everything else; picking an entry
/// sets <see cref="value"/>, clicking anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int current;
    private GameObject? list;

    public List<string> options = new();
    /// <summary>Shows the chosen option.</summary>
    public Text? captionText;
    public float itemHeight = 40f;
    public int itemFontSize = 22;
    public Color listColor = new(0.12f, 0.12f, 0.14f, 0.95f);
    public Color itemTextColor = Color.white;
    public Color chosenColor = new(0.3f, 0.45f, 0.7f, 1f);
    public event Action<int>? onValueChanged;

    public int value
    {
        get => current;
        set => Set(value, true);
    }

    public bool expanded => list is not null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // Math.Clamp throws when the maximum is below the minimum, so an empty list is handled
        // first and gives 0. With three options, 7 becomes 2.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != current;
        current = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged?.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // The options list can be shortened after a choice was made; an index past its end then
        // shows an empty caption.
        if (captionText is not null) captionText.text = current < options.Count ? options[current] : "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (expanded) Hide(); else Show();
    }

    public void Show()
    {
        if (expanded || options.Count == 0) return;
        var own = rectTransform;
        own.CalculateLayout();
        var at = own.screenRect;

        list = new GameObject("Dropdown List");
        var canvas = list.AddComponent<Canvas>(c => c.sortOrder = 30000);
        var root = canvas.rectTransform;
        root.CalculateLayout();
        // The rectangle is in window pixels but Place takes canvas units, hence the divisions by
        // k: at k = 1.5, a width of 300 pixels becomes 200 units.
        float k = canvas.scaleFactor;

        // A full-screen catcher behind the items closes the list on any click outside it.
        var blocker = RectTransform.Create("Blocker", root.transform).Stretch();
        blocker.gameObject.AddComponent<Image>(i => i.color = Color.clear);
        blocker.gameObject.AddComponent<Button>().onClick += Hide;

        float h = itemHeight * options.Count;
        float top = at.yMax / k;
        // The list opens upwards only when it would overflow the bottom and fits above; otherwise
        // it stays below. With k = 1, screen height 720, a control from 600 to 640 and h = 120,
        // 760 overflows and 480 is free, so top = 480.
        if ((at.yMax + h * k) > UIDraw.screenHeight && at.y - h * k >= 0) top = at.y / k - h;
        var panel = RectTransform.Create("Items", root.transform)
            .Place(new Vector2(0, 1), new Vector2(at.x / k, -top), new Vector2(at.width / k, h), new Vector2(0, 1));
        panel.gameObject.AddComponent<Image>(i => i.color = listColor);

        for (int n = 0; n < options.Count; n++)
        {
            // The click handler runs after the loop, when n has already reached options.Count, so
            // it needs its own copy of the index.
            int index = n;
            var item = RectTransform.Create("Item " + n, panel.transform)
                .Place(new Vector2(0, 1), new Vector2(0, -itemHeight * n), new Vector2(at.width / k, itemHeight), new Vector2(0, 1));
            item.gameObject.AddComponent<Image>(i => i.color = n == current ? chosenColor : Color.clear);
            item.gameObject.AddComponent<Button>().onClick += () => { value = index; Hide(); };
            var label = RectTransform.Create("Label", item.transform).Stretch(12, 0, 12, 0);
            label.gameObject.AddComponent<Text>(t =>
            {
                t.text = options[index];
                t.fontSize = itemFontSize;
                t.color = itemTextColor;
                t.alignment = TextAnchor.MiddleLeft;
                t.wrap = false;
            });
        }
    }

    public void Hide()
    {
        if (list is null) return;
        list.SetActive(false);
        Destroy(list);
        list = null;
    }

    internal override void OnLiveChanged(bool isLive)
    {
        base.OnLiveChanged(isLive);
        if (!isLive) Hide();
    }
}
