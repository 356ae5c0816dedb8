/*
 * Runs the whole program inside the test process through Program.Run, with command-line arguments
 * and captured output, and judges it by exit code, JSON report and error text. Each test works in
 * its own temporary folder, which Dispose deletes after resetting the game loop. The run leaves
 * static state behind, so tests point Log.sink at the console after a run that plays.
 */
using System.Text.Json;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Tests.Bot;

/// <summary>The bot plays ten minutes of the city headless, seeded, and every guard holds.</summary>
public sealed class BotRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("oc-bot-").FullName;

    public void Dispose()
    {
        GameLoop.Reset();
        // A folder that is still in use is left behind; it does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Ten_minutes_of_play_by_the_bot_break_no_guard()
    {
        string report = Path.Combine(dir, "bot.json");
        var errors = new StringWriter();
        // Plays 600 seconds with a set seed. Normal output is dropped, while error output is kept
        // for the failure message below.
        int code = Program.Run(["--headless", "--bot", "600", "--seed", "1", "--data-dir", dir, "--report", report], new StringWriter(), errors);
        Log.sink = line => Console.Error.WriteLine(line);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // The exit code is checked first, with the violations and error text in the message,
        // because a bare code would not say what broke. If the run wrote no report, reading it
        // above throws before this line.
        Assert.True(code == 0, $"exit {code}: {string.Join("; ", r.GetProperty("violations").EnumerateArray())} {errors}");
        Assert.Empty(r.GetProperty("violations").EnumerateArray());
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        var bot = r.GetProperty("bot");
        // Zero decimals means both sides are rounded to whole seconds, so 599.6 would pass.
        Assert.Equal(600.0, bot.GetProperty("seconds").GetDouble(), 0);
        // It played, not stood: many kinds of action, at least one vehicle, and the save checked as it went.
        Assert.True(bot.GetProperty("actions").EnumerateObject().Count() >= 5, bot.GetProperty("actions").ToString());
        Assert.NotEmpty(bot.GetProperty("entered").EnumerateObject());
        Assert.True(bot.GetProperty("guards").GetProperty("saveChecks").GetInt32() >= 5);
    }

    [Fact]
    public void A_bot_run_without_a_data_folder_never_touches_the_players_saves()
    {
        string home = Path.Combine(dir, "home"), report = Path.Combine(dir, "r.json");
        // Both variables belong to the whole process, so their values are kept here and put back
        // in the finally block.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME"), env = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            // Sends the usual data location into the temporary folder. A run that used the
            // player's folder would create outbreak-city there, and the check below would see it.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            // Setting null removes the variable, so no folder is named by argument or by
            // environment.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            var errors = new StringWriter();
            int code = Program.Run(["--headless", "--bot", "5", "--report", report], new StringWriter(), errors);
            Log.sink = line => Console.Error.WriteLine(line);
            Assert.True(code == 0, errors.ToString());
            Assert.False(Directory.Exists(Path.Combine(home, "outbreak-city")));
            Assert.Contains("a data folder of its own", errors.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, env);
        }
    }

    [Fact]
    public void Beside_the_bot_a_script_may_take_pictures_but_not_hold_the_controls()
    {
        string script = Path.Combine(dir, "s.txt");
        // The second line holds a movement control, which would compete with the bot, so the run
        // is refused as bad arguments. The same script without that line is accepted below.
        File.WriteAllText(script, "1 Screenshot shot.png\n2 Vertical 1\n");
        var errors = new StringWriter();
        Assert.Equal(ExitCode.BadArguments, Program.Run(["--headless", "--bot", "5", "--play", script, "--data-dir", dir], new StringWriter(), errors));
        Assert.Contains("only hold Screenshot lines", errors.ToString());

        File.WriteAllText(script, "1 Screenshot shot.png\n");
        errors = new StringWriter();
        Assert.Equal(ExitCode.Done, Program.Run(["--headless", "--bot", "2", "--play", script, "--data-dir", dir], new StringWriter(), errors));
        Log.sink = line => Console.Error.WriteLine(line);
    }
}
