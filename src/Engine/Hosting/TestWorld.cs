namespace OutbreakCity.Engine;

/// <summary>
/// A fresh, empty engine for a test: everything reset, seeded, headless. Dispose resets again.
/// Preferences go to a temporary folder of its own, so a test never touches the player's real data.
/// <code>using var world = new TestWorld(); ... world.Step(60);</code>
/// </summary>
public sealed class TestWorld : IDisposable
{
    /// <summary>Where this world's preferences are stored; deleted on dispose.</summary>
    public string dataFolder { get; } = Path.Combine(Path.GetTempPath(), "outbreak-test-" + Guid.NewGuid().ToString("N"));

    public TestWorld(int seed = 1)
    {
        GameLoop.Reset();
        GameRandom.Seed(seed);
        PreferenceStore.Open(dataFolder);
    }

    /// <summary>Runs frames of 1/60 s (or the given length) with nothing drawn; writes the frames started have landed on return.</summary>
    public void Step(int frames = 1, float frameSeconds = 1f / 60f)
    {
        GameLoop.Step(frames, frameSeconds);
        StoredFile.WaitForWriters();
    }

    /// <summary>Runs frames until the game clock has advanced by the given scaled seconds (at most 100k frames).</summary>
    public void RunSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        Step(Math.Min(frames, 100_000), frameSeconds);
    }

    public void Dispose()
    {
        GameLoop.Reset();
        PreferenceStore.Close();
        try { if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
