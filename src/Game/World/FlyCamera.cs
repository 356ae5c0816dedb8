using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.World;

/// <summary>
/// A free camera for looking round the city: WASD or arrows move, Q/E go down/up, Shift is faster,
/// the mouse looks while the right button is held. Runs on real time, so it works while paused.
/// </summary>
public sealed class FlyCamera : Component
{
    public float speed = 30f;
    public float fastMultiplier = 4f;
    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float lookSensitivity = 0.15f;
    public float yaw, pitch;
    /// <summary>The free camera looks at the city, not at the hero's readouts: every interface hides while it flies.</summary>
    public bool hideInterface = true;

    private struct Controls
    {
        public Vector3 move;  // x right, y up, z forward, each −1..1
        public Vector2 look;  // pixels this frame, x right, y down
        public bool fast;
    }

    protected override void Start()
    {
        transform.rotation = Quat.Euler(pitch, yaw, 0f);
        if (hideInterface)
            foreach (var canvas in FindObjectsOfType<Canvas>(includeInactive: true)) canvas.enabled = false;
    }

    protected override void Update()
    {
        var c = ReadControls();
        yaw = Mathf.Repeat(yaw + c.look.X * lookSensitivity, 360f);
        pitch = Mathf.Clamp(pitch + c.look.Y * lookSensitivity, -89f, 89f);
        var rot = Quat.Euler(pitch, yaw, 0f);
        float dt = GameTime.unscaledDeltaTime;
        float v = speed * (c.fast ? fastMultiplier : 1f) * dt;
        Vector3 delta = Vector3.Transform(new Vector3(c.move.X, 0f, c.move.Z), rot) + Vector3.UnitY * c.move.Y;
        transform.SetPositionAndRotation(transform.position + delta * v, rot);
    }

    /// <summary>The one place that reads the controls (keys, pad and script alike).</summary>
    private static Controls ReadControls()
    {
        static float Axis(bool neg, bool pos) => (pos ? 1f : 0f) - (neg ? 1f : 0f);
        bool looking = Input.GetMouseButton(1) || Input.cursorLocked;
        var pad = new Vector2(Input.GetPadAxis(PadAxis.RightX), Input.GetPadAxis(PadAxis.RightY)) * 12f;
        return new Controls
        {
            move = new Vector3(
                Input.GetAxisRaw("Horizontal"),
                Axis(Input.GetKey(Key.Q), Input.GetKey(Key.E)),
                Input.GetAxisRaw("Vertical")),
            look = (looking ? Input.mouseDelta : Vector2.Zero) + new Vector2(pad.X, -pad.Y),
            fast = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift),
        };
    }
}
