namespace OutbreakCity.Engine;

/// <summary>
/// A fresh, empty engine for a test: everything reset, seeded, headless. Dispose resets again.
/// <code>using var world = new TestWorld(); ... world.Step(60);</code>
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1)
    {
        GameLoop.Reset();
        GameRandom.Seed(seed);
    }

    /// <summary>Runs frames of 1/60 s (or the given length) with nothing drawn.</summary>
    public void Step(int frames = 1, float frameSeconds = 1f / 60f) => GameLoop.Step(frames, frameSeconds);

    /// <summary>Runs frames until the game clock has advanced by the given scaled seconds (at most 100k frames).</summary>
    public void RunSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        GameLoop.Step(Math.Min(frames, 100_000), frameSeconds);
    }

    public void Dispose() => GameLoop.Reset();
}
