/*
 * Checks how the remembered window and the command line combine: a given size beats the remembered
 * one, and full screen results if either asks for it.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Tests.Progress;

public class WindowPrefsTests
{
    [Theory]
    // remembered, the command line, what the window opens with
    [InlineData(1600, 900, true, false, false, 1600, 900, true)]
    [InlineData(1600, 900, false, true, false, 1024, 600, false)]
    [InlineData(1600, 900, false, false, true, 1600, 900, true)]
    [InlineData(100, 50, false, false, false, 1280, 720, false)]
    [InlineData(0, 0, false, false, false, 1280, 720, false)]
    public void The_window_opens_as_it_was_left_unless_the_command_line_says_otherwise(int w, int h, bool full, bool sizeGiven, bool fullGiven, int openW, int openH, bool openFull)
    {
        using var world = new TestWorld();
        WindowPrefs.Remember(w, h, full);
        // The 1024 by 600 is filled in just when sizeGiven is set. A remembered 100 by 50 or 0 by
        // 0 is refused, leaving 1280 by 720.
        var options = new HostOptions { fullscreen = fullGiven, sizeGiven = sizeGiven };
        if (sizeGiven) (options.width, options.height) = (1024, 600);
        WindowPrefs.Apply(options);
        Assert.Equal((openW, openH, openFull), (options.width, options.height, options.fullscreen));
    }
}
