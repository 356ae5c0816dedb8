/*
 * Drives a simple box car into a zombie or a pedestrian and checks what the speed of the impact
 * does. RammingCar.At builds the car with a real AIVehicle on it, so the characters' own collision
 * handling decides the outcome, and the car's status decides whether the player earns anything.
 * Scores and deaths are gathered through the session's facts, to which each test subscribes before
 * the car is made.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Population;

/// <summary>A box of a car held at one speed along +z.</summary>
internal sealed class RammingCar : Component
{
    public Rigidbody? body;
    public float speed;

    /// <summary>
    /// The speed is set again at every physics step, so neither the collision nor friction slows
    /// the car and the impact happens at the speed asked for.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (body is not null) body.velocity = new Vector3(0f, 0f, speed);
    }

    public static AIVehicle At(Vector3 at, float speed, VehicleStatus status = VehicleStatus.Player)
    {
        // The tag and layer mark the box as a vehicle for whatever it touches.
        var go = new GameObject("Car") { tag = Tags.Vehicle, layer = Layers.Vehicles };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>(r => { r.mass = 1200f; r.useGravity = false; r.freezeRotation = true; });
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(1.8f, 1.2f, 4f));
        go.AddComponent<RammingCar>(c => { c.body = rb; c.speed = speed; });
        return go.AddComponent<AIVehicle>(v => { v.vehicleStatus = status; v.awakeInit = false; });
    }
}

public class VehicleImpactTests
{
    [Theory]
    [InlineData(16f, "gibs")]
    [InlineData(10f, "knocked down")]
    [InlineData(4f, "standing")]
    public void A_car_bursts_a_zombie_above_15_knocks_it_down_above_5_and_is_only_clawed_below(float speed, string outcome)
    {
        using var w = new PopulationWorld();
        // The pool has to exist before the impact, because the bursting zombie is swapped for gibs
        // taken from it.
        var pool = new GameObject("Pools").AddComponent<PoolerForAI>(p => { p.templates = w.templates; p.amountM = 1; });
        int score = 0;
        GameSession.current.facts.Subscribe<ScoreEarned>(e => score += e.amount);
        var z = w.Zombie(new Vector3(8f, 0f, 6f));
        int gibsWaiting = pool.poolMeats.Count;
        // The car is 4 long and centred at z = -2, so its front starts at 0, 6 units short of the
        // zombie.
        RammingCar.At(new Vector3(8f, 0.7f, -2f), speed);
        bool clawed = false;
        // Clawing may last only a while, so it is watched frame by frame and the loop ends as soon
        // as it is seen; the other two outcomes run all 150 frames.
        for (int i = 0; i < 150 && !clawed; i++)
        {
            w.Step();
            clawed |= z.states!.states.isAiming;
        }
        switch (outcome)
        {
            case "gibs":
                Assert.False(z.gameObject.activeInHierarchy);
                // Exactly one set of gibs has left the pool.
                Assert.Equal(gibsWaiting - 1, pool.poolMeats.Count);
                Assert.Equal(ZombieAI.ImpactScore, score);
                break;
            case "knocked down":
                Assert.True(z.states!.states.isDead);
                Assert.True(z.states.isRagdoll);
                Assert.True(z.gameObject.activeInHierarchy);
                Assert.Equal(ZombieAI.ImpactScore, score);
                break;
            default:
                Assert.False(z.states!.states.isDead);
                Assert.True(clawed, "a zombie touched by a slow car claws at it");
                Assert.Equal(0, score);
                break;
        }
    }

    [Fact]
    public void A_traffic_car_running_a_zombie_down_earns_the_player_nothing()
    {
        using var w = new PopulationWorld();
        int score = 0;
        GameSession.current.facts.Subscribe<ScoreEarned>(e => score += e.amount);
        // Starts as null, and Assert.False on a null fails, so the check also proves that the
        // death was announced.
        bool? byPlayer = null;
        GameSession.current.facts.Subscribe<CharacterKilled>(e => byPlayer = e.byPlayer);
        var z = w.Zombie(new Vector3(8f, 0f, 6f));
        // A speed of 12 lies in the knock-down range, which pays the player when he drives; only
        // the AI status differs here.
        RammingCar.At(new Vector3(8f, 0.7f, -2f), 12f, VehicleStatus.AI);
        w.RunSeconds(1.5f);
        Assert.True(z.states!.states.isDead);
        Assert.False(byPlayer);
        Assert.Equal(0, score);
    }

    /// <summary>
    /// The speeds 11 and 9 sit either side of the limit. Even the slower car covers 13.5 units in
    /// 1.5 seconds, so it surely reaches the pedestrian 6 units ahead, and his survival is not for
    /// want of contact.
    /// </summary>
    [Theory]
    [InlineData(11f, true)]
    [InlineData(9f, false)]
    public void A_car_faster_than_10_runs_a_pedestrian_over(float speed, bool killed)
    {
        using var w = new PopulationWorld();
        var h = w.Human(new Vector3(8f, 0f, 6f));
        h.randomAI = false;
        RammingCar.At(new Vector3(8f, 0.7f, -2f), speed);
        w.RunSeconds(1.5f);
        Assert.Equal(killed, h.states!.states.isDead);
        Assert.Equal(killed, h.dead);
    }
}
