using OutbreakCity.Game.Session;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Combat;

/// <summary>
/// A pooled grenade or launched rocket: flies its arc and explodes on contact, near the predicted impact, or late.
/// Contact is a swept sphere along each step, so a fast projectile cannot pass through a thin wall.
/// </summary>
public sealed class Bullet : Component
{
    /// <summary>The farthest a projectile moves in one physics step.</summary>
    public const float MaxStep = 0.5f;
    /// <summary>Explodes when this close (squared) to the predicted impact.</summary>
    public const float NearImpactSqr = 10f;
    public const float ShakeRangeSqr = 400f;

    /// <summary>What contact is: world, characters, vehicles; the thrower's own body never stops his throw.</summary>
    public const int ContactLayers = (1 << Layers.World) | (1 << Layers.Characters) | (1 << Layers.Vehicles);

    public BulletObject bullet = BulletObject.Grenade;
    public float radius = 0.12f;
    public bool _isFlying;
    public Vector3 _velocity;
    public float t;
    /// <summary>The predicted impact point, valid when <see cref="hasImpact"/> (the origin is a place like any other).</summary>
    public Vector3 pos;
    public bool hasImpact;
    public bool expl;
    public bool check;
    public ParticleSystem? trail;

    public bool isFlying => _isFlying;

    /// <summary>Starts a flight afresh: a reused object forgets its last one.</summary>
    public void Fly(Vector3 origin, Vector3 velocity)
    {
        if (!Vec3IsFinite(origin)) origin = transform.position;
        if (!Vec3IsFinite(velocity)) velocity = Vector3.Zero;
        transform.position = origin;
        _velocity = velocity;
        t = 0f;
        pos = Vector3.Zero;
        hasImpact = false;
        check = false;
        expl = false;
        _isFlying = true;
        if (velocity.LengthSquared() > 1e-6f) transform.rotation = Quat.LookRotation(velocity);
        trail?.Play();
    }

    protected override void FixedUpdate()
    {
        if (!_isFlying) return;
        float dt = GameTime.fixedDeltaTime;
        var current = transform.position;
        var next = current;
        GrenadePath.Step(ref next, ref _velocity, dt, bullet.gravity);
        if (!check)
        {
            var dir = next - current;
            if (dir.LengthSquared() > 1e-10f && Physics.Raycast(current, dir, out var hit, 1000f, 1 << Layers.World, QueryTriggerInteraction.Ignore))
            {
                pos = hit.point;
                hasImpact = true;
            }
            check = true;
        }
        var moved = Vec3.MoveTowards(current, next, MaxStep);
        // Contact: anything solid on the way to the next point.
        var d = moved - current;
        float len = d.Length();
        if (len > 1e-6f && Physics.SphereCast(current, radius, d / len, out var contact, len, ContactLayers, QueryTriggerInteraction.Ignore))
        {
            transform.position = current + d / len * contact.distance;
            Explosion();
            return;
        }
        transform.position = moved;
        if (_velocity.LengthSquared() > 1e-6f) transform.rotation = Quat.LookRotation(_velocity);
        t += dt;
        if (t > bullet.destroyTime) Explosion();
    }

    protected override void Update()
    {
        if (_isFlying && hasImpact && Vector3.DistanceSquared(transform.position, pos) < NearImpactSqr) Explosion();
    }

    protected override void OnDisable()
    {
        _isFlying = false;
        expl = false;
        check = false;
        hasImpact = false;
    }

    /// <summary>Once per flight: shake, the blast effect, the damage, back to the pool.</summary>
    public void Explosion()
    {
        if (expl || !_isFlying) return;
        expl = true;
        _isFlying = false;
        var at = transform.position;
        var player = GameSession.current.playerTransform;
        if (player is not null && Vector3.DistanceSquared(player.position, at) < ShakeRangeSqr) CameraShake.Once(2.5f, 4f, 0.2f, 0.7f);
        ObjectPooler.Spawn("Expl", at, Quaternion.Identity);
        Combat.Explosion.Projectile(at, bullet.explosionRadius, bullet.centerDamage);
        gameObject.SetActive(false);
        expl = false;
        check = false;
    }

    private static bool Vec3IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
