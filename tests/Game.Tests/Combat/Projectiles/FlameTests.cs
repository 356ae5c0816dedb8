/*
 * Checks the flame-thrower from the fire button to the burn. Armed equips the player, holds the
 * aim button and returns a list that records the time of each shootEvent; the tests then hold fire
 * and watch that list, the ammunition and the particle system. The burn itself is tested apart
 * from the weapon, by calling FlameDamage.Touch with the colliders of the holder and of another
 * character.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Combat.Projectiles;

public class FlameTests
{
    /// <summary>The player with a flame-thrower of five shots in hand, aiming.</summary>
    private static (TestCharacter player, List<double> shots) Armed(TestWorld world)
    {
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        world.RunSeconds(0.3f);
        // The catalogue's flame-thrower, with a tank of five shots a tenth of a second apart.
        var rw = c.states.runtime!.runtime_weapons.First(r => r.w_actual.id == WeaponCatalog.FlameId);
        rw.w_actual.fireRate = 0.1f;
        rw.w_actual.magazineAmmo = 5;
        // The rate and the tank size are changed before the weapon is equipped, so it comes into
        // the hand with the test's values.
        c.states.EquipRuntimeWeapon(WeaponCatalog.FlameId);
        world.RunSeconds(0.5f);
        c.states.inp.aimPosition = new Vector3(0f, 1.4f, 30f);
        var shots = new List<double>();
        // The handler stays attached after Armed returns, so the list the caller holds goes on
        // filling while the world runs.
        c.states.shootEvent += (_, _, _) => shots.Add(GameTime.realtimeSinceStartup);
        Input.ApplyScripted("Mouse:1", 1f);
        world.Step();
        return (c, shots);
    }

    [Fact]
    public void The_fire_button_sprays_at_the_fire_rate_until_the_tank_is_empty_then_reloads()
    {
        using var world = new TestWorld();
        var (c, shots) = Armed(world);
        Input.ApplyScripted("Mouse:0", 1f);
        world.RunSeconds(0.3f);
        var flame = c.states.curWeapon!.m_instance!.GetComponentInChildren<FlameDamage>()!;
        Assert.True(flame.ps!.isEmitting);
        // At a tenth of a second per shot, 0.3 seconds holds three shots, or four when the first
        // falls right at the start.
        Assert.InRange(shots.Count, 3, 4);
        Assert.Equal(shots.Count, CombatStats.shotsFired);

        // By now 0.8 seconds have passed, time enough for eight shots, so the stop at five comes
        // from the tank and not from the clock.
        world.RunSeconds(0.5f);
        // Five shots, then the empty tank reloads instead of firing.
        Assert.Equal(5, shots.Count);
        Assert.True(c.states.states.isInteracting);
        // The count already reads 5 while the character is still interacting, so the tank is
        // refilled before the reload has finished.
        Assert.Equal(5, c.states.curWeapon.curAmmo);
        Assert.False(flame.ps.isEmitting);
    }

    [Fact]
    public void No_flame_while_driving_or_paused()
    {
        using var world = new TestWorld();
        var (_, shots) = Armed(world);
        GameManager.driving = true;
        // The button stays down for the rest of the test. Only the driving flag and the pause
        // change, so they alone decide whether a shot is fired.
        Input.ApplyScripted("Mouse:0", 1f);
        world.RunSeconds(0.3f);
        Assert.Empty(shots);
        GameManager.driving = false;
        PauseService.Pause(PauseReason.PauseMenu);
        world.RunSeconds(0.3f);
        Assert.Empty(shots);
        PauseService.Resume(PauseReason.PauseMenu);
        // A tenth of a second after resuming there must be a shot, without the button being
        // pressed anew.
        world.RunSeconds(0.1f);
        Assert.NotEmpty(shots);
    }

    [Fact]
    public void The_fire_never_burns_its_holder_and_burns_others_once_per_tick()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var player = TestCharacter.Player(Vector3.Zero);
        var other = TestCharacter.AI(new Vector3(0f, 0f, 3f));
        world.Step();
        var flame = FlameDamage.AddTo(player.go.transform, player.states);
        // All the touches fall in one frame, as no step runs between them. The other character
        // must therefore be charged for one tick and not for five.
        for (int i = 0; i < 5; i++)
        {
            flame.Touch(player.capsule);
            flame.Touch(other.capsule);
        }
        Assert.Equal(0, player.states.fl);
        Assert.False(player.states.flame);
        // The first touch started the burn and its tick ran at once; the rest came too soon.
        Assert.True(other.states.flame);
        Assert.Equal(100 - StatesManager.BurnDamage, other.states.curHealth);
        world.RunSeconds(0.25f);
        flame.Touch(other.capsule);
        world.RunSeconds(0.5f);
        // The touch after 0.25 seconds may burn again, which makes two ticks in all. The half
        // second that follows without contact must not add a third.
        Assert.Equal(100 - 2 * StatesManager.BurnDamage, other.states.curHealth);
    }
}
