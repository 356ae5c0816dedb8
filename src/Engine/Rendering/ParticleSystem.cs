using System.Numerics;

namespace OutbreakCity.Engine;

public enum ParticleShape { Point, Sphere, Cone }
public enum ParticleSpace { World, Local }

/// <summary>A timed burst of particles, seconds after the cycle starts.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>
/// Emits and simulates camera-facing particles in the game loop; the host only draws them.
/// Rate and bursts per cycle of <see cref="duration"/>, lifetime, speed, size and colour over life,
/// gravity, and optional collision through physics rays with a callback per touching particle.
/// </summary>
public sealed class ParticleSystem : Component
{
    internal static readonly List<ParticleSystem> all = new();
    private static int created;

    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Length of one emission cycle, seconds.</summary>
    public float duration = 5f;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    /// <summary>Switches emission off without stopping the system (live particles go on).</summary>
    public bool emissionEnabled = true;
    public readonly List<ParticleBurst> bursts = new();
    public int maxParticles = 1000;

    public ParticleRange startLifetime = 2f;
    public ParticleRange startSpeed = 3f;
    public ParticleRange startSize = 0.5f;
    public ParticleRange startRotation = 0f;
    public Color startColor = Color.white;
    /// <summary>Colours spread evenly over the life, multiplied with the start colour; empty keeps it.</summary>
    public Color[] colorOverLifetime = [];
    /// <summary>Size multiplier over the normalised life 0..1; null keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>Multiple of the physics gravity.</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second (air drag).</summary>
    public float damping;

    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Cone half-angle in degrees, around the object's forward.</summary>
    public float shapeAngle = 25f;
    /// <summary>Radius of the area particles start in.</summary>
    public float shapeRadius = 0.1f;
    public ParticleSpace simulationSpace = ParticleSpace.World;

    /// <summary>Texture, colour and blending of the particles (the host's soft dot when null).</summary>
    public Material? material;

    public bool collisionEnabled;
    public int collidesWith = Physics.DefaultRaycastLayers;
    /// <summary>Share of speed kept after a bounce.</summary>
    public float bounce = 0.3f;
    /// <summary>Share of its lifetime a particle loses on each touch (1 kills it).</summary>
    public float lifetimeLoss;
    /// <summary>Called for each particle that touches a collider.</summary>
    public event Action<ParticleCollisionEvent>? onParticleCollision;

    private Particle[] buffer = new Particle[16];
    private int count;
    private Random rng = new(1);
    private bool playing, emitting;
    private float cycleTime, emitAccumulator;
    private int burstCursor;

    public static IReadOnlyList<ParticleSystem> active => all;

    public int particleCount => count;
    public ReadOnlySpan<Particle> particles => buffer.AsSpan(0, count);
    /// <summary>True from Play until Stop, or until a one-shot has finished and its particles died.</summary>
    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;
    public bool IsAlive() => count > 0 || isEmitting;

    /// <summary>From the simulation space to the world: identity for world-space systems.</summary>
    public Matrix4x4 simulationToWorld => simulationSpace == ParticleSpace.Local ? transform.GetRenderMatrix() : Matrix4x4.Identity;

