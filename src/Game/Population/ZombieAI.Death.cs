using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Population;

public sealed partial class ZombieAI
{
    /// <summary>Squared speeds of a car that bursts a zombie (15 units a second) and that knocks it down (5).</summary>
    public const float BurstSqrSpeed = 225f, KnockSqrSpeed = 25f;
    public const float ImpactDamage = 200f;
    public const int ImpactScore = 10;

    /// <summary>Called by the character as it dies: it stops looking and listening, its way-finding ends.</summary>
    public void AIDeath()
    {
        DisconnectEvents();
        if (navAgent is not null) navAgent.enabled = false;
        GameSession.current.Get<IMapMarkers>()?.RemoveObject(gameObject);
        dead = true;
        // The zombies round the body hear it through the kill's fact.
    }

    /// <summary>Bursts into pieces: the body goes back to its pool at once, the gibs of its kind fly where it stood.</summary>
    public void MeatsCreate()
    {
        int kind = dgo?.id ?? 0;
        var at = init ? tr : transform.position;
        var rotation = transform.rotation;
        if (dgo is not null) dgo.Pooling();
        var gibs = PoolerForAI.instance?.TakeFromPool(PoolObjs.meats, transform.position, rotation, kind);
        if (gibs is null) return;
        gibs.GetComponent<MeatPosition>()?.ResetMeat();
        gibs.transform.position = at;
        Fling(gibs, burstVelocity);
        burstVelocity = Vector3.Zero;
        if (GameRandom.Range(0, 3) != 0 && gibs.GetComponent<AudioSource>() is { } source && states is { deathAudio.Count: > 0 } s)
        {
            source.pitch = GameRandom.Range(0.9f, 1.1f);
            source.PlayOneShot(s.deathAudio[GameRandom.Range(0, s.deathAudio.Count)], 1f);
        }
    }

    // The pieces fly out from the middle, carried along by whatever hit them.
    private static void Fling(GameObject gibs, Vector3 carried)
    {
        var centre = gibs.transform.position + Vector3.UnitY;
        foreach (var rb in gibs.GetComponentsInChildren<Rigidbody>())
        {
            var out_ = Vec3.Normalize(rb.transform.position - centre + 0.2f * GameRandom.insideUnitSphere);
            rb.velocity = carried * 0.6f + out_ * GameRandom.Range(3f, 6f) + Vector3.UnitY * GameRandom.Range(1f, 3f);
            rb.angularVelocity = GameRandom.insideUnitSphere * 10f;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!init || dead || states is null || states.states.isDead) return;
        if (!IsVehicle(collision.collider, out var vehicle)) return;
        var v = collision.rigidbody?.velocity ?? Vector3.Zero;
        float sq = v.LengthSquared();
        // Only the player's driving counts as his: a traffic car running a zombie down earns him nothing.
        bool fromGG = vehicle is { vehicleStatus: VehicleStatus.Player };
        if (sq > BurstSqrSpeed)
        {
            states.ExplosionHit(ImpactDamage, fromGG, false, false);
            if (fromGG) GameSession.current.facts.Publish(new ScoreEarned(ImpactScore));
            burstVelocity = v;
            MeatsCreate();
        }
        else if (sq > KnockSqrSpeed)
        {
            // Knocked down where it stood, not wherever the contact pushed it.
            if (states.rigid is { } rb)
            {
                rb.position = tr;
                // The ragdoll takes over the body's speed: thrown along with the car.
                rb.velocity = v * 0.7f + Vector3.UnitY * 2f;
            }
            if (fromGG) GameSession.current.facts.Publish(new ScoreEarned(ImpactScore));
            states.ExplosionHit(ImpactDamage, fromGG, false, true);
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (!IsVehicle(collision.collider, out _)) return;
        touchCar = true;
        // A car nudging one that stands about rouses it: it turns on the car.
        if (init && !dead && aiState == ZombieState.stay) ChangeAIState(ZombieState.walk);
    }

    private static bool IsVehicle(Collider c, out AIVehicle? vehicle)
    {
        vehicle = c.GetComponentInParent<AIVehicle>();
        return vehicle is not null || c.CompareTag(Tags.Vehicle) || (c.attachedRigidbody is { } rb && rb.CompareTag(Tags.Vehicle));
    }
}
