/*
 * Runs the game's command line inside the test process and checks exit codes, printed text and the
 * JSON report. Most tests go through Run, which hands Program.Run two string writers and returns
 * what landed in them. The exit-code tests call HostRunner.Run themselves, with hand-built
 * options, a chosen platform and a callback that puts a failing component into the scene. Log.sink
 * and the game loop are static, so the sink is pointed back at the error stream after a run and
 * Dispose resets the loop. Scripts, reports and saved data go into the temporary folder dir, which
 * lets one run find what an earlier run of the same test stored.
 */
using System.Text.Json;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case begins with an empty folder and no
    /// stored preferences. Several runs inside one case share it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("oc-cli-").FullName;

    public void Dispose()
    {
        GameLoop.Reset();
        // A file that is still held open may block the deletion. That leaves a folder behind in
        // the temporary directory but does not turn a passed test into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Exceptions are not caught here: one that escapes Program.Run fails the calling test, so a
    /// returned code means the run handled its own errors.
    /// </summary>
    private static (int code, string output, string errors) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e);
        // The sink outlives the run because it is static. Pointing it at the console again keeps
        // later log lines out of the text captured for this run.
        Log.sink = line => Console.Error.WriteLine(line);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Help_lists_options_and_script_names()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        // The list mixes options, start places ("straight", "range") and names a script may use
        // ("Vertical", "Key:", "Pad:"), so the help has to explain the script's vocabulary as well
        // as the switches.
        foreach (var s in new[] { "--headless", "--play", "--report", "--seconds", "--spawn-at", "straight", "range", "Vertical", "Fire", "Key:", "LeftShift", "Pad:", "--date", "--ads", "--offline" })
            Assert.Contains(s, output);
    }

    /// <summary>
    /// The cases cover unknown options, missing values, text where a number belongs, numbers out of
    /// range, blank folders, a month 13, and paths that name a device or a folder where a file is
    /// needed. "NaN" has its own case because it parses as a floating-point number and compares
    /// false with any limit.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds")]
    [InlineData("--scene", "9")]
    [InlineData("--play", "/nonexistent/script.txt")]
    [InlineData("--size", "10x10")]
    [InlineData("--spawn-at", "moon")]
    [InlineData("--blasts", "0")]
    [InlineData("--give-money", "-5")]
    [InlineData("--give-weapon", "7")]
    [InlineData("--spawn", "1", "two", "3")]
    [InlineData("--date", "2024-13-01")]
    [InlineData("--date", "10/03/2024")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--spawn", "99999", "0", "0")]
    [InlineData("--spawn", "0", "-500", "0")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]
    [InlineData("--report", "/dev/null")]
    [InlineData("--report", "/tmp")]
    [InlineData("--map", "/dev/zero")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--bot", "0")]
    [InlineData("--bot", "NaN")]
    [InlineData("--bot", "60", "--play", "/nonexistent/walk.txt")]
    [InlineData("--quality", "4")]
    [InlineData("--quality", "high")]
    [InlineData("--traffic", "41")]
    [InlineData("--traffic", "-1")]
    [InlineData("--traffic")]
    public void Bad_arguments_get_one_line_and_exit_code_2(params string[] args)
    {
        // --headless goes first so that a case accepted by mistake would run without opening a
        // window.
        var (code, _, errors) = Run(["--headless", .. args]);
        Assert.Equal(2, code);
        // The message ends with a line break, and dropping empty entries keeps that from counting
        // as a second line.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // .NET begins the lines of a stack trace with "   at ", so this tells a written message
        // from a dumped exception.
        Assert.DoesNotContain("   at ", errors);
    }

    [Fact]
    public void Headless_run_plays_a_script_and_writes_its_report()
    {
        string script = Path.Combine(dir, "walk.txt");
        // A script line is a time in seconds, an input name and a value, and # starts a remark. Of
        // the four events here the first three fall inside the two-second run and the one at 9 s
        // does not, which the event count below relies on.
        File.WriteAllText(script, "# walk forward, then sprint\n0 Vertical 1\n0.5 Key:LeftShift 1\n1.5 Key:LeftShift 0\n9 Fire 1\n");
        // The folder "out" does not exist yet, so the run has to create it before writing the
        // report.
        string report = Path.Combine(dir, "out", "r.json");
        var (code, _, errors) = Run("--headless", "--scene", "2", "--seconds", "2", "--seed", "7", "--play", script, "--report", report, "--data-dir", dir);
        // The captured error text is the assertion's message, so a failing run shows its own
        // explanation instead of just a wrong code.
        Assert.True(code == 0, errors);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(7, r.GetProperty("seed").GetInt32());
        Assert.Equal(2, r.GetProperty("scene").GetInt32());
        Assert.Equal("City", r.GetProperty("sceneName").GetString());
        // Two simulated seconds at 60 frames a second give 120 frames, however fast the machine
        // is.
        Assert.Equal(120, r.GetProperty("frames").GetInt32());
        Assert.Equal(2.0, r.GetProperty("simSeconds").GetDouble(), 3);
        Assert.Equal(3, r.GetProperty("inputEvents").GetInt32()); // the line at 9 s never came
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        // These values depend on the machine or on the scene's content, so their presence is
        // checked and not their size.
        foreach (var key in new[] { "wallSeconds", "frameMsMedian", "frameMsP99", "fps", "peakMemoryMb", "gameObjects", "rigidBodies" })
            Assert.True(r.TryGetProperty(key, out _), key);
    }

    [Fact]
    public void Scripted_movement_moves_the_free_camera_and_shows_in_the_report()
    {
        // Runs one second of the city with the given script and returns the third coordinate (z)
        // of the camera's final position. Both calls write the same cam.json, which works because
        // the number is read before the next run starts.
        double Forward(string script)
        {
            // The hash just gives the two scripts different file names. .NET varies string hashes
            // between processes, so the names are not stable from one test run to the next.
            string file = Path.Combine(dir, $"s{script.GetHashCode():x}.txt");
            File.WriteAllText(file, script);
            string report = Path.Combine(dir, "cam.json");
            var (code, _, errors) = Run("--headless", "--scene", "2", "--seconds", "1", "--fly", "--play", file, "--report", report, "--data-dir", dir);
            Assert.True(code == 0, errors);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var pos = doc.RootElement.GetProperty("camera").GetProperty("position");
            return pos[2].GetDouble();
        }
        // The idle run measures where the camera ends without input. Subtracting it leaves the
        // movement alone, so the test does not depend on the start position.
        double still = Forward("# nothing\n");
        double moved = Forward("0 Key:W 1\n");
        Assert.InRange(moved - still, 20, 40); // 30 units a second at the free camera's speed
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_in_one_line_instead_of_crashing()
    {
        // DISPLAY and WAYLAND_DISPLAY are how a Linux program finds its display. Clearing them
        // proves nothing on other systems, so there the test returns early and passes.
        if (!OperatingSystem.IsLinux()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Setting a variable to null removes it. The change holds for the whole test process,
            // which is why the old values are put back in the finally block even when an assertion
            // fails.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            // --headless is left out on purpose: this run has to try to open a window.
            var (code, _, errors) = Run("--frames", "1", "--data-dir", dir);
            Assert.Equal(ExitCode.NoWindow, code);
            Assert.Contains("--headless", errors);
            Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>
    /// Over the three seconds the input is held, 12 units mean 4 a second for walking and 18 mean 6
    /// a second with LeftShift. The run lasts 4 s, so the release at 3 s takes effect before the
    /// report is written.
    /// </summary>
    [Theory]
    [InlineData("0 Vertical 1\n3 Vertical 0\n", 12.0)]
    [InlineData("0 Vertical 1\n0 Key:LeftShift 1\n3 Vertical 0\n", 18.0)]
    public void Three_seconds_of_walking_or_sprinting_cover_the_expected_ground(string script, double expected)
    {
        string file = Path.Combine(dir, "move.txt");
        File.WriteAllText(file, script);
        string report = Path.Combine(dir, "move.json");
        var (code, _, errors) = Run("--headless", "--scene", "2", "--seconds", "4", "--play", file, "--report", report, "--spawn-at", "straight", "--data-dir", dir);
        Assert.True(code == 0, errors);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var player = doc.RootElement.GetProperty("player");
        // Ten percent either way leaves room for starting and stopping: 10.8 to 13.2 when walking,
        // 16.2 to 19.8 when sprinting. The bands do not overlap, so a sprint that did nothing
        // would fail.
        Assert.InRange(player.GetProperty("distanceWalked").GetDouble(), expected * 0.9, expected * 1.1);
        Assert.False(player.GetProperty("isDead").GetBoolean());
        Assert.Equal(0, doc.RootElement.GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void At_the_firing_range_the_pistol_hits_a_target()
    {
        string file = Path.Combine(dir, "range.txt");
        // Mouse:1 goes down at 0.5 s and stays down. Mouse:0 is held from 1.5 s to 4 s, and the
        // run goes on for another half second after its release.
        File.WriteAllText(file, "0.5 Mouse:1 1\n1.5 Mouse:0 1\n4 Mouse:0 0\n");
        string report = Path.Combine(dir, "range.json");
        var (code, _, errors) = Run("--headless", "--scene", "2", "--seconds", "4.5", "--spawn-at", "range", "--give-weapon", "1", "--play", file, "--report", report, "--data-dir", dir);
        Assert.True(code == 0, errors);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var combat = doc.RootElement.GetProperty("combat");
        Assert.Equal(1, combat.GetProperty("weaponId").GetInt32());
        // 2.5 divided by 0.25 is 10, and one shot either way is allowed for the frames on which
        // the button goes down and up.
        Assert.InRange(combat.GetProperty("shotsFired").GetInt32(), 9, 11); // 2.5 s at one shot a quarter second
        Assert.True(combat.GetProperty("hits").GetInt32() >= 1);
    }

    [Fact]
    public void The_map_of_a_seed_is_written_as_a_picture()
    {
        // "maps" does not exist either, so writing the picture includes creating its folder.
        string png = Path.Combine(dir, "maps", "city.png");
        var (code, _, errors) = Run("--map", png, "--seed", "4");
        Assert.True(code == 0, errors);
        var bytes = File.ReadAllBytes(png);
        // These four bytes open the PNG signature. They show that the file is a PNG, not what is
        // drawn in it.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // The disk refusing is not a mistake of the arguments.
        Assert.Equal(ExitCode.MapNotWritten, Run("--map", "/proc/nowhere/city.png").code);
    }

    [Fact]
    public void Cash_given_at_the_start_is_stored_and_a_new_game_resets_it()
    {
        // Runs one second with the extra options and returns the money in the report. The data
        // folder is the same for each call, so the calls below depend on their order.
        int Money(params string[] extra)
        {
            string report = Path.Combine(dir, "cash.json");
            var (code, _, errors) = Run(["--headless", "--scene", "2", "--seconds", "1", "--data-dir", dir, "--report", report, .. extra]);
            Assert.True(code == 0, errors);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var progress = doc.RootElement.GetProperty("progress");
            Assert.Equal(0, progress.GetProperty("deaths").GetInt32());
            return progress.GetProperty("money").GetInt32();
        }
        Assert.Equal(500, Money("--new-game", "--give-money", "500"));
        // Without --new-game the 500 stored by the run before is still there, and 500 + 250 = 750.
        // The last call then shows that --new-game alone brings it back to 0.
        Assert.Equal(750, Money("--give-money", "250"));
        Assert.Equal(0, Money("--new-game"));
    }

    [Fact]
    public void Quality_given_for_a_run_sets_the_sun_shadows_and_is_not_stored()
    {
        (int level, LightShadows shadows, int resolution) RunAt(params string[] extra)
        {
            var (code, _, errors) = Run(["--headless", "--scene", "2", "--frames", "2", "--data-dir", dir, .. extra]);
            Assert.True(code == 0, errors);
            // The scene is still loaded after Program.Run returns, so the sun can be read
            // directly. A GameLoop.Reset before this line would take away what is being tested.
            var sun = RenderSettings.activeSun!;
            return (OutbreakCity.Game.Progress.QualityLevel.current, sun.shadows, sun.shadowResolution);
        }
        // The two runs with --quality come first, so that a level written to the shared data
        // folder would show up in the later runs without the option.
        Assert.Equal((3, LightShadows.Soft, 2048), RunAt("--quality", "3"));
        Assert.Equal((2, LightShadows.Soft, 1024), RunAt("--quality", "2"));
        // The stored level (none yet: Low) holds again in the next run.
        Assert.Equal((0, LightShadows.None), (RunAt().level, RunAt().shadows));
    }

    /// <summary>
    /// Throws in each Update, which makes the number of caught exceptions equal the number of
    /// frames run.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Reports a broken guard through RunGuards without throwing, so this failure can be told apart
    /// from a caught exception.
    /// </summary>
    private sealed class GuardBreaker : Component
    {
        protected override void Update() => RunGuards.Broken("a rule of the test");
    }

    /// <summary>A window that draws nothing and whose pictures cannot be written.</summary>
    private sealed class BlindWindow : IPlatform
    {
        /// <summary>
        /// It never asks to close, so the frame count in the options has to end the run.
        /// </summary>
        public bool shouldClose => false;
        public (int width, int height) screenSize => (320, 200);
        public float NextFrameDelta() => 1f / 60f;
        public void PollInput(RawInput raw) => raw.Clear();
        public void Render() { }
        /// <summary>
        /// Returning false is how a platform says that the picture was not written. No exception is
        /// involved.
        /// </summary>
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    /// <summary>
    /// The combined cases fix which code wins: a caught error goes before an unwritten report, and
    /// a broken guard before an unwritten screenshot.
    /// </summary>
    [Theory]
    [InlineData("nothing wrong", ExitCode.Done)]
    [InlineData("an error", ExitCode.CaughtError)]
    [InlineData("a broken guard", ExitCode.GuardBroken)]
    [InlineData("a report that cannot be written", ExitCode.ReportNotWritten)]
    [InlineData("an error and a report that cannot be written", ExitCode.CaughtError)]
    [InlineData("a screenshot that cannot be written", ExitCode.ScreenshotNotWritten)]
    [InlineData("a broken guard and a screenshot that cannot be written", ExitCode.GuardBroken)]
    public void Each_failure_of_a_run_has_its_own_exit_code_and_none_hides_an_error(string what, int expected)
    {
        // Program.Run is bypassed here, so the test clears the loop and sets the log sink itself.
        GameLoop.Reset();
        var logged = new List<string>();
        Log.sink = logged.Add;
        // A plain file stands where the report's path needs a folder, so dir/a-file/r.json cannot
        // be created.
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
        // The case's text also switches the failures on. "an error and a report that cannot be
        // written" contains both "error" and "report", so it gets the throwing component and the
        // impossible path. Rewording a case can therefore change what it tests.
        var options = new HostOptions
        {
            frames = 3,
            report = what.Contains("report") ? Path.Combine(dir, "a-file", "r.json") : Path.Combine(dir, "r.json"),
            screenshot = what.Contains("screenshot") ? Path.Combine(dir, "shot.png") : null,
        };
        // The callback fills the scene before the frames run. The screenshot cases need
        // BlindWindow because its SaveScreenshot is what fails.
        int code = HostRunner.Run(options, what.Contains("screenshot") ? new BlindWindow() : new HeadlessPlatform(), _ =>
        {
            if (what.Contains("error")) new GameObject("bad").AddComponent<Thrower>();
            if (what.Contains("guard")) new GameObject("strict").AddComponent<GuardBreaker>();
        });
        Log.sink = line => Console.Error.WriteLine(line);
        Assert.Equal(expected, code);
        if (what.Contains("report")) Assert.Contains(logged, l => l.StartsWith("error: could not write the report"));
        // The component breaks the guard in each Update of a three-frame run, yet the log must
        // hold the line once.
        if (what.Contains("guard")) Assert.Single(logged, l => l == "error: broken guard: a rule of the test");
    }

    [Fact]
    public void Help_lists_every_exit_code()
    {
        var (_, output, _) = Run("--help");
        foreach (var (code, meaning) in ExitCode.All) Assert.Contains($"{code}  {meaning}", output);
        // The README's table is compared with ExitCode.All, so a new or reworded exit code needs
        // its row changed there too.
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        foreach (var (code, meaning) in ExitCode.All) Assert.Contains($"| {code} | {meaning} |", readme);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds the solution file, so the depth
    /// of the build output does not matter. Renaming the solution breaks it.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "OutbreakCity.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root is not above the test's folder");
    }

    [Fact]
    public void A_run_that_caught_an_exception_exits_3_and_counts_it()
    {
        GameLoop.Reset();
        Log.sink = _ => { };
        string report = Path.Combine(dir, "r.json");
        var options = new HostOptions { headless = true, frames = 10, report = report };
        // An exception in Update does not stop the loop: ten frames give ten caught exceptions,
        // and the report is still written.
        int code = HostRunner.Run(options, new HeadlessPlatform(), _ => new GameObject("bad").AddComponent<Thrower>());
        Log.sink = line => Console.Error.WriteLine(line);
        // The plain number, not the constant, is compared here, so renumbering the exit code fails
        // this test.
        Assert.Equal(3, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(10, doc.RootElement.GetProperty("exceptions").GetInt32());
    }
}