    protected internal override void Awake()
    {
        // HashCode is salted per process; the fixed mix keeps a seeded run the same in every process.
        rng = GameRandom.Fork(GameRandom.seed, ++created);
        if (playOnAwake) Play();
    }

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) all.Add(this);
        else all.Remove(this);
    }

    /// <summary>Starts (or restarts) a cycle; live particles stay.</summary>
    public void Play()
    {
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitAccumulator = 0f;
        burstCursor = 0;
    }

    /// <summary>Stops emitting; live particles finish unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        var pose = transform.localToWorldMatrix;
        for (int i = 0; i < n && count < maxParticles; i++) Spawn(pose);
    }

    protected internal override void Update() => Simulate(GameTime.deltaTime);

    /// <summary>Advances the system by dt seconds (the loop calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (playing && emitting) EmitFor(dt);
        Advance(dt);
        if (playing && !emitting && !loop && count == 0) playing = false;
    }

    private void EmitFor(float dt)
    {
        var pose = transform.localToWorldMatrix;
        float dur = MathF.Max(0.01f, duration);
        float remaining = dt;
        while (remaining > 0f && emitting)
        {
            float step = MathF.Min(remaining, dur - cycleTime);
            float end = cycleTime + step;
            for (; burstCursor < bursts.Count; burstCursor++)
            {
                var b = bursts[burstCursor];
                if (b.time > end) break;
                for (int i = 0; i < b.count && count < maxParticles; i++) Spawn(pose);
            }
            if (emissionEnabled && emissionRate > 0f)
            {
                emitAccumulator += emissionRate * step;
                int n = (int)emitAccumulator;
                emitAccumulator -= n;
                for (int i = 0; i < n && count < maxParticles; i++) Spawn(pose);
            }
            cycleTime = end;
            remaining -= step;
            if (cycleTime >= dur - 1e-6f)
            {
                if (loop) { cycleTime = 0f; burstCursor = 0; }
                else emitting = false;
            }
        }
    }

    private float Next() => (float)rng.NextDouble();

    private Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            float sq = v.LengthSquared();
            if (sq > 1e-4f && sq <= 1f) return v / MathF.Sqrt(sq);
        }
    }

    private void Spawn(Matrix4x4 pose)
    {
        Vector3 dir, offset = Vector3.Zero;
        switch (shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit();
                offset = dir * (shapeRadius * Next());
                break;
            case ParticleShape.Cone:
            {
                float a = shapeAngle * Mathf.Deg2Rad * MathF.Sqrt(Next());
                float phi = Next() * MathF.Tau;
                dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Sin(a) * MathF.Sin(phi), MathF.Cos(a));
                float r = shapeRadius * MathF.Sqrt(Next());
                offset = new Vector3(MathF.Cos(phi) * r, MathF.Sin(phi) * r, 0f);
                break;
            }
            default:
                dir = Vector3.UnitZ;
                break;
        }
        if (simulationSpace == ParticleSpace.World)
        {
            offset = Vector3.Transform(offset, pose);
            dir = Vec3.Normalize(Vector3.TransformNormal(dir, pose));
        }
        if (count == buffer.Length) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, Math.Max(maxParticles, 16)));
        float size = startSize.Pick(rng);
        buffer[count++] = new Particle
        {
            position = offset,
            velocity = dir * startSpeed.Pick(rng),
            lifetime = MathF.Max(1e-3f, startLifetime.Pick(rng)),
            startSize = size,
            size = size,
            startColor = startColor,
            color = startColor,
            rotation = startRotation.Pick(rng),
        };
    }

    private void Advance(float dt)
    {
        Vector3 g = Physics.gravity * gravityModifier;
        if (simulationSpace == ParticleSpace.Local)
            g = transform.InverseTransformDirection(g);
        float keep = damping > 0f ? MathF.Max(0f, 1f - damping * dt) : 1f;
        bool collide = collisionEnabled;
        var toWorld = collide && simulationSpace == ParticleSpace.Local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                buffer[i] = buffer[--count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            var to = p.position + p.velocity * dt;
            if (!(collide && Collide(ref p, p.position, to, toWorld))) p.position = to;
            else if (p.age >= p.lifetime)
            {
                // Killed by the touch.
                buffer[i] = buffer[--count];
                i--;
                continue;
            }
            float t = p.age / p.lifetime;
            p.size = sizeOverLifetime is null ? p.startSize : p.startSize * sizeOverLifetime.Evaluate(t);
            p.color = colorOverLifetime.Length == 0 ? p.startColor : p.startColor * SampleColor(t);
        }
    }

    private bool Collide(ref Particle p, Vector3 from, Vector3 to, Matrix4x4 toWorld)
    {
        var wf = Vector3.Transform(from, toWorld);
        var wt = Vector3.Transform(to, toWorld);
        var d = wt - wf;
        float len = d.Length();
        if (len < 1e-6f) return false;
        if (!Physics.Raycast(wf, d / len, out var hit, len, collidesWith, QueryTriggerInteraction.Ignore)) return false;
        var vWorld = Vector3.TransformNormal(p.velocity, toWorld);
        var reflected = Vector3.Reflect(vWorld, hit.normal) * bounce;
        var pos = hit.point + hit.normal * 0.01f;
        if (simulationSpace == ParticleSpace.Local)
        {
            p.position = transform.InverseTransformPoint(pos);
            p.velocity = transform.InverseTransformVector(reflected);
        }
        else { p.position = pos; p.velocity = reflected; }
        p.age += p.lifetime * lifetimeLoss;
        if (hit.collider is not null && onParticleCollision is not null)
        {
            var e = new ParticleCollisionEvent(this, hit.collider, hit.point, hit.normal, vWorld);
            try { onParticleCollision(e); }
            catch (Exception ex) { GameLoop.Report(ex, this); }
        }
        return true;
    }

    private Color SampleColor(float t)
    {
        var keys = colorOverLifetime;
        if (keys.Length == 1) return keys[0];
        float x = Mathf.Clamp01(t) * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], x - i);
    }

    internal static void ResetStatic() => created = 0;
}
