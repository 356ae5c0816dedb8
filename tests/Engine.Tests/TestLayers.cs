using System.Runtime.CompilerServices;

namespace OutbreakCity.Engine.Tests;

/// <summary>
/// The engine is tested against a game's kind of set-up: layers numbered as a game numbers them, the
/// pairs that never touch, and a small control table of the names the tests read.
/// </summary>
internal static class Layers
{
    public const int World = 0, Wheels = 8, Characters = 9, Player = 10, Ragdoll = 12, Vehicles = 14, PlayerRagdoll = 20;

    [ModuleInitializer]
    internal static void Register()
    {
        Physics.SetDefaultIgnoredLayerPairs((Ragdoll, Characters), (PlayerRagdoll, Player), (Wheels, Vehicles));
        Input.SetDefaultBindings(Controls);
    }

    private static List<InputBinding> Controls() =>
    [
        new("Horizontal") { positiveKeys = [Key.D, Key.Right], negativeKeys = [Key.A, Key.Left], padAxis = PadAxis.LeftX },
        new("Vertical") { positiveKeys = [Key.W, Key.Up], negativeKeys = [Key.S, Key.Down], padAxis = PadAxis.LeftY },
        new("Mouse X") { mouseAxis = MouseAxis.X, mouseScale = 0.1f, padAxis = PadAxis.RightX, padIsLook = true, padScale = 1.5f },
        new("Mouse Y") { mouseAxis = MouseAxis.Y, mouseScale = -0.1f, padAxis = PadAxis.RightY, padIsLook = true, padScale = 1.5f },
        new("Mouse ScrollWheel") { mouseAxis = MouseAxis.Wheel, mouseScale = 0.1f },
        new("Fire") { mouseButtons = [0], padAxis = PadAxis.RightTrigger },
        new("Zoom") { mouseButtons = [1], padAxis = PadAxis.LeftTrigger },
        new("Run") { positiveKeys = [Key.LeftShift], positivePad = [PadButton.LeftStick] },
        new("Crouch") { positiveKeys = [Key.LeftControl, Key.C], positivePad = [PadButton.B] },
        new("Reload") { positiveKeys = [Key.R], positivePad = [PadButton.X] },
        new("Jump") { positiveKeys = [Key.Space], positivePad = [PadButton.A] },
        new("CNMouseX"),
        new("CNMouseY"),
        new("CNShopX"),
    ];
}
