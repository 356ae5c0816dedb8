namespace OutbreakCity.Engine;

/// <summary>
/// Frame times of a run, kept in fixed memory however long it plays: counts in bins a quarter of a percent
/// wide from 0.1 µs to 100 s, so a percentile is read to within that, never by keeping every frame.
/// </summary>
public sealed class TimeHistogram
{
    private const double Lowest = 1e-4, Ratio = 1.005;
    private static readonly double logRatio = Math.Log(Ratio);
    private static readonly int binCount = (int)Math.Ceiling(Math.Log(1e5 / Lowest) / logRatio) + 2;

    private readonly int[] bins = new int[binCount];
    public long count { get; private set; }

    public void Add(double ms)
    {
        int i = !(ms > Lowest) ? 0 : (int)Math.Min(binCount - 1, 1 + Math.Floor(Math.Log(ms / Lowest) / logRatio));
        bins[i]++;
        count++;
    }

    /// <summary>The time below which a share <paramref name="p"/> of the frames fall (0 with none).</summary>
    public double Percentile(double p)
    {
        if (count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p * count), 1, count);
        long seen = 0;
        for (int i = 0; i < binCount; i++)
        {
            seen += bins[i];
            if (seen < rank) continue;
            // The middle of the bin, on the log scale it is spaced on.
            return i == 0 ? 0 : Lowest * Math.Pow(Ratio, i - 0.5);
        }
        return Lowest * Math.Pow(Ratio, binCount);
    }
}
