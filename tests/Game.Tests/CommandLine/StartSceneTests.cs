/*
 * Checks which scene a run starts in, which hours are accepted, and what the report says about a
 * run that ends paused. The first two tests stop at CommandLine.Parse, whose null result means
 * that the arguments were accepted, and start no run. The last one plays a script through
 * Program.Run and reads the report. Scene registration and the game loop are static, so Dispose
 * resets the loop after each case.
 */
using System.Text.Json;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Tests;

public sealed class StartSceneTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("oc-start-").FullName;

    public void Dispose()
    {
        GameLoop.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Options about the window, the output or the length of the run leave the start at scene 0,
    /// while one that concerns the game moves it to 2. A named scene wins over both: --headless
    /// alone gives 2, but with --scene 0 it gives 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(0, "--size", "800x600", "--fullscreen", "--no-vsync", "--seed", "3", "--seconds", "2", "--frames", "9", "--report", "r.json", "--screenshot", "s.png", "--data-dir", "d", "--verbose")]
    [InlineData(2, "--headless")]
    [InlineData(2, "--spawn-at", "range")]
    [InlineData(2, "--play", "walk.txt")]
    [InlineData(2, "--no-intro")]
    [InlineData(2, "--hour", "21.5")]
    [InlineData(2, "--fly")]
    [InlineData(1, "--scene", "1", "--spawn-at", "base")]
    [InlineData(0, "--headless", "--scene", "0")]
    public void A_window_run_starts_at_the_first_screen_unless_it_names_an_option_about_the_game(int scene, params string[] args)
    {
        GameSetup.RegisterScenes();
        Assert.Null(CommandLine.Parse(args, out var host, out var start, out _));
        Assert.Equal(scene, GameSetup.FirstSceneOf(host, start));
    }

    /// <summary>
    /// 24 is refused because the day's hours end just below it. NaN needs its own case since it
    /// parses as a number and passes no comparison.
    /// </summary>
    [Theory]
    [InlineData("24")]
    [InlineData("-1")]
    [InlineData("noon")]
    [InlineData("NaN")]
    public void An_hour_outside_the_day_is_refused(string hour)
    {
        GameSetup.RegisterScenes();
        var error = CommandLine.Parse(["--hour", hour], out _, out _, out _);
        Assert.NotNull(error);
        Assert.Contains("--hour", error);
    }

    [Fact]
    public void The_report_says_where_the_run_ended_and_how_the_game_flows()
    {
        string report = Path.Combine(dir, "report.json");
        string script = Path.Combine(dir, "pause.txt");
        File.WriteAllText(script, "1 Key:Escape 1\n1.1 Key:Escape 0\n");
        // No scene is named, so --headless is what brings this run to the city. Escape goes down
        // at 1 s and the run ends at 1.5 s, with the pause menu still open.
        int code = Program.Run(["--headless", "--seconds", "1.5", "--hour", "21.5", "--play", script, "--data-dir", Path.Combine(dir, "data"), "--report", report], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal((2, "City"), (root.GetProperty("scene").GetInt32(), root.GetProperty("sceneName").GetString()));
        var flow = root.GetProperty("flow");
        Assert.True(flow.GetProperty("paused").GetBoolean());
        Assert.Equal("PauseMenu", flow.GetProperty("pauseReasons")[0].GetString());
        Assert.Equal(0f, flow.GetProperty("timeScale").GetSingle());
        Assert.Equal("pause", flow.GetProperty("menu").GetString());
        // The clock starts at the hour asked for and may move on a little before the pause stops
        // it, hence the narrow band instead of an exact value.
        Assert.InRange(flow.GetProperty("clockHour").GetSingle(), 21.5f, 21.6f);
        // The base and the hidden cars waiting to be found.
        Assert.True(flow.GetProperty("minimapMarkers").GetInt32() >= 1);
    }
}
