using System.Numerics;

namespace OutbreakCity.Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1, FreezePositionY = 1 << 2, FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4, FreezeRotationY = 1 << 5, FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A body moved by physics. Its colliders are those on its object and on children without a body of their own.</summary>
public sealed partial class Rigidbody : Component
{
    public float mass { get => massValue; set { massValue = MathF.Max(1e-4f, value); PhysicsWorld.OnBodyChanged(this); } }
    /// <summary>Linear damping per second (0 = none, so a dropped body falls as gravity says).</summary>
    public float drag { get; set; }
    public float angularDrag { get; set; }
    public bool useGravity { get => gravityOn; set { gravityOn = value; PhysicsWorld.OnBodyChanged(this); } }
    public bool isKinematic { get => kinematic; set { if (kinematic == value) return; kinematic = value; PhysicsWorld.OnBodyChanged(this); } }
    public RigidbodyConstraints constraints { get => frozen; set { frozen = value; PhysicsWorld.OnBodyChanged(this); } }
    public bool freezeRotation
    {
        get => (frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? frozen | RigidbodyConstraints.FreezeRotation : frozen & ~RigidbodyConstraints.FreezeRotation;
    }
    /// <summary>Continuous collision for fast bodies (projectiles).</summary>
    public bool continuous { get; set; }
    public float maxAngularVelocity { get; set; } = 50f;
    public float sleepThreshold { get; set; } = 0.005f;

    private float massValue = 1f;
    private bool gravityOn = true, kinematic;
    private RigidbodyConstraints frozen;
}
