/*
 * Drives an armed player through a simulated world and checks when shots leave the weapon, what
 * they cost in ammunition and whom they hurt. The tests get their player from Armed, which also
 * logs the clock time at which shootEvent is raised. Some tests script the input and step the
 * world, so timing passes through the whole control path. Others call ShootWeapon with a time of
 * their own, which tests the rule without waiting for frames.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Combat;

public class ShootingTests
{
    /// <summary>The player holding the pistol, ready (the equip pause is over), aiming at a point ahead.</summary>
    private static (TestCharacter player, List<double> shots) Armed(TestWorld world)
    {
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero, WeaponCatalog.PistolId);
        world.RunSeconds(0.5f);
        c.states.inp.aimPosition = new Vector3(0f, 1.4f, 30f);
        var shots = new List<double>();
        // The handler keeps adding to the list after Armed has returned, so a test reads its shots
        // from the same list it was handed.
        c.states.shootEvent += (_, _, _) => shots.Add(GameTime.realtimeSinceStartup);
        return (c, shots);
    }

    [Fact]
    public void A_short_tap_from_the_hip_fires_once_after_the_weapon_is_raised()
    {
        using var world = new TestWorld();
        var (c, shots) = Armed(world);
        double pressed = GameTime.realtimeSinceStartup;
        // Fire is down for a single step, so the shot must outlive the release of the button.
        Input.SetScripted("Fire", 1f);
        world.Step();
        Input.SetScripted("Fire", 0f);
        world.RunSeconds(0.25f);
        // About 0.27 s after the press the aim is already up but the shot is still waiting for the
        // weapon to be raised.
        Assert.Empty(shots);
        Assert.True(c.states.states.isAiming);
        world.RunSeconds(0.25f);
        Assert.Single(shots);
        Assert.InRange(shots[0] - pressed, 0.3, 0.36);
        // One more second shows that the tap is not repeated and that the aim drops again by
        // itself. One round is gone: 12 - 1 = 11.
        world.RunSeconds(1f);
        Assert.Single(shots);
        Assert.False(c.states.states.isAiming);
        Assert.Equal(11, c.states.curWeapon!.curAmmo);
    }

    [Fact]
    public void A_stopped_game_fires_nothing_behind_its_menu()
    {
        using var world = new TestWorld();
        var (c, shots) = Armed(world);
        PauseService.Pause(PauseReason.PauseMenu);
        Input.ApplyScripted("Mouse:1", 1f);
        Input.ApplyScripted("Mouse:0", 1f);
        world.RunSeconds(1f);
        Assert.Empty(shots);
        Assert.Equal(12, c.states.curWeapon!.curAmmo);
        // The mouse buttons are still held, so play resumes straight into a shot. The 0.2 s run is
        // shorter than the 0.25 s between pistol shots, hence exactly one.
        PauseService.Resume(PauseReason.PauseMenu);
        world.RunSeconds(0.2f);
        Assert.Single(shots);
    }

    [Fact]
    public void With_aim_held_fire_shoots_at_once_then_at_the_fire_rate()
    {
        using var world = new TestWorld();
        var (c, shots) = Armed(world);
        // Desktop: right mouse aims, left mouse fires.
        Input.ApplyScripted("Mouse:1", 1f);
        // Aim is held for one step before fire is pressed, so this shot skips the raising delay
        // that a tap from the hip has.
        world.Step();
        double pressed = GameTime.realtimeSinceStartup;
        Input.ApplyScripted("Mouse:0", 1f);
        world.Step();
        Assert.Single(shots);
        Assert.InRange(shots[0] - pressed, 0, 0.02);
        // Gaps of 16 frames, about 0.267 s, put shots near 0, 0.27, 0.53 and 0.8 s, which makes
        // four.
        world.RunSeconds(1f);
        // Strictly more than 0.25 s between shots: the first frame after it.
        Assert.InRange(shots.Count, 4, 5);
        // Zip pairs a shot with the one after it. The upper limit allows one frame of delay past
        // the rate: 0.25 + 0.0167 = 0.2667 s.
        Assert.All(shots.Zip(shots.Skip(1)), p => Assert.True(p.Second - p.First is > 0.25 and < 0.25 + 1 / 60.0, $"{p.Second - p.First} s apart"));
    }

    [Fact]
    public void The_fire_rate_gate_needs_strictly_more_than_the_rate_and_an_empty_magazine_reloads()
    {
        using var world = new TestWorld();
        var (c, shots) = Armed(world);
        var s = c.states;
        // The times are given by hand: 10.25 is exactly 0.25 s after the first shot and is
        // refused, 10.2501 passes. The refused call must not restart the wait or use a round, or
        // the third call would fail and the count would not be 10.
        Assert.True(s.ShootWeapon(10.0));
        Assert.False(s.ShootWeapon(10.25));
        Assert.True(s.ShootWeapon(10.2501));
        Assert.Equal(10, s.curWeapon!.curAmmo);

        // At 20.0 the rate has long passed, so the refusal comes from the empty magazine. The same
        // call reloads: the magazine goes to 12, the reserve stays at 60, and isInteracting marks
        // the reload in progress.
        s.curWeapon.curAmmo = 0;
        Assert.False(s.ShootWeapon(20.0));
        Assert.Equal(12, s.curWeapon.curAmmo);
        Assert.Equal(60, s.curWeapon.curCarrying);
        Assert.True(s.states.isInteracting);
        Assert.Equal(2, shots.Count);
    }

    [Fact]
    public void A_shot_ray_hurts_the_character_it_hits_through_its_armour()
    {
        using var world = new TestWorld();
        var (c, _) = Armed(world);
        var target = TestCharacter.AI(new Vector3(0f, 0f, 12f));
        // Five points of armour are less than the weakest hit of 10, so the armour is used up and
        // health is touched as well. Damage of 10 to 14 leaves health between 95 and 91.
        target.states.curArmor = 5;
        var hits = new List<int>();
        target.states.hitEvent += hits.Add;
        world.Step(5);
        // The aim is taken from the position after the steps, so it follows wherever the target
        // stands by then.
        c.states.inp.aimPosition = target.position + new Vector3(0f, 1.2f, 0f);
        c.states.inp.targetSpread = 0.8f;
        Assert.True(c.states.ShootWeapon(GameTime.realtimeSinceStartup + 1.0));
        Assert.Equal(0, target.states.curArmor);
        // 12 ± 2, the first 5 taken by the armour.
        Assert.InRange(target.states.curHealth, 100 - 9, 100 - 5);
        Assert.Equal([WeaponCatalog.PistolId], hits);
        // The shooter's own body never stops its rays.
        Assert.Equal(100, c.states.curHealth);
    }

    [Fact]
    public void Weapons_are_built_once_and_switching_refills_only_when_equipping_by_id()
    {
        using var world = new TestWorld();
        var (c, _) = Armed(world);
        var s = c.states;
        var list = s.runtime!.runtime_weapons;
        Assert.Equal(WeaponCatalog.Ids, list.Select(w => w.w_actual.id));
        // Index 1 is the pistol because the list has the order of WeaponCatalog.Ids, as just
        // checked.
        var pistol = list[1];
        // Cycling only visits owned weapons.
        c.manager!.Slot(WeaponCatalog.PistolId)!.have = true;
        Assert.True(pistol.m_instance!.activeSelf);
        Assert.False(list[0].m_instance!.activeSelf);
        Assert.Same(c.anim.GetBoneTransform(HumanBone.RightHand), pistol.m_instance.transform.parent);
        Assert.NotNull(pistol.w_hook!.leftHandIK);
        Assert.Equal((int)WeaponType.pistol, c.anim.GetInteger("weaponType"));

        // Three rounds serve as a marker: cycling back must leave them at 3, equipping by id must
        // fill them to 12.
        pistol.curAmmo = 3;
        Input.ApplyScripted("Key:Tab", 1f);
        world.Step();
        Input.ApplyScripted("Key:Tab", 0f);
        // With the fists and the pistol owned, Tab goes past the end of the list and wraps round
        // to the fists.
        Assert.Same(list[0], s.curWeapon);
        Assert.False(pistol.m_instance.activeSelf);
        Assert.Equal(0, c.anim.GetInteger("weaponType"));
        world.RunSeconds(0.5f);
        s.EquipNextRuntimeWeapon();
        Assert.Same(pistol, s.curWeapon);
        Assert.Equal(3, pistol.curAmmo);
        s.EquipRuntimeWeapon(WeaponCatalog.FistsId);
        s.EquipRuntimeWeapon(WeaponCatalog.PistolId);
        Assert.Equal(12, pistol.curAmmo);

        // A respawn keeps the weapons and puts the start weapon in hand again.
        s.Init();
        // The list was fetched before Init, so an unchanged count shows that the weapons were not
        // added to it a second time.
        Assert.Equal(WeaponCatalog.Ids.Length, list.Count);
        Assert.Same(pistol, s.curWeapon);
    }

    [Fact]
    public void Reload_fills_the_magazine_from_nowhere_and_blocks_firing_for_a_moment()
    {
        using var world = new TestWorld();
        var (c, shots) = Armed(world);
        c.states.curWeapon!.curAmmo = 4;
        Input.ApplyScripted("Key:R", 1f);
        world.Step();
        Input.ApplyScripted("Key:R", 0f);
        Assert.Equal(12, c.states.curWeapon.curAmmo);
        // The eight missing rounds are not taken from the reserve.
        Assert.Equal(60, c.states.curWeapon.curCarrying);
        Input.SetScripted("Zoom", 1f);
        Input.SetScripted("Fire", 1f);
        // Aim and fire stay held during the reload. Nothing fires for 1.4 s, and by 1.7 s the held
        // button shoots without a new press.
        world.RunSeconds(1.4f);
        Assert.Empty(shots);
        world.RunSeconds(0.3f);
        Assert.NotEmpty(shots);
    }
}
