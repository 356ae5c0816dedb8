using OutbreakCity.Game.Common;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The controls screen: every keyboard action with its keys; choosing one and pressing a key puts it there
/// (the line under the list says what moved when the key was another action's), saved at once with the
/// settings; one button puts the game's own keys back. Mouse and pad controls are listed as they are.
/// </summary>
public sealed class ControlsPanel : Component
{
    private const float RowHeight = 40f, ListWidth = 640f, ListHeight = 360f;

    public GameObject? panel;
    public Text? status;
    public RectTransform? list;
    public ScrollView? scroll;
    public MenuFocus? focus;
    public readonly List<(RebindableAction action, Text keys, Button button)> rows = new();
    /// <summary>The action waiting for its new key.</summary>
    public RebindableAction? capturing
    {
        get => waiting;
        private set
        {
            if (waiting is not null && value is null) endedFrame = GameTime.frameCount;
            waiting = value;
            capturingNow = value is not null;
        }
    }
    private RebindableAction? waiting;
    private static bool capturingNow;
    private static int endedFrame = -1;

    /// <summary>
    /// Some controls screen waits for a key, or took one this frame: the menus' own keys leave that key alone,
    /// whichever of them runs first in the frame.
    /// </summary>
    public static bool anyCapturing => capturingNow || endedFrame == GameTime.frameCount;

    static ControlsPanel() => GameLoop.OnReset(() => { capturingNow = false; endedFrame = -1; });

    protected override void OnDisable() => capturing = null;
    private int captureFrame = -1;

    public bool isOpen => panel is { activeInHierarchy: true };

    public static readonly string[] FixedControls =
    [
        "Mouse: look, left button fire, right button aim, wheel next weapon",
        "1-9 pick a weapon, Q the weapon selector, Esc pause, M map",
        "F1 help, F10 settings, F11 full screen, F12 screenshot",
        "Pad: sticks move and look, triggers fire and aim, Start pauses, A and B choose and go back in menus",
    ];

    public void Open()
    {
        if (panel is null) return;
        panel.SetActive(true);
        Refresh();
        Say("Choose an action, then press its new key");
        GameSession.current.sounds?.Click();
    }

    public void Close()
    {
        capturing = null;
        panel?.SetActive(false);
    }

    /// <summary>The next key pressed goes to this action.</summary>
    public void Begin(RebindableAction action)
    {
        capturing = action;
        captureFrame = GameTime.frameCount;
        Say($"Press a key for {action.label}   (Esc cancels)");
    }

    public void CancelCapture()
    {
        if (capturing is null) return;
        capturing = null;
        Say("Nothing changed");
    }

    /// <summary>Gives the action waiting for a key that key: the clash rule of <see cref="KeyBindings.Rebind"/>, then saved.</summary>
    public Rebound Assign(Key key)
    {
        if (capturing is null) return new Rebound(false, "");
        var result = KeyBindings.Rebind(capturing, key);
        Say(result.message);
        if (!result.done) return result;
        capturing = null;
        KeyBindings.Save();
        PreferenceStore.Save();
        Refresh();
        return result;
    }

    public void ResetKeys()
    {
        capturing = null;
        KeyBindings.ResetToDefaults();
        PreferenceStore.Save();
        Refresh();
        Say("The game's own keys are back");
        GameSession.current.sounds?.Click();
    }

    public void Refresh()
    {
        foreach (var (action, keys, _) in rows)
            keys.text = string.Join("  /  ", KeyBindings.KeysOf(action).Select(KeyBindings.KeyName).DefaultIfEmpty("none"));
    }

    private void Say(string text)
    {
        if (status is not null) status.text = text;
    }

    protected override void Update()
    {
        if (capturing is null || !isOpen || GameTime.frameCount == captureFrame) return;
        foreach (var key in Enum.GetValues<Key>())
        {
            // Escape and Backspace go back (the back stack cancels); the rest is tried.
            if (key is Key.None or Key.Escape or Key.Backspace || !Input.GetKeyDown(key)) continue;
            Assign(key);
            return;
        }
    }

    protected override void LateUpdate()
    {
        // The row in focus stays in sight as the keys move down the list.
        if (!isOpen || list is null || scroll?.viewport is not { } view || focus?.focused is not { } f) return;
        int row = rows.FindIndex(r => r.button == f);
        if (row < 0) return;
        float top = row * RowHeight, bottom = top + RowHeight;
        var p = list.anchoredPosition;
        float visible = view.rect.height;
        if (top < p.Y) p.Y = top;
        else if (bottom > p.Y + visible) p.Y = bottom - visible;
        list.anchoredPosition = p;
    }

    public static ControlsPanel Build(Transform parent)
    {
        var panelRt = MenuWidgets.Panel("Controls", parent, new Vector2(760f, 660f), "Controls");
        var go = panelRt.gameObject;
        var c = go.AddComponent<ControlsPanel>();
        c.panel = go;
        var focus = c.focus = MenuWidgets.Focus(go);

        var viewRt = RectTransform.Create("List", panelRt.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(ListWidth, ListHeight), new Vector2(0.5f, 1f));
        viewRt.gameObject.AddComponent<Image>(i => { i.color = new Color(0f, 0f, 0f, 0.25f); i.raycastTarget = true; });
        var content = RectTransform.Create("Rows", viewRt.transform);
        content.anchorMin = new Vector2(0f, 1f); content.anchorMax = new Vector2(1f, 1f); content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, ControlTable.Actions.Length * RowHeight);
        content.anchoredPosition = Vector2.Zero;
        c.list = content;
        c.scroll = viewRt.gameObject.AddComponent<ScrollView>(s => { s.content = content; s.viewport = viewRt; s.horizontal = false; s.scrollSensitivity = RowHeight; });

        for (int i = 0; i < ControlTable.Actions.Length; i++)
        {
            var action = ControlTable.Actions[i];
            var row = RectTransform.Create(action.id, content.transform).Place(new Vector2(0f, 1f), new Vector2(0f, -i * RowHeight), new Vector2(ListWidth, RowHeight), new Vector2(0f, 1f));
            var name = RectTransform.Create("Name", row.transform).Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(330f, RowHeight), new Vector2(0f, 0.5f));
            Label(name.transform, "Text", 20, TextAnchor.MiddleLeft, LabelColor, action.label);
            var button = TextButton(row.transform, "Keys", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(270f, RowHeight - 6f), "", () => c.Begin(action), new Vector2(1f, 0.5f));
            var keys = button.GetComponentInChildren<ShadowedText>()!.front!;
            focus.Add(button);
            c.rows.Add((action, keys, button));
        }
        c.status = MenuWidgets.Note(panelRt.transform, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -70f - ListHeight - 24f), new Vector2(ListWidth, 34f), 20, Accent, "");
        for (int i = 0; i < FixedControls.Length; i++)
            MenuWidgets.Note(panelRt.transform, "Fixed " + i, new Vector2(0.5f, 1f), new Vector2(0f, -70f - ListHeight - 56f - i * 24f), new Vector2(ListWidth, 24f), 16, MenuWidgets.Muted, FixedControls[i]);
        MenuWidgets.Item(panelRt.transform, focus, "Reset keys", new Vector2(0.5f, 0f), new Vector2(-110f, 60f), new Vector2(200f, 42f), c.ResetKeys);
        MenuWidgets.Item(panelRt.transform, focus, "Back", new Vector2(0.5f, 0f), new Vector2(110f, 60f), new Vector2(200f, 42f), c.Close);
        c.Refresh();
        go.SetActive(false);
        return c;
    }
}
