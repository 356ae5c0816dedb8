using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Shakes the camera on its object: each shake is smooth noise whose strength fades in, then out.
/// Only the drawn pose moves (the camera's pose offset), so aiming and rays are not disturbed.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>The shake of the main camera's object (the first one created).</summary>
    public static CameraShake? instance { get; private set; }

    /// <summary>Movement in units per unit of magnitude, per axis.</summary>
    public Vector3 positionInfluence = new(0.15f, 0.15f, 0.15f);
    /// <summary>Rotation in degrees per unit of magnitude, per axis.</summary>
    public Vector3 rotationInfluence = new(1f, 1f, 1f);

    private readonly List<Shake> shakes = new();
    private Camera? cam;

    public int activeShakes => shakes.Count;
    public Vector3 positionOffset { get; private set; }
    public Vector3 rotationOffset { get; private set; }

    private sealed class Shake
    {
        public float magnitude, roughness, fadeIn, fadeOut, tick, age;
        public Vector3 seed;

        /// <summary>0..1 strength at this age; negative once it is over.</summary>
        public float Strength()
        {
            if (age < fadeIn) return age / fadeIn;
            float t = age - fadeIn;
            if (fadeOut <= 0f) return -1f;
            return t >= fadeOut ? -1f : 1f - t / fadeOut;
        }
    }

    protected internal override void Awake()
    {
        instance ??= this;
        cam = GetComponent<Camera>();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>One shake: magnitude scales it, roughness is how fast it jitters, then fade-in and fade-out seconds.</summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        if (!(magnitude > 0f)) return;
        shakes.Add(new Shake
        {
            magnitude = magnitude,
            roughness = MathF.Max(0f, roughness),
            fadeIn = MathF.Max(0f, fadeInTime),
            fadeOut = MathF.Max(0f, fadeOutTime),
            seed = new Vector3(GameRandom.Range(0f, 1000f), GameRandom.Range(0f, 1000f), GameRandom.Range(0f, 1000f)),
        });
    }

    /// <summary>Shakes the main camera when it has a shake; does nothing otherwise.</summary>
    public static void Once(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        instance?.ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime);

    protected internal override void LateUpdate()
    {
        float dt = GameTime.deltaTime;
        Vector3 sum = Vector3.Zero;
        for (int i = shakes.Count - 1; i >= 0; i--)
        {
            var s = shakes[i];
            s.age += dt;
            float k = s.Strength();
            if (k < 0f) { shakes.RemoveAt(i); continue; }
            s.tick += dt * s.roughness;
            sum += new Vector3(Noise(s.seed.X + s.tick), Noise(s.seed.Y + s.tick), Noise(s.seed.Z + s.tick)) * (s.magnitude * k);
        }
        positionOffset = sum * positionInfluence;
        rotationOffset = sum * rotationInfluence;
        cam ??= GetComponent<Camera>();
        if (cam is null) return;
        cam.poseOffsetPosition = positionOffset;
        cam.poseOffsetRotation = shakes.Count == 0 ? Quaternion.Identity : Quat.Euler(rotationOffset);
    }

    protected internal override void OnDisable()
    {
        shakes.Clear();
        positionOffset = rotationOffset = Vector3.Zero;
        if (cam is not null) { cam.poseOffsetPosition = Vector3.Zero; cam.poseOffsetRotation = Quaternion.Identity; }
    }

    /// <summary>Smooth 1D gradient noise in about −1..1.</summary>
    internal static float Noise(float x)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float f = x - fl;
        float g0 = Gradient(i), g1 = Gradient(i + 1);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return 2f * (g0 * f + (g1 * (f - 1f) - g0 * f) * u);
    }

    private static float Gradient(int i)
    {
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15; h *= 0x85EBCA77u; h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    internal static void ResetStatic() => instance = null;
}
