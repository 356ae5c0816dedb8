namespace OutbreakCity.Game.Interface;

/// <summary>
/// Escape (and the pad's B, Backspace, or Start) as a back stack: it closes the panel opened last, and with
/// none open it does what the screen gives it (the city pauses or resumes, the main menu asks to quit).
/// Panels are watched, not told: whoever opens one, by key, button or code, it joins the stack.
/// </summary>
public sealed class BackStack : Component
{
    private sealed class Entry(string name, Func<bool> isOpen, Action close)
    {
        public readonly string name = name;
        public readonly Func<bool> isOpen = isOpen;
        public readonly Action close = close;
        public bool open;
    }

    public static BackStack? inst { get; private set; }

    private readonly List<Entry> watched = new();
    private readonly List<Entry> order = new();

    /// <summary>What to do when asked with no panel open, and what asks (the pause keys unless told otherwise).</summary>
    public Action? onEmpty;
    public Func<bool> emptyPressed = PausePressed;

    /// <summary>The name of the panel on top, or null when none is open.</summary>
    public string? topName => order.Count > 0 ? order[^1].name : null;
    public IEnumerable<string> openNames => order.Select(e => e.name);

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    public void Watch(string name, Func<bool> isOpen, Action close) => watched.Add(new Entry(name, isOpen, close));

    public void Watch(string name, GameObject panel, Action? close = null) =>
        Watch(name, () => panel && panel.activeInHierarchy, close ?? (() => panel.SetActive(false)));

    /// <summary>Back pressed this frame (closes the top panel).</summary>
    public static bool BackPressed() => Input.GetButtonDown("Cancel") || Input.GetButtonDown("Pause");
    /// <summary>Pause pressed this frame (opens the pause menu when nothing is open).</summary>
    public static bool PausePressed() => Input.GetButtonDown("Pause");

    protected override void Update()
    {
        Refresh();
        bool back = BackPressed();
        if (!back) return;
        if (order.Count > 0) order[^1].close();
        else if (emptyPressed()) onEmpty?.Invoke();
        Refresh();
    }

    // Panels opened or closed by others during the frame join or leave before the next one.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        foreach (var e in watched)
        {
            bool now;
            try { now = e.isOpen(); }
            catch (Exception ex) { GameLoop.Report(ex, this); now = false; }
            if (now == e.open) continue;
            e.open = now;
            if (now) order.Add(e);
            else order.Remove(e);
        }
    }
}
