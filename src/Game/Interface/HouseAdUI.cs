/*
 * Draws the house advertisement and keeps it in step with the manager's `ads.screen`, which holds
 * the real state. `Build` makes one canvas with two layers: a stop panel handed to the manager's
 * `stopPanels`, and the advertisement, which this component shows and hides itself. `LateUpdate`
 * compares that state with what is on the screen and touches panel, cursor and texts only where
 * they differ. Input goes the other way: a click on the picture calls `engineAds.Click`, while the
 * button, the keys and the back stack call `screen.Close`.
 */
using System.Globalization;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Services;
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The full-screen house advertisement the local networks show, over everything: the game's own gun shop,
/// a countdown, and the close (skip) button once it may be used; and the stop panel that swallows the
/// pointer while an interstitial holds the game. It lives as long as the advertising manager.
/// </summary>
public sealed class HouseAdUI : Component
{
    public const int SortOrder = 100;

    public AdsManager? ads;
    public GameObject? screen;
    public Text? countdown, smallPrint, closeCaption;
    public Button? close;
    /// <summary>
    /// Countdown value last written. −1 marks the texts as stale: it is set at each show or hide,
    /// so a count of 0 or more is written afresh.
    /// </summary>
    private int shownLeft = -1;
    /// <summary>
    /// The back stack already told about the advertisement; `Watch` is called again only when
    /// `BackStack.inst` becomes another one.
    /// </summary>
    private BackStack? stack;
    /// <summary>
    /// `cursorWasLocked` means something only while `freed` is true.
    /// </summary>
    private bool shownCanClose, cursorWasLocked, freed;

    /// <summary>The screen, on a canvas of its own under the manager, so it goes wherever the manager goes.</summary>
    public static HouseAdUI Build(AdsManager ads)
    {
        var root = new GameObject("House Advertisement", ads.transform);
        root.AddComponent<Canvas>(c => { c.sortOrder = SortOrder; c.matchWidthOrHeight = 1f; });
        var ui = root.AddComponent<HouseAdUI>(u => u.ads = ads);

        // Made before the advertisement, so it draws beneath it. Nothing in this class switches it
        // on; that is left to the holder of `stopPanels`.
        var stop = RectTransform.Create("Stop Panel", root.transform).Stretch();
        stop.gameObject.AddComponent<Image>(i => { i.color = new Color(0f, 0f, 0f, 0.35f); i.raycastTarget = true; });
        stop.gameObject.SetActive(false);
        ads.stopPanels.Add(stop.gameObject);

        var panel = RectTransform.Create("Advertisement", root.transform).Stretch();
        panel.gameObject.AddComponent<Image>(i => { i.color = new Color(0.07f, 0.08f, 0.1f, 1f); i.raycastTarget = true; });
        // The whole background is the button, so a click anywhere outside the close button counts
        // as a click on the advertisement.
        panel.gameObject.AddComponent<Button>().onClick += () => ads.engineAds.Click();
        // Only this child is switched off, never the root, so `LateUpdate` keeps running and can
        // notice the next advertisement.
        ui.screen = panel.gameObject;

        var band = Box("Band", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1280f, 330f), new Color(0.55f, 0.12f, 0.1f, 1f));
        var title = RectTransform.Create("Title", band.transform).Place(new Vector2(0f, 1f), new Vector2(70f, -30f), new Vector2(700f, 80f), new Vector2(0f, 1f));
        Label(title.transform, "Text", 64, TextAnchor.MiddleLeft, Accent, "THE GUN SHOP");
        var line = RectTransform.Create("Line", band.transform).Place(new Vector2(0f, 1f), new Vector2(74f, -120f), new Vector2(700f, 40f), new Vector2(0f, 1f));
        Label(line.transform, "Text", 28, TextAnchor.MiddleLeft, LabelColor, "New in stock: the minigun. 300 rounds included.");
        var more = RectTransform.Create("More", band.transform).Place(new Vector2(0f, 1f), new Vector2(74f, -170f), new Vector2(700f, 80f), new Vector2(0f, 1f));
        Label(more.transform, "Text", 24, TextAnchor.MiddleLeft, new Color(0.95f, 0.88f, 0.8f), "Armour, first aid, upgrades and clothes - next to your base.");
        // Only looks like a button: `Box` leaves its raycast target off, so a click here reaches
        // the panel behind.
        var cta = Box("Visit", band.transform, new Vector2(0f, 0f), new Vector2(74f, 28f), new Vector2(330f, 56f), Accent, new Vector2(0f, 0f));
        Label(cta.transform, "Text", 28, TextAnchor.MiddleCenter, new Color(0.1f, 0.08f, 0.05f), "Walk in, press E");
        var gun = RectTransform.Create("Picture", band.transform).Place(new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(440f, 220f), new Vector2(1f, 0.5f));
        gun.gameObject.AddComponent<Image>(i => { i.sprite = WeaponModels.Icon(WeaponCatalog.MinigunId); i.raycastTarget = false; });

