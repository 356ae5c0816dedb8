/*
 * Counts the pickups laid out in the generated city's parks, then plays the real program without a
 * window to see one taken. The player is spawned on a money pickup found in the generated city,
 * and the result is read from the JSON report, so seed 1 must describe the same city that the run
 * loads.
 */
using System.Text.Json;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Scenes;

namespace OutbreakCity.Game.Tests;

/// <summary>The pickups waiting in the parks, taken by a player started on them.</summary>
public sealed class CityPickupRunTests : IDisposable
{
    /// <summary>
    /// Holds both the saved data and the report, so a run does not touch the player's real save.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("oc-pickups-").FullName;

    public void Dispose()
    {
        GameLoop.Reset();
        // A file still in use must not fail a test that has passed, so an IOException is ignored.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_park_holds_four_pickups_on_its_paths_and_the_money_one_pays_the_player_standing_on_it()
    {
        var city = CityGenerator.Generate(1);
        var spots = CityPickups.Spots(city);
        // Parks with an empty lot are left out, as they get no pickups.
        int parks = city.blocks.Count(b => b.kind == BlockKind.Park && !b.lot.isEmpty);
        Assert.True(parks >= 3);
        Assert.Equal(4 * parks, spots.Count);
        Assert.Contains(spots, s => s.item == Items.health);
        Assert.Contains(spots, s => s.item == Items.ammo);
        var money = spots.First(s => s.item == Items.money).at;

        string report = Path.Combine(dir, "r.json");
        var e = new StringWriter();
        int code = Program.Run(["--headless", "--scene", "2", "--no-intro", "--data-dir", dir, "--report", report, "--seconds", "3",
            "--spawn", $"{money.X}", $"{money.Y + 0.2f}", $"{money.Z}"], new StringWriter(), e);
        Log.sink = line => Console.Error.WriteLine(line);
        Assert.True(code == 0, e.ToString());
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.InRange(r.GetProperty("progress").GetProperty("money").GetInt32(), 15, 24);
        Assert.Equal(1, r.GetProperty("pickups").GetProperty("taken").GetInt32());
    }
}
