using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Combat;

/// <summary>On a thrown or launched weapon's model: previews the throw while aiming and launches along it.</summary>
public sealed class BulletPath : Component
{
    public const int PathPoints = 128;

    public BulletObject bullet = BulletObject.Grenade;
    /// <summary>Where the projectile leaves from; the model itself when unset.</summary>
    public Transform? aim;
    public FloatVariable grenadeVerticalAngleInput = new(), grenadeHorizontalAngleInput = new();
    public BoolVariable isAiming = new();
    public readonly Vector3[] grenadePath = new Vector3[PathPoints];
    public int grenadePathLength;
    public PathPreview? _pathPreview;
    /// <summary>Whether there is something to throw now (not reloading); the guide shows only then.</summary>
    public Func<bool>? ready;
    /// <summary>Makes the ribbon; none is shown when unset.</summary>
    public Func<PathPreview>? pathPreview = () => PathPreview.Create();

    private Transform from => aim ?? transform;

    /// <summary>Throw speed for a pitch: aiming more than 15° down shortens the throw, to nothing at 45° down.</summary>
    public static float ThrowSpeed(float velocity, float pitch) =>
        pitch < 45f ? velocity * Math.Clamp((pitch + 45f) / 30f, 0f, 1f) : velocity;

    /// <summary>The path from the aim point along the camera's pitch and yaw.</summary>
    public void UpdatePath()
    {
        float a = grenadeVerticalAngleInput.value;
        if (!float.IsFinite(a)) a = 0f;
        float yaw = float.IsFinite(grenadeHorizontalAngleInput.value) ? grenadeHorizontalAngleInput.value : 0f;
        grenadePathLength = GrenadePath.Calculate(from.position, yaw, a, ThrowSpeed(bullet.velocity, a),
            new GrenadeDescription(bullet.gravity, bullet.destroyTime), grenadePath, bullet.step);
    }

    protected override void Update()
    {
        if (!isAiming.value || ready?.Invoke() == false)
        {
            DestroyPreview();
            return;
        }
        UpdatePath();
        if (_pathPreview is null && pathPreview is not null)
        {
            _pathPreview = pathPreview();
            _pathPreview.transform.SetParent(null, true);
            _pathPreview.gameObject.SetActive(true);
        }
        if (_pathPreview is null) return;
        _pathPreview.transform.position = grenadePath[0];
        _pathPreview.SetPath(grenadePath, grenadePathLength);
    }

    protected override void OnDisable() => DestroyPreview();

    private void DestroyPreview()
    {
        if (_pathPreview is null) return;
        Destroy(_pathPreview.gameObject);
        _pathPreview = null;
    }

    /// <summary>
    /// Throws or launches along the last previewed path. A path of one point (aimed too far down) or
    /// none yet drops the projectile from the hand instead of reusing an old velocity.
    /// </summary>
    public Bullet? ShootGrenade()
    {
        if (!isAiming.value || grenadePathLength == 0) UpdatePath();
        var go = ObjectPooler.Spawn(bullet.name, from.position, from.rotation);
        var b = go?.GetComponent<Bullet>();
        if (b is null) return null;
        b.bullet = bullet;
        var origin = grenadePathLength > 0 ? grenadePath[0] : from.position;
        var velocity = grenadePathLength >= 2 && bullet.step > 0f ? (grenadePath[1] - grenadePath[0]) / bullet.step : Vector3.Zero;
        b.Fly(origin, velocity);
        return b;
    }
}
