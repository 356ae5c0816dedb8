/*
 * Checks what takes health and armour from a character: landings, direct damage, weapon hits,
 * explosions and fire, as well as death and respawn. Each test opens its own TestWorld, builds a
 * TestCharacter in it, calls or sets up its StatesManager and reads the numbers back. An AI
 * character is initialised inside TestCharacter.AI and can be hit at once, whereas a player is
 * started by its input on the first frame, so tests step the world before touching its state.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Tests.Player;

public class HealthTests
{
    /// <summary>
    /// The cost is ten times the drop less two: 2.5 units cost 5 points, 12 cost exactly 100, and
    /// 32 already reach the cap of 300, leaving -200.
    /// </summary>
    [Theory]
    [InlineData(2f, 0, false, 100, 0)]
    [InlineData(2.5f, 0, false, 95, 0)]
    [InlineData(10f, 30, false, 50, 0)]   // 80 points: the armour takes 30 first
    [InlineData(10f, 0, true, 20, 0)]     // god mode does not protect from falls
    [InlineData(12f, 0, false, 0, 0)]
    [InlineData(32f, 0, false, -200, 0)]
    [InlineData(50f, 0, false, -200, 0)]  // capped at 300
    public void Landing_costs_ten_points_a_unit_beyond_two(float drop, int armor, bool god, int health, int armorLeft)
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        world.Step(20);
        c.states.curArmor = armor;
        c.states.godMod = god;
        // No real fall takes place: the body stands on the ground and the fall is written into its
        // state, so the drop is exactly the given number and the next frames only handle the
        // landing.
        c.states.isFalling = true;
        c.states.fallPos = c.position.Y + drop;
        world.Step(3);

        Assert.False(c.states.isFalling);
        Assert.Equal(health, c.states.curHealth);
        Assert.Equal(armorLeft, c.states.curArmor);
        // Zero health already counts as dead, which the 12 unit row pins down.
        Assert.Equal(health <= 0, c.states.states.isDead);
    }

    [Fact]
    public void A_real_drop_counts_from_where_the_fall_began()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(new Vector3(0f, 8f, 0f));
        world.RunSeconds(0.5f);
        Assert.True(c.states.isFalling);
        // The fall starts once sinking at 4 u/s, about 0.8 below the ledge.
        Assert.InRange(c.states.fallPos, 6.9f, 7.4f);
        // From about 7.2 the charged drop is 5.2 beyond the free two units, so about 52 points go
        // and 48 remain. Counting from the ledge at 8 would leave 40, outside the range below.
        world.RunSeconds(1.5f);
        Assert.False(c.states.isFalling);
        Assert.InRange(c.states.curHealth, 45, 52);
    }

    [Fact]
    public void Walking_down_a_steep_slope_without_losing_contact_never_starts_a_fall()
    {
        using var world = new TestWorld();
        const float angle = 55f;
        var slope = GameObject.Create("Slope", null, new Vector3(0f, 40f, 0f));
        slope.transform.rotation = Quat.Euler(angle, 0f, 0f);
        slope.AddComponent<BoxCollider>(b => b.size = new Vector3(10f, 1f, 160f));
        // The box surface lies 0.5 above its centre, so 0.55 starts the feet just over it. The
        // negative end is the uphill one, which leaves a long way down.
        var c = TestCharacter.Player(slope.transform.TransformPoint(new Vector3(0f, 0.55f, -60f)));
        world.Step(10);
        // Already sinking as fast as the slope asks of a walk, so the body never leaves it.
        c.body.velocity = new Vector3(0f, -4f * MathF.Tan(angle * Mathf.Deg2Rad), 4f);
        Assert.True(Input.SetScripted("Vertical", 1f));
        float fastest = 0f;
        for (int i = 0; i < 120; i++)
        {
            world.Step();
            fastest = MathF.Min(fastest, c.body.velocity.Y);
            Assert.False(c.states.isFalling, $"fall started at frame {i}, vertical speed {c.body.velocity.Y}");
        }
        // Guards the test itself: walking at 4 u/s down 55 degrees sinks at about 5.7 u/s, and
        // without this check a slow descent would pass while proving nothing.
        Assert.True(fastest < -StatesManager.FallStartSpeed, $"went down at only {fastest} u/s");
        Assert.Equal(100, c.states.curHealth);
    }

    /// <summary>
    /// Armour is used up before health: 45 damage on 10 armour leaves 35 for health, hence 65.
    /// Damage equal to the armour empties it and costs no health.
    /// </summary>
    [Theory]
    [InlineData(30, 20, 10, 100)]
    [InlineData(10, 45, 0, 65)]
    [InlineData(0, 45, 0, 55)]
    [InlineData(20, 20, 0, 100)]
    [InlineData(5, 0, 5, 100)]
    [InlineData(5, -10, 5, 100)]  // bad input heals nothing
    public void Armour_absorbs_first(int armor, int damage, int armorLeft, int health)
    {
        using var world = new TestWorld();
        var c = TestCharacter.AI(Vector3.Zero);
        c.states.curArmor = armor;
        c.states.ApplyDamage(damage);
        Assert.Equal(armorLeft, c.states.curArmor);
        Assert.Equal(health, c.states.curHealth);
    }

    [Theory]
    [InlineData(4.5f, 4)]
    [InlineData(5.5f, 6)]
    [InlineData(2.5f, 2)]
    [InlineData(5.4f, 5)]
    public void Weapon_damage_rounds_halves_to_the_even_neighbour(float damage, int lost)
    {
        using var world = new TestWorld();
        var c = TestCharacter.AI(Vector3.Zero);
        var hits = new List<int>();
        c.states.hitEvent += hits.Add;
        // A random part of zero makes the loss depend on the rounding alone: 4.5 costs 4, but 5.5
        // costs 6.
        var weapon = new RuntimeWeapon { w_actual = new Weapon { id = 7, damage = damage, randomDamage = 0f } };
        c.states.GetHit(weapon, true, Vector3.Zero);
        Assert.Equal(100 - lost, c.states.curHealth);
        Assert.Equal([7], hits);
    }

    [Fact]
    public void God_mode_ignores_hits_and_real_explosions_but_not_falls_or_water()
    {
        using var world = new TestWorld();
        var c = TestCharacter.AI(Vector3.Zero);
        c.states.godMod = true;
        c.states.GetHit(new RuntimeWeapon { w_actual = new Weapon { damage = 50f } }, true, Vector3.Zero);
        c.states.ExplosionHit(50f, true, true, true);
        Assert.Equal(100, c.states.curHealth);
        // The first two flags differ from the ignored explosion above and lift the protection
        // together; the test does not tell which of them does it.
        c.states.ExplosionHit(999f, false, false, true);
        Assert.True(c.states.states.isDead);
    }

    [Fact]
    public void Death_happens_once_and_the_player_is_never_credited_with_its_own()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        world.Step(5);
        var deaths = new List<bool>();
        c.states.deathEvent += deaths.Add;
        c.states.ExplosionHit(150f, true, true, true);
        c.states.ExplosionHit(50f, true, true, true);
        Assert.True(c.states.states.isDead);
        Assert.Equal([false], deaths);
        // Damage still counts on a dead character, 100 - 150 - 50, yet the death event was raised
        // only for the first blow.
        Assert.Equal(-100, c.states.curHealth);
        Assert.False(c.anim.enabled);

        // The player manager brings the player back at the start, healed and standing.
        c.go.transform.position = new Vector3(5f, 0f, 5f);
        // The player was moved away first, so ending near the origin shows that the respawn placed
        // it there.
        world.RunSeconds(c.manager!.respawnDelay + 0.2f);
        Assert.False(c.states.states.isDead);
        Assert.Equal(100, c.states.curHealth);
        Assert.True(c.anim.enabled);
        Assert.True(TestCharacter.Horizontal(c.position, Vector3.Zero) < 0.1f);
    }

    [Fact]
    public void Each_touch_of_fire_costs_eight_every_fifth_of_a_second()
    {
        using var world = new TestWorld();
        var c = TestCharacter.AI(Vector3.Zero);
        c.states.curArmor = 30;
        // Five touches in the same frame cost 8 at once, not 40. Two more charges within half a
        // second give 76, and the last two give 60, after which the fire is out.
        for (int i = 0; i < 5; i++) c.states.FlameHit();
        Assert.Equal(92, c.states.curHealth);
        Assert.True(c.states.states.isInteracting);
        world.RunSeconds(0.5f);
        Assert.Equal(76, c.states.curHealth);
        world.RunSeconds(0.6f);
        Assert.Equal(60, c.states.curHealth);
        Assert.False(c.states.flame);
        // Armour does not help against fire.
        Assert.Equal(30, c.states.curArmor);
    }
}
