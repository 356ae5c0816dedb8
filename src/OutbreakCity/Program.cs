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
        if (help) { stdout.Write(CommandLine.HelpText()); return ExitCode.Done; }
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
            script = InputScript.Load(options.playFile, out string? why);
            if (script is null) return Fail(stderr, $"--play {InputScript.Quote(options.playFile)}: {why}");
            // The bot holds the controls itself; a script may only take pictures of its play.
            if (start.botSeconds is not null && script.controlLines > 0)
                return Fail(stderr, $"--play {InputScript.Quote(options.playFile)}: with --bot a script may only hold Screenshot lines");
        }

        Log.verbose = options.verbose;
        Log.sink = line => stderr.WriteLine(line);
        // A bot left to the player's own folder would spend his cash and die on his save.
        string? botFolder = null;
        if (start.botSeconds is not null && options.dataDir is null && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable)))
        {
            botFolder = Directory.CreateTempSubdirectory("outbreak-city-bot-").FullName;
            options.dataDir = botFolder;
            Log.Warning($"the bot plays in a data folder of its own, {botFolder}, removed at the end (give --data-dir to keep one)");
        }
        DataFolder.Override(options.dataDir);

        // This run's folder, even when an earlier run in this process used another; closed (and let go) at the end.
        PreferenceStore.Open(DataFolder.path);
        try
        {
            // The window opens as the player left it, unless the command line says otherwise.
            if (!options.headless) WindowPrefs.Apply(options);
            IPlatform platform;
            try { platform = CreatePlatform(options); }
            catch (Exception e)
            {
                stderr.WriteLine($"OutbreakCity: cannot open the window: {e.Message}");
                return ExitCode.NoWindow;
            }
            if (platform is Engine.Desktop.DesktopPlatform window)
                HostRunner.quitting += () => WindowPrefs.Remember(window.windowedSize.width, window.windowedSize.height, window.isFullscreen);
            using (platform)
                return HostRunner.Run(options, platform, host => { GameSetup.Start(host, start); afterStart?.Invoke(); }, script);
        }
        finally
        {
            PreferenceStore.Close();
            RemoveFolder(botFolder);
        }
    }

    private static int WriteMap(int seed, string mapFile, TextWriter stderr)
    {
        try
        {
            var city = Game.City.CityGenerator.Generate(seed);
            var picture = Game.City.CityMap.Render(city);
            Game.City.CityMap.WritePng(picture, mapFile);
            return ExitCode.Done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"OutbreakCity: --map {mapFile}: cannot write it ({e.Message})");
            return ExitCode.MapNotWritten;
        }
    }

    private static IPlatform CreatePlatform(HostOptions options)
    {
        if (options.headless) return new HeadlessPlatform(options.width, options.height);
        return new Engine.Desktop.DesktopPlatform(options);
    }

    private static void RemoveFolder(string? folder)
    {
        if (folder is null) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"could not remove {folder}: {e.Message}"); }
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"OutbreakCity: {message} (see --help)");
        return ExitCode.BadArguments;
    }
}
