/*
 * Sets off blasts among characters, vehicles and practice targets and checks who is hurt, by how
 * much and how often. Explosion.Projectile spares the player and passers-by, while
 * Explosion.Rocket weakens with distance and hurts a character that is no zombie. CountingVehicle
 * and Zombie both carry two colliders, so a target charged once per collider would show up as a
 * double hit. LauncherTests follows pooled rockets from the shot to their burst.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.World;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Combat.Projectiles;

/// <summary>A vehicle's damage handler that only counts what reached it.</summary>
internal sealed class CountingVehicle : Component, IVehicleHit
{
    public readonly List<(float damage, bool expl)> hits = new();
    /// <summary>
    /// Only the damage and the expl flag are kept, in order of arrival. Nothing is subtracted, so
    /// the list shows exactly what each blast sent.
    /// </summary>
    public void HitVehicle(float damage, Transform? shooter, bool fromGG, bool expl) => hits.Add((damage, expl));

    /// <summary>A vehicle body of two colliders on the vehicle layer.</summary>
    public static CountingVehicle At(Vector3 at)
    {
        var root = new GameObject("Car") { tag = "Vehicle", layer = Layers.Vehicles };
        root.transform.position = at;
        var v = root.AddComponent<CountingVehicle>();
        // Two boxes, each 2 long and centred 1 behind and 1 ahead, meet in the middle and form one
        // body 4 long.
        foreach (var z in new[] { -1f, 1f })
        {
            var part = GameObject.Create("Body", root.transform, new Vector3(0f, 0.6f, z));
            part.layer = Layers.Vehicles;
            part.tag = "Vehicle";
            part.AddComponent<BoxCollider>(b => b.size = new Vector3(1.8f, 1.2f, 2f));
        }
        return v;
    }
}

public class ExplosionTests
{
    /// <summary>A zombie with plenty of health (so the damage can be read) and a second collider for its head.</summary>
    internal static TestCharacter Zombie(Vector3 at, int health = 1000)
    {
        var z = TestCharacter.AI(at);
        // The ZombieAI in aiManager sets this character apart from a plain AI one, which the
        // projectile blast treats as a passer-by and leaves unhurt.
        z.states.aiManager = z.go.AddComponent<ZombieAI>();
        z.states.curHealth = z.states.maxHealth = health;
        // The head is a child with its own collider on the character layer, so an overlap query
        // can find the same zombie twice.
        var head = GameObject.Create("Head", z.go.transform, new Vector3(0f, 1.7f, 0f));
        head.layer = Layers.Characters;
        head.AddComponent<SphereCollider>(s => s.radius = 0.15f);
        return z;
    }

    [Fact]
    public void A_projectile_blast_hurts_zombies_once_each_and_spares_the_thrower_and_passers_by()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        // The radius will be 6: this zombie at 3 is inside and the next at 12 is outside. The
        // human and the player stand only 2 away, so distance cannot be what spares them.
        var near = Zombie(new Vector3(3f, 0f, 0f));
        var far = Zombie(new Vector3(12f, 0f, 0f));
        var human = TestCharacter.AI(new Vector3(-2f, 0f, 0f));
        var player = TestCharacter.Player(new Vector3(0f, 0f, 2f));
        var car = CountingVehicle.At(new Vector3(0f, 0f, -3f));
        world.Step(2);
        player.states.curHealth = 1000;

        // The damage of 40 is scaled by target: the zombie loses 200 of its 1000 and the vehicle
        // is sent 400.
        int hurt = Explosion.Projectile(new Vector3(0f, 0.5f, 0f), 6f, 40f);

        Assert.Equal(800, near.states.curHealth);
        Assert.Equal(1000, far.states.curHealth);
        Assert.Equal(100, human.states.curHealth);
        Assert.Equal(1000, player.states.curHealth);
        // Two colliders, one hit.
        Assert.Equal([(400f, true)], car.hits);
        // The return value counts the zombie and the vehicle, while CombatStats.hits counts the
        // zombie alone.
        Assert.Equal(2, hurt);
        Assert.Equal(1, CombatStats.hits);
    }

    [Fact]
    public void A_blast_that_kills_zombies_counts_the_kills_and_spares_the_god_moded_player()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        // The four stand at x = -1.5, -0.5, 0.5 and 1.5, all well inside the radius of 6. With 100
        // health each, a hit of 200 kills.
        var zombies = Enumerable.Range(0, 4).Select(i => Zombie(new Vector3(i - 1.5f, 0f, 2f), 100)).ToList();
        var player = TestCharacter.Player(Vector3.Zero);
        world.Step(2);
        player.states.godMod = true;
        // Each death may take the zombie out of the lists being walked.
        foreach (var z in zombies) z.states.deathEvent += _ => z.go.SetActive(false);

        Explosion.Projectile(new Vector3(0f, 0.5f, 1f), 6f, 40f);

        Assert.All(zombies, z => Assert.True(z.states.states.isDead));
        Assert.Equal(4, CombatStats.kills);
        Assert.Equal(100, player.states.curHealth);
        Assert.False(player.states.states.isDead);
    }

    /// <summary>
    /// The damage is 300 * (1 - distance / 40), where 40 is twice the radius: at 10 that is 300 *
    /// 0.75 = 225, and at 20 it is 150. Past the radius it drops straight to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f)]
    [InlineData(10f, 225f)]
    [InlineData(20f, 150f)]
    [InlineData(21f, 0f)]
    public void The_tank_rocket_falls_off_to_half_at_its_radius(float distance, float expected)
    {
        Assert.Equal(expected, Explosion.RocketDamage(300f, distance, 20f), 3);
    }

    [Fact]
    public void A_tank_rocket_hurts_by_distance_and_reaches_nobody_beyond_its_radius()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var at20 = TestCharacter.AI(new Vector3(20f, 0f, 0f));
        var at21 = TestCharacter.AI(new Vector3(-21f, 0f, 0f));
        // More health than the rocket can take lets the exact loss be read: 1000 - 150 = 850 at
        // the edge of the radius.
        at20.states.curHealth = at21.states.curHealth = 1000;
        var car = CountingVehicle.At(new Vector3(0f, 0f, 8f));
        world.Step(2);

        Explosion.Rocket(Vector3.Zero, 20f, 300f);

        Assert.Equal(850, at20.states.curHealth);
        Assert.Equal(1000, at21.states.curHealth);
        // The vehicle gets ten times the full 300 although it stands about 8 away, so the fall-off
        // does not apply to it. Unlike the projectile blast, the rocket passes expl as false.
        Assert.Equal([(3000f, false)], car.hits);
    }

    [Fact]
    public void A_blast_knocks_down_practice_targets()
    {
        using var world = new TestWorld();
        var range = FiringRange.Build(Vector3.Zero, 0f, null);
        world.RunSeconds(1f);
        Assert.All(range.targets, t => Assert.True(t.isStanding));

        // The damage is 0, so falling over depends on being in reach and not on the strength of
        // the blast. The radius of 3 takes in only the first target.
        Explosion.Projectile(new Vector3(0f, 1f, 10f), 3f, 0f);

        Assert.True(range.targets[0].hit);
        Assert.All(range.targets.Skip(1), t => Assert.False(t.hit));
    }
}

public class LauncherTests
{
    [Fact]
    public void A_launcher_needs_two_fire_intervals_and_its_rocket_blows_up_on_contact()
    {
        using var world = new TestWorld();
        var pooler = ObjectPooler.CreateStandard();
        TestCharacter.Ground();
        var wall = GameObject.Create("Wall", null, new Vector3(0f, 2f, 30f));
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(20f, 4f, 1f));
        var victim = TestCharacter.AI(new Vector3(0f, 0f, 25f));
        victim.states.curHealth = 1000;
        var tank = GameObject.Create("Launcher", null, new Vector3(0f, 1.5f, 0f));
        // Without spread both rockets fly straight along z, towards the victim at 25 and the wall
        // at 30.
        var launcher = tank.AddComponent<WeaponLauncher>(l => l.Spread = 0f);
        world.Step();

        Assert.True(launcher.Shoot());
        // Two fire intervals lie between 0.15 and 0.25 seconds: the launcher refuses at the first
        // time and fires again at the second.
        world.RunSeconds(0.15f);
        Assert.False(launcher.Shoot());
        world.RunSeconds(0.1f);
        Assert.True(launcher.Shoot());

        // A second is enough for both rockets to arrive. Each must then be inactive, which is how
        // a pooled object is free for its next use.
        world.RunSeconds(1f);
        Assert.All(pooler.poolDictionaty[EffectPrefabs.TankRocket], r => Assert.False(r.activeSelf));
        // Two rockets within 20 units of it: each costs between 150 and 300.
        Assert.InRange(1000 - victim.states.curHealth, 2 * 150, 2 * 300);
    }
}
