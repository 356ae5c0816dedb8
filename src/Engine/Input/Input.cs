namespace OutbreakCity.Engine;

// Skeleton: the input module replaces this file with virtual axes and buttons.
public static partial class Input
{
    /// <summary>The device state hosts write before each frame.</summary>
    public static readonly RawInput raw = new();
    internal static void FrameUpdate() { }
    internal static void Reset() { }
}

// Skeleton names until the input module lands.
public static partial class Input
{
    public static readonly string[] KnownNames =
        ["Horizontal", "Vertical", "CNMouseX", "CNMouseY", "CNShopX", "Zoom", "Fire", "Crouch", "Run", "Reload", "Mouse X", "Mouse Y", "Mouse ScrollWheel"];
    public static bool IsKnownName(string name) => Array.IndexOf(KnownNames, name) >= 0;
    public static bool IsButtonName(string name) => name is "Zoom" or "Fire" or "Crouch" or "Run" or "Reload";
    public static bool ApplyScripted(string name, float value) => IsKnownName(name);
}
