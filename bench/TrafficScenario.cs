using System.Text.Json;

namespace OutbreakCity.Bench;

/// <summary>
/// The city with 30 traffic vehicles driving round the player, against the same city with none: headless,
/// the simulation's cost per frame (budget 3 ms median); in the window at quality 0 without vsync, the
/// frame's median and 99th percentile (budgets 16.7 and 25 ms). Also what the traffic did.
/// </summary>
public static class TrafficScenario
{
    public const int Count = 30;

    public static int Run(string[] rest)
    {
        bool window = rest.Contains("--window");
        var passOn = rest.Where(a => a != "--window").ToList();
        if (!passOn.Contains("--seconds") && !passOn.Contains("--frames")) passOn.AddRange(["--seconds", window ? "20" : "60"]);
        passOn.Add(window ? "--no-vsync" : "--headless");
        string how = window ? "window" : "headless";
        var (code, _) = Program.RunGame($"traffic {Count}, {how}", ["--scene", "2", "--traffic", Count.ToString(), .. passOn], Traffic);
        var (emptyCode, _) = Program.RunGame($"empty city (no traffic), {how}", ["--scene", "2", "--traffic", "0", .. passOn]);
        return code != 0 ? code : emptyCode;
    }

    private static void Traffic(JsonElement report)
    {
        if (!report.TryGetProperty("traffic", out var t)) return;
        int N(string key) => t.GetProperty(key).GetInt32();
        Console.WriteLine($"  traffic        {N("vehicles")} vehicles, {N("moving")} moving, {N("stoppedAtLights")} at lights; " +
            $"{N("lightStops")} light stops, {N("collisions")} collisions, {N("offRoad")} off the road, {N("wrecks")} wrecks, intro {t.GetProperty("intro").GetString()}");
    }
}
