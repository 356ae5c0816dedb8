using OutbreakCity.Engine;
using OutbreakCity.Game;
using OutbreakCity.Game.Progress;

namespace OutbreakCity;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program; tests call it in-process. <paramref name="afterStart"/> runs once the first scene
    /// is built, before the first frame (the benchmark adds its load there).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action? afterStart = null)
    {
        GameSetup.RegisterEngineData();
        GameLoop.Reset();
        GameSetup.RegisterScenes();
        string? error = CommandLine.Parse(args, out var options, out var start, out bool help);
        if (help) { stdout.Write(CommandLine.HelpText()); return 0; }
        if (error is not null) return Fail(stderr, error);
        if (start.showcase == "list")
        {
            foreach (var s in Game.Scenes.Showcase.Showcases.All) stdout.WriteLine($"{s.name,-12} {s.about}");
            return 0;
        }

        if (start.mapFile is not null) return WriteMap(options.seed, start.mapFile, stderr);

        InputScript? script = null;
        if (options.playFile is not null)
        {
            string text;
            try { text = File.ReadAllText(options.playFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            { return Fail(stderr, $"--play {options.playFile}: cannot read it ({e.Message})"); }
            script = InputScript.Parse(text, out string? why);
            if (script is null) return Fail(stderr, $"--play {options.playFile}: {why}");
        }

        DataFolder.Override(options.dataDir);
        Log.verbose = options.verbose;
        Log.sink = line => stderr.WriteLine(line);

        // This run's folder, even when an earlier run in this process used another; closed (and let go) at the end.
        PreferenceStore.Open(DataFolder.path);
        try
        {
            // The window opens as the player left it, unless the command line says otherwise.
            if (!options.headless) WindowPrefs.Apply(options);
            IPlatform platform;
            try { platform = CreatePlatform(options); }
            catch (Exception e) { return Fail(stderr, $"cannot open the window: {e.Message}"); }
            if (platform is Engine.Desktop.DesktopPlatform window)
                HostRunner.quitting += () => WindowPrefs.Remember(window.windowedSize.width, window.windowedSize.height, window.isFullscreen);
            using (platform)
                return HostRunner.Run(options, platform, host => { GameSetup.Start(host, start); afterStart?.Invoke(); }, script);
        }
        finally { PreferenceStore.Close(); }
    }

    private static int WriteMap(int seed, string mapFile, TextWriter stderr)
    {
        try
        {
            var city = Game.City.CityGenerator.Generate(seed);
            string full = Path.GetFullPath(mapFile);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Game.City.CityMap.WritePng(Game.City.CityMap.Render(city), full);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(stderr, $"--map {mapFile}: cannot write it ({e.Message})");
        }
    }

    private static IPlatform CreatePlatform(HostOptions options)
    {
        if (options.headless) return new HeadlessPlatform(options.width, options.height);
        return new Engine.Desktop.DesktopPlatform(options);
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"OutbreakCity: {message} (see --help)");
        return 2;
    }
}
