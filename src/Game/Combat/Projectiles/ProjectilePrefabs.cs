/*
 * Assembles the projectile objects from code: a box or sphere mesh, a flight component and a smoke
 * trail from the shared Trail helper. Projectile returns a new Prefab at each call and relies on
 * Bullet for its motion, while TankRocket is one shared Prefab moved by a Rigidbody. The build
 * steps sit in lambdas given to Prefab, so a change here reaches objects built afterwards.
 */
namespace OutbreakCity.Game.Combat;

/// <summary>The pooled projectile objects: a grenade, a launched rocket, the tank's rocket.</summary>
public static class ProjectilePrefabs
{
    /// <summary>
    /// One instance serves all the projectiles built here; changing it at run time recolours the
    /// live ones too.
    /// </summary>
    private static readonly Material metal = new(new Color(0.25f, 0.3f, 0.22f), "Grenade");
    private static readonly Material rocketBody = new(new Color(0.45f, 0.47f, 0.42f), "Rocket");
    private static readonly Material smoke = new(Color.white, "Trail") { unlit = true, blend = BlendMode.Transparent };

    /// <summary>A thrown or launched projectile of this kind; it flies without a body of its own.</summary>
    public static Prefab Projectile(BulletObject kind) => new(kind.name, go =>
    {
        bool rocket = kind == BulletObject.Rocket;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = rocket ? MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.5f), Color.white, "Rocket") : MeshBuilder.Sphere(0.09f, 8, 6, Color.white, "Grenade");
            r.material = rocket ? rocketBody : metal;
            r.castShadows = false;
        });
        var b = go.AddComponent<Bullet>(x => x.bullet = kind);
        // The trail is handed over unstarted, so Bullet holds the reference needed to play it.
        b.trail = Trail(go.transform, rocket);
    });

    /// <summary>The tank's straight rocket, pushed by a force and exploding on contact.</summary>
    public static readonly Prefab TankRocket = new("TankRocket", go =>
    {
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Box(new Vector3(0.15f, 0.15f, 0.7f), Color.white, "Tank rocket");
            r.material = rocketBody;
            r.castShadows = false;
        });
        // Without gravity the rocket keeps its line; continuous collision stops it passing through
        // thin walls between steps. The mass divides WeaponLauncher's force, so changing it
        // changes the launch speed.
        go.AddComponent<Rigidbody>(r => { r.mass = 5f; r.useGravity = false; r.continuous = true; });
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.1f; c.height = 0.7f; c.direction = 2; });
        go.AddComponent<MoverBullet>();
        // Trail turns playOnAwake off, so the smoke has to be started by hand.
        Trail(go.transform, true).Play();
    });

    private static ParticleSystem Trail(Transform parent, bool rocket)
    {
        // The launched rocket is 0.5 long, so -0.3 puts the smoke 0.05 behind its tail at -0.25.
        var go = GameObject.Create("Trail", parent, new Vector3(0f, 0f, rocket ? -0.3f : 0f));
        go.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = true;
            p.emissionRate = rocket ? 30f : 12f;
            // The cap stays above rate times longest lifetime: 30 * 1 = 30 for a rocket, 12 * 0.6
            // = 7.2 for a grenade.
            p.maxParticles = rocket ? 40 : 16;
            p.startLifetime = new ParticleRange(0.4f, rocket ? 1f : 0.6f);
            p.startSpeed = new ParticleRange(0.2f, 0.6f);
            p.startSize = new ParticleRange(rocket ? 0.2f : 0.08f, rocket ? 0.35f : 0.14f);
            p.startColor = new Color(0.8f, 0.8f, 0.8f, 0.5f);
            p.colorOverLifetime = [Color.white, new Color(1f, 1f, 1f, 0f)];
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 2.5f);
            p.shape = ParticleShape.Cone;
            p.shapeAngle = 10f;
            p.material = smoke;
        });
    }
}
