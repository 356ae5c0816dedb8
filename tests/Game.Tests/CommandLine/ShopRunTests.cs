/*
 * Plays scripted visits to the gun shop through Program.Run and reads the outcome from the JSON
 * report. Play writes the script, starts a headless city run at the shop without the intro,
 * requires exit code 0 and returns the report's root. The runs of one test share a data folder, so
 * money and the gift calendar carry over from call to call and the calls depend on their order.
 * Dispose resets the static game loop and removes the folder.
 */
using System.Text.Json;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Tests;

public sealed class ShopRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("oc-shop-").FullName;

    public void Dispose()
    {
        GameLoop.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The extra options come after the fixed ones. The script and report files are overwritten by
    /// each call, so a caller keeps the returned element and not the file.
    /// </summary>
    private JsonElement Play(string script, params string[] extra)
    {
        string file = Path.Combine(dir, "play.txt");
        File.WriteAllText(file, script);
        string report = Path.Combine(dir, "r.json");
        var e = new StringWriter();
        int code = Program.Run(["--headless", "--scene", "2", "--spawn-at", "gunshop", "--no-intro", "--data-dir", dir, "--play", file, "--report", report, .. extra], new StringWriter(), e);
        Log.sink = line => Console.Error.WriteLine(line);
        Assert.True(code == 0, e.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // A JsonElement reads from its document, which is disposed on return. The clone stays
        // usable after that.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void At_the_gun_shop_a_run_takes_the_gift_buys_a_pistol_and_is_paid_for_a_video_and_the_report_says_so()
    {
        // The gift panel opens after a moment: Enter takes it. E opens the shop on the pistol: Enter buys it. The
        // free-money button plays a video to its end.
        var r = Play("""
            2.0 Submit 1
            2.1 Submit 0
            2.4 Use 1
            2.5 Use 0
            3.0 Submit 1
            3.1 Submit 0
            3.5 MousePosX 1100
            3.5 MousePosY 640
            3.6 Mouse:0 1
            3.7 Mouse:0 0
            """, "--date", "2025-06-01", "--give-money", "500", "--seconds", "18");
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        var shop = r.GetProperty("shop");
        Assert.Equal((1, 300), (shop.GetProperty("purchases").GetInt32(), shop.GetProperty("spent").GetInt32()));
        var gifts = r.GetProperty("gifts");
        // The day has already moved on to 2 because the first gift was taken in this run.
        Assert.Equal((2, 1), (gifts.GetProperty("day").GetInt32(), gifts.GetProperty("taken").GetInt32()));
        var ads = r.GetProperty("ads");
        Assert.Equal((1, 1, 0), (ads.GetProperty("shown").GetInt32(), ads.GetProperty("rewarded").GetInt32(), ads.GetProperty("failed").GetInt32()));
        // 500 at the start, 100 from the gift, 300 spent on the pistol and 200 for the video make
        // 500 again. The sum equals the starting money, so the counters above are what prove that
        // each step happened.
        Assert.Equal(500 + 100 - 300 + 200, r.GetProperty("progress").GetProperty("money").GetInt32());

        // The same calendar day the gift is not offered again; the next day it is day 2's.
        r = Play("2.0 Submit 1\n2.1 Submit 0\n", "--date", "2025-06-01", "--seconds", "2.5");
        Assert.Equal(0, r.GetProperty("gifts").GetProperty("taken").GetInt32());
        r = Play("2.0 Submit 1\n2.1 Submit 0\n", "--date", "2025-06-02", "--seconds", "2.5");
        Assert.Equal((3, 1), (r.GetProperty("gifts").GetProperty("day").GetInt32(), r.GetProperty("gifts").GetProperty("taken").GetInt32()));
    }

    [Fact]
    public void Escape_closes_the_shop_then_the_gifts_and_only_then_pauses()
    {
        // Opens the shop without taking the gift first, presses Escape the given number of times
        // and returns the name of the menu on top. The presses start at 3.0 s and come half a
        // second apart, so three of them end at 4.1 s, inside the 5 s run.
        string? Top(int escapes)
        {
            var script = "2.4 Use 1\n2.5 Use 0\n";
            for (int i = 0; i < escapes; i++) script += $"{3 + i * 0.5} Key:Escape 1\n{3.1 + i * 0.5} Key:Escape 0\n";
            var flow = Play(script, "--seconds", "5").GetProperty("flow");
            return flow.GetProperty("menu").GetString();
        }
        Assert.Equal("shop", Top(0));
        Assert.Equal("gifts", Top(1));
        // The report holds a JSON null when no menu is open, and GetString turns that into null.
        Assert.Null(Top(2));
        Assert.Equal("pause", Top(3));
    }

    [Fact]
    public void With_the_stand_ins_empty_or_offline_no_video_is_offered()
    {
        // The click lands at the same place as in the test where a video was paid for, so a count
        // of 0 comes from the --ads or --offline option and not from missing the button.
        var r = Play("2.4 Use 1\n2.5 Use 0\n3.5 MousePosX 1100\n3.5 MousePosY 640\n3.6 Mouse:0 1\n3.7 Mouse:0 0\n", "--ads", "empty", "--seconds", "5");
        Assert.Equal(0, r.GetProperty("ads").GetProperty("shown").GetInt32());
        r = Play("2.4 Use 1\n2.5 Use 0\n3.5 MousePosX 1100\n3.5 MousePosY 640\n3.6 Mouse:0 1\n3.7 Mouse:0 0\n", "--offline", "--seconds", "5");
        Assert.Equal(0, r.GetProperty("ads").GetProperty("shown").GetInt32());
    }
}
