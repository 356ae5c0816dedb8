
/*
 * Builds the templates for the short combat effects and lists them, with the projectiles, as ring
 * pools for ObjectPooler. StandardPools pairs each template with its tag and ring size; Effect
 * makes the root with its timer and PooledEffect, then runs a callback that adds Burst children
 * and, for some, a Flash light. When the pooler switches a copy on, PooledEffect restarts its
 * particles and light, and Deactivating switches it off after the lifetime. Fire stands apart: it
 * makes a looping system directly under a given parent, outside the pools.
 */
namespace OutbreakCity.Game.Combat;

/// <summary>The pooled effects and projectiles: low particle counts so many can play at once.</summary>
public static class EffectPrefabs
{
    public const string Hit = "Hit", Blood = "Blood", HeadShot = "HeadShot", Expl = "Expl", BigExpl = "BigExpl",
        Box = "Box", Muzzle = "Muzzle", TankRocket = "TankRocket";

    /// <summary>
    /// Shared between effects, so a change to either material shows in each burst that uses it; the
    /// tint is set per burst through startColor.
    /// </summary>
    private static readonly Material additive = new(Color.white, "Effect glow") { unlit = true, blend = BlendMode.Additive };
    private static readonly Material soft = new(Color.white, "Effect smoke") { unlit = true, blend = BlendMode.Transparent };

    public static IEnumerable<Pool> StandardPools()
    {
        // The 1 s lifetime covers the longest-lived dust at 0.9 s; Deactivating then switches the
        // whole object off, particles included. With 12 copies, the 13th hit takes the first one
        // back even if it still plays.
        yield return new Pool(Effect(Hit, 1f, e =>
        {
            Burst(e, "Sparks", 12, additive, new Color(1f, 0.85f, 0.45f), 0.15f, 0.35f, 4f, 9f, 0.05f, 1.5f, 35f);
            Burst(e, "Dust", 5, soft, new Color(0.6f, 0.56f, 0.5f, 0.6f), 0.5f, 0.9f, 0.5f, 1.5f, 0.35f, -0.05f, 40f, grow: 2.5f);
        }), Hit, 12);
        yield return new Pool(Effect(Blood, 1f, e =>
            Burst(e, "Blood", 14, soft, new Color(0.55f, 0.02f, 0.02f, 0.95f), 0.3f, 0.6f, 1.5f, 4f, 0.08f, 1.2f, 30f)), Blood, 12);
        yield return new Pool(Effect(HeadShot, 1.5f, e =>
        {
            Burst(e, "Spray", 24, soft, new Color(0.5f, 0.02f, 0.02f, 1f), 0.4f, 0.8f, 2f, 6f, 0.12f, 1.5f, 70f);
            Burst(e, "Mist", 4, soft, new Color(0.4f, 0.03f, 0.03f, 0.5f), 0.6f, 1f, 0.3f, 0.8f, 0.4f, 0f, 80f, grow: 2f);
        }), HeadShot, 4);
        yield return new Pool(Explosion(Expl, 1f), Expl, 10);
        yield return new Pool(Explosion(BigExpl, 1.8f), BigExpl, 4);
        yield return new Pool(Effect(Box, 2f, e =>
        {
            Burst(e, "Splinters", 14, soft, new Color(0.55f, 0.4f, 0.22f), 0.6f, 1.2f, 3f, 6f, 0.12f, 1.5f, 60f);
            Burst(e, "Dust", 5, soft, new Color(0.6f, 0.55f, 0.45f, 0.5f), 0.8f, 1.4f, 0.5f, 1.5f, 0.6f, -0.05f, 80f, grow: 2f);
        }), Box, 4);
        yield return new Pool(Effect(Muzzle, 0.3f, e =>
        {
            Burst(e, "Flash", 6, additive, new Color(1f, 0.8f, 0.4f), 0.05f, 0.1f, 2f, 5f, 0.5f, 0f, 15f);
            Burst(e, "Smoke", 4, soft, new Color(0.5f, 0.5f, 0.5f, 0.4f), 0.3f, 0.3f, 1f, 2f, 0.4f, -0.1f, 20f, grow: 2f);
            Flash(e, new Color(1f, 0.75f, 0.4f), 3f, 8f, 0.08f);
        }), Muzzle, 4);
        // Projectiles do not go through Effect, so no Deactivating or PooledEffect is added here;
        // the last two are found by their bullet object's name.
        yield return new Pool(ProjectilePrefabs.TankRocket, TankRocket, 6);
        yield return new Pool(ProjectilePrefabs.Projectile(BulletObject.Grenade), BulletObject.Grenade.name, 6);
        yield return new Pool(ProjectilePrefabs.Projectile(BulletObject.Rocket), BulletObject.Rocket.name, 6);
    }

