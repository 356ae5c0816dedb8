/*
 * Checks the local games service, from reported kills and scores to the file they are saved in,
 * and the log of analytics events. Reports go through Social to the SocialInstance wrapper and on
 * to its service, and a second service opened on the same folder shows what really reached the
 * disk. The file tests write good, damaged or half-written content first and then open the
 * service, because loading happens on construction. The log sink is static, so a test that swaps
 * it must put it back.
 */
using System.Text.Json;
using OutbreakCity.Engine;
using OutbreakCity.Game.Services;

namespace OutbreakCity.Game.Tests.Services;

public class GamesServiceTests
{
    /// <summary>
    /// The folder is set while the component is added, ahead of Init, because the service needs it
    /// to find its file. With autoConnect on, Init also signs in unless the player had signed out.
    /// </summary>
    private static SocialInstance Wrapper(TestWorld world, bool autoConnect = true)
    {
        var s = new GameObject("Social").AddComponent<SocialInstance>(w => { w.autoConnect = autoConnect; w.dataFolder = world.dataFolder; });
        s.Init();
        return s;
    }

    /// <summary>
    /// Reads the folder afresh and shares no memory with the wrapper's service, so a value found
    /// here has been saved.
    /// </summary>
    private static LocalGamesService Reopen(TestWorld world) => new(world.dataFolder);

    [Fact]
    public void Kill_achievements_unlock_at_their_step_count_and_survive_a_restart()
    {
        using var world = new TestWorld();
        var s = Wrapper(world);
        Assert.True(s.isSignedIn);
        var ten = GamesServiceCatalog.Achievement(GPGSIds.achievement_10_zombies)!;

        // The argument is the running total, which becomes the leaderboard score, while each call
        // adds one step to the achievements.
        for (int k = 1; k <= 9; k++) Social.ZombieKilled(k);
        Assert.False(s.service.GetAchievement(ten).unlocked);
        Social.ZombieKilled(10);
        Social.ZombieKilled(11);
        // By the end of this frame the reports must be on disk, since the next service reads them
        // from there.
        world.Step();

        var again = Reopen(world);
        var got = again.GetAchievement(ten);
        // Eleven kills were reported, but steps stop at the 10 the achievement needs. The one for
        // 100 zombies has counted 11 and stays locked.
        Assert.Equal((10, true), (got.steps, got.unlocked));
        var hundred = again.GetAchievement(GamesServiceCatalog.Achievement(GPGSIds.achievement_100_zombies)!);
        Assert.Equal((11, false), (hundred.steps, hundred.unlocked));
        Assert.Equal(11L, again.BestScore(GPGSIds.leaderboard_champion_count_of_dead_zombies));

        // Unknown ids and a standard achievement's increments are refused by the service.
        Assert.False(again.IncrementAchievement("nope", 1));
        Assert.False(again.IncrementAchievement(GPGSIds.achievement_headshot, 1));
        Social.UnlockAchievement(GPGSIds.achievement_headshot);
        // Read from the wrapper's own service, as the reopened one loaded its state before this
        // unlock.
        Assert.True(s.service.GetAchievement(GamesServiceCatalog.achievements[0]).unlocked);
    }

    [Fact]
    public void Leaderboards_keep_the_best_score_and_the_history_best_first()
    {
        using var world = new TestWorld();
        var s = Wrapper(world);
        const string board = GPGSIds.leaderboard_count_of_dead_zombies_in_one_life;
        foreach (long score in new long[] { 5, 9, 3, 9 }) s.ReportScore(board, score);
        world.Step();

        var again = Reopen(world);
        Assert.Equal(9L, again.BestScore(board));
        // Equal scores are both kept and get ranks 1 and 2, not a shared rank.
        Assert.Equal(new long[] { 9, 9, 5, 3 }, again.LoadScores(board).Select(x => x.value));
        Assert.Equal(new[] { 1, 2, 3, 4 }, again.LoadScores(board).Select(x => x.rank));
        // A board without reports gives null, which sets it apart from a best score of 0.
        Assert.Null(again.BestScore(GPGSIds.leaderboard_total_mileage));

        List<LeaderboardScore>? loaded = null;
        s.LoadScores(board, l => loaded = l);
        // The callback has to run before LoadScores returns, as no frame passes in between.
        Assert.Equal(4, loaded!.Count);

        // The four earlier scores and these make nine more than the limit. The history is cut to
        // size, yet the best of 9 must survive.
        for (int i = 0; i < LocalGamesService.HistoryLimit + 5; i++) again.ReportScore(board, 1);
        Assert.Equal(LocalGamesService.HistoryLimit, again.LoadScores(board).Count);
        Assert.Equal(9L, again.BestScore(board));
    }

