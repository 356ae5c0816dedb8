namespace OutbreakCity.Engine;

/// <summary>What a host gives the frame loop: a clock, input, drawing, screenshots, sound.</summary>
public interface IPlatform : IDisposable
{
    /// <summary>True once the user closed the window.</summary>
    bool shouldClose { get; }

    /// <summary>Real seconds the last frame took; the headless host answers 1/60.</summary>
    float NextFrameDelta();

    /// <summary>Fills the raw device state for this frame (keys, mouse, gamepad).</summary>
    void PollInput(RawInput raw);

    /// <summary>Draws the 3D scene from the main camera, then the interface, and presents it.</summary>
    void Render();

    /// <summary>Writes what is on screen to a PNG file; false with a logged reason when it cannot.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Width and height of the drawing surface in pixels.</summary>
    (int width, int height) screenSize { get; }
}
