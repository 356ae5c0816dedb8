using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>An on-screen control that feeds virtual names (buttons, joysticks, touch pads).</summary>
internal interface IOnScreenControl
{
    void Contribute();
    /// <summary>Lets go at once; events only when asked.</summary>
    void Release(bool raiseEvents);
}

/// <summary>
/// Virtual axes and buttons by name, fed by the binding table (keyboard, mouse, pad), on-screen
/// controls and scripts; where several feed one name the largest magnitude wins. Also the
/// physical keys, mouse and pad of this frame, with their pressed/released edges.
/// </summary>
public static partial class Input
{
    private sealed class Control
    {
        public readonly string name;
        public float value, rawValue;
        public float physical, physicalRaw;
        public float onScreen;
        public float? scripted;
        public bool held, down, up;
        public Control(string name) { this.name = name; }
    }

    /// <summary>The device state hosts write before each frame.</summary>
    public static readonly RawInput raw = new();
    // What the game sees this frame and saw last frame: raw plus scripted physical controls.
    private static readonly RawInput cur = new(), prev = new();

    /// <summary>The binding table; a settings screen may change it (call <see cref="RebuildBindings"/> after adding rows).</summary>
    public static List<InputBinding> bindings = new();

    // The game's control table: what every reset starts from.
    private static Func<List<InputBinding>> defaultBindings = () => new();

