namespace OutbreakCity.Engine;

/// <summary>No window, no sound: frames of 1/60 s on a simulated clock, as fast as the machine goes.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public const float FrameSeconds = 1f / 60f;

    public bool shouldClose => false;
    public (int width, int height) screenSize { get; }

    public HeadlessPlatform(int width = 1280, int height = 720) { screenSize = (width, height); }

    public float NextFrameDelta() => FrameSeconds;
    /// <summary>No devices: only a script presses anything, and it re-applies what it holds each frame.</summary>
    public void PollInput(RawInput raw) => raw.Clear();
    public void Render() { }

    public bool SaveScreenshot(string path)
    {
        Log.Warning($"no screenshot in headless mode ({path} not written)");
        return false;
    }

    public void Dispose() { }
}
