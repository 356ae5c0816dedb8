/*
 * Builds the starting set of input rows, one per virtual axis or button, as plain data with no
 * input reading of its own. A row joins its sources under one name: keys and pad buttons with a
 * positive and a negative side, a pad axis, a mouse axis or mouse buttons. The other half of the
 * class holds the rebindable actions, which point at these rows by name and side, so the strings
 * in both places must stay the same. On-foot, car, helicopter and tank controls sit together in
 * one list and reuse keys between them.
 */
namespace OutbreakCity.Game.Common;

/// <summary>
/// The game's controls: which keys, buttons, sticks and mouse axes feed each virtual axis and button
/// the game reads by name. Registered with the engine at start; every reset starts from it.
/// </summary>
public static partial class ControlTable
{
    /// <summary>
    /// Makes a new list with new rows on each call, so a caller can change the keys in its result
    /// without altering what the next call returns.
    /// </summary>
    public static List<InputBinding> Defaults()
    {
        // Scale for the two mouse look rows: at 0.1, a move of 10 pixels counts as 1 on the axis.
        // The wheel row has its own 0.1 and the tank turret rows use 1 and -1, so changing this
        // constant leaves those as they are.
        const float pixelsToAxis = 0.1f;
        // One key may stand in several rows: Space is in Jump, HandBrake and HUp, and X is in
        // GearUp and HRight. Those uses belong to different ways of moving, which is why the clash
        // rule for actions compares groups and not just keys.
        return
        [
            new("Horizontal")
            {
                // The sides matter to rebinding: the "left" action targets this row with positive
                // = false, meaning the negative keys, together with HTurnLeft's positive side and
                // TankHor's negative side. A and Left are repeated in those rows, so a default
                // changed only here would leave walking and steering on different keys from the
                // helicopter and the tank.
                positiveKeys = [Key.D, Key.Right], negativeKeys = [Key.A, Key.Left],
                positivePad = [PadButton.DPadRight], negativePad = [PadButton.DPadLeft], padAxis = PadAxis.LeftX,
            },
            new("Vertical")
            {
                positiveKeys = [Key.W, Key.Up], negativeKeys = [Key.S, Key.Down],
                positivePad = [PadButton.DPadUp], negativePad = [PadButton.DPadDown], padAxis = PadAxis.LeftY,
            },
            new("Mouse X") { mouseAxis = MouseAxis.X, mouseScale = pixelsToAxis, padAxis = PadAxis.RightX, padIsLook = true, padScale = 1.5f },
            // Screen y grows downwards; looking up is positive.
            new("Mouse Y") { mouseAxis = MouseAxis.Y, mouseScale = -pixelsToAxis, padAxis = PadAxis.RightY, padIsLook = true, padScale = 1.5f },
            new("Mouse ScrollWheel") { mouseAxis = MouseAxis.Wheel, mouseScale = 0.1f },
            new("Fire") { mouseButtons = [0], padAxis = PadAxis.RightTrigger },
            new("Zoom") { mouseButtons = [1], padAxis = PadAxis.LeftTrigger },
            new("Run") { positiveKeys = [Key.LeftShift], positivePad = [PadButton.LeftStick] },
            new("Crouch") { positiveKeys = [Key.LeftControl, Key.C], positivePad = [PadButton.B] },
            new("Reload") { positiveKeys = [Key.R], positivePad = [PadButton.X] },
            new("Jump") { positiveKeys = [Key.Space], positivePad = [PadButton.A] },
            new("Switch") { positiveKeys = [Key.Tab], positivePad = [PadButton.RightBumper] },
            new("Grenade") { positiveKeys = [Key.G], positivePad = [PadButton.LeftBumper] },
            new("Use") { positiveKeys = [Key.E, Key.F], positivePad = [PadButton.Y] },
            new("Map") { positiveKeys = [Key.M], positivePad = [PadButton.Back] },
            new("Pause") { positiveKeys = [Key.Escape, Key.P], positivePad = [PadButton.Start] },
            new("Submit") { positiveKeys = [Key.Enter, Key.KeypadEnter], positivePad = [PadButton.A] },
            new("Cancel") { positiveKeys = [Key.Escape, Key.Backspace], positivePad = [PadButton.B] },
            // Vehicles. The car reads "Vertical"/"Horizontal" as well.
            new("HandBrake") { positiveKeys = [Key.Space], positivePad = [PadButton.A] },
            new("Boost") { positiveKeys = [Key.LeftShift, Key.RightShift], positivePad = [PadButton.LeftStick] },
            new("GearUp") { positiveKeys = [Key.PageUp, Key.X], positivePad = [PadButton.RightBumper] },
            new("GearDown") { positiveKeys = [Key.PageDown, Key.Z], positivePad = [PadButton.LeftBumper] },
            new("Horn") { positiveKeys = [Key.H], positivePad = [PadButton.LeftStick] },
            new("CameraView") { positiveKeys = [Key.V], positivePad = [PadButton.RightStick] },
            // A police car's light bar and siren (reloading is for on foot, so the pad's X is free here).
            new("Lights") { positiveKeys = [Key.L], positivePad = [PadButton.X] },
            new("Brake") { positiveKeys = [Key.S, Key.Down], padAxis = PadAxis.LeftTrigger },
            new("Throttle") { positiveKeys = [Key.W, Key.Up], padAxis = PadAxis.RightTrigger },
            // Helicopter: lift, stick and turn.
            new("HUp") { positiveKeys = [Key.Space], positivePad = [PadButton.A] },
            new("HDown") { positiveKeys = [Key.LeftControl, Key.C], positivePad = [PadButton.B] },
            new("HForward") { positiveKeys = [Key.W, Key.Up], positivePad = [PadButton.DPadUp] },
            new("HBack") { positiveKeys = [Key.S, Key.Down], positivePad = [PadButton.DPadDown] },
            new("HLeft") { positiveKeys = [Key.Z], positivePad = [PadButton.LeftBumper] },
            new("HRight") { positiveKeys = [Key.X], positivePad = [PadButton.RightBumper] },
            new("HTurnLeft") { positiveKeys = [Key.A, Key.Left], positivePad = [PadButton.DPadLeft] },
            new("HTurnRight") { positiveKeys = [Key.D, Key.Right], positivePad = [PadButton.DPadRight] },
            // Tank: hull on the move keys, turret on the mouse or right stick.
            new("TankHor")
            {
                positiveKeys = [Key.D, Key.Right], negativeKeys = [Key.A, Key.Left], padAxis = PadAxis.LeftX,
            },
            new("TankVer")
            {
                positiveKeys = [Key.W, Key.Up], negativeKeys = [Key.S, Key.Down], padAxis = PadAxis.LeftY,
            },
            new("TankHor2") { mouseAxis = MouseAxis.X, mouseScale = 1f, padAxis = PadAxis.RightX, padIsLook = true, padScale = 15f },
            new("TankVer2") { mouseAxis = MouseAxis.Y, mouseScale = -1f, padAxis = PadAxis.RightY, padIsLook = true, padScale = 15f },
            new("FireTank") { mouseButtons = [0], padAxis = PadAxis.RightTrigger },
            new("SwitchGunTank") { positiveKeys = [Key.Tab], positivePad = [PadButton.Y] },
            // On-screen only: touch pads and the shop's drag area write these.
            new("CNMouseX"),
            new("CNMouseY"),
            new("CNShopX"),
        ];
    }
}
