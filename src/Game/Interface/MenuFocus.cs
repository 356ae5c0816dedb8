namespace OutbreakCity.Game.Interface;

/// <summary>
/// Keyboard and pad over a panel's controls: the arrows, Tab (Shift+Tab back) and the D-pad move between
/// them, Enter or the pad's A presses the one in focus, left and right move a slider or step a choice.
/// Only the panel opened last takes the keys, and a frame shows which control has the focus.
/// </summary>
public sealed class MenuFocus : Component
{
    private static readonly List<MenuFocus> live = new();

    public readonly List<Selectable> items = new();
    public int index;
    /// <summary>The outline laid over the control in focus.</summary>
    public RectTransform? frame;
    /// <summary>Items lie in a row: left and right move between them.</summary>
    public bool horizontal;

    static MenuFocus() => GameLoop.OnReset(live.Clear);

    /// <summary>The focus that takes the keys now.</summary>
    public static MenuFocus? top => live.Count > 0 ? live[^1] : null;

    public Selectable? focused => index >= 0 && index < items.Count ? items[index] : null;

    public void Add(Selectable s)
    {
        if (!items.Contains(s)) items.Add(s);
    }

    // The key that opened this panel is not also taken by it.
    private int enabledFrame = -1;

    protected override void OnEnable()
    {
        enabledFrame = GameTime.frameCount;
        live.Remove(this);
        live.Add(this);
        if (focused is not { } f || !Usable(f)) Move(1, fromStart: true);
    }

    protected override void OnDisable()
    {
        live.Remove(this);
        frame?.gameObject.SetActive(false);
    }

    private static bool Usable(Selectable s) => s && s.gameObject.activeInHierarchy && s.IsInteractable();

    /// <summary>To the next usable control in that direction, round the ends.</summary>
    public void Move(int step, bool fromStart = false)
    {
        int n = items.Count;
        if (n == 0) return;
        int at = fromStart ? (step > 0 ? -1 : n) : index;
        for (int k = 0; k < n; k++)
        {
            at = ((at + step) % n + n) % n;
            if (Usable(items[at])) { index = at; return; }
        }
    }

    public void Focus(Selectable s)
    {
        int i = items.IndexOf(s);
        if (i >= 0) index = i;
    }

    protected override void Update()
    {
        if (top != this || items.Count == 0 || GameTime.frameCount == enabledFrame || ControlsPanel.anyCapturing) return;
        if (focused is not { } f || !Usable(f)) Move(1);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        bool alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        int next = horizontal ? Pressed(Key.Right, PadButton.DPadRight) - Pressed(Key.Left, PadButton.DPadLeft)
                              : Pressed(Key.Down, PadButton.DPadDown) - Pressed(Key.Up, PadButton.DPadUp);
        if (Input.GetKeyDown(Key.Tab)) next = shift ? -1 : 1;
        if (next != 0) { Move(next); return; }

        var current = focused;
        if (current is null) return;
        int side = horizontal ? 0 : Pressed(Key.Right, PadButton.DPadRight) - Pressed(Key.Left, PadButton.DPadLeft);
        if (side != 0) Step(current, side);
        if ((Input.GetKeyDown(Key.Enter) && !alt) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetPadButtonDown(PadButton.A))
            Press(current);
    }

    private static int Pressed(Key key, PadButton pad) => Input.GetKeyDown(key) || Input.GetPadButtonDown(pad) ? 1 : 0;

    /// <summary>Left or right on a slider moves it a twentieth of its range (one step for whole numbers); on a choice, one option.</summary>
    public static void Step(Selectable s, int dir)
    {
        switch (s)
        {
            case Slider sl:
                float step = sl.wholeNumbers ? 1f : (sl.maxValue - sl.minValue) / 20f;
                sl.value = Math.Clamp(sl.value + dir * step, sl.minValue, sl.maxValue);
                break;
            case Dropdown d when d.options.Count > 0:
                d.value = Math.Clamp(d.value + dir, 0, d.options.Count - 1);
                break;
            case Toggle t:
                t.isOn = dir > 0;
                break;
        }
    }

    /// <summary>Enter on a control: a button is pressed, a toggle flips, a choice steps round.</summary>
    public static void Press(Selectable s)
    {
        switch (s)
        {
            case Button b: b.Click(); break;
            case Toggle t when t.IsInteractable(): t.isOn = !t.isOn; break;
            case Dropdown d when d.IsInteractable() && d.options.Count > 0: d.value = (d.value + 1) % d.options.Count; break;
        }
    }

    protected override void LateUpdate()
    {
        if (frame is null) return;
        bool show = top == this && focused is { } f && Usable(f);
        if (frame.gameObject.activeSelf != show) frame.gameObject.SetActive(show);
        if (!show) return;
        var target = focused!.transform;
        if (frame.transform.parent != target)
        {
            frame.transform.SetParent(target, false);
            frame.Stretch(-5f, -5f, -5f, -5f);
            frame.transform.localScale = Vector3.One;
        }
        // Drawn over the control's own picture and text.
        frame.transform.SetAsLastSibling();
    }
}
