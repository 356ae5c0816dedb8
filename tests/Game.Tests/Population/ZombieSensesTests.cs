/*
 * Checks what makes zombies notice the player: gunshots, the death of another zombie and their own
 * sight, and how the player's death or fire interrupts them. Events are published by hand as
 * session facts, and the zombies are placed and turned so that only the sense under test can reach
 * the player. Reactions come after a delay, so time has to run between a stimulus and the check on
 * a zombie's target.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Population;

public class ZombieSensesTests
{
    [Fact]
    public void A_shot_brings_the_zombies_in_earshot_after_the_reaction_time_and_no_others()
    {
        using var w = new PopulationWorld();
        // Yaw 90 turns it towards +x, away from the player at the origin, so it can only learn of
        // him by hearing.
        var near = w.Zombie(new Vector3(20f, 0f, 0f), yaw: 90f);
        var far = w.Zombie(new Vector3(0f, 0f, -95f));
        var chasing = w.Zombie(new Vector3(-20f, 0f, 0f), yaw: -90f);
        var other = new GameObject("Someone else").transform;
        // Gives this zombie a target before the shot, to show that a chase under way is not broken
        // off.
        chasing.React(other, chasing.transform.position, 1f);
        w.RunSeconds(0.4f);
        Assert.Equal(other, chasing.target);

        GameSession.current.facts.Publish(PopulationWorld.PlayerShot(Vector3.Zero));
        w.RunSeconds(0.25f);
        // Nothing yet after 0.25 seconds, but the target is set by 0.35, so the reaction time
        // falls between the two.
        Assert.Null(near.target);
        w.RunSeconds(0.1f);
        Assert.Equal(w.player.go.transform, near.target);
        Assert.True(near.already);
        Assert.Null(far.target);
        // One that already goes for someone is not turned.
        Assert.Equal(other, chasing.target);

        // It comes on: within 20 seconds it is at the player's side.
        w.RunSeconds(20f);
        Assert.True(Vector3.Distance(near.transform.position, w.player.position) < 2.5f, $"still {Vector3.Distance(near.transform.position, w.player.position):0.0} away");
    }

    [Fact]
    public void A_zombies_death_wakes_those_round_its_body_and_they_turn_on_the_player()
    {
        using var w = new PopulationWorld();
        var victim = w.Zombie(new Vector3(0f, 0f, 80f));
        var beside = w.Zombie(new Vector3(10f, 0f, 80f));
        // It stands 35 units from the victim, against 10 for the other, and is out of reach of the
        // alarm.
        var away = w.Zombie(new Vector3(0f, 0f, 115f));
        w.Step(2);
        victim.states!.ExplosionHit(500f, true, true, true);
        w.RunSeconds(0.35f);
        Assert.Equal(w.player.go.transform, beside.target);
        Assert.Null(away.target);
    }

    [Theory]
    [InlineData(40f, false, true)]
    [InlineData(50f, false, false)]
    [InlineData(40f, true, false)]
    public void The_view_cone_sees_the_player_inside_its_half_angle_unless_a_wall_stands_between(float degrees, bool wall, bool seen)
    {
        using var w = new PopulationWorld();
        // The player 10 units away at that angle off the zombie's heading (north).
        float a = degrees * MathF.PI / 180f;
        // Stepping back from the player along that angle leaves him 10 units off the zombie's
        // north heading by it; for 40 degrees the zombie stands near (-6.4, 0, -7.7).
        var at = w.player.position - new Vector3(MathF.Sin(a) * 10f, 0f, MathF.Cos(a) * 10f);
        var z = w.Zombie(at);
        // A full angle of 90 gives 45 to each side, so 40 is seen and 50 is not.
        z.viewAngle = 90f;
        if (wall)
        {
            var mid = (at + w.player.position) / 2f;
            var box = GameObject.Create("Wall", null, mid + new Vector3(0f, 1.5f, 0f));
            box.layer = Layers.World;
            // Turned to face along the line of sight, the box blocks it with its 4-unit width and
            // not its thin side; raised by 1.5, its 3 units of height start at the ground.
            box.transform.rotation = Quat.LookRotation(w.player.position - at);
            box.AddComponent<BoxCollider>(b => b.size = new Vector3(4f, 3f, 0.3f));
        }
        w.RunSeconds(1.1f);
        Assert.Equal(seen, z.target is not null);
    }

    [Fact]
    public void After_the_players_death_zombies_stand_and_after_his_return_they_look_and_listen_again()
    {
        using var w = new PopulationWorld();
        var z = w.Zombie(new Vector3(15f, 0f, 0f), yaw: 90f);
        GameSession.current.facts.Publish(PopulationWorld.PlayerShot(Vector3.Zero));
        w.RunSeconds(0.4f);
        Assert.True(z.already);
        // No frame is run before the checks, so the zombie must drop its target while the fact is
        // being published.
        GameSession.current.facts.Publish(new PlayerDied(false));
        Assert.Null(z.target);
        Assert.Equal(ZombieState.stay, z.aiState);
        GameSession.current.facts.Publish(new PlayerRespawned());
        // Unless this flag is cleared, the zombie would still count as alerted and the second shot
        // would not turn it.
        Assert.False(z.already);
        GameSession.current.facts.Publish(PopulationWorld.PlayerShot(Vector3.Zero));
        w.RunSeconds(0.4f);
        Assert.Equal(w.player.go.transform, z.target);
    }

    [Fact]
    public void A_burning_zombie_stops_while_it_burns_and_walks_or_runs_on_after_the_last_tick()
    {
        using var w = new PopulationWorld();
        var z = w.Zombie(new Vector3(0f, 0f, 30f));
        // Ample health keeps the burning from killing it, so that it can be seen walking again.
        z.states!.curHealth = 1000;
        for (int i = 0; i < 3; i++) z.states.FlameHit();
        w.Step();
        Assert.Equal(ZombieState.onFire, z.aiState);
        Assert.Equal(0f, z.states.inp.moveAmount);
        w.RunSeconds(0.8f);
        Assert.True(z.aiState is ZombieState.walk or ZombieState.run);
        // Three flame hits cost exactly three lots of burn damage, none lost or counted twice
        // although they came in the same frame.
        Assert.Equal(1000 - 3 * Game.Player.StatesManager.BurnDamage, z.states.curHealth);
    }
}
