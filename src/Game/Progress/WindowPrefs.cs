using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Progress;

/// <summary>The window's size and full screen, remembered from the last run; what the command line says wins.</summary>
public static class WindowPrefs
{
    public const int MinWidth = 320, MinHeight = 200, MaxSide = 16384;

    /// <summary>Puts the remembered window into the host's options, where the command line left them alone.</summary>
    public static void Apply(HostOptions options)
    {
        int w = SaveKeys.WindowWidth.Get(), h = SaveKeys.WindowHeight.Get();
        if (!options.sizeGiven && w >= MinWidth && h >= MinHeight && w <= MaxSide && h <= MaxSide)
        {
            options.width = w;
            options.height = h;
        }
        if (!options.fullscreen && SaveKeys.Fullscreen.IsSet()) options.fullscreen = true;
    }

    /// <summary>Keeps the window as it is now for the next run.</summary>
    public static void Remember(int width, int height, bool fullscreen)
    {
        if (width >= MinWidth && height >= MinHeight && width <= MaxSide && height <= MaxSide)
        {
            SaveKeys.WindowWidth.Set(width);
            SaveKeys.WindowHeight.Set(height);
        }
        SaveKeys.Fullscreen.Set(fullscreen);
    }
}
