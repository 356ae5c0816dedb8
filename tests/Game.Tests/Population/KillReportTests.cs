/*
 * Kills two zombies and one human by hand, then checks that the session's running tally and the
 * JSON run report give the same numbers. Each victim is cut to one health point so a single hit
 * kills it, and only the height of the hit point separates a headshot from a body shot. The world
 * must be alive throughout, because the tally is read from the current session.
 */
using System.Numerics;
using System.Text.Json;
using OutbreakCity.Engine;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Population;

public class KillReportTests
{
    [Fact]
    public void A_shot_at_the_head_bursts_it_and_the_report_counts_zombies_humans_and_headshots_as_they_died()
    {
        using var w = new PopulationWorld();
        var headshot = w.Zombie(new Vector3(2f, 0f, 6f));
        var bodyShot = w.Zombie(new Vector3(-2f, 0f, 6f));
        var human = w.Human(new Vector3(4f, 0f, 8f));
        w.Step(2);
        var fists = w.player.states.curWeapon!;
        foreach (var s in new[] { headshot.states!, bodyShot.states!, human.states! }) s.curHealth = 1;

        headshot.states!.GetHit(fists, true, headshot.transform.position + new Vector3(0f, 1.7f, 0f));
        bodyShot.states!.GetHit(fists, true, bodyShot.transform.position + new Vector3(0f, 1.0f, 0f));
        // Struck at 1.7, the same height as the headshot zombie, yet the tally expects one
        // headshot: a human hit there does not add to it.
        human.states!.GetHit(fists, true, human.transform.position + new Vector3(0f, 1.7f, 0f));

        Assert.False(headshot.head!.activeSelf);
        Assert.True(bodyShot.head!.activeSelf);
        Assert.True(headshot.dead && bodyShot.dead && human.dead);
        var tally = GameSession.current.kills;
        Assert.Equal((2, 1, 1), (tally.zombiesKilled, tally.humansKilled, tally.headshots));

        var report = JsonDocument.Parse(RunReport.Build(new RunReport.Stats()).ToJsonString()).RootElement.GetProperty("population");
        Assert.Equal(2, report.GetProperty("zombiesKilled").GetInt32());
        Assert.Equal(1, report.GetProperty("humansKilled").GetInt32());
        Assert.Equal(1, report.GetProperty("headshots").GetInt32());
        // These two entries are separate from the kill counts, and stay at zero although three
        // characters were made here.
        Assert.Equal(0, report.GetProperty("zombies").GetInt32());
        Assert.Equal(0, report.GetProperty("humans").GetInt32());
    }
}
