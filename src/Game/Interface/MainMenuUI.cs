/*
 * Builds the main menu in code and wires it to a MenuManager: each widget the manager later
 * changes is stored in one of its fields, and button presses run its methods. Build lays out the
 * choices, the money, the garage and the wardrobe on one canvas, then the questions and settings
 * on a second, and last registers what can be open with a BackStack. MenuManager.Awake hides the
 * buttons that don't apply and fills in the texts through those fields, so they have to be set
 * before it runs.
 */
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Services;
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The main menu's screens: the list of choices down the left, the money at the top right, and the panels
/// it opens (garage, wardrobe, settings, controls, privacy, the new-game and quit questions), walked with
/// the mouse, the keys or a pad, Escape going back.
/// </summary>
public static class MainMenuUI
{
    public static void Build(MenuManager m, SettingsMenu settings)
    {
        var root = MenuWidgets.Canvas("Main Menu UI", 20);
        var screen = RectTransform.Create("Screen", root.transform).Stretch();

        var column = Box("Choices", screen.transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(340f, 690f), new Color(0.04f, 0.05f, 0.07f, 0.82f), new Vector2(0f, 0.5f));
        MenuWidgets.Note(column.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(320f, 56f), 40, Accent, "OUTBREAK CITY");
        var focus = MenuWidgets.Focus(column.gameObject);
        // The column and the screen are kept because MenuManager.OpenShop hands both to the shop.
        m.choices = column.gameObject;
        m.screen = screen.transform;
        (string caption, Action act)[] choices =
        [
            ("Continue", m.Continue), ("New game", m.NewGame), ("Garage", m.OpenCloseCarPanel), ("Wardrobe", m.OpenCloseClothPanel), ("Shop", m.OpenShop),
            ("Settings", m.OpenSettings), ("Controls", m.OpenControls), ("Achievements", m.OpenAchiv), ("Leaderboards", m.OpenLeadBoard),
            ("Privacy", m.OpenPrivacy), ("Store page", m.OpenStorePage), ("Quit", m.Exit),
        ];
        // Rows are 50 apart and 44 high, so the twelfth sits at -86 - 11 * 50 = -636 in a box 690
        // high; a thirteenth, at -686, would not fit. The actions may be bound before the panels
        // exist, because the manager's methods read its fields only when pressed.
        for (int i = 0; i < choices.Length; i++)
        {
            var b = MenuWidgets.Item(column.transform, focus, choices[i].caption, new Vector2(0.5f, 1f), new Vector2(0f, -86f - i * 50f), new Vector2(290f, 44f), choices[i].act);
            if (i == 0) b.gameObject.AddComponent<ButtonScale>(s => s.speedScale = 0.3f);
        }

        var cash = Box("Money", screen.transform, new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(260f, 56f), Backing, new Vector2(1f, 1f));
        // The "$0" lasts only until MenuManager.ShowMoney writes the saved amount.
        m.money = Label(cash.transform, "Amount", 36, TextAnchor.MiddleRight, new Color(0.45f, 0.95f, 0.45f), "$0");
        // This button and the two below have fixed places 42 apart, so one that Awake hides leaves
        // a gap rather than moving the others up. This one shows only with the developer option.
        m.developerBtn = TextButton(screen.transform, "Developer Money", new Vector2(1f, 1f), new Vector2(-24f, -86f), new Vector2(200f, 36f), "+100 000 (developer)", m.TakeMoney, new Vector2(1f, 1f)).gameObject;
        m.freeMoneyBtn = TextButton(screen.transform, "Free Money", new Vector2(1f, 1f), new Vector2(-24f, -128f), new Vector2(200f, 36f), "Free money", m.CheckVideo, new Vector2(1f, 1f)).gameObject;
        m.noAD = TextButton(screen.transform, "No Ads", new Vector2(1f, 1f), new Vector2(-24f, -170f), new Vector2(200f, 36f), "No advertisements", m.NoAD, new Vector2(1f, 1f)).gameObject;
        var line = Box("Message", screen.transform, new Vector2(0.5f, 0f), new Vector2(180f, 20f), new Vector2(700f, 40f), new Color(0f, 0f, 0f, 0f), new Vector2(0.5f, 0f));
        // Empty until MenuManager.Say writes to it; the manager's Update clears it again when the
        // time is up.
        m.message = Label(line.transform, "Text", 22, TextAnchor.MiddleCenter, Accent, "");

        Garage(m, screen.transform);
        Wardrobe(m, screen.transform);

        var panels = MenuWidgets.Canvas("Menu Panels", CityFlow.PanelsOrder);
        var settingsPanel = SettingsPanel.BuildMenu(settings, panels.transform, m.OpenControls);
        CityFlow.FocusAll(settingsPanel);
        m.settingsPanel = settingsPanel;
        var controls = m.controls = ControlsPanel.Build(panels.transform);
        m.privacyPanel = Privacy(m, panels.transform);
        // Cancel must be a lambda that reads m.newGamePanel when pressed: the field is assigned
        // only after Question returns, so it is still null while these arguments are evaluated.
        // The quit question below relies on the same thing.
        m.newGamePanel = Question(panels.transform, "New game", "Start again? Your money, weapons and outfits are reset; your cars stay yours.",
            ("Start", m.StartNewGame), ("Cancel", () => m.newGamePanel!.SetActive(false))).cover;
        m.exitPanel = Question(panels.transform, "Quit", "Quit Outbreak City?", ("Quit", m.Exit), ("Cancel", () => m.exitPanel!.SetActive(false))).cover;
        // The text starts empty because CheckVideo passes the message, the Watch button and the
        // panel to FreeMoneyOffer.Show at each opening.
        var free = Question(panels.transform, "Free money", "", ("Watch", m.FreeMoneyButton), ("Close", () => m.panelADFree!.SetActive(false)));
        (m.panelADFree, m.textAD, m.watchBtn) = (free.cover, free.message, free.yes.gameObject);
        // FreeMoneyButton raises this cover before it asks for the video, and the video's callback
        // takes it down. It is not watched by the back stack below.
        var stop = MenuWidgets.Backdrop("Stop Panel", panels.transform, new Color(0f, 0f, 0f, 0.8f));
        m.stopPanel = stop.gameObject;
        stop.gameObject.SetActive(false);

        var stack = new GameObject("Back Stack").AddComponent<BackStack>();
        // Escape on the menu itself asks to quit; P means nothing here.
        stack.onEmpty = m.AskExit;
        stack.emptyPressed = () => Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.Start);
        // Going back uses the same toggle as the button, not a plain SetActive(false): the toggle
        // also clears onCar, which steers the camera and the turntable, and puts the player's own
        // car back if he was looking at one for sale.
        stack.Watch("garage", () => m.onCar, m.OpenCloseCarPanel);
        stack.Watch("wardrobe", () => m.onCloth, m.OpenCloseClothPanel);
        stack.Watch("settings", settingsPanel);
        stack.Watch("controls", () => controls.isOpen, controls.Close);
        // A key capture has its own entry, whose action ends only the capture and not the controls
        // panel.
        stack.Watch("rebind", () => controls.capturing is not null, controls.CancelCapture);
        stack.Watch("privacy", m.privacyPanel);
        stack.Watch("newGame", m.newGamePanel);
        stack.Watch("exit", m.exitPanel);
        stack.Watch("freeMoney", m.panelADFree);
        // The instance is looked up at each check, not captured here; a missing instance or screen
        // counts as closed.
        stack.Watch("gamesService", () => SocialInstance.Instance?.screen is { isOpen: true }, () => SocialInstance.Instance?.screen?.Close());
    }

    /// <summary>
    /// Builds the garage panel and leaves it hidden. ShowCar fills the name and price and switches
    /// the lock and the Buy button to suit the car on show.
    /// </summary>
    private static void Garage(MenuManager m, Transform parent)
    {
        var panel = Box("Garage", parent, new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(560f, 230f), HudWidgets.Panel, new Vector2(1f, 0f), pointer: true);
        MenuWidgets.Note(panel.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(520f, 40f), 30, Accent, "Garage");
        m.carName = MenuWidgets.Note(panel.transform, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(520f, 30f), 20, LabelColor, "");
        var lockRt = Box("Lock", panel.transform, new Vector2(0f, 0f), new Vector2(24f, 96f), new Vector2(120f, 34f), new Color(0.6f, 0.12f, 0.1f, 0.95f), new Vector2(0f, 0f));
        Label(lockRt.transform, "Text", 20, TextAnchor.MiddleCenter, LabelColor, "LOCKED");
        m.lockImage = lockRt.gameObject;
        var price = RectTransform.Create("Price", panel.transform).Place(new Vector2(0f, 0f), new Vector2(160f, 96f), new Vector2(170f, 34f), new Vector2(0f, 0f));
        m.carPrice = Label(price.transform, "Text", 24, TextAnchor.MiddleLeft, new Color(0.45f, 0.95f, 0.45f), "");
        var focus = MenuWidgets.Focus(panel.gameObject);
        // NextCar wraps round the ends: with six cars, a step of -1 from car 0 gives ((0 - 1) % 6
        // + 6) % 6 = 5.
        MenuWidgets.Item(panel.transform, focus, "< Previous", new Vector2(0f, 0f), new Vector2(100f, 62f), new Vector2(160f, 44f), () => m.NextCar(-1));
        MenuWidgets.Item(panel.transform, focus, "Next >", new Vector2(0f, 0f), new Vector2(280f, 62f), new Vector2(160f, 44f), () => m.NextCar(1));
        // ShowCar hides this button once the car is owned. If it had the focus, MenuFocus finds it
        // unusable and moves on to the next item, Back.
        m.buyBtn = MenuWidgets.Item(panel.transform, focus, "Buy", new Vector2(1f, 0f), new Vector2(-80f, 136f), new Vector2(120f, 44f), m.BuyCar).gameObject;
        MenuWidgets.Item(panel.transform, focus, "Back", new Vector2(1f, 0f), new Vector2(-80f, 62f), new Vector2(120f, 44f), m.OpenCloseCarPanel);
        m.carPanel = panel.gameObject;
        // Has to end hidden to agree with onCar, which starts false; OpenCloseCarPanel works out
        // the new state from activeSelf.
        panel.gameObject.SetActive(false);
    }

    private static void Wardrobe(MenuManager m, Transform parent)
    {
        var panel = Box("Wardrobe", parent, new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(460f, 330f), HudWidgets.Panel, new Vector2(1f, 0f), pointer: true);
        MenuWidgets.Note(panel.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(420f, 40f), 30, Accent, "Wardrobe");
        var focus = MenuWidgets.Focus(panel.gameObject);
        // The four rows stand for outfit ids 0 to 3, the ones MenuManager.OutfitOwned knows; any
        // other id counts as not owned.
        for (int i = 0; i < 4; i++)
        {
            // The copy gives each lambda its own id. Capturing i itself would make every button
            // pass 4, its value after the loop, and TakeCloth would refuse it.
            int id = i;
            var b = MenuWidgets.Item(panel.transform, focus, "Outfit " + (i + 1), new Vector2(0.5f, 1f), new Vector2(0f, -56f - i * 52f), new Vector2(380f, 44f), () => m.TakeCloth(id));
            // Labels are added in id order because ShowOutfits uses the list index as the outfit
            // id when it marks one locked or worn.
            m.clothLabels.Add(b.GetComponentInChildren<ShadowedText>()!.front!);
        }
        MenuWidgets.Item(panel.transform, focus, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(200f, 44f), m.OpenCloseClothPanel);
        m.clothPanel = panel.gameObject;
        // MenuManager.onCloth is simply whether this panel is active, so leaving it on would start
        // the menu with the camera at the wardrobe.
        panel.gameObject.SetActive(false);
    }

    private static GameObject Privacy(MenuManager m, Transform parent)
    {
        var cover = MenuWidgets.Backdrop("Privacy", parent);
        var box = MenuWidgets.Panel("Box", cover.transform, new Vector2(640f, 300f), "Privacy");
        MenuWidgets.Note(box.transform, "Question", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(600f, 60f), 20, LabelColor,
            "May the advertisements you see be chosen from how you play?");
        // ShowPrivacy writes the present answer here, at start, on opening and after each answer.
        m.privacyState = MenuWidgets.Note(box.transform, "State", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(600f, 34f), 20, Accent, "");
        var focus = MenuWidgets.Focus(cover.gameObject, horizontal: true);
        MenuWidgets.Item(box.transform, focus, "Allow", new Vector2(0.5f, 0f), new Vector2(-200f, 70f), new Vector2(180f, 46f), m.Accept);
        MenuWidgets.Item(box.transform, focus, "Don't allow", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(180f, 46f), m.Renouncement);
        // Back only hides the panel, so the earlier answer, or the lack of one, stands. Allow and
        // Don't allow record the answer and close the panel themselves.
        MenuWidgets.Item(box.transform, focus, "Back", new Vector2(0.5f, 0f), new Vector2(200f, 70f), new Vector2(180f, 46f), () => cover.gameObject.SetActive(false));
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }

    /// <summary>A question over the menu with two answers; the first is held back for half a second so a double press cannot take it.</summary>
    private static (GameObject cover, Text message, Button yes) Question(Transform parent, string title, string text, (string caption, Action act) yes, (string caption, Action act) no)
    {
        var cover = MenuWidgets.Backdrop(title, parent);
        var box = MenuWidgets.Panel("Box", cover.transform, new Vector2(600f, 250f), title);
        var message = MenuWidgets.Note(box.transform, "Message", new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(560f, 70f), 21, LabelColor, text);
        var focus = MenuWidgets.Focus(cover.gameObject, horizontal: true);
        var first = MenuWidgets.Item(box.transform, focus, yes.caption, new Vector2(0.5f, 0f), new Vector2(-110f, 70f), new Vector2(180f, 46f), yes.act);
        first.gameObject.AddComponent<ButtonWait>();
        // Added second so that it is item 1, which the starting focus below depends on; swapping
        // the two Item calls would put Enter on the first answer.
        MenuWidgets.Item(box.transform, focus, no.caption, new Vector2(0.5f, 0f), new Vector2(110f, 70f), new Vector2(180f, 46f), no.act);
        // Enter lands on the safe answer.
        focus.index = 1;
        cover.gameObject.SetActive(false);
        // The message and first button are returned for a caller that changes them later, as the
        // free-money panel does; the other questions keep only the cover.
        return (cover.gameObject, message, first);
    }
}
