namespace OutbreakCity.Game.World;

/// <summary>The local axis a spinner turns about. The numbers are stored: keep them.</summary>
public enum RotateAxe { X = 0, Y = 1, Z = 2 }

/// <summary>A spinner (a sign, a fan, a propeller): turns about its own axis by <see cref="speed"/> × 10 degrees a second.</summary>
public sealed class Rotate : Component
{
    public RotateAxe rotateAxe = RotateAxe.Y;
    public float speed = 1f;

    protected override void Update()
    {
        float degrees = speed * 10f * GameTime.deltaTime;
        if (degrees == 0f || !float.IsFinite(degrees)) return;
        var axis = rotateAxe switch { RotateAxe.X => Vector3.UnitX, RotateAxe.Z => Vector3.UnitZ, _ => Vector3.UnitY };
        transform.localRotation = Quaternion.Normalize(transform.localRotation * Quaternion.CreateFromAxisAngle(axis, degrees * Mathf.Deg2Rad));
    }
}
