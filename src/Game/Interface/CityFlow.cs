using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// What the city adds to its HUD for the game's flow: the minimap, the pause menu with the big map, the
/// controls screen, the panels lifted above the pause menu, the play screen's pause button and first hint,
/// and the back stack that Escape walks.
/// </summary>
public static class CityFlow
{
    /// <summary>Sort order of the panels that open over the pause menu (settings, help, controls).</summary>
    public const int PanelsOrder = 60;

    public static GameMenu Wire(GameManager gm, Settings settings, Texture? picture, float pixelsPerUnit)
    {
        var hud = MenuWidgets.Canvas("Flow HUD", 9);
        var minimap = MinimapHud.Build(hud.transform, picture, pixelsPerUnit);
        gm.BorderMap = minimap.gameObject;

        var menu = PauseMenuUI.Build(null, picture);
        menu.mapView!.minimap = minimap;
        var panels = MenuWidgets.Canvas("Panels", PanelsOrder);
        if (settings.settings is { } settingsPanel)
        {
            settingsPanel.transform.SetParent(panels.transform, false);
            var controlsButton = TextButton(settingsPanel.transform, "Controls", new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(140f, 38f), "Controls", () => menu.OpenControls(), new Vector2(1f, 1f));
            FocusAll(settingsPanel);
            controlsButton.transform.SetAsLastSibling();
        }
        if (gm.helpPanel is { } help)
        {
            help.transform.SetParent(panels.transform, false);
            FocusAll(help);
            // The help's lines follow the keys the player chose.
            var live = help.AddComponent<LiveHelp>();
            foreach (var line in help.transform.Children)
                if (line.name == "Line" && line.gameObject.GetComponentInChildren<ShadowedText>(true)?.front is { } t) live.lines.Add(t);
        }
        var controls = ControlsPanel.Build(panels.transform);
        menu.settings = settings;
        menu.helpPanel = gm.helpPanel;
        menu.controls = controls;

        // On the play screen: the pause button, the minimap opens the big map, and a first hint.
        TextButton(hud.transform, "Pause Button", new Vector2(1f, 1f), new Vector2(-20f, -226f), new Vector2(130f, 34f), "Pause  Esc", menu.MenuUp, new Vector2(1f, 1f));
        minimap.gameObject.AddComponent<Button>().onClick += () => { menu.MenuUp(); menu.OpenMap(); };
        minimap.GetComponentInChildren<DiscImage>()!.raycastTarget = true;
        if (!SaveKeys.MapBtn.IsSet()) Hint(hud.transform, menu);

        var stack = new GameObject("Back Stack").AddComponent<BackStack>();
        stack.onEmpty = menu.MenuUp;
        stack.Watch("pause", () => menu.isOpen, menu.MenuDown);
        stack.Watch("map", () => menu.mapOpen, menu.CloseMap);
        if (menu.exitPanel is { } exit) stack.Watch("exit", exit, menu.CloseExitPanel);
        if (menu.panelADFree is { } free) stack.Watch("freeMoney", free, menu.CloseFreePanel);
        stack.Watch("settings", () => settings.isOpen, settings.Cancel);
        stack.Watch("controls", () => controls.isOpen, controls.Close);
        stack.Watch("rebind", () => controls.capturing is not null, controls.CancelCapture);
        if (gm.helpPanel is { } h) stack.Watch("help", h);
        stack.Watch("gamesService", () => SocialInstance.Instance?.screen is { isOpen: true }, () => SocialInstance.Instance?.screen?.Close());
        return menu;
    }

    /// <summary>Every control under a panel, in the order they were built, joins the panel's focus.</summary>
    public static MenuFocus FocusAll(GameObject panel)
    {
        var focus = panel.GetComponent<MenuFocus>() ?? MenuWidgets.Focus(panel);
        foreach (var s in panel.GetComponentsInChildren<Selectable>(true)) focus.Add(s);
        return focus;
    }

    /// <summary>The first visit's hint: where the pause menu and the map are. A click on its bubble puts it away.</summary>
    private static void Hint(Transform parent, GameMenu menu)
    {
        var box = Box("Hint", parent, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(470f, 44f), Backing, new Vector2(0.5f, 1f));
        Label(box.transform, "Text", 19, TextAnchor.MiddleLeft, LabelColor, "Esc pauses the game.  M opens the map.");
        var bubble = Box("OK", box.transform, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(60f, 32f), ButtonColor, new Vector2(1f, 0.5f), pointer: true);
        Label(bubble.transform, "Text", 18, TextAnchor.MiddleCenter, Accent, "OK");
        bubble.gameObject.AddComponent<HelpPanel>();
        // Once the player has found the menu, the hint has done its work.
        box.gameObject.AddComponent<HideWhen>(w => w.condition = () => menu.isOpen);
    }
}
