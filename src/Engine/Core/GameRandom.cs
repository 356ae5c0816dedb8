using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>The one seeded random source, so a run can be repeated exactly.</summary>
public static class GameRandom
{
    private static Random rng = new(1);
    public static int seed { get; private set; } = 1;

    public static void Seed(int s) { seed = s; rng = new Random(s); }

    /// <summary>Integer in [min, max); max when min ≥ max.</summary>
    public static int Range(int min, int max) => min >= max ? min : rng.Next(min, max);

    /// <summary>Float in [min, max], inclusive.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Float in [0, 1], inclusive.</summary>
    public static float value => (float)(rng.Next(0, 1 << 24) / (double)((1 << 24) - 1));

    public static bool Chance(float p) => value < p;

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                if (l > 1e-3f) return v / l;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Quaternion rotation => Quat.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));

    /// <summary>A separate stream for generators that must not disturb the game's sequence.</summary>
    public static Random Fork(int salt) => Fork(seed, salt);

    /// <summary>
    /// The stream <see cref="Fork(int)"/> gives for a given seed. The mix is fixed (HashCode is salted per
    /// process), so the same seed gives the same stream in every run.
    /// </summary>
    public static Random Fork(int seed, int salt)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
            return new Random((int)(h & 0x7FFFFFFF));
        }
    }

    public static T Pick<T>(IReadOnlyList<T> list) => list[Range(0, list.Count)];
}
