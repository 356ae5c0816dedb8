namespace OutbreakCity.Engine;

/// <summary>
/// Where the player's data lives: the folder the host was given (--data-dir), else $OUTBREAK_DATA_DIR,
/// else $XDG_DATA_HOME/outbreak-city, else ~/.local/share/outbreak-city.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "OUTBREAK_DATA_DIR";
    private const string AppFolder = "outbreak-city";
    private static string? overridePath;

    public static string path
    {
        get
        {
            // The command line is the more specific wish, so it wins over the environment.
            if (overridePath is not null) return overridePath;
            string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            // Relative XDG paths are invalid and ignored, as the base-directory rules say.
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
            return Path.Combine(home, ".local", "share", AppFolder);
        }
    }

    /// <summary>The host's --data-dir; null clears it.</summary>
    public static void Override(string? folder) =>
        overridePath = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);
}
