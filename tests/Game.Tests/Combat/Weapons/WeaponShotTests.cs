/*
 * Checks where rays go and how CombatStats counts them. Some tests call HandleShootingLogic
 * directly to look at the rays alone; others go through ShootWeapon, which adds the fire rate and
 * the ammunition. Targets are either boxes marked as ICombatTarget or real AI characters. The
 * counters are static, and GameLoop.Reset sets them back to zero.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Tests.Player;

namespace OutbreakCity.Game.Tests.Combat.Weapons;

public class WeaponShotTests
{
    /// <summary>A practice target: shooting it counts as a hit.</summary>
    private sealed class Target : Component, ICombatTarget { }

    private static void Box(Vector3 at, float halfSize)
    {
        var go = GameObject.Create("Target", null, at);
        // A collider's size is its full width, so halfSize is doubled; the box then reaches
        // halfSize to either side of its centre.
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(halfSize * 2f));
        go.AddComponent<Target>();
    }

    /// <summary>Rays of <paramref name="shots"/> pistol shots at a box around the aim point 20 m ahead; the hits counted.</summary>
    private static int HitsOn(float spread, float halfSize, int shots)
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero, WeaponCatalog.PistolId, withManager: false);
        var aim = new Vector3(0f, 1.4f, 20f);
        Box(aim, halfSize);
        world.Step(3);
        var s = c.states;
        s.curWeapon!.w_actual.spread = spread;
        s.inp.aimPosition = aim;
        s.inp.targetSpread = 1f;
        // The direct call passes by the fire rate and the magazine, so hundreds of shots need
        // neither waiting nor reloading.
        for (int i = 0; i < shots; i++) s.HandleShootingLogic(s.curWeapon);
        return CombatStats.hits;
    }

    [Fact]
    public void Spread_zero_hits_the_aim_point_and_no_ray_strays_past_the_bound()
    {
        // The box is 2 cm wide, so a ray has to go almost exactly through the aim point to count.
        Assert.Equal(100, HitsOn(0f, 0.01f, 100));
        // Each offset is at most spread × 0.03 at the aim point, scaled by distance / range (20 / 60 here).
        const float Spread = 25f, Bound = Spread * 0.03f * 21f / 60f;
        // Bound is 25 × 0.03 × 21 / 60 = 0.2625 m, a little over the 0.25 m that a distance of 20
        // gives. A box of that size catches all 300 rays, while one at 0.4 of it must miss some,
        // which proves that the spread is real.
        Assert.Equal(300, HitsOn(Spread, Bound * 1.02f, 300));
        Assert.InRange(HitsOn(Spread, Bound * 0.4f, 300), 1, 299);
    }

    [Fact]
    public void A_shotgun_blast_is_one_shot_of_eight_rays_and_a_kill_by_the_player_counts()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero, WeaponCatalog.ShotgunId, withManager: false);
        var target = TestCharacter.AI(new Vector3(0f, 0f, 4f));
        world.RunSeconds(0.5f);
        var s = c.states;
        s.inp.aimPosition = target.position + new Vector3(0f, 1f, 0f);
        // Tight enough for every pellet to find the body.
        s.inp.targetSpread = 0.1f;
        // A health of 1000 keeps the target alive through all eight pellets, so hits can be
        // counted without a kill.
        target.states.curHealth = 1000;
        Assert.True(s.ShootWeapon(GameTime.realtimeSinceStartup + 5.0));
        Assert.Equal(1, CombatStats.shotsFired);
        // The blast costs one round, 8 to 7, although it makes eight hits.
        Assert.Equal(7, s.curWeapon!.curAmmo);
        Assert.Equal(8, CombatStats.hits);
        Assert.Equal(0, CombatStats.kills);

        // With one point of health left the first pellet to land kills. The kill must be counted
        // once, however many pellets follow.
        target.states.curHealth = 1;
        Assert.True(s.ShootWeapon(GameTime.realtimeSinceStartup + 10.0));
        Assert.True(target.states.states.isDead);
        Assert.Equal(1, CombatStats.kills);

        // An AI shooter's shots are not the player's.
        var ai = TestCharacter.AI(new Vector3(3f, 0f, 0f), WeaponCatalog.PistolId);
        ai.states.inp.aimPosition = new Vector3(3f, 1f, 20f);
        ai.states.ShootWeapon(GameTime.realtimeSinceStartup + 20.0);
        Assert.Equal(2, CombatStats.shotsFired);
        GameLoop.Reset();
        Assert.Equal((0, 0, 0), (CombatStats.shotsFired, CombatStats.hits, CombatStats.kills));
    }

    [Fact]
    public void A_shot_with_the_aim_point_at_the_muzzle_goes_straight_ahead_and_no_weapon_in_hand_is_harmless()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        // 7 is not a catalogue id, so the player starts with nothing in hand. Shooting then
        // returns false and Reload must do nothing, without throwing.
        var c = TestCharacter.Player(Vector3.Zero, startWeapon: 7, withManager: false);
        world.Step(3);
        var s = c.states;
        Assert.Null(s.curWeapon);
        Assert.False(s.ShootWeapon(100.0));
        s.Reload();

        s.EquipRuntimeWeapon(WeaponCatalog.PistolId);
        world.RunSeconds(0.4f);
        // Muzzle against the wall: the aim point is the shot's origin, so the shot goes straight ahead.
        var pivot = s.a_hook!.aimPivot!;
        // This has to match the point where the shot starts. If the two differ, the aim direction
        // is no longer zero and the special case goes untested.
        var origin = pivot.position + pivot.forward * 0.5f;
        Box(origin + pivot.forward * 3f, 0.3f);
        world.Step();
        s.inp.aimPosition = origin;
        s.curWeapon!.w_actual.spread = 0f;
        for (int i = 0; i < 5; i++) s.HandleShootingLogic(s.curWeapon);
        Assert.Equal(5, CombatStats.hits);
    }
}
