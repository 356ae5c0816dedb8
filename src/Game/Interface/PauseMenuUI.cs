/*
 * Builds the pause menu as a tree of rectangles under its own canvas and returns the GameMenu that
 * drives it. GameMenu is made first, because the buttons take its methods as their handlers, and
 * the parts it has to reach are put in its fields as they are made. The quit question and the
 * free-money panel come after the column and the map, so they lie over both. Build ends by hiding
 * the backdrop, which leaves the menu closed.
 */
using OutbreakCity.Game.Content.Ui;
using OutbreakCity.Game.Session;
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>The pause menu's screen: the buttons down the left, the big map on the right, the quit question and the free-money panel.</summary>
public static class PauseMenuUI
{
    /// <summary>
    /// Outer size of the map's frame in canvas units; the view inside is inset by 10 on each side,
    /// which leaves 800 by 600.
    /// </summary>
    public static readonly Vector2 MapSize = new(820f, 620f);

    public static GameMenu Build(Transform? parent, Texture? picture)
    {
        var root = MenuWidgets.Canvas("Pause Menu", 50, parent);
        // On the canvas root and not on the backdrop, which is switched off at the end, so the
        // component stays active while the menu is closed.
        var menu = root.AddComponent<GameMenu>();
        var ui = MenuWidgets.Backdrop("Menu", root.transform, new Color(0.02f, 0.03f, 0.05f, 0.72f));
        menu.menu_UI = ui.gameObject;
        var focus = MenuWidgets.Focus(ui.gameObject);

        var column = RectTransform.Create("Buttons", ui.transform).Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(330f, 660f), new Vector2(0f, 0.5f));
        MenuWidgets.Note(column.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(330f, 60f), 44, Accent, "Paused");
        var resume = MenuWidgets.Item(column.transform, focus, "Resume", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(300f, 46f), menu.MenuDown);
        resume.gameObject.AddComponent<ButtonScale>(b => b.speedScale = 0.35f);
        // Free money comes last, so the list has no gap while it is hidden.
        string[] names = ["Map  M", "Shop", "Settings", "Controls", "Help", "Achievements", "Leaderboards", "Main menu", "Quit", "Free money"];
        // Paired with names by index, ten entries each in the same order: a missing entry would
        // throw in the loop, and a swapped one would give a button its neighbour's action.
        Action[] actions = [menu.OpenMap, menu.OpenShop, menu.OpenSettings, menu.OpenControls, menu.OpenHelp, menu.OpenAchiv, menu.OpenLeadBoard, menu.MainMenu, () => menu.OpenExitMenu(true), menu.CheckVideo];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows are 48 apart and 42 high, so 6 is left between them. The first lies at -152 and
            // the last, index 9, at -152 - 432 = -584, inside the column's 660.
            var b = MenuWidgets.Item(column.transform, focus, names[i], new Vector2(0.5f, 1f), new Vector2(0f, -152f - i * 48f), new Vector2(300f, 42f), actions[i]);
            // Recognised by its caption, so the caption must be changed in both places; otherwise
            // the button stays visible and freeMoneyBtn unset.
            if (names[i] == "Free money") { menu.freeMoneyBtn = b.gameObject; b.gameObject.SetActive(false); }
        }

        // The big map.
        var frame = Box("Map", ui.transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), MapSize, Backing, new Vector2(1f, 0.5f));
        menu.mapFrame = frame;
        var view = RectTransform.Create("View", frame.transform).Stretch(10f, 10f, 10f, 10f);
        // Catches the pointer for the MapView on this same object; the picture above it has
        // raycastTarget off so that drags and clicks get through. Its colour shows wherever the
        // picture does not reach.
        view.gameObject.AddComponent<Image>(i => { i.color = new Color(0.18f, 0.42f, 0.58f); i.raycastTarget = true; });
        // Cuts the picture off at the view's edge once it is zoomed or dragged beyond it.
        view.gameObject.AddComponent<RectMask>();
        // The same 800 by 600 as the view, so the picture just fills it before any zooming.
        var content = RectTransform.Create("Picture", view.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, MapSize - new Vector2(20f, 20f));
        content.gameObject.AddComponent<Image>(i => { i.sprite = picture is null ? null : new Sprite(picture); i.raycastTarget = false; });
        var map = view.gameObject.AddComponent<MapView>(m => { m.viewport = view; m.content = content; });
        menu.mapView = map;
        // Made after the view, so the zoom buttons lie over the map and are hit before it.
        TextButton(frame.transform, "Zoom In", new Vector2(1f, 1f), new Vector2(-18f, -18f), new Vector2(44f, 44f), "+", () => map.MapBigger(true), new Vector2(1f, 1f));
        TextButton(frame.transform, "Zoom Out", new Vector2(1f, 1f), new Vector2(-18f, -68f), new Vector2(44f, 44f), "-", () => map.MapBigger(false), new Vector2(1f, 1f));
        var hint = Box("Hint", frame.transform, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(620f, 30f), Backing, new Vector2(0.5f, 0f));
        Label(hint.transform, "Text", 16, TextAnchor.MiddleCenter, LabelColor, "Wheel or + and - zoom, drag to move, click to set your marker");
        var close = TextButton(frame.transform, "Close Map", new Vector2(0f, 1f), new Vector2(18f, -18f), new Vector2(150f, 40f), "Back  Esc", menu.CloseMap, new Vector2(0f, 1f));
        // Starts hidden; the reference in the menu is the way to bring it back.
        menu.mapCloseBtn = close.gameObject;
        close.gameObject.SetActive(false);
        Legend(frame.transform);

        // Leaving the game: asked first.
        var exit = MenuWidgets.Backdrop("Exit", ui.transform);
        var box = MenuWidgets.Panel("Box", exit.transform, new Vector2(520f, 250f), "");
        // The menu gets the title's front text, to be able to change the heading. This relies on
        // Panel making a child named Title with a ShadowedText in it; without either, building the
        // menu throws here.
        menu.textExit = box.transform.Find("Title")!.GetComponentInChildren<ShadowedText>()!.front;
        MenuWidgets.Note(box.transform, "Question", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(480f, 40f), 22, LabelColor, "Quit the game? Your progress is saved first.");
        var exitFocus = MenuWidgets.Focus(exit.gameObject, horizontal: true);
        var quit = MenuWidgets.Item(box.transform, exitFocus, "Quit", new Vector2(0.5f, 0f), new Vector2(-100f, 70f), new Vector2(170f, 46f), menu.Exit);
        quit.gameObject.AddComponent<ButtonWait>();
        // Takes exactly the same place as Quit, so only one of the two may be active at a time.
        // Quit is the one left on here.
        var toMenu = MenuWidgets.Item(box.transform, exitFocus, "Main menu", new Vector2(0.5f, 0f), new Vector2(-100f, 70f), new Vector2(170f, 46f), menu.MainMenu);
        MenuWidgets.Item(box.transform, exitFocus, "Cancel", new Vector2(0.5f, 0f), new Vector2(100f, 70f), new Vector2(170f, 46f), menu.CloseExitPanel);
        menu.exitBtn = quit.gameObject;
        menu.menuBtn = toMenu.gameObject;
        toMenu.gameObject.SetActive(false);
        menu.exitPanel = exit.gameObject;
        exit.gameObject.SetActive(false);

        // Free money, once the advertising stand-in is there.
        var free = MenuWidgets.Backdrop("Free Money", ui.transform);
        var freeBox = MenuWidgets.Panel("Box", free.transform, new Vector2(480f, 260f), "Free money");
        menu.textAD = MenuWidgets.Note(freeBox.transform, "Message", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(440f, 70f), 24, LabelColor, "");
        var freeFocus = MenuWidgets.Focus(free.gameObject, horizontal: true);
        menu.watchBtn = MenuWidgets.Item(freeBox.transform, freeFocus, "Watch", new Vector2(0.5f, 0f), new Vector2(-100f, 66f), new Vector2(170f, 44f), menu.WatchForMoney).gameObject;
        MenuWidgets.Item(freeBox.transform, freeFocus, "Close", new Vector2(0.5f, 0f), new Vector2(100f, 66f), new Vector2(170f, 44f), menu.CloseFreePanel);
        menu.panelADFree = free.gameObject;
        free.gameObject.SetActive(false);

        // The quit question and the free-money panel were switched off on their own above, so
        // switching the backdrop on again brings up just the column and the map.
        ui.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>What each marker means, in the map's corner.</summary>
    private static void Legend(Transform frame)
    {
        // Raised by 60 to clear the hint, which reaches up to 18 + 30 = 48 and shares part of this
        // box's width.
        var box = Box("Legend", frame, new Vector2(0f, 0f), new Vector2(18f, 60f), new Vector2(150f, 150f), Backing, new Vector2(0f, 0f));
        (Sprite sprite, Color color, string text)[] rows =
        [
            (MapIcons.Arrow, Color.white, "You"),
            (MapIcons.House, Minimap.ColorOf(MapMarks.Base), "Base"),
            (MapIcons.Car, Minimap.ColorOf(MapMarks.Car), "Your car"),
            (MapIcons.Disc, Minimap.ColorOf(MapMarks.Enemy), "Enemy"),
            (MapIcons.Diamond, Minimap.ColorOf(MapMarks.Mission), "Mission"),
            (MapIcons.Pin, MapView.WaypointColor, "Your marker"),
        ];
        // Rows are 23 apart: the sixth icon starts 123 below the top and ends at 141 of the box's
        // 150, so a seventh row needs a taller box.
        for (int i = 0; i < rows.Length; i++)
        {
            var icon = RectTransform.Create("Icon", box.transform).Place(new Vector2(0f, 1f), new Vector2(10f, -8f - i * 23f), new Vector2(18f, 18f), new Vector2(0f, 1f));
            var (sprite, color, text) = rows[i];
            icon.gameObject.AddComponent<Image>(im => { im.sprite = sprite; im.color = color; im.raycastTarget = false; });
            var label = RectTransform.Create("Label", box.transform).Place(new Vector2(0f, 1f), new Vector2(36f, -6f - i * 23f), new Vector2(110f, 22f), new Vector2(0f, 1f));
            Label(label.transform, "Text", 15, TextAnchor.MiddleLeft, LabelColor, text);
        }
    }
}