    [Theory]
    [InlineData(50f, 0L)]
    [InlineData(999.9f, 0L)]
    [InlineData(1000f, 1L)]
    [InlineData(2999f, 2L)]
    public void Mileage_is_posted_in_whole_kilometres(float units, long posted)
    {
        using var world = new TestWorld();
        var s = Wrapper(world);
        Social.ReportMileage(units);
        // Units are divided by 1000 and cut, so 2999 posts 2. A short distance posts a real 0 and
        // not nothing, which would read as null.
        Assert.Equal(posted, s.service.BestScore(GPGSIds.leaderboard_total_mileage));
    }

    [Fact]
    public void Reports_while_signed_out_are_dropped_and_a_screen_signs_in_again()
    {
        using var world = new TestWorld();
        var results = new List<bool>();
        // Subscribed before the wrapper exists, because Init signs in at once and its result would
        // otherwise be missed.
        SocialInstance.onAuthResult += ok => results.Add(ok);
        var s = Wrapper(world);
        s.SignOut();
        Assert.False(s.isSignedIn);

        Social.ZombieKilled(1);
        Social.UnlockAchievement(GPGSIds.achievement_headshot);
        s.ReportProgress(GPGSIds.achievement_100_zombies, 50);
        bool called = false;
        s.LoadScores(GPGSIds.leaderboard_champion_count_of_dead_zombies, _ => called = true);
        // While signed out, LoadScores does not call back at all, so a caller must not wait for an
        // empty list.
        Assert.False(called);
        Assert.All(s.service.Achievements(), a => Assert.Equal((0, false), (a.steps, a.unlocked)));
        Assert.Null(s.service.BestScore(GPGSIds.leaderboard_champion_count_of_dead_zombies));
        world.Step();

        // The next start's automatic sign-in respects the sign-out.
        EngineObject.Destroy(s.gameObject);
        // Lets the destruction finish before another wrapper takes the place of the first.
        world.Step();
        var next = Wrapper(world);
        Assert.False(next.isSignedIn);
        Assert.Equal(new[] { true, false }, results);

        // Opening a screen asks to sign in and shows at once; after that reports count again.
        next.ShowAchievements();
        Assert.True(next.isSignedIn);
        Assert.True(next.screen!.isOpen);
        Assert.Equal("Achievements", next.screen.titleText);
        Assert.Equal(GamesServiceCatalog.achievements.Length, next.screen.rows.Count);
        Social.ZombieKilled(2);
        next.ShowLeaderboards();
        // The kill reported while signed out was dropped, so the best score is 2 from the report
        // after signing in.
        Assert.Contains("Dead zombies: 2", next.screen.rows);
        next.ShowLeaderboard(GPGSIds.leaderboard_champion_count_of_dead_zombies);
        // The row starts with the rank and then the score. Assert.Single returns the one row it
        // found.
        Assert.StartsWith("1. 2 ", Assert.Single(next.screen.rows));
        next.screen.Close();
        Assert.False(next.screen.isOpen);

        // Without autoConnect, a signed-out screen stays shut.
        next.SignOut();
        next.autoConnect = false;
        next.ShowLeaderboards();
        Assert.False(next.screen.isOpen);
    }

    [Fact]
    public void Without_a_wrapper_every_report_is_skipped()
    {
        using var world = new TestWorld();
        Assert.Null(SocialInstance.Instance);
        Social.ZombieKilled(1);
        Social.ReportMileage(5000);
        Social.ShowAchievements();
        // The button helper is a second way in besides Social and must be just as quiet without a
        // wrapper.
        new GameObject("Button").AddComponent<SocialHelper>().UnlockAchievement(GPGSIds.achievement_headshot);
        world.Step();
        Assert.False(File.Exists(Path.Combine(world.dataFolder, LocalGamesService.FileName)));
    }

