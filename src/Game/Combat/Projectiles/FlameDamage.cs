using OutbreakCity.Game.Player;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Combat;

/// <summary>
/// The flame-thrower's spray. It burns while its holder's shots keep going off (so ammunition, reloads,
/// driving and the pause all stop it), never its holder, and touches each victim once per burn tick.
/// </summary>
public sealed class FlameDamage : Component
{
    public const float VehicleDamage = 8f;
    /// <summary>Layers the fire touches: world, characters, vehicles (never the holder's own body layers).</summary>
    public const int FlameLayers = (1 << Layers.World) | (1 << Layers.Characters) | (1 << Layers.Vehicles);

    public ParticleSystem? ps;
    /// <summary>Whose fire this is: never burnt by it.</summary>
    public StatesManager? owner;
    /// <summary>Real time until which the spray keeps emitting after the last shot.</summary>
    public double emitUntil;
    private readonly Dictionary<object, float> lastTouch = new();

    protected override void Awake()
    {
        ps ??= GetComponent<ParticleSystem>();
        if (ps is not null) ps.onParticleCollision += OnParticleCollision;
    }

    protected override void OnDestroy()
    {
        if (ps is not null) ps.onParticleCollision -= OnParticleCollision;
    }

    /// <summary>A shot went off at real time t: keep spraying a little past the next one.</summary>
    public void Fire(double t, float fireRate)
    {
        emitUntil = t + MathF.Max(0.1f, fireRate * 1.5f);
        if (ps is not null && !ps.isEmitting) ps.Play();
    }

    protected override void Update()
    {
        if (ps is not null && ps.isEmitting && GameTime.realtimeSinceStartup > emitUntil) ps.Stop();
    }

    protected override void OnDisable()
    {
        ps?.Stop();
        lastTouch.Clear();
    }

    private void OnParticleCollision(ParticleCollisionEvent e) => Touch(e.collider);

    /// <summary>One touch of fire on a collider.</summary>
    public void Touch(Collider? c)
    {
        if (c is null || !c) return;
        var s = c.GetComponentInParent<StatesManager>();
        if (s is not null)
        {
            if (s == owner || !Due(s)) return;
            // A character built without flames of its own gets some, so its burning shows.
            s.flameParticle ??= EffectPrefabs.Fire(s.transform, new Vector3(0f, 1f, 0f));
            s.FlameHit();
            return;
        }
        var flammable = c.GetComponentInParent<IFlammable>();
        if (flammable is not null)
        {
            if (Due(flammable)) flammable.Burn();
            return;
        }
        var target = c.GetComponentInParent<IKnockable>();
        if (target is not null)
        {
            if (Due(target) && target.Hit()) CombatStats.hits++;
            return;
        }
        if (!c.CompareTag("Vehicle")) return;
        var vehicle = c.GetComponentInParent<IVehicleHit>();
        if (vehicle is not null && Due(vehicle)) vehicle.HitVehicle(VehicleDamage, transform.root, true, false);
    }

    /// <summary>Each victim burns at most once per burn tick, however many flames touch it.</summary>
    private bool Due(object victim)
    {
        float now = GameTime.time;
        if (lastTouch.TryGetValue(victim, out var last) && now - last < StatesManager.BurnTick) return false;
        lastTouch[victim] = now;
        return true;
    }

    /// <summary>A spray at the nozzle of a flame-thrower model.</summary>
    public static FlameDamage AddTo(Transform nozzle, StatesManager? owner)
    {
        var go = GameObject.Create("Flame", nozzle, Vector3.Zero);
        var p = go.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = true;
            p.emissionRate = 45f;
            p.maxParticles = 60;
            p.startLifetime = new ParticleRange(0.5f, 0.8f);
            p.startSpeed = new ParticleRange(11f, 14f);
            p.startSize = new ParticleRange(0.15f, 0.3f);
            p.startColor = new Color(1f, 0.6f, 0.2f);
            p.colorOverLifetime = [new Color(0.6f, 0.8f, 1f), Color.white, new Color(1f, 0.5f, 0.2f, 0.7f), new Color(0.2f, 0.2f, 0.2f, 0f)];
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 0.5f, 1f, 3.5f);
            p.gravityModifier = -0.15f;
            p.damping = 0.7f;
            p.shape = ParticleShape.Cone;
            p.shapeAngle = 8f;
            p.shapeRadius = 0.05f;
            p.collisionEnabled = true;
            p.collidesWith = FlameLayers;
            p.bounce = 0.1f;
            p.lifetimeLoss = 0.5f;
            p.material = new Material(Color.white, "Flame") { unlit = true, blend = BlendMode.Additive };
        });
        return go.AddComponent<FlameDamage>(f => { f.ps = p; f.owner = owner; });
    }
}
