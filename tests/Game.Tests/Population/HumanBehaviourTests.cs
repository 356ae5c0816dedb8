/*
 * Checks how AI humans answer danger: the roll of their temperament, flight from gunfire, shooting
 * and punching. Each test places humans in a PopulationWorld, fixes their temperament, then either
 * publishes a fact through GameSession.current or calls Reaction directly. The answer is not
 * immediate, so tests run the world for about a third of a second before reading the state, the
 * target and the move input that the human wrote.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Population;

public class HumanBehaviourTests
{
    [Fact]
    public void The_temperament_roll_makes_seven_in_ten_flee_a_quarter_punch_and_one_in_twenty_shoot()
    {
        using var w = new PopulationWorld();
        var h = w.Human(new Vector3(5f, 0f, 5f));
        var counts = new Dictionary<AIAgressive, int>();
        for (int i = 0; i < 4000; i++)
        {
            h.RollTemperament();
            counts[h.aiAgressive] = counts.GetValueOrDefault(h.aiAgressive) + 1;
            // The same human is rolled again and again, so the weapon must be set on every roll;
            // one left from an earlier temperament would show up here.
            if (h.aiAgressive == AIAgressive.shooter) Assert.Equal(1, h.hashWeapon);
            if (h.aiAgressive == AIAgressive.puncher) Assert.Equal(0, h.hashWeapon);
        }
        // The bands are about four standard deviations wide for the first count and somewhat over
        // three and a half for the others, so chance alone rarely fails the test, while a wrong
        // share soon does.
        Assert.InRange(counts[AIAgressive.passive], 2800 - 120, 2800 + 120);
        Assert.InRange(counts[AIAgressive.puncher], 1000 - 100, 1000 + 100);
        Assert.InRange(counts[AIAgressive.shooter], 200 - 50, 200 + 50);
    }

    /// <summary>
    /// Fixes the temperament so that the outcome does not hang on chance, and sets the weapon to
    /// match, with the pairing RollTemperament uses: 1 for a shooter, 0 for a puncher.
    /// </summary>
    private static AIManager Calm(PopulationWorld w, Vector3 at, AIAgressive temper, bool police = false)
    {
        var h = w.Human(at, police);
        h.aiAgressive = temper;
        h.hashWeapon = temper == AIAgressive.shooter ? 1 : 0;
        return h;
    }

    [Fact]
    public void Gunfire_in_earshot_makes_a_passer_by_flee_away_from_it_but_not_an_officer_and_not_from_further()
    {
        using var w = new PopulationWorld();
        var near = Calm(w, new Vector3(0f, 0f, -20f), AIAgressive.passive);
        var far = Calm(w, new Vector3(30f, 0f, 0f), AIAgressive.passive);
        // As far from the shot as the one who flees, so distance cannot explain why the officer
        // stays calm. The other passer-by, at 30, is the one out of earshot.
        var officer = Calm(w, new Vector3(-20f, 0f, 0f), AIAgressive.shooter, police: true);
        GameSession.current.facts.Publish(PopulationWorld.PlayerShot(Vector3.Zero));
        // Nobody reacts yet after 0.25 s, but by 0.35 s the flight has begun, which places the
        // delay between the two.
        w.RunSeconds(0.25f);
        Assert.Equal(AIStates.walk, near.aiState);
        w.RunSeconds(0.1f);
        Assert.Equal(AIStates.run, near.aiState);
        // Shot from the north of it: it runs south.
        Assert.True(near.states!.inp.moveDirection.Z < -0.9f);
        Assert.True(near.fear);
        Assert.Equal(AIStates.walk, far.aiState);
        Assert.Equal(AIStates.walk, officer.aiState);

        // A killing is another matter: the officer comes for the killer.
        var victim = Calm(w, new Vector3(-40f, 0f, 10f), AIAgressive.passive);
        GameSession.current.facts.Publish(new CharacterKilled(victim.gameObject, false, false, 1, true, GameSession.current.player, false));
        w.RunSeconds(0.35f);
        Assert.Equal(AIStates.shoot, officer.aiState);
        Assert.Equal(w.player.go.transform, officer.target);
    }

    [Fact]
    public void A_fleeing_human_bends_round_a_wall_and_his_way_stays_a_direction()
    {
        using var w = new PopulationWorld();
        var h = Calm(w, new Vector3(0f, 0f, 20f), AIAgressive.passive);
        // The wall stands two units ahead on the straight way of flight and reaches six units to
        // either side, so running on without turning would end against it.
        var wall = GameObject.Create("Wall", null, new Vector3(0f, 1.5f, 22f));
        wall.layer = Layers.World;
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(12f, 3f, 0.5f));
        w.Step();
        h.Reaction(w.player.go.transform, null, true, true);
        w.RunSeconds(0.4f);
        Assert.Equal(AIStates.run, h.aiState);
        for (int i = 0; i < 180; i++)
        {
            w.Step();
            // Checked on every frame because mixing a way of flight with a way round shortens the
            // result: the average of two unit directions at right angles is only 0.71 long.
            Assert.InRange(h.states!.inp.moveDirection.Length(), 0.999f, 1.001f);
        }
        // It got round the wall rather than pressing into it.
        Assert.True(MathF.Abs(h.transform.position.X) > 5f || h.transform.position.Z > 22.5f, $"stuck at {h.transform.position}");
    }

    [Fact]
    public void A_shooter_keeps_firing_a_little_beyond_its_distance_and_its_distance_never_falls_below_the_base()
    {
        using var w = new PopulationWorld();
        // The player has to outlive several seconds of gunfire, or the shooter would lose its
        // target.
        w.player.states.godMod = true;
        var h = Calm(w, new Vector3(0f, 0f, 9.9f), AIAgressive.shooter);
        h.shootDistanceNormal = h.shootDis = 10f;
        // With no speed it stays where the test puts it, so the distances below are exact.
        h.states!.stats.moveSpeed = h.states.stats.aimSpeed = h.states.stats.sprintSpeed = 0f;
        int shots = 0;
        GameSession.current.facts.Subscribe<ShotFired>(e => { if (e.shooter == h.gameObject) shots++; });
        h.Reaction(w.player.go.transform, null, true, true);
        w.RunSeconds(0.5f);
        Assert.Equal(AIStates.shoot, h.aiState);
        Assert.True(h.states.states.isAiming);
        // Starting to shoot stretches the distance from 10 to 13, which keeps it from switching on
        // and off at the edge.
        Assert.Equal(13f, h.shootDis);

        h.transform.position = new Vector3(0f, 0f, 12.5f);
        w.RunSeconds(0.2f);
        Assert.True(h.states.states.isAiming, "still within the distance it started shooting at, plus three");
        // Beyond 13 it stops aiming, and the distance goes back to the base of 10 and no lower.
        h.transform.position = new Vector3(0f, 0f, 14f);
        w.RunSeconds(2f);
        Assert.False(h.states.states.isAiming);
        Assert.Equal(10f, h.shootDis);

        // A third of the pistol's rate: one shot in 0.75 seconds at most.
        h.transform.position = new Vector3(0f, 0f, 5f);
        // Shots from the earlier positions must not count. Three seconds at one per 0.75 s make
        // four, and the range allows one either way.
        shots = 0;
        w.RunSeconds(3f);
        Assert.InRange(shots, 3, 5);
    }

    [Fact]
    public void A_puncher_struck_squares_up_stands_in_reach_and_swings_after_a_second()
    {
        using var w = new PopulationWorld();
        var h = Calm(w, new Vector3(0f, 0f, 1.5f), AIAgressive.puncher);
        // Held where it stands: only the reach is tried here.
        h.states!.stats.moveSpeed = 0f;
        w.Step();
        // The third argument is false here, unlike in the other direct calls to Reaction, and fear
        // must stay off.
        h.Reaction(w.player.go.transform, null, false, true);
        w.RunSeconds(0.35f);
        Assert.Equal(AIStates.fight, h.aiState);
        Assert.False(h.fear);
        Assert.True(h.states!.states.isAiming);
        // The input is checked as well as the place, because a speed of zero would hide a puncher
        // that still tries to walk into its target.
        Assert.Equal(Vector3.Zero, h.states.inp.moveDirection);
        // With the wait above this makes 1.55 s, of which about 0.3 go on the reaction: time for
        // the swing after the first second, but not for another.
        w.RunSeconds(1.2f);
        Assert.True(h.p < 1f, "the first punch came after the first second and the timer started again");
    }
}