    private static string Write(TestWorld world, string content)
    {
        Directory.CreateDirectory(world.dataFolder);
        string file = Path.Combine(world.dataFolder, LocalGamesService.FileName);
        File.WriteAllBytes(file, System.Text.Encoding.UTF8.GetBytes(content));
        return file;
    }

    /// <summary>
    /// Collects log lines in a list and hands back the previous sink. The caller must restore it in
    /// a finally block, or later tests would go on logging into this list.
    /// </summary>
    private static List<string> CaptureLog(out Action<string> restore)
    {
        var lines = new List<string>();
        var sink = Log.sink;
        Log.sink = lines.Add;
        restore = sink;
        return lines;
    }

    private static string[] Aside(TestWorld world) => Directory.GetFiles(world.dataFolder, "games-service.corrupt-*.json");

    /// <summary>
    /// These contents are rejected as a whole: empty, not JSON, cut short, not an object, or with a
    /// version that is null or 2. The file is moved aside, so its old name is free again.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1,\"signedIn\":true,\"achievements\":{")]
    [InlineData("\uFEFF[1,2]")]
    [InlineData("[]")]
    [InlineData("{\"version\":null}")]
    [InlineData("{\"version\":2,\"signedIn\":true}")]
    public void A_service_file_that_is_not_one_is_kept_aside_and_the_service_starts_fresh(string content)
    {
        using var world = new TestWorld();
        string file = Write(world, content);
        var lines = CaptureLog(out var restore);
        try
        {
            var service = Reopen(world);
            Assert.False(service.isSignedIn);
            Assert.Empty(service.LoadScores("x"));
            Assert.False(File.Exists(file));
            // Compared byte for byte, so the copy keeps even a byte order mark and can still be
            // examined by hand.
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(Assert.Single(Aside(world))));
            Assert.Contains(lines, l => l.Contains("games service") && l.Contains("starting from defaults"));

            // Starting fresh must not block saving: the new sign-in is written and found again by
            // another service.
            Assert.True(service.Authenticate(interactive: false));
            Assert.True(service.Flush());
            Assert.True(Reopen(world).isSignedIn);
        }
        finally { Log.sink = restore; }
    }

    private const string Board = GPGSIds.leaderboard_count_of_dead_zombies_in_one_life;
    /// <summary>
    /// A valid file in which 10 zombies has 4 steps, headshot is unlocked, and the board has a best
    /// of 9 with a history of 9 and 5. The tests below swap single parts of this text, so changing
    /// it means changing their search strings too.
    /// </summary>
    private static readonly string Whole =
        "{\"version\":1,\"signedIn\":true,\"signedOutByPlayer\":false,\"achievements\":{" +
        $"\"{GPGSIds.achievement_10_zombies}\":{{\"steps\":4}}," +
        $"\"{GPGSIds.achievement_headshot}\":{{\"steps\":1,\"unlockedAt\":\"2024-01-01T00:00:00.0000000Z\"}}}}," +
        $"\"leaderboards\":{{\"{Board}\":{{\"best\":9,\"history\":[" +
        "{\"score\":9,\"at\":\"2024-01-02T00:00:00.0000000Z\"},{\"score\":5,\"at\":\"2024-01-03T00:00:00.0000000Z\"}]}}}";

    [Theory]
    [InlineData("\"at\":\"2024-01-03T00:00:00.0000000Z\"", "\"at\":null")]
    [InlineData("\"at\":\"2024-01-03T00:00:00.0000000Z\"", "\"at\":\"yesterday\"")]
    [InlineData("\"score\":5", "\"score\":1e40")]
    [InlineData("\"score\":5", "\"score\":\"5\"")]
    [InlineData("\"best\":9", "\"best\":\"a\"")]
    [InlineData("\"best\":9", "\"best\":null")]
    [InlineData("\"signedIn\":true", "\"signedIn\":null")]
    [InlineData("{\"steps\":1,", "{\"steps\":\"x\",")]
    [InlineData("\"unlockedAt\":\"2024-01-01T00:00:00.0000000Z\"", "\"unlockedAt\":5")]
    [InlineData("\"signedOutByPlayer\":false,", "")]
    public void A_damaged_value_in_the_service_file_is_skipped_and_the_rest_kept(string part, string damaged)
    {
        using var world = new TestWorld();
        // Replace does nothing when the part is not found, which would leave an undamaged file
        // under test.
        Assert.Contains(part, Whole);
        string content = Whole.Replace(part, damaged);
        string file = Write(world, content);
        var lines = CaptureLog(out var restore);
        try
        {
            var service = Reopen(world);
            // Holds even in the rows that damage the best value, because the history still
            // contains a 9.
            Assert.Equal(9L, service.BestScore(Board));
            Assert.Contains(9L, service.LoadScores(Board).Select(x => x.value));
            Assert.Equal(4, service.GetAchievement(GamesServiceCatalog.Achievement(GPGSIds.achievement_10_zombies)!).steps);
            // A null sign-in state counts as signed out; the other damage leaves the player signed
            // in.
            Assert.Equal(!damaged.Contains("signedIn\":null"), service.isSignedIn);
            // Unlike a file rejected as a whole, this one stays in use, and the damaged text is
            // also kept aside as it was.
            Assert.True(File.Exists(file));
            Assert.Equal(content, File.ReadAllText(Assert.Single(Aside(world))));
            Assert.Contains(lines, l => l.Contains("games service") && l.Contains("readable values are used"));
        }
        finally { Log.sink = restore; }
    }

    [Fact]
    public void Steps_out_of_range_are_bounded_and_a_byte_order_mark_is_accepted()
    {
        using var world = new TestWorld();
        // 99999999999 does not fit an int and becomes 10, the number of steps needed, which also
        // unlocks. -3 becomes 0. Neither counts as damage, so nothing is set aside.
        string content = "\uFEFF" + Whole.Replace("\"steps\":4", "\"steps\":99999999999").Replace("{\"steps\":1,", "{\"steps\":-3,");
        Write(world, content);
        var service = Reopen(world);
        var ten = service.GetAchievement(GamesServiceCatalog.Achievement(GPGSIds.achievement_10_zombies)!);
        Assert.Equal((10, true), (ten.steps, ten.unlocked));
        Assert.Equal(0, service.GetAchievement(GamesServiceCatalog.Achievement(GPGSIds.achievement_headshot)!).steps);
        Assert.Equal(new long[] { 9, 5 }, service.LoadScores(Board).Select(x => x.value));
        Assert.Empty(Aside(world));
    }

    [Fact]
    public void A_complete_write_left_by_a_crash_is_taken_up_and_a_torn_one_dropped()
    {
        using var world = new TestWorld();
        string file = Write(world, Whole);
        string torn = file + ".1-a.tmp", complete = file + ".1-b.tmp";
        // The first 40 characters end in the middle of the JSON and cannot be parsed. The complete
        // one differs from the main file by having 6 steps in place of 4, which shows which of
        // them was loaded.
        File.WriteAllText(torn, Whole[..40]);
        File.WriteAllText(complete, Whole.Replace("\"steps\":4", "\"steps\":6"));
        // Dates the main file a minute back so that the leftover writes are clearly newer,
        // whatever the resolution of the file clock.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-1));
        var service = Reopen(world);
        Assert.Equal(6, service.GetAchievement(GamesServiceCatalog.Achievement(GPGSIds.achievement_10_zombies)!).steps);
        Assert.Empty(Directory.GetFiles(world.dataFolder, "*.tmp"));
        Assert.Empty(Aside(world));
    }

    [Fact]
    public void A_service_file_that_cannot_be_read_is_left_alone_and_nothing_is_saved()
    {
        using var world = new TestWorld();
        string file = Path.Combine(world.dataFolder, LocalGamesService.FileName);
        // A folder under the file's name makes reading fail without depending on user permissions.
        Directory.CreateDirectory(file);
        var lines = CaptureLog(out var restore);
        try
        {
            var service = Reopen(world);
            Assert.True(service.storedFile.savingOff);
            Assert.True(service.Authenticate(interactive: false));
            // The service goes on working in memory, so signing in and reporting succeed. Flush
            // returns false, and what stands at the path is not replaced.
            Assert.True(service.ReportScore(Board, 3));
            Assert.False(service.Flush());
            Assert.True(Directory.Exists(file));
            Assert.Empty(Aside(world));
            Assert.Contains(lines, l => l.Contains("games service: saving is off") && l.Contains(file));
            Assert.Contains("Saving is off: the saved games service cannot be read", Notices.posted);
        }
        finally { Log.sink = restore; }
    }

    [Fact]
    public void A_null_date_in_the_service_file_no_longer_stops_the_city_from_starting()
    {
        using var world = new TestWorld();
        Write(world, Whole.Replace("\"at\":\"2024-01-03T00:00:00.0000000Z\"", "\"at\":null"));
        string report = Path.Combine(world.dataFolder, "run.json");
        var err = new StringWriter();
        // Runs the whole program without a window, so the damaged date passes through the real
        // start-up and not just through the service's constructor.
        int code = Program.Run(["--headless", "--scene", "2", "--seconds", "1", "--data-dir", world.dataFolder, "--report", report], new StringWriter(), err);
        // Points the log back at the console, so that later lines do not depend on what the run
        // left in place.
        Log.sink = line => Console.Error.WriteLine(line);
        Assert.True(code == 0, err.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, doc.RootElement.GetProperty("exceptions").GetInt32());
        Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("player").ValueKind);
        Assert.Single(Aside(world));
        // Every later start is clean.
        code = Program.Run(["--headless", "--scene", "2", "--seconds", "1", "--data-dir", world.dataFolder], new StringWriter(), err = new StringWriter());
        Log.sink = line => Console.Error.WriteLine(line);
        Assert.True(code == 0, err.ToString());
        Assert.DoesNotContain("games service", err.ToString());
        Assert.Single(Aside(world));
    }
}

