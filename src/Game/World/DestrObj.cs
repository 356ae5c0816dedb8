using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.World;

/// <summary>
/// A roadside prop that a vehicle knocks over: its body stops being held, an effect may burst from it,
/// its trigger shapes switch off (it falls once), and it is cleared away once it lies far from the camera.
/// </summary>
public sealed class DestrObj : Component
{
    /// <summary>The effect pool's tag of what bursts out (may be empty), and whether it bursts a unit higher.</summary>
    public string obj = "";
    public bool up;
    /// <summary>A knocked prop further than this from the camera is cleared away.</summary>
    public float clearDistance = 140f;

    public bool knocked { get; private set; }
    private Collider[] ignoredWith = [];
    private Collider[] own = [];
    private float ignoreFor;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!knocked && other.CompareTag(Tags.Vehicle)) Knock(other.attachedRigidbody);
    }

    /// <summary>Knocked over by a vehicle: it flies off ahead of it (never caught under it) and falls.</summary>
    public void Knock(Rigidbody? by)
    {
        if (knocked) return;
        knocked = true;
        var rb = GetComponent<Rigidbody>();
        if (rb is not null) rb.isKinematic = false;
        if (!string.IsNullOrEmpty(obj))
            ObjectPooler.instance?.SpawnFromPool(obj, transform.position + (up ? Vector3.UnitY : Vector3.Zero), Quaternion.Identity);
        foreach (var s in GetComponents<SphereCollider>()) s.enabled = false;
        foreach (var c in GetComponents<CapsuleCollider>()) c.enabled = false;
        if (by is not null && rb is not null)
        {
            // Thrown on ahead of the vehicle and a little up, tumbling; the two do not touch for a moment.
            var v = by.velocity;
            var flat = new Vector3(v.X, 0f, v.Z);
            rb.velocity = flat * 1.15f + Vector3.UnitY * MathF.Min(5f, 1.5f + flat.Length() * 0.12f);
            rb.angularVelocity = new Vector3(GameRandom.Range(-4f, 4f), GameRandom.Range(-2f, 2f), GameRandom.Range(-4f, 4f));
            own = GetComponentsInChildren<Collider>();
            ignoredWith = by.GetComponentsInChildren<Collider>();
            foreach (var a in own) foreach (var b in ignoredWith) Physics.IgnoreCollision(a, b, true);
            ignoreFor = 0.4f;
        }
    }

    protected override void Update()
    {
        if (!knocked) return;
        if (ignoreFor > 0f && (ignoreFor -= GameTime.deltaTime) <= 0f)
        {
            foreach (var a in own) foreach (var b in ignoredWith) if (a && b) Physics.IgnoreCollision(a, b, false);
            ignoredWith = [];
        }
        if (Camera.main is { } cam && Vector3.DistanceSquared(cam.transform.position, transform.position) > clearDistance * clearDistance)
            Destroy(gameObject);
    }
}