        var count = Box("Countdown", panel.transform, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(260f, 48f), Backing, new Vector2(1f, 1f));
        ui.countdown = Label(count.transform, "Text", 24, TextAnchor.MiddleCenter, LabelColor);
        ui.close = TextButton(panel.transform, "Close", new Vector2(1f, 1f), new Vector2(-24f, -84f), new Vector2(260f, 48f), "Close", () => ads.screen.Close(), new Vector2(1f, 1f));
        // `TextButton` returns the button alone, so its caption is found through the
        // `ShadowedText` made by `Label`.
        ui.closeCaption = ui.close.GetComponentInChildren<ShadowedText>()?.front;
        var print = RectTransform.Create("Small Print", panel.transform).Place(new Vector2(0f, 0f), new Vector2(20f, 12f), new Vector2(600f, 28f), new Vector2(0f, 0f));
        ui.smallPrint = Label(print.transform, "Text", 16, TextAnchor.MiddleLeft, new Color(0.6f, 0.62f, 0.66f));
        panel.gameObject.SetActive(false);
        return ui;
    }

    protected override void LateUpdate()
    {
        if (ads is null || screen is null) return;
        var ad = ads.screen;
        // Each screen has its own back stack: while an advertisement shows, Escape is its, never the pause menu's.
        if (BackStack.inst is { } s && s != stack)
        {
            stack = s;
            s.Watch("advertisement", () => ad.showing, ad.Close);
        }
        // The panel's own active flag serves as the remembered state, so this block runs once per
        // change, in both directions.
        if (ad.showing != screen.activeSelf)
        {
            screen.SetActive(ad.showing);
            shownLeft = -1;
            FreeCursor(ad.showing);
            if (ad.showing && smallPrint is not null) smallPrint.text = "Advertisement  -  " + ad.network;
        }
        if (!ad.showing) return;
        // Returns at once, since the state may just have changed; the next `LateUpdate` hides the
        // panel and restores the cursor.
        if (ad.canClose && (Input.GetButtonDown("Cancel") || Input.GetButtonDown("Submit"))) { ad.Close(); return; }
        // Texts are rewritten only on a change: at 60 frames a second, one second of countdown
        // costs one write, not 60. `canClose` is compared too, because it can turn true while the
        // number stays the same.
        if (ad.secondsLeft == shownLeft && ad.canClose == shownCanClose) return;
        shownLeft = ad.secondsLeft;
        shownCanClose = ad.canClose;
        string left = shownLeft.ToString(CultureInfo.InvariantCulture);
        // With 4 seconds left a rewarded advertisement reads "Reward in 4"; another kind reads
        // "Skip in 4" until it can be closed, then "Ends in 4".
        if (countdown is not null)
            countdown.text = ad.kind == AdKind.Rewarded ? "Reward in " + left : ad.canClose ? "Ends in " + left : "Skip in " + left;
        if (close is not null)
        {
            close.interactable = ad.canClose;
            if (closeCaption is not null) closeCaption.text = ad.kind == AdKind.Rewarded ? "Close (no reward)" : "Skip  Esc";
        }
    }

    // The pointer must reach the close button; mouse look gets it back when the advertisement goes.
    private void FreeCursor(bool showing)
    {
        // `freed` lets the lock state be saved once per showing; a second save would record the
        // already unlocked cursor, and mouse look would not come back.
        if (showing && !freed)
        {
            cursorWasLocked = Input.cursorLocked;
            Input.cursorLocked = false;
            freed = true;
        }
        else if (!showing && freed)
        {
            Input.cursorLocked = cursorWasLocked;
            freed = false;
        }
    }
}
