/*
 * Tests the hook that steers the hero's hands, head and aim pivot on top of the animation.
 * HeroFixture builds hero, camera and hook inside a TestWorld, so the world comes first; a test
 * then equips a weapon, sets the aim and steps. Weights blend over many frames, which is why most
 * tests run two or three seconds before reading them. Some checks read the hook's own fields,
 * others the weights and bones that the animator ends up with.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.HeroCamera;

public class AnimatorHookTests
{
    [Theory]
    [InlineData(true, 0f, 1f, 1f)]
    [InlineData(true, 70f, 1f, 0f)]      // beyond 60°: the right hand lets go of the pivot
    [InlineData(true, 100f, 0f, 0f)]     // beyond 76°: no look-at either
    [InlineData(false, 0f, 1f, 0f)]      // not aiming: the hand follows the animation
    public void Look_and_right_hand_weights_follow_the_aim_angle(bool aiming, float yaw, float look, float rightHand)
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        f.Equip(WeaponType.pistol);
        f.Aim(aiming, yaw);
        // Long enough for the blends to settle. The cases lie on either side of two limits: at 70°
        // the hand is already released while the look-at still holds, and at 100° both are gone.
        world.RunSeconds(3f);
        Assert.Equal(look, f.hook.l_weight, 2);
        Assert.Equal(rightHand, f.hook.m_h_weight, 2);
        // Depends on aiming alone, not on the angle, and is compared exactly.
        Assert.Equal(aiming ? 0.4f : 0.3f, f.hook.b_weight);
    }

    [Fact]
    public void An_interaction_drops_every_weight_at_once_and_they_blend_back_after()
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        f.Equip(WeaponType.rifle);
        f.Aim(true);
        world.RunSeconds(2f);
        Assert.True(f.hook.m_h_weight > 0.99f && f.hook.o_h_weight == 1f && f.hook.l_weight > 0.99f);

        // While this flag is set the weights drop to 0 within one step and do not blend, so the
        // reload animation has the hands to itself.
        f.states.states.isInteracting = true;   // a reload
        world.Step();
        Assert.Equal(0f, f.hook.m_h_weight);
        Assert.Equal(0f, f.hook.o_h_weight);
        Assert.Equal(0f, f.hook.l_weight);
        world.Step();
        // The animator is read one step after the hook's fields, giving the zero weight time to
        // reach it.
        Assert.Equal(0f, f.anim.GetIKPositionWeight(AvatarIKGoal.RightHand));

        f.states.states.isInteracting = false;
        world.Step(3);
        // Three frames after the interaction the weights are partly back: above 0, so blending has
        // begun, and well below 1, so they did not snap.
        Assert.InRange(f.hook.m_h_weight, 0.05f, 0.6f);
        Assert.InRange(f.hook.l_weight, 0.01f, 0.3f);
        world.RunSeconds(2f);
        Assert.True(f.hook.m_h_weight > 0.99f && f.hook.l_weight > 0.99f);
    }

    [Theory]
    [InlineData(WeaponType.pistol, true, 1f, 1f)]
    [InlineData(WeaponType.melee, true, 0f, 1f)]
    [InlineData(WeaponType.rifle, false, 1f, 0f)]
    public void A_melee_weapon_gets_no_right_hand_IK_and_a_weapon_without_grip_no_left_hand_IK(WeaponType type, bool grip, float right, float left)
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        f.Equip(type, grip: grip);
        f.Aim(true);
        world.RunSeconds(2f);
        // Read from the animator, because the weapon type and the missing grip must show in what
        // is applied to the hands.
        Assert.Equal(right, f.anim.GetIKPositionWeight(AvatarIKGoal.RightHand), 2);
        Assert.Equal(left, f.anim.GetIKPositionWeight(AvatarIKGoal.LeftHand), 2);
    }

    [Fact]
    public void Aiming_puts_the_right_hand_on_its_hold_and_the_left_hand_on_the_grip()
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        var rw = f.Equip(WeaponType.rifle);
        // An angle of 20° is well inside the 60° limit, so the right hand keeps its full weight
        // and can reach its target.
        f.Aim(true, 20f);
        world.RunSeconds(2f);
        var grip = rw.w_hook!.leftHandIK!;
        Assert.True(Vector3.Distance(f.Bone(HumanBone.RightHand).position, f.hook.rh_target!.position) < 0.02f);
        float miss = Vector3.Distance(f.Bone(HumanBone.LeftHand).position, grip.position);
        Assert.True(miss < 0.03f, $"left hand {miss:F3} m from the grip");
        // The aim pivot sits on the shoulder and looks at the aim point.
        Assert.True(Vector3.Distance(f.hook.aimPivot!.position, f.Bone(HumanBone.RightUpperArm).position) < 0.05f);
        Assert.True(Vec3.Angle(f.hook.aimPivot.forward, f.states.inp.aimPosition - f.hook.aimPivot.position) < 2f);
    }

    [Fact]
    public void A_fast_weapon_kicks_at_most_once_per_third_of_a_second_and_the_hand_comes_back()
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        f.Equip(WeaponType.rifle, fireRate: 0.1f);
        // The resting position for this weapon; the push is measured from it, and the hand must
        // return to it.
        Vector3 hold = f.hook.rh_target!.localPosition;
        int kicks = 0;
        float deepest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            // Fires every sixth frame, which is 0.1 s at 60 frames a second, so ten shots in all.
            // A shot during a running recoil starts no new one. With a recoil of 20 frames, kicks
            // begin at frames 0, 24 and 48, which makes three.
            if (frame % 6 == 0)
            {
                bool running = f.hook.recoilIsInit;
                f.hook.RecoilAnim();
                if (!running) kicks++;
            }
            world.Step();
            // The push goes towards negative Z, so the smallest difference is the deepest point.
            deepest = MathF.Min(deepest, f.hook.rh_target.localPosition.Z - hold.Z);
        }
        Assert.Equal(3, kicks);
        Assert.True(deepest < -0.05f, "the hand was pushed back");
        world.RunSeconds(0.5f);
        Assert.False(f.hook.recoilIsInit);
        Assert.True(Vector3.Distance(hold, f.hook.rh_target.localPosition) < 1e-4f);
    }

    [Fact]
    public void A_hook_already_on_the_model_is_set_up_by_the_first_equip_and_Init_runs_again_safely()
    {
        using var world = new TestWorld();
        // The hook component exists but has not been set up, so Equip must do that before it can
        // place the hand.
        var f = new HeroFixture(initHook: false);
        Assert.False(f.hook.init);
        f.Equip(WeaponType.pistol);
        Assert.True(f.hook.init);
        Assert.Equal(new Vector3(0f, -0.05f, 0.35f), f.hook.rh_target!.localPosition);

        f.hook.Init(f.states);
        f.hook.Init(f.states);
        int pivots = 0;
        // Counts the children by name: a repeated Init must reuse the pivot, not add another.
        foreach (var child in f.player.transform.Children) if (child.name == "aim pivot") pivots++;
        Assert.Equal(1, pivots);
        Assert.Equal(new Vector3(0f, -0.05f, 0.35f), f.hook.rh_target.localPosition);   // still holding the weapon
    }
}
