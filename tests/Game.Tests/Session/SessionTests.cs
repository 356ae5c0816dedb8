/*
 * Exercises the fact bus of a game session and the listeners attached to it. The first test drives
 * the bus with private record types; the others cause a real kill or death and read the results
 * from statistics, saved progress, achievements and the analytics file. Each test builds its own
 * TestWorld before it touches GameSession.current, and listeners must be attached before the event
 * they are to hear. World steps let new objects start and pending work finish between the action
 * and the checks.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Tests.Combat.Projectiles;
using OutbreakCity.Game.Tests.Player;

namespace OutbreakCity.Game.Tests.Session;

public class SessionTests
{
    private readonly record struct Ping(int n);
    private readonly record struct Pong(int n);

    private sealed class Listener : Component { }

    [Fact]
    public void Facts_reach_every_subscriber_in_publish_order_past_one_that_throws_or_has_gone()
    {
        using var world = new TestWorld();
        var facts = GameSession.current.facts;
        var heard = new List<string>();
        facts.Subscribe<Ping>(p =>
        {
            heard.Add($"a{p.n}");
            // Published while Ping 1 is still being delivered: it waits for b to hear Ping 1 first.
            if (p.n == 1) facts.Publish(new Pong(1));
        });
        facts.Subscribe<Ping>(_ => throw new InvalidOperationException("a broken listener"));
        // This subscription names a component as its owner, which ties its life to that component.
        // Once the owner is destroyed the handler must stay silent, although nothing unsubscribes
        // it.
        var gone = new GameObject("gone").AddComponent<Listener>();
        facts.Subscribe<Ping>(_ => heard.Add("gone"), gone);
        facts.Subscribe<Ping>(p => heard.Add($"b{p.n}"));
        facts.Subscribe<Pong>(p => heard.Add($"pong{p.n}"));
        EngineObject.Destroy(gone.gameObject);
        world.Step();

        facts.Publish(new Ping(1));
        facts.Publish(new Ping(2));

        // Pong 1 is published by a during Ping 1, yet b1 comes before pong1, so nested facts queue
        // behind the current delivery. The queue is empty again before Publish returns, or Ping 2
        // would not follow in order.
        Assert.Equal(["a1", "b1", "pong1", "a2", "b2"], heard);
        // The broken listener throws once per Ping. Two exceptions show that it stays subscribed
        // after its first failure and that b is still reached both times.
        Assert.Equal(2, GameLoop.exceptionCount);
        // Count gives facts published, not deliveries: two Pings, however many handlers heard
        // them.
        Assert.Equal(2, facts.Count<Ping>());

        // A new session starts deaf.
        GameSession.Begin().facts.Publish(new Ping(3));
        Assert.Equal(5, heard.Count);
    }

    /// <summary>The player with a pistol, the kill statistics listening, and the games service running.</summary>
    private static (TestCharacter player, SocialInstance social) Range(TestWorld world)
    {
        TestCharacter.Ground();
        // Has to be attached before any shot, since the kill totals come from facts heard on this
        // session.
        KillStatistics.Attach(GameSession.current);
        var player = TestCharacter.Player(Vector3.Zero, WeaponCatalog.PistolId);
        player.manager!.zombieText = RectTransform.Create("Kills", null).gameObject.AddComponent<Text>();
        var social = new GameObject("Social").AddComponent<SocialInstance>(w => w.dataFolder = world.dataFolder);
        social.Init();
        world.Step(3);
        return (player, social);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zombie_shot_dead_counts_once_everywhere_and_a_headshot_unlocks_its_achievement(bool headshot)
    {
        using var world = new TestWorld();
        var (player, social) = Range(world);
        var scores = new List<int>();
        GameSession.current.facts.Subscribe<ScoreEarned>(s => scores.Add(s.amount));
        // One point of health makes the single hit below lethal, whichever part of the body it
        // strikes.
        var zombie = ExplosionTests.Zombie(new Vector3(0f, 0f, 5f), health: 1);
        world.Step();

        // The height of the hit point above the zombie's position decides the case: 1.9 counts as
        // the head, 1 as the body.
        float y = headshot ? 1.9f : 1f;
        zombie.states.GetHit(player.states.curWeapon!, true, zombie.position + new Vector3(0f, y, 0f));

        Assert.True(zombie.states.states.isDead);
        Assert.Equal((1, "1"), (player.manager!.zombie, player.manager.zombieText!.text));
        Assert.Equal(1, SaveKeys.Kills.Get());
        Assert.Equal(1, CombatStats.kills);
        // One entry in the list means a headshot earns its own score in place of the normal kill
        // score, not on top of it.
        Assert.Equal([headshot ? StatesManager.HeadshotScore : StatesManager.KillScore], scores);
        var service = social.service;
        Assert.Equal(headshot, service.GetAchievement(GamesServiceCatalog.Achievement(GPGSIds.achievement_headshot)!).unlocked);
        Assert.Equal(1, service.GetAchievement(GamesServiceCatalog.Achievement(GPGSIds.achievement_10_zombies)!).steps);
        Assert.Equal(1L, service.BestScore(GPGSIds.leaderboard_champion_count_of_dead_zombies));
    }

    [Fact]
    public void The_players_death_is_sent_to_analytics_on_foot_and_in_a_vehicle()
    {
        // Counts the log lines holding the name in quotes, so a name cannot match inside a longer
        // one. A log file not yet created counts as zero events.
        int Events(string name) =>
            File.Exists(Analytics.filePath) ? File.ReadLines(Analytics.filePath).Count(l => l.Contains($"\"{name}\"")) : 0;
        using var world = new TestWorld();
        ServiceReports.Attach(GameSession.current);
        TestCharacter.Ground();
        var walker = TestCharacter.Player(Vector3.Zero, withManager: false);
        var driver = TestCharacter.Player(new Vector3(5f, 0f, 0f), withManager: false);
        world.Step(3);

        walker.states.ExplosionHit(999f, false, true, true);
        driver.states.DeathInVehicle(false);
        world.Step();

        // Two players die, one each way, so a count of one for each name also shows that neither
        // death is reported under both.
        Assert.Equal(1, Events(AnalyticsEvent.DEATH_WITHOUT_MIS));
        Assert.Equal(1, Events(AnalyticsEvent.DEATH_IN_CAR));
    }
}
