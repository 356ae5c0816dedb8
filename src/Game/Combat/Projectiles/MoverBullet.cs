/*
 * Drives the body at constant speed each physics step until the first collision, which spawns the
 * effect, deals the blast through Explosion.Rocket and deactivates the object; enabling it again
 * re-arms it.
 */
namespace OutbreakCity.Game.Combat;

/// <summary>The tank's pooled rocket: flies straight along its forward axis and explodes on contact.</summary>
public sealed class MoverBullet : Component
{
    public float Speed = 80f;
    public float DamageRadius = 20f;
    /// <summary>
    /// Characters lose 300 at the centre, 225 at 10 units and 150 at the 20-unit edge; vehicles in
    /// range take a flat 3000.
    /// </summary>
    public float bulDamage = 300f;
    private Rigidbody? body;
    private bool exploded;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable() => exploded = false;

    /// <summary>Starts a flight (the pool has just placed it).</summary>
    public void Active()
    {
        exploded = false;
        if (body is not null) body.velocity = transform.forward * Speed;
    }

    protected override void FixedUpdate()
    {
        // Overwrites any change gravity or drag made to the velocity, keeping the flight straight.
        if (body is not null) body.velocity = transform.forward * Speed;
    }

    protected override void OnDisable()
    {
        if (body is not null) body.velocity = Vector3.Zero;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Further contacts from the same impact must not repeat the blast.
        if (exploded) return;
        exploded = true;
        ObjectPooler.Spawn(EffectPrefabs.Expl, transform.position, transform.rotation);
        ExplosionDamage();
        gameObject.SetActive(false);
    }

    public void ExplosionDamage()
    {
        CameraShake.Once(2.5f, 4f, 0.2f, 0.7f);
        Explosion.Rocket(transform.position, DamageRadius, bulDamage);
    }
}