    /// <summary>The control table the game starts from, now and after every reset.</summary>
    public static void SetDefaultBindings(Func<List<InputBinding>> table)
    {
        defaultBindings = table;
        bindings = table();
        RebuildBindings();
    }
    private static readonly Dictionary<string, Control> controls = new(StringComparer.Ordinal);
    private static Control?[] bindingControls = [];
    private static readonly List<IOnScreenControl> onScreen = new();
    private static readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);

    // Scripted physical controls, held until changed.
    private static readonly bool[] scriptKeys = new bool[RawInput.KeyCount];
    private static readonly bool[] scriptMouse = new bool[3];
    private static readonly bool[] scriptPadButtons = new bool[(int)PadButton.DPadRight + 1];
    private static readonly float[] scriptPadAxes = new float[(int)PadAxis.RightTrigger + 1];
    private static bool scriptPad;
    private static Vector2 scriptMouseDelta;
    private static float scriptWheel;
    private static float? scriptMouseX, scriptMouseY;

    // A press that began over the interface does not also fire into the game.
    private static readonly bool[] mousePressOverInterface = new bool[3];

    /// <summary>Virtual value at or above which a name counts as held.</summary>
    public const float pressPoint = 0.5f;

    /// <summary>True when the host should capture and hide the cursor (looking around).</summary>
    public static bool cursorLocked;

    /// <summary>Keyboard-and-mouse layout: the default in every host; on-screen sticks are for touch layouts.</summary>
    public static bool desktopLayout = true;

    static Input()
    {
        RebuildBindings();
        GameLoop.inputStep = FrameUpdate;
        GameLoop.OnReset(() => { raw.Clear(); Reset(); });
    }

    // ---- virtual names --------------------------------------------------------------------
    public static float GetAxis(string name) => Find(name)?.value ?? 0f;
    public static float GetAxisRaw(string name) => Find(name)?.rawValue ?? 0f;
    public static bool GetButton(string name) => Find(name)?.held ?? false;
    public static bool GetButtonDown(string name) => Find(name)?.down ?? false;
    public static bool GetButtonUp(string name) => Find(name)?.up ?? false;

    /// <summary>The virtual names a script line may use, sorted, for the command line's help (physical forms: see <see cref="ApplyScripted"/>).</summary>
    public static IReadOnlyList<string> KnownNames
    {
        get
        {
            var list = new List<string>(controls.Keys);
            list.Sort(StringComparer.Ordinal);
            return list;
        }
    }

    public static bool IsKnownName(string name) => name is not null && controls.ContainsKey(name);

    /// <summary>True for a name the binding table feeds only from keys and buttons (and triggers): held or not, 0 or 1.</summary>
    public static bool IsButtonName(string name)
    {
        foreach (var b in bindings)
            if (b.name == name) return b.isButton;
        return false;
    }

    /// <summary>Holds a virtual name at a value until changed; false for a name nothing defines or a value that is not a number.</summary>
    public static bool SetScripted(string name, float value)
    {
        if (!float.IsFinite(value) || !controls.TryGetValue(name, out var c)) return false;
        c.scripted = value;
        return true;
    }

    /// <summary>
    /// One line of a scripted run: a virtual name ("Vertical", "Fire") or a physical control
    /// (Key:LeftShift, Mouse:0..2, MouseX/MouseY in pixels per frame, MousePosX/MousePosY in pixels,
    /// Wheel in notches per frame, Pad:A, Pad:LeftX).
    /// Values hold until the next line for the same name. False for an unknown name or a bad value.
    /// </summary>
    public static bool ApplyScripted(string name, float value)
    {
        if (string.IsNullOrWhiteSpace(name) || !float.IsFinite(value)) return false;
        name = name.Trim();
        bool on = MathF.Abs(value) >= pressPoint;
        switch (name)
        {
            case "MouseX": scriptMouseDelta.X = value; return true;
            case "MouseY": scriptMouseDelta.Y = value; return true;
            case "MousePosX": scriptMouseX = value; return true;
            case "MousePosY": scriptMouseY = value; return true;
            case "Wheel" or "MouseWheel": scriptWheel = value; return true;
        }
        int colon = name.IndexOf(':');
        if (colon < 0) return SetScripted(name, value);
        string kind = name[..colon], what = name[(colon + 1)..];
        switch (kind)
        {
            case "Key" when Enum.TryParse(what, true, out Key key) && key != Key.None && Enum.IsDefined(key):
                scriptKeys[(int)key] = on;
                return true;
            case "Mouse" when int.TryParse(what, out int b) && b is >= 0 and < 3:
                scriptMouse[b] = on;
                return true;
            case "Pad" when Enum.TryParse(what, true, out PadButton pb) && Enum.IsDefined(pb):
                scriptPadButtons[(int)pb] = on;
                scriptPad = true;
                return true;
            case "Pad" when Enum.TryParse(what, true, out PadAxis pa) && Enum.IsDefined(pa):
                scriptPadAxes[(int)pa] = Math.Clamp(value, -1f, 1f);
                scriptPad = true;
                return true;
        }
        return false;
    }

    /// <summary>
    /// Lets go of every on-screen button, joystick and touch pad and every scripted virtual value,
    /// raising no pressed or released events now or next frame.
    /// </summary>
    public static void ResetButtons()
    {
        for (int i = onScreen.Count - 1; i >= 0; i--) onScreen[i].Release(false);
        foreach (var c in controls.Values)
        {
            c.scripted = null;
            c.onScreen = 0;
            c.value = c.physical;
            c.rawValue = c.physicalRaw;
            c.held = MathF.Abs(c.rawValue) >= pressPoint;
            c.down = c.up = false;
        }
    }

    // ---- physical controls ----------------------------------------------------------------
    public static bool GetKey(Key key) => key != Key.None && cur.keys[(int)key];
    public static bool GetKeyDown(Key key) => key != Key.None && cur.keys[(int)key] && !prev.keys[(int)key];
    public static bool GetKeyUp(Key key) => key != Key.None && !cur.keys[(int)key] && prev.keys[(int)key];

    public static bool GetMouseButton(int button) => (uint)button < 3 && cur.mouseButtons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && cur.mouseButtons[button] && !prev.mouseButtons[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !cur.mouseButtons[button] && prev.mouseButtons[button];

    /// <summary>Cursor position in window pixels, y down.</summary>
    public static Vector2 mousePosition => cur.mousePosition;
    /// <summary>Pixels the mouse moved this frame.</summary>
    public static Vector2 mouseDelta => cur.mouseDelta;
    /// <summary>Wheel notches this frame in y.</summary>
    public static Vector2 mouseScrollDelta => new(0, cur.mouseWheel);
    /// <summary>Characters typed this frame.</summary>
    public static string inputString => cur.typed;

    public static bool anyKey
    {
        get
        {
            foreach (bool k in cur.keys) if (k) return true;
            foreach (bool b in cur.mouseButtons) if (b) return true;
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < cur.keys.Length; i++) if (cur.keys[i] && !prev.keys[i]) return true;
            for (int i = 0; i < 3; i++) if (cur.mouseButtons[i] && !prev.mouseButtons[i]) return true;
            return false;
        }
    }

    public static bool padConnected => cur.padConnected;
    public static bool GetPadButton(PadButton b) => cur.padButtons[(int)b];
    public static bool GetPadButtonDown(PadButton b) => cur.padButtons[(int)b] && !prev.padButtons[(int)b];
    public static bool GetPadButtonUp(PadButton b) => !cur.padButtons[(int)b] && prev.padButtons[(int)b];
    public static float GetPadAxis(PadAxis a) => cur.padAxes[(int)a];

    // ---- module plumbing ------------------------------------------------------------------
    /// <summary>Makes sure every row of <see cref="bindings"/> has its virtual name.</summary>
    public static void RebuildBindings()
    {
        bindingControls = new Control?[bindings.Count];
        for (int i = 0; i < bindings.Count; i++) bindingControls[i] = Define(bindings[i].name);
    }

    /// <summary>Registers a virtual name so it can be read and scripted (on-screen controls call it).</summary>
    public static void DefineName(string name) => Define(name);

    private static Control? Define(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!controls.TryGetValue(name, out var c)) controls[name] = c = new Control(name);
        return c;
    }

    private static Control? Find(string name)
    {
        if (name is not null && controls.TryGetValue(name, out var c)) return c;
        if (warnedNames.Add(name ?? "")) Log.Warning($"Input: no axis or button named '{name}'.");
        return null;
    }

    internal static void Register(IOnScreenControl c) { if (!onScreen.Contains(c)) onScreen.Add(c); }
    internal static void Unregister(IOnScreenControl c) => onScreen.Remove(c);

    /// <summary>On-screen controls write their names here while the frame's input is read.</summary>
    internal static void Feed(string name, float value)
    {
        var c = Define(name);
        if (c is not null && MathF.Abs(value) > MathF.Abs(c.onScreen)) c.onScreen = value;
    }

    /// <summary>Start of a frame, after the host wrote <see cref="raw"/>: merge sources and compute edges.</summary>
    internal static void FrameUpdate()
    {
        prev.CopyFrom(cur);
        cur.CopyFrom(raw);
        ApplyScriptOverlay();
        for (int b = 0; b < 3; b++)
        {
            if (cur.mouseButtons[b] && !prev.mouseButtons[b])
                mousePressOverInterface[b] = !cursorLocked && UISystem.IsBlockingAt(cur.mousePosition);
            else if (!cur.mouseButtons[b]) mousePressOverInterface[b] = false;
        }

        foreach (var c in controls.Values) c.onScreen = 0;
        for (int i = 0; i < onScreen.Count; i++) onScreen[i].Contribute();

        foreach (var c in controls.Values) c.physical = c.physicalRaw = 0;
        float dt = GameTime.unscaledDeltaTime;
        if (bindingControls.Length != bindings.Count) RebuildBindings();
        for (int i = 0; i < bindings.Count; i++)
        {
            var c = bindingControls[i];
            if (c is null) continue;
            ReadBinding(bindings[i], dt, out float smooth, out float rawValue);
            if (MathF.Abs(smooth) > MathF.Abs(c.physical)) c.physical = smooth;
            if (MathF.Abs(rawValue) > MathF.Abs(c.physicalRaw)) c.physicalRaw = rawValue;
        }

        foreach (var c in controls.Values)
        {
            float extra = Largest(c.onScreen, c.scripted ?? 0f);
            c.value = Largest(c.physical, extra);
            c.rawValue = Largest(c.physicalRaw, extra);
            bool was = c.held;
            c.held = MathF.Abs(c.rawValue) >= pressPoint;
            c.down = c.held && !was;
            c.up = !c.held && was;
        }
    }

    private static float Largest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static void ApplyScriptOverlay()
    {
        for (int i = 0; i < scriptKeys.Length; i++) cur.keys[i] |= scriptKeys[i];
        for (int i = 0; i < 3; i++) cur.mouseButtons[i] |= scriptMouse[i];
        cur.mouseDelta += scriptMouseDelta;
        cur.mouseWheel += scriptWheel;
        if (scriptMouseX is float x) cur.mousePosition.X = x;
        if (scriptMouseY is float y) cur.mousePosition.Y = y;
        if (!scriptPad) return;
        cur.padConnected = true;
        for (int i = 0; i < scriptPadButtons.Length; i++) cur.padButtons[i] |= scriptPadButtons[i];
        for (int i = 0; i < scriptPadAxes.Length; i++) cur.padAxes[i] = Largest(cur.padAxes[i], scriptPadAxes[i]);
    }

    private static void ReadBinding(InputBinding b, float dt, out float smooth, out float rawValue)
    {
        // Digital part: keys and pad buttons, smoothed like a typical desktop axis.
        float digital = 0;
        if (AnyKey(b.positiveKeys) || AnyPad(b.positivePad)) digital += 1;
        if (AnyKey(b.negativeKeys) || AnyPad(b.negativePad)) digital -= 1;
        float s = b.keyState;
        if (digital != 0)
        {
            if (b.snap && s != 0 && MathF.Sign(s) != MathF.Sign(digital)) s = 0;
            s = Mathf.MoveTowards(s, digital, b.sensitivity * dt);
        }
        else s = Mathf.MoveTowards(s, 0, b.gravity * dt);
        b.keyState = s;
        smooth = s;
        rawValue = digital;

        float analog = 0;
        for (int i = 0; i < b.mouseButtons.Length; i++)
        {
            int m = b.mouseButtons[i];
            if ((uint)m < 3 && cur.mouseButtons[m] && !mousePressOverInterface[m]) analog = 1;
        }
        switch (b.mouseAxis)
        {
            case MouseAxis.X: analog = Largest(analog, cur.mouseDelta.X * b.mouseScale); break;
            case MouseAxis.Y: analog = Largest(analog, cur.mouseDelta.Y * b.mouseScale); break;
            case MouseAxis.Wheel: analog = Largest(analog, cur.mouseWheel * b.mouseScale); break;
        }
        if (b.padAxis is PadAxis axis && cur.padConnected)
        {
            float v = cur.padAxes[(int)axis];
            v = MathF.Abs(v) < b.deadZone ? 0 : MathF.Sign(v) * (MathF.Abs(v) - b.deadZone) / (1 - b.deadZone);
            v *= b.padScale;
            if (b.padIsLook) v *= dt * 60f;
            analog = Largest(analog, v);
        }
        smooth = Largest(smooth, analog);
        rawValue = Largest(rawValue, analog);
    }

    private static bool AnyKey(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (keys[i] != Key.None && cur.keys[(int)keys[i]]) return true;
        return false;
    }

    private static bool AnyPad(PadButton[] buttons)
    {
        if (!cur.padConnected) return false;
        for (int i = 0; i < buttons.Length; i++) if (cur.padButtons[(int)buttons[i]]) return true;
        return false;
    }

    internal static void Reset()
    {
        raw.Clear(); cur.Clear(); prev.Clear();
        raw.mousePosition = cur.mousePosition = prev.mousePosition = Vector2.Zero;
        bindings = defaultBindings();
        controls.Clear();
        RebuildBindings();
        onScreen.Clear();
        warnedNames.Clear();
        Array.Clear(scriptKeys); Array.Clear(scriptMouse); Array.Clear(scriptPadButtons); Array.Clear(scriptPadAxes);
        Array.Clear(mousePressOverInterface);
        scriptPad = false; scriptMouseDelta = Vector2.Zero; scriptWheel = 0; scriptMouseX = scriptMouseY = null;
        cursorLocked = false;
        desktopLayout = true;
    }
}
