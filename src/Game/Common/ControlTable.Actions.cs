namespace OutbreakCity.Game.Common;

/// <summary>Where an action is used: two actions of the same place (or one used everywhere) cannot share a key.</summary>
public enum ControlGroup { Everywhere, OnFoot, Driving, Flying }

/// <summary>
/// One action the player can put on another key: its name on the controls screen, where it is used,
/// and the rows of the binding table (and which side of each) that move together with it.
/// </summary>
public sealed record RebindableAction(string id, string label, ControlGroup group, (string row, bool positive)[] targets)
{
    /// <summary>Two actions may not share a key when either is used everywhere or both in the same place.</summary>
    public bool ClashesWith(RebindableAction other) =>
        other != this && (group == ControlGroup.Everywhere || other.group == ControlGroup.Everywhere || group == other.group);
}

public static partial class ControlTable
{
    /// <summary>The keyboard actions of the controls screen, in the order it lists them: only keys that do something.</summary>
    public static readonly RebindableAction[] Actions =
    [
        // Moving also drives, flies and steers the tank, so one key does it everywhere.
        new("forward", "Forward", ControlGroup.Everywhere, [("Vertical", true), ("Throttle", true), ("HForward", true), ("TankVer", true)]),
        new("back", "Back", ControlGroup.Everywhere, [("Vertical", false), ("Brake", true), ("HBack", true), ("TankVer", false)]),
        new("left", "Left", ControlGroup.Everywhere, [("Horizontal", false), ("HTurnLeft", true), ("TankHor", false)]),
        new("right", "Right", ControlGroup.Everywhere, [("Horizontal", true), ("HTurnRight", true), ("TankHor", true)]),
        new("use", "Use, get in and out", ControlGroup.Everywhere, [("Use", true)]),
        new("map", "Map", ControlGroup.Everywhere, [("Map", true)]),
        new("sprint", "Sprint", ControlGroup.OnFoot, [("Run", true)]),
        new("crouch", "Crouch", ControlGroup.OnFoot, [("Crouch", true)]),
        new("reload", "Reload", ControlGroup.OnFoot, [("Reload", true)]),
        new("switch", "Next weapon", ControlGroup.OnFoot, [("Switch", true)]),
        new("handbrake", "Hand brake", ControlGroup.Driving, [("HandBrake", true)]),
        new("boost", "Boost", ControlGroup.Driving, [("Boost", true)]),
        new("gearup", "Gear up", ControlGroup.Driving, [("GearUp", true)]),
        new("geardown", "Gear down", ControlGroup.Driving, [("GearDown", true)]),
        new("horn", "Horn", ControlGroup.Driving, [("Horn", true)]),
        new("view", "Camera view", ControlGroup.Driving, [("CameraView", true)]),
        new("lights", "Police lights", ControlGroup.Driving, [("Lights", true)]),
        new("up", "Helicopter up", ControlGroup.Flying, [("HUp", true)]),
        new("down", "Helicopter down", ControlGroup.Flying, [("HDown", true)]),
        new("sideleft", "Helicopter side left", ControlGroup.Flying, [("HLeft", true)]),
        new("sideright", "Helicopter side right", ControlGroup.Flying, [("HRight", true)]),
    ];

    /// <summary>
    /// Keys the menus, the window and the weapon picks own: never given to an action, so no choice of
    /// keys can lock the player out of the pause menu, the settings or a weapon.
    /// </summary>
    public static readonly Key[] Reserved =
    [
        Key.Escape, Key.Enter, Key.KeypadEnter, Key.Backspace, Key.P, Key.Q, Key.O,
        Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9, Key.F10, Key.F11, Key.F12,
        Key.Alpha0, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9,
    ];

    public static RebindableAction? Action(string id) => Array.Find(Actions, a => a.id == id);
}
