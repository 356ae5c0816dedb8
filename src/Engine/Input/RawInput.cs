using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>Physical keys the game and scripts can name (Key:LeftShift).</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadEnter,
}

public enum PadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, Guide, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// The raw device state of one frame, as a host read it (or a script wrote it).
/// Mouse position in window pixels, y down; pad sticks −1..1 with +y up; triggers 0..1.
/// </summary>
public sealed class RawInput
{
    public const int KeyCount = (int)Key.KeypadEnter + 1;
    public readonly bool[] keys = new bool[KeyCount];
    public readonly bool[] mouseButtons = new bool[3];
    public Vector2 mousePosition;
    /// <summary>Pixels moved since the last frame (also while the cursor is captured).</summary>
    public Vector2 mouseDelta;
    public float mouseWheel;
    public bool padConnected;
    public readonly bool[] padButtons = new bool[(int)PadButton.DPadRight + 1];
    public readonly float[] padAxes = new float[(int)PadAxis.RightTrigger + 1];
    /// <summary>Characters typed this frame (text fields).</summary>
    public string typed = "";

    public bool this[Key k] { get => keys[(int)k]; set => keys[(int)k] = value; }

    public void CopyFrom(RawInput o)
    {
        Array.Copy(o.keys, keys, keys.Length);
        Array.Copy(o.mouseButtons, mouseButtons, mouseButtons.Length);
        Array.Copy(o.padButtons, padButtons, padButtons.Length);
        Array.Copy(o.padAxes, padAxes, padAxes.Length);
        mousePosition = o.mousePosition;
        mouseDelta = o.mouseDelta;
        mouseWheel = o.mouseWheel;
        padConnected = o.padConnected;
        typed = o.typed;
    }

    /// <summary>Nothing pressed, nothing moved (a host with no devices starts every frame from here).</summary>
    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        Array.Clear(padButtons);
        Array.Clear(padAxes);
        padConnected = false;
        ClearFrameDeltas();
    }

    public void ClearFrameDeltas()
    {
        mouseDelta = Vector2.Zero;
        mouseWheel = 0;
        typed = "";
    }
}