    /// <summary>Fire, smoke and debris with a flash of light; <paramref name="scale"/> for the bigger blast.</summary>
    private static Prefab Explosion(string name, float scale) => Effect(name, 2.5f * scale, e =>
    {
        // Scale raises counts, speeds and most sizes but not particle lifetimes. The cast drops
        // fractions: 18 * 1.8 = 32.4 gives 32 fireball particles in the big blast.
        Burst(e, "Fireball", (int)(18 * scale), additive, new Color(0.8f, 0.35f, 0.08f, 0.7f), 0.35f, 0.7f, 2f * scale, 5f * scale, 1.7f * scale, -0.2f, 90f, Vector3.UnitY * 0.3f, grow: 2.2f, shape: ParticleShape.Sphere);
        // The smoke rises once the fireball has burst.
        Burst(e, "Smoke", (int)(12 * scale), soft, new Color(0.25f, 0.23f, 0.22f, 0.7f), 1.5f, 2.5f, 1f * scale, 2.5f * scale, 1.5f * scale, -0.15f, 90f, Vector3.UnitY * 0.8f, grow: 2.5f, shape: ParticleShape.Sphere, delay: 0.2f);
        Burst(e, "Debris", (int)(14 * scale), additive, new Color(1f, 0.75f, 0.35f), 0.6f, 1.2f, 6f * scale, 12f * scale, 0.08f, 1.5f, 60f, shape: ParticleShape.Cone, upward: true);
        Flash(e, new Color(1f, 0.65f, 0.3f), 6f * scale, 14f * scale, 0.35f);
        e.GetComponent<PooledEffect>()!.sound = e.AddComponent<AudioSource>(s =>
        {
            // PooledEffect plays the clip itself on the first Update after each switch-on, so the
            // source must not start on its own.
            s.playOnAwake = false;
            s.spatialBlend = 1f;
            s.maxDistance = 120f;
            s.outputAudioMixerGroup = AudioMixer.main.FindGroup("SFX");
            // The first source set up creates the clip and later ones reuse it, for both blast
            // sizes.
            s.clip = blast ??= SoundRecipes.Explosion();
        });
    });

    private static AudioClip? blast;

    private static Prefab Effect(string name, float lifetime, Action<GameObject> build) => new(name, go =>
    {
        go.AddComponent<Deactivating>(d => d.lifetime = lifetime);
        var e = go.AddComponent<PooledEffect>();
        build(go);
        // Runs after build so that the Burst children exist. A system missed here would not play,
        // as its playOnAwake is off and PooledEffect starts only those in this list.
        e.systems.AddRange(go.GetComponentsInChildren<ParticleSystem>(true));
    });

    private static void Flash(GameObject root, Color color, float intensity, float range, float time)
    {
        var e = root.GetComponent<PooledEffect>()!;
        e.flash = new GameObject("Flash", root.transform).AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = color;
            l.intensity = intensity;
            l.range = range;
        });
        // Kept beside the light's own value because PooledEffect overwrites that as it fades: from
        // 3 over 0.08 s, it stands at 1.5 after 0.04 s.
        e.flashIntensity = intensity;
        e.flashTime = time;
    }

    /// <summary>One burst of particles along the object's forward (or up, for debris thrown skywards).</summary>
    private static void Burst(GameObject root, string name, int count, Material material, Color color,
        float minLife, float maxLife, float minSpeed, float maxSpeed, float size, float gravity, float angle,
        Vector3 offset = default, float grow = 1f, ParticleShape shape = ParticleShape.Cone, bool upward = false, float delay = 0f)
    {
        var go = new GameObject(name, root.transform);
        go.transform.localPosition = offset;
        // Turns the local forward to the root's up, so the debris still tilts with the pose the
        // pool gives the root.
        if (upward) go.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = false;
            // The run lasts 0.1 s past the burst time, so a delayed burst still falls inside it: a
            // delay of 0.2 gives 0.3.
            p.duration = delay + 0.1f;
            p.emissionRate = 0f;
            p.bursts.Add(new ParticleBurst(delay, count));
            p.maxParticles = count;
            p.startLifetime = new ParticleRange(minLife, maxLife);
            p.startSpeed = new ParticleRange(minSpeed, maxSpeed);
            p.startSize = new ParticleRange(size * 0.7f, size * 1.3f);
            p.startColor = color;
            p.colorOverLifetime = [Color.white, new Color(1f, 1f, 1f, 0f)];
            if (grow != 1f) p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, grow);
            p.gravityModifier = gravity;
            p.damping = 1.5f;
            p.shape = shape;
            p.shapeAngle = angle;
            p.shapeRadius = size * 0.5f;
            p.simulationSpace = ParticleSpace.World;
            p.material = material;
        });
    }

    /// <summary>A looping fire that follows its object (a burning body, the flame-thrower's nozzle).</summary>
    public static ParticleSystem Fire(Transform parent, Vector3 localPosition, float size = 0.4f)
    {
        // Made anew on each call and with playOnAwake off, so the caller starts and stops it
        // through the returned system.
        var go = GameObject.Create("Fire", parent, localPosition);
        go.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = true;
            p.emissionRate = 24f;
            // At 24 a second and at most 0.8 s of life, about 19 particles are alive at once, well
            // under this cap.
            p.maxParticles = 40;
            p.startLifetime = new ParticleRange(0.4f, 0.8f);
            p.startSpeed = new ParticleRange(0.8f, 1.6f);
            p.startSize = new ParticleRange(size * 0.6f, size);
            p.startColor = new Color(1f, 0.55f, 0.15f);
            p.colorOverLifetime = [Color.white, new Color(1f, 0.6f, 0.3f, 0.6f), new Color(0.3f, 0.3f, 0.3f, 0f)];
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
            p.gravityModifier = -0.1f;
            p.shape = ParticleShape.Cone;
            p.shapeAngle = 15f;
            p.shapeRadius = size * 0.5f;
            p.material = additive;
        });
    }
}