/// <summary>
/// Checks the analytics log, a file with one JSON object per line, for its shape, for what it must
/// not reveal, and for its change of files when full.
/// </summary>
public class AnalyticsTests
{
    [Fact]
    public void Each_event_is_one_json_line_with_its_name_parameters_time_and_run_only()
    {
        using var world = new TestWorld();
        Analytics.folderOverride = world.dataFolder;
        world.RunSeconds(0.5f);
        Assert.True(Analytics.Send(AnalyticsEvent.PISTOL));
        // JSON has no form for NaN, so the event must still give a line that parses, with its
        // amount of 250 intact.
        Assert.True(Analytics.Send(AnalyticsEvent.FoundCar(3)!, ("amount", 250), ("bad", double.NaN)));

        string[] lines = File.ReadAllLines(Analytics.filePath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        // Compares names and order, so any extra field, such as one that identifies the player,
        // breaks the test.
        Assert.Equal(new[] { "event", "params", "time", "run" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("pistol", root.GetProperty("event").GetString());
        Assert.Equal(0.5, root.GetProperty("time").GetDouble(), 2);
        Assert.Equal(Analytics.runId, root.GetProperty("run").GetString());

        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Found_Challenger", second.RootElement.GetProperty("event").GetString());
        Assert.Equal(250, second.RootElement.GetProperty("params").GetProperty("amount").GetDouble());
        Assert.DoesNotContain(Environment.UserName, lines[1]);
        Assert.DoesNotContain(world.dataFolder, string.Join("\n", lines));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/home/someone/.ssh")]
    [InlineData("two words")]
    [InlineData("quote\"break")]
    public void Names_that_are_not_plain_event_names_are_dropped(string name)
    {
        using var world = new TestWorld();
        Analytics.folderOverride = world.dataFolder;
        var sink = Log.sink;
        Log.sink = _ => { };
        try
        {
            Assert.False(Analytics.Send(name));
            // The same name is tried as a parameter of a valid event. It costs the whole event,
            // and the file is not even created.
            Assert.False(Analytics.Send("ok", (name, 1)));
            Assert.False(File.Exists(Analytics.filePath));
        }
        finally { Log.sink = sink; }
    }

    [Fact]
    public void A_full_file_moves_to_the_previous_slot()
    {
        using var world = new TestWorld();
        Analytics.folderOverride = world.dataFolder;
        Directory.CreateDirectory(world.dataFolder);
        // With the line end this leaves 9 bytes below the limit, less than any event needs. The
        // next one therefore moves the old file to the .1 name and starts a new file holding a
        // single line.
        File.WriteAllText(Analytics.filePath, new string('x', (int)Analytics.MaxFileBytes - 10) + "\n");
        Assert.True(Analytics.Send(AnalyticsEvent.RPG));
        Assert.Single(File.ReadAllLines(Analytics.filePath));
        Assert.True(File.Exists(Path.Combine(world.dataFolder, "analytics.1.jsonl")));
    }
}
