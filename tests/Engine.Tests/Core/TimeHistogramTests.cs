using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class TimeHistogramTests
{
    [Fact]
    public void Percentiles_read_from_the_bins_are_within_half_a_percent_of_the_exact_ones()
    {
        var random = new Random(3);
        var h = new TimeHistogram();
        var all = new List<double>();
        for (int i = 0; i < 50_000; i++)
        {
            // Mostly quick frames, a long tail of slow ones.
            double ms = random.NextDouble() < 0.97 ? 0.2 + random.NextDouble() * 2 : 5 + random.NextDouble() * 200;
            h.Add(ms);
            all.Add(ms);
        }
        all.Sort();
        foreach (double p in new[] { 0.01, 0.5, 0.9, 0.99, 1.0 })
        {
            double exact = all[Math.Clamp((int)Math.Ceiling(p * all.Count) - 1, 0, all.Count - 1)];
            Assert.InRange(h.Percentile(p), exact * 0.995, exact * 1.005);
        }
        Assert.Equal(0, new TimeHistogram().Percentile(0.5));
    }
}
