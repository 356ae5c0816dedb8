namespace OutbreakCity.Engine;

/// <summary>A value picked uniformly between min and max for each particle (min = max for a constant).</summary>
public struct ParticleRange
{
    public float min, max;
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator ParticleRange(float v) => new(v, v);
    internal float Pick(Random rng) => min == max ? min : min + (max - min) * (float)rng.NextDouble();
}
