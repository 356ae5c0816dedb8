/*
 * Polls raylib and writes what it finds into a RawInput that the caller supplies. Two tables,
 * filled when the class is first used, translate between the engine's numbering and raylib's: one
 * for keys, one for gamepad buttons. Held state (keys, buttons, pointer position, stick axes) is
 * overwritten by each Read, while mouse movement, wheel and typed text are added to what is
 * already there and grow until something else resets them.
 */
using Raylib_cs;

namespace OutbreakCity.Engine.Desktop;

/// <summary>Reads raylib's keyboard, mouse and first gamepad into the engine's raw input.</summary>
internal static class DesktopInput
{
    /// <summary>
    /// Indexed by the engine's Key number. Entries that BuildKeyMap leaves alone stay
    /// KeyboardKey.Null, which Read reports as not pressed.
    /// </summary>
    private static readonly KeyboardKey[] keyMap = BuildKeyMap();

    private static readonly (PadButton pad, GamepadButton ray)[] padMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Guide, GamepadButton.Middle), (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    private static KeyboardKey[] BuildKeyMap()
    {
        // The loops below rely on both enums numbering each run without gaps: Key.A + 2 is paired
        // with KeyboardKey.A + 2. A member inserted inside a run would shift the keys after it,
        // and a Key value of KeyCount or more would throw while the class initialises.
        var m = new KeyboardKey[RawInput.KeyCount];
        for (int i = 0; i < 26; i++) m[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        for (int i = 0; i < 10; i++) m[(int)Key.Keypad0 + i] = KeyboardKey.Kp0 + i;
        m[(int)Key.Space] = KeyboardKey.Space; m[(int)Key.Enter] = KeyboardKey.Enter; m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Tab] = KeyboardKey.Tab; m[(int)Key.Backspace] = KeyboardKey.Backspace; m[(int)Key.Delete] = KeyboardKey.Delete;
        m[(int)Key.Insert] = KeyboardKey.Insert; m[(int)Key.Home] = KeyboardKey.Home; m[(int)Key.End] = KeyboardKey.End;
        m[(int)Key.PageUp] = KeyboardKey.PageUp; m[(int)Key.PageDown] = KeyboardKey.PageDown;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift; m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl; m[(int)Key.RightControl] = KeyboardKey.RightControl;
        m[(int)Key.LeftAlt] = KeyboardKey.LeftAlt; m[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        m[(int)Key.Up] = KeyboardKey.Up; m[(int)Key.Down] = KeyboardKey.Down; m[(int)Key.Left] = KeyboardKey.Left; m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Minus] = KeyboardKey.Minus; m[(int)Key.Equals] = KeyboardKey.Equal; m[(int)Key.Comma] = KeyboardKey.Comma;
        m[(int)Key.Period] = KeyboardKey.Period; m[(int)Key.Slash] = KeyboardKey.Slash; m[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        m[(int)Key.Apostrophe] = KeyboardKey.Apostrophe; m[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        m[(int)Key.RightBracket] = KeyboardKey.RightBracket; m[(int)Key.Backslash] = KeyboardKey.Backslash; m[(int)Key.Grave] = KeyboardKey.Grave;
        m[(int)Key.KeypadPlus] = KeyboardKey.KpAdd; m[(int)Key.KeypadMinus] = KeyboardKey.KpSubtract; m[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        return m;
    }

    public static void Read(RawInput raw)
    {
        // Starts at 1, so slot 0 of raw.keys is not written here. raw.keys must be at least as
        // long as the map.
        for (int i = 1; i < keyMap.Length; i++)
            raw.keys[i] = keyMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(keyMap[i]);

        raw.mousePosition = Raylib.GetMousePosition();
        // Added rather than assigned, so movement survives when several frames are read before it
        // is consumed: 3 and then 4 give 7. Raylib reports the same delta throughout a frame, so a
        // second Read in one frame would count it twice.
        raw.mouseDelta += Raylib.GetMouseDelta();
        raw.mouseWheel += Raylib.GetMouseWheelMove();
        raw.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);

        string typed = "";
        // Each call takes one code point off raylib's queue, and 0 means it is empty. Surrogates
        // and values past 0x10FFFF are skipped because ConvertFromUtf32 throws on them.
        for (int ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
            if (ch < 0x110000 && (ch < 0xD800 || ch > 0xDFFF)) typed += char.ConvertFromUtf32(ch);
        raw.typed += typed;

        raw.padConnected = Raylib.IsGamepadAvailable(0);
        if (!raw.padConnected)
        {
            // Without this, a button held while the pad is unplugged would stay down.
            Array.Clear(raw.padButtons);
            Array.Clear(raw.padAxes);
            return;
        }
        foreach (var (pad, ray) in padMap) raw.padButtons[(int)pad] = Raylib.IsGamepadButtonDown(0, ray);
        // Sticks with +y up; triggers from raylib's −1..1 (at rest −1) to 0..1.
        raw.padAxes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        // Raylib's stick y grows downwards, so a stick pushed fully up reads −1 and is stored as
        // 1.
        raw.padAxes[(int)PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        raw.padAxes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
        raw.padAxes[(int)PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
        // A half-pulled trigger reads 0 and becomes (0 + 1) × 0.5 = 0.5; the clamp catches
        // readings slightly outside raylib's range.
        raw.padAxes[(int)PadAxis.LeftTrigger] = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        raw.padAxes[(int)PadAxis.RightTrigger] = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
    }
}
