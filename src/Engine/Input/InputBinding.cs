namespace OutbreakCity.Engine;

public enum MouseAxis { None, X, Y, Wheel }

/// <summary>
/// One row of the binding table: which physical controls feed a virtual axis or button.
/// Keys and pad buttons give −1/0/+1, smoothed by gravity and sensitivity; sticks, triggers and
/// the mouse are taken as they come.
/// </summary>
public sealed class InputBinding
{
    public string name = "";
    public Key[] positiveKeys = [];
    public Key[] negativeKeys = [];
    public PadButton[] positivePad = [];
    public PadButton[] negativePad = [];
    /// <summary>Mouse buttons 0 left, 1 right, 2 middle; none when empty.</summary>
    public int[] mouseButtons = [];
    public PadAxis? padAxis;
    public float padScale = 1f;
    /// <summary>A look stick: scaled by the frame time so a held stick turns at the same speed at any frame rate.</summary>
    public bool padIsLook;
    public MouseAxis mouseAxis;
    public float mouseScale = 1f;
    /// <summary>Units per second the key value falls back to 0 / rises towards ±1.</summary>
    public float gravity = 3f, sensitivity = 3f;
    /// <summary>Pressing the opposite direction jumps to 0 first.</summary>
    public bool snap = true;
    public float deadZone = 0.19f;

    /// <summary>Fed only by keys, buttons and triggers: a button, 0 or 1.</summary>
    public bool isButton =>
        (positiveKeys.Length > 0 || positivePad.Length > 0 || mouseButtons.Length > 0)
        && negativeKeys.Length == 0 && negativePad.Length == 0 && mouseAxis == MouseAxis.None
        && padAxis is null or PadAxis.LeftTrigger or PadAxis.RightTrigger;

    // Smoothed key value, kept between frames.
    internal float keyState;

    public InputBinding(string name) { this.name = name; }
}
