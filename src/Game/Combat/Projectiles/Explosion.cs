using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Combat;

/// <summary>
/// Area blasts. Everything in the radius is gathered first and hurt afterwards, once per object
/// however many colliders it has: a death can take a zombie out of the lists being read.
/// </summary>
public static class Explosion
{
    /// <summary>What a thrown or launched projectile does to a character in its radius.</summary>
    public const float ProjectileDamage = 200f;
    public const float ProjectileImpulse = 10f;

    /// <summary>Layers a blast looks at: world props and targets, characters, the player, ragdolls, vehicles.</summary>
    public const int BlastLayers = (1 << Layers.World) | (1 << Layers.Characters) | (1 << Layers.Player) |
                                   (1 << Layers.Ragdoll) | (1 << Layers.Vehicles) | (1 << Layers.PlayerRagdoll);

    private static readonly Collider[] found = new Collider[512];
    private static readonly HashSet<object> seen = new();
    private static readonly List<StatesManager> characters = new();
    private static readonly List<float> distances = new();
    private static readonly List<IKnockable> targets = new();
    private static readonly List<IVehicleHit> vehicles = new();

    /// <summary>
    /// The blast of a grenade or rocket: zombies take a flat 200, vehicles and targets are hit, loose
    /// bodies pushed. The thrower and passers-by are never hurt by it.
    /// </summary>
    public static int Projectile(Vector3 at, float radius, float centerDamage)
    {
        Gather(at, radius, BlastLayers);
        int hurt = 0;
        for (int i = 0; i < characters.Count; i++)
        {
            var s = characters[i];
            // Only zombies: the thrower and passers-by are spared by thrown and launched weapons.
            if (!s.isAI || s.aiManager is null) continue;
            if (Vector3.DistanceSquared(s.transform.position, at) > radius * radius) continue;
            if (!HurtCharacter(s, ProjectileDamage)) continue;
            hurt++;
            // A zombie the blast killed bursts into pieces.
            if (s.states.isDead) s.aiManager.MeatsCreate();
        }
        hurt += HitTargets() + HitVehicles(centerDamage * 10f, true);
        Push(at, radius, ProjectileImpulse, false);
        Heard(at, radius);
        if (hurt > 0) CombatStats.hits++;
        return hurt;
    }

    /// <summary>The tank's rocket: characters lose from full damage at the centre to half at the edge.</summary>
    public static int Rocket(Vector3 at, float radius, float damage)
    {
        Gather(at, radius, (1 << Layers.Characters) | (1 << Layers.Vehicles) | (1 << Layers.World));
        int hurt = 0;
        for (int i = 0; i < characters.Count; i++)
            if (HurtCharacter(characters[i], RocketDamage(damage, distances[i], radius))) hurt++;
        hurt += HitTargets() + HitVehicles(damage * 10f, false);
        Push(at, radius, 20f, true);
        Heard(at, radius);
        if (hurt > 0) CombatStats.hits++;
        return hurt;
    }

    /// <summary>How far a blast is heard, in units.</summary>
    public const float BlastLoudness = 120f;

    // The player's grenades and rockets (the tank's too): everyone around hears them.
    private static void Heard(Vector3 at, float radius) =>
        GameSession.current.facts.Publish(new ExplosionHappened(at, radius, BlastLoudness, true));

    /// <summary>Falls off linearly to half at the radius; nothing beyond it.</summary>
    public static float RocketDamage(float damage, float distance, float radius) =>
        distance > radius || radius <= 0f ? 0f : damage * (1f - distance / (2f * radius));

    private static void Gather(Vector3 at, float radius, int layers)
    {
        seen.Clear(); characters.Clear(); distances.Clear(); targets.Clear(); vehicles.Clear();
        if (!float.IsFinite(radius) || radius <= 0f) return;
        int n = Physics.OverlapSphere(at, radius, found, layers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            found[i] = null!;
            if (c is null || !c) continue;
            var s = c.GetComponentInParent<StatesManager>();
            if (s is not null)
            {
                if (seen.Add(s))
                {
                    characters.Add(s);
                    distances.Add(Vector3.Distance(at, c.transform.position));
                }
                continue;
            }
            var target = c.GetComponentInParent<IKnockable>();
            if (target is not null)
            {
                if (seen.Add(target)) targets.Add(target);
                continue;
            }
            var vehicle = c.transform.root.GetComponent<IVehicleHit>();
            if (vehicle is not null && seen.Add(vehicle)) vehicles.Add(vehicle);
        }
    }

    /// <summary>True when the character could be hurt (alive and not protected).</summary>
    private static bool HurtCharacter(StatesManager s, float damage)
    {
        if (!s || damage <= 0f || s.states.isDead || s.godMod) return false;
        s.ExplosionHit(damage, true, true, true);
        return true;
    }

    private static int HitTargets()
    {
        int n = 0;
        foreach (var t in targets)
            if (t is not EngineObject { destroyed: true } && t.Hit()) n++;
        return n;
    }

    private static int HitVehicles(float damage, bool expl)
    {
        var shooter = GameSession.current.playerTransform;
        foreach (var v in vehicles) v.HitVehicle(damage, shooter, true, expl);
        return vehicles.Count;
    }

    /// <summary>Loose bodies in the radius are thrown off, each once.</summary>
    private static void Push(Vector3 at, float radius, float impulse, bool scaled)
    {
        int n = Physics.OverlapSphere(at, radius, found, BlastLayers, QueryTriggerInteraction.Ignore);
        seen.Clear();
        for (int i = 0; i < n; i++)
        {
            var rb = found[i]?.attachedRigidbody;
            found[i] = null!;
            if (rb is null || rb.isKinematic || !seen.Add(rb)) continue;
            var d = rb.position - at;
            var force = scaled ? d * impulse : Vec3.Normalize(d) * impulse;
            rb.AddForceAtPosition(force, at, ForceMode.Impulse);
        }
    }
}
