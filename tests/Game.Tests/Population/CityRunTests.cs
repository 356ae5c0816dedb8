using System.Text.Json;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Tests.Population;

/// <summary>Whole headless runs of the city with its people, read through the report.</summary>
public sealed class CityRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("oc-population-").FullName;

    public void Dispose()
    {
        GameLoop.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private JsonElement Run(string script, params string[] args)
    {
        string file = Path.Combine(dir, "script.txt"), report = Path.Combine(dir, "report.json");
        File.WriteAllText(file, script);
        var e = new StringWriter();
        int code = Program.Run(["--headless", "--scene", "2", "--no-intro", "--data-dir", dir, "--play", file, "--report", report, .. args], new StringWriter(), e);
        Log.sink = line => Console.Error.WriteLine(line);
        Assert.True(code == 0, e.ToString());
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    [Fact]
    public void A_pistol_fired_at_the_range_brings_the_nearest_zombies_to_the_player()
    {
        // Three shots from the second second on; the same run read just after them and twenty seconds later.
        const string shots = "1.5 Mouse:1 1\n2 Fire 1\n2.2 Fire 0\n3 Fire 1\n3.2 Fire 0\n4 Fire 1\n4.2 Fire 0\n4.5 Mouse:1 0\n";
        var early = Run(shots, "--spawn-at", "range", "--give-weapon", "1", "--seconds", "5").GetProperty("population");
        var r = Run(shots, "--spawn-at", "range", "--give-weapon", "1", "--seconds", "25");
        var p = r.GetProperty("population");
        Assert.True(early.GetProperty("chasing").GetInt32() >= 1, early.ToString());
        // Zombies are placed anywhere from 20 to 200 units ahead, so the nearest may start far off:
        // it must have come at a run (about two units a second through the streets) or reached him.
        float before = early.GetProperty("nearestZombie").GetSingle();
        bool reached = r.GetProperty("progress").GetProperty("deaths").GetInt32() > 0
                       || (p.GetProperty("nearestZombie").ValueKind == JsonValueKind.Number
                           && p.GetProperty("nearestZombie").GetSingle() is var after && (after < 3f || before - after > 35f));
        Assert.True(reached, $"{early}\n{p}");
        Assert.Equal(20, p.GetProperty("maxZombie").GetInt32());
        Assert.True(p.GetProperty("pedestrians").GetInt32() > 20, p.ToString());
        Assert.True(p.GetProperty("navmesh").GetProperty("polygons").GetInt32() > 1000);
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void The_caps_given_on_the_command_line_hold_for_the_run_and_are_not_stored()
    {
        var r = Run("", "--zombies", "4", "--pedestrians", "3", "--seconds", "4");
        var p = r.GetProperty("population");
        Assert.Equal(4, p.GetProperty("maxZombie").GetInt32());
        Assert.True(p.GetProperty("zombies").GetInt32() <= 4);
        Assert.Equal(3, p.GetProperty("pedestrians").GetInt32());
        r = Run("", "--seconds", "1");
        Assert.Equal(20, r.GetProperty("population").GetProperty("maxZombie").GetInt32());
    }
}
