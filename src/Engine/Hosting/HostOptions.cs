namespace OutbreakCity.Engine;

/// <summary>What the command line asked of the host: window, clock, input script, outputs. The game keeps its own options.</summary>
public sealed class HostOptions
{
    public bool headless;
    public int? scene;
    public int seed = 1;
    public int? frames;
    public float? seconds;
    public string? playFile;
    public string? screenshot;
    public string? report;
    public string? dataDir;
    public int width = 1280, height = 720;
    /// <summary>The size came from the command line (it wins over a remembered one).</summary>
    public bool sizeGiven;
    public bool vsync = true;
    public bool fullscreen;
    public bool verbose;
}
