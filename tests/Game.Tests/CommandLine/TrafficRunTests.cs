/*
 * Checks when the intro plays and how a run reports its traffic. The parser test reads playsIntro
 * straight from the parsed options, while the others go through Run, which plays a headless city
 * and returns the report's root. Runs within one test share the data folder but name their own
 * report files. Between two runs, and after each test, the static game loop is reset.
 */
using System.Text.Json;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Tests;

/// <summary>The traffic and the intro as a run sees them: the options, the report's "traffic" section.</summary>
public sealed class TrafficRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("oc-traffic-").FullName;

    public void Dispose()
    {
        GameLoop.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The intro stays on for options that change just the save or what the player carries. It goes
    /// off for --no-intro and for those that settle where the player or camera is, such as --spawn,
    /// --in-vehicle or --pose.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--new-game", "--give-money", "50", "--give-weapon", "2")]
    [InlineData(false, "--no-intro")]
    [InlineData(false, "--spawn-at", "straight")]
    [InlineData(false, "--spawn", "0", "1", "0")]
    [InlineData(false, "--in-vehicle", "car1")]
    [InlineData(false, "--fly")]
    [InlineData(false, "--pose", "0,40,0,0,30")]
    [InlineData(false, "--bare")]
    public void The_intro_plays_unless_turned_off_or_an_option_places_the_player(bool plays, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out _, out var start, out _));
        Assert.Equal(plays, start.playsIntro);
    }

    /// <summary>
    /// The name becomes the report's file name, so two runs in one test do not overwrite each
    /// other. The returned element is a clone because the document behind it is disposed here.
    /// </summary>
    private JsonElement Run(string name, params string[] args)
    {
        string report = Path.Combine(dir, name + ".json");
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(["--headless", "--scene", "2", "--report", report, "--data-dir", dir, .. args], o, e);
        Log.sink = line => Console.Error.WriteLine(line);
        Assert.True(code == 0, e.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Traffic_fills_to_the_count_asked_for_this_run_and_the_report_counts_it()
    {
        var r = Run("count", "--seconds", "3", "--traffic", "7", "--no-intro");
        var t = r.GetProperty("traffic");
        Assert.Equal(7, t.GetProperty("vehicles").GetInt32());
        // How many cars wait or collide depends on how the traffic develops, so these need just to
        // exist and not be negative. GetProperty throws if a key is missing.
        foreach (var key in new[] { "moving", "stoppedAtLights", "lightStops", "wrecks", "offRoad", "collisions" })
            Assert.True(t.GetProperty(key).GetInt32() >= 0, key);
        Assert.Equal("none", t.GetProperty("intro").GetString());
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        // For this run only: the setting is not touched.
        Assert.DoesNotContain("\"TrV\"", File.Exists(Path.Combine(dir, "preferences.json")) ? File.ReadAllText(Path.Combine(dir, "preferences.json")) : "");
    }

    [Fact]
    public void A_plain_start_drives_the_player_in_and_hands_the_car_over()
    {
        // With --traffic 0 the intro's car is the one vehicle under test. At 3 s it is still
        // driven by the AI, and in the 9 s run below it belongs to the player.
        var during = Run("during", "--seconds", "3", "--traffic", "0");
        Assert.Equal("driving", during.GetProperty("traffic").GetProperty("intro").GetString());
        Assert.Equal("AI", during.GetProperty("vehicle").GetProperty("vehicleStatus").GetString());
        GameLoop.Reset();
        // The data folder is the one the first run used, and the intro still plays: having started
        // once before does not turn it off.
        var after = Run("after", "--seconds", "9", "--traffic", "0");
        Assert.Equal("handedOver", after.GetProperty("traffic").GetProperty("intro").GetString());
        Assert.Equal("Player", after.GetProperty("vehicle").GetProperty("vehicleStatus").GetString());
        // The car handed to the player is not counted as traffic.
        Assert.Equal(0, after.GetProperty("traffic").GetProperty("vehicles").GetInt32());
    }
}
