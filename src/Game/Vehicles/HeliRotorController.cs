/*
 * Turns a rotor by adding its speed times the frame time to a stored angle, then writing that
 * angle over one component of the start rotation.
 */
namespace OutbreakCity.Game.Vehicles;

public enum Axis { X = 0, Y = 1, Z = 2 }

/// <summary>Spins one rotor about one of its local axes.</summary>
public sealed class HeliRotorController : Component
{
    public const float MaxSpeed = 1000f;

    public Axis RotateAxis = Axis.Y;
    /// <summary>Degrees per second.</summary>
    public float _rotarSpeed;
    public float rotateDegree;
    public Vector3 OriginalRotate;

    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = Mathf.Clamp(value, 0f, MaxSpeed);
    }

    protected override void Start() => OriginalRotate = transform.localEulerAngles;

    protected override void Update()
    {
        rotateDegree = (rotateDegree + _rotarSpeed * GameTime.deltaTime) % 360f;
        // The other two angles come from the start pose each frame, so they cannot drift; the
        // chosen axis counts from zero, not from its start angle.
        var e = OriginalRotate;
        switch (RotateAxis)
        {
            case Axis.X: e.X = rotateDegree; break;
            case Axis.Y: e.Y = rotateDegree; break;
            default: e.Z = rotateDegree; break;
        }
        transform.localEulerAngles = e;
    }
}
