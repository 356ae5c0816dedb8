using System.Diagnostics;
using System.Text.Json;

namespace OutbreakCity.Engine.Tests;

/// <summary>Spins in its callbacks for as long as it is told: time the breakdown must put under the spinner's section.</summary>
internal sealed class Spinner : Component
{
    public static double updateMs, fixedMs;

    private static void Spin(double ms)
    {
        long until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000.0);
        while (Stopwatch.GetTimestamp() < until) { }
    }

    protected internal override void Update() => Spin(updateMs);
    protected internal override void FixedUpdate() => Spin(fixedMs);
}

public class FrameProfileTests
{
    [Fact]
    public void Each_callback_counts_under_its_types_section_and_a_nested_section_is_taken_out_of_the_one_around_it()
    {
        GameLoop.Reset();
        FrameProfile.ClassifyComponents(t => t == typeof(Spinner) ? "spinner" : null);
        // A fixed step every frame: the spinner's FixedUpdate runs inside the physics step's frame slot.
        Spinner.updateMs = 2.0;
        Spinner.fixedMs = 1.0;
        string report = Path.Combine(Path.GetTempPath(), $"oc-profile-{Environment.ProcessId}.json");
        try
        {
            int code = HostRunner.Run(new HostOptions { frames = 30, report = report }, new HeadlessPlatform(),
                _ => new GameObject("spinner").AddComponent<Spinner>());
            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var profile = doc.RootElement.GetProperty("profile");
            Assert.Equal(30, profile.GetProperty("frames").GetInt32());
            var ms = profile.GetProperty("sectionsMs");
            double Median(string s) => ms.GetProperty(s).GetProperty("median").GetDouble();
            // A frame of 1/60 s holds one step of 0.02 s most frames, so the spinner has 2 ms, often 3.
            Assert.InRange(Median("spinner"), 2.0, 50.0);
            // Relative, not absolute: a loaded machine slows everything, but the spinner's busy time is its own.
            Assert.True(Median("physics") < Median("spinner") / 2, $"the empty world's step took {Median("physics")} ms: it holds the spinner's time");
            Assert.True(Median("game") < Median("spinner") / 2, $"the rest of the frame took {Median("game")} ms");
            foreach (var s in new[] { "animation", "interface", "audio", "drawing" }) Assert.True(ms.TryGetProperty(s, out _), s);
            var frame = doc.RootElement.GetProperty("frameMsMedian").GetDouble();
            double sum = 0;
            foreach (var p in ms.EnumerateObject()) sum += p.Value.GetProperty("mean").GetDouble();
            Assert.InRange(sum, frame * 0.6, frame * 2.0);
            Assert.True(profile.GetProperty("allocatedKbPerFrame").GetProperty("median").GetDouble() >= 0);
            Assert.True(profile.GetProperty("collections").GetProperty("gen0").GetInt32() >= 0);
        }
        finally
        {
            FrameProfile.ClassifyComponents(_ => null);
            GameLoop.Reset();
            File.Delete(report);
        }
    }
}
