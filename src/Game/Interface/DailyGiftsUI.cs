/*
 * Builds and opens the daily gift panel, while the DailyGifts component it fills holds the state
 * and handles the presses. Open looks for an existing component, calls Build when there is none,
 * hands over the optional callbacks and then runs Init. Build creates the widgets, stores
 * references to them in the component and in one DayGift per card, and leaves the panel hidden.
 */
using System.Globalization;
using OutbreakCity.Game.Shops;
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The daily gifts' panel: five cards in a row (the day, the money, and whether it was taken, is due or is to
/// come), the take button on today's, and a button to put the panel away for later. The menus open it with
/// <see cref="Open"/>; the city opens it shortly after it starts.
/// </summary>
public static class DailyGiftsUI
{
    /// <summary>
    /// Higher than CityFlow.PanelsOrder (60), so on its own canvas the panel is drawn above the
    /// settings, help and controls.
    /// </summary>
    public const int SortOrder = 65;
    private static readonly Color Card = new(0.14f, 0.16f, 0.2f, 1f), TakenColor = new(0.25f, 0.6f, 0.32f, 0.95f), Cash = new(0.45f, 0.95f, 0.45f);

    /// <summary>
    /// Shows the gifts on <paramref name="screen"/> (a canvas of their own when null): the one already there, or new
    /// cards. <paramref name="pay"/> takes the money where there is no wallet of the city (the main menu).
    /// </summary>
    public static DailyGifts Open(Transform? screen = null, Action<int>? pay = null, Func<DateTime>? today = null)
    {
        // Passing true includes inactive objects in the search, so gifts that were put away are
        // found again instead of being built twice. Without a screen the whole scene is searched,
        // otherwise only what lies under that screen.
        var gifts = (screen is null ? EngineObject.FindObjectOfType<DailyGifts>(true) : screen.GetComponentInChildren<DailyGifts>(true)) ?? Build(screen);
        // A null argument keeps whatever the component already has, so reopening without callbacks
        // does not clear earlier ones. Both are set before Init runs.
        if (pay is not null) gifts.pay = pay;
        if (today is not null) gifts.today = today;
        gifts.Init();
        return gifts;
    }

    /// <summary>
    /// Makes one card per entry of the amounts (DefaultMoney when null). It does not check for
    /// existing gifts, so a second call on the same screen adds a second set; Open does that check.
    /// </summary>
    public static DailyGifts Build(Transform? screen, IReadOnlyList<int>? amounts = null)
    {
        var money = amounts ?? DailyGifts.DefaultMoney;
        var root = screen is null ? new GameObject("Daily Gifts") : RectTransform.Create("Daily Gifts", screen).Stretch().gameObject;
        if (screen is null) root.AddComponent<Canvas>(c => { c.sortOrder = SortOrder; c.matchWidthOrHeight = 1f; });
        var gifts = root.AddComponent<DailyGifts>();
        var panel = Box("Gifts", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 400f), Panel);
        // The background catches clicks, so a press between the cards does not reach what lies
        // behind the panel.
        panel.GetComponent<Image>()!.raycastTarget = true;
        gifts.panelGifts = panel.gameObject;
        var title = RectTransform.Create("Title", panel.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(800f, 48f), new Vector2(0.5f, 1f));
        Label(title.transform, "Text", 36, TextAnchor.MiddleCenter, Accent, "Daily gift");
        var sub = RectTransform.Create("Subtitle", panel.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(800f, 30f), new Vector2(0.5f, 1f));
        Label(sub.transform, "Text", 19, TextAnchor.MiddleCenter, LabelColor, "Come back every day: the fifth day pays the most.");

        const float w = 150f, gap = 18f;
        // Left edge of a row centred on the panel. Five cards take 5 * 150 + 4 * 18 = 822, so left
        // is -411 and the card centres fall at -336, -168, 0, 168 and 336. The panel is 900 wide,
        // so more than five cards of this width would not fit.
        float left = -(money.Count * w + (money.Count - 1) * gap) * 0.5f;
        for (int i = 0; i < money.Count; i++)
        {
            var gift = new DayGift { day = i + 1, money = money[i] };
            var card = Box("Day " + gift.day, panel.transform, new Vector2(0.5f, 0.5f), new Vector2(left + i * (w + gap) + w * 0.5f, 0f), new Vector2(w, 190f), Card, null, pointer: true);
            gift.btnBig = card.gameObject.AddComponent<Button>();
            // The whole card and its Take button call the same handler, which is given no day
            // number: the component itself has to know which day is due.
            gift.btnBig.onClick += gifts.GiftBtn;
            var day = RectTransform.Create("Day", card.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(w, 34f), new Vector2(0.5f, 1f));
            Label(day.transform, "Text", 24, TextAnchor.MiddleCenter, LabelColor, "Day " + gift.day.ToString(CultureInfo.InvariantCulture));
            var amount = RectTransform.Create("Money", card.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(w, 44f));
            Label(amount.transform, "Text", 32, TextAnchor.MiddleCenter, Cash, "$" + gift.money.ToString(CultureInfo.InvariantCulture));
            var take = TextButton(card.transform, "Take", new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(w - 24f, 42f), "Take", gifts.GiftBtn, new Vector2(0.5f, 0f));
            take.GetComponent<Image>()!.color = new Color(0.2f, 0.5f, 0.28f, 1f);
            gift.btnTake = take.gameObject;
            // Same anchor, offset and size as the Take button, and created after it, so the mark
            // covers the button while both are shown.
            var mark = Box("Received", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(w - 24f, 42f), TakenColor, new Vector2(0.5f, 0f));
            gift.imageReceived = mark.gameObject;
            var text = RectTransform.Create("Received Text", mark.transform).Stretch();
            Label(text.transform, "Text", 20, TextAnchor.MiddleCenter, LabelColor, "Received");
            gift.receivedText = text.gameObject;
            gifts.dayGifts.Add(gift);
        }
        TextButton(panel.transform, "Later", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(180f, 42f), "Later  Esc", gifts.Later, new Vector2(0.5f, 0f));
        var keys = RectTransform.Create("Keys", panel.transform).Place(new Vector2(1f, 0f), new Vector2(-16f, 26f), new Vector2(220f, 30f), new Vector2(1f, 0f));
        Label(keys.transform, "Text", 16, TextAnchor.MiddleRight, new Color(0.7f, 0.72f, 0.76f), "Enter / pad A  take");
        // Only the panel is hidden. The root stays active, so the components on it keep running
        // while the gifts are closed.
        panel.gameObject.SetActive(false);
        // Testing gifts first makes a destroyed component count as closed.
        root.AddComponent<JoinBackStack>(j => { j.panel = "gifts"; j.isOpen = () => gifts && gifts.isOpen; j.close = () => gifts.Later(); j.joined = () => gifts.backByStack = true; });
        return gifts;
    }
}
