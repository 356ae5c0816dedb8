/*
 * Checks how a rigged character sits in a car or on a bike, by reading animator states and bone
 * positions after stepping a simulated world. Two tests set the animator parameters by hand: one
 * looks at the seated pose and the weapon hold in the arms, the other at the timing of the mount
 * layer. The third goes through the driving code itself, from the request to get in to the seated
 * player. Each test creates its TestWorld before anything else and ends by checking that the game
 * loop counted no exceptions.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Tests.Vehicles;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Characters;

public class SeatedPoseTests
{
    private static (GameObject model, Animator anim) Model()
    {
        var root = new GameObject("character");
        var model = CharacterModels.Build(new CharacterLook(CharacterKind.Player, 3), root.transform);
        return (model, model.GetComponent<Animator>()!);
    }

    private static int Current(Animator a, int layer) => a.GetCurrentAnimatorStateInfo(layer).shortNameHash;
    /// <summary>
    /// Bones are measured in the model's own space, with Y up and Z forward, so the limits in the
    /// tests hold wherever the character stands or faces.
    /// </summary>
    private static Vector3 Local(GameObject model, Animator a, HumanBone bone) => model.transform.InverseTransformPoint(a.GetBoneTransform(bone)!.position);

    [Theory]
    [InlineData("DriveCar", "CarStatus", 4f, CharacterAnimation.DriveCar)]
    [InlineData("DriveBike", "BikeStatus", CharacterAnimation.BikeRiding, CharacterAnimation.DriveBike)]
    public void A_seat_flag_sits_the_character_down_with_the_hands_forward_whatever_it_carries(string flag, string status, float value, string state)
    {
        using var world = new TestWorld();
        var (model, anim) = Model();
        // The rifle stays equipped for the whole test: sitting has to turn the arms layer to
        // Unarmed although weaponType is unchanged, and standing up has to bring the Rifle state
        // back from that same value.
        anim.SetInteger("weaponType", (int)WeaponType.rifle);
        world.Step(20);
        anim.SetFloat(status, value);
        anim.SetBool(flag, true);
        world.Step(30);
        Assert.Equal(Animator.StringToHash(state), Current(anim, 0));
        Assert.Equal(Animator.StringToHash("Unarmed"), Current(anim, CharacterAnimation.ArmsLayerIndex));
        // Hips down on the seat, knees ahead of them, hands out in front.
        var hips = Local(model, anim, HumanBone.Hips);
        // The hips are expected above 0.85 once the character stands again, so this band can only
        // be met by a body that was really lowered.
        Assert.InRange(hips.Y, 0.05f, 0.25f);
        var knee = Local(model, anim, HumanBone.LeftLowerLeg);
        Assert.True(knee.Z > hips.Z + 0.25f, $"knees forward: {knee} from {hips}");
        Assert.True(Local(model, anim, HumanBone.RightHand).Z > 0.2f, "hands reach the wheel or the bars");
        Assert.True(Local(model, anim, HumanBone.Head).Y < 1.1f, "the head is lowered with the hips");

        // The status float keeps its value here, so leaving the seat has to follow from the flag
        // alone.
        anim.SetBool(flag, false);
        world.Step(30);
        Assert.Equal(Animator.StringToHash(CharacterAnimation.Idle), Current(anim, 0));
        Assert.Equal(Animator.StringToHash("Rifle"), Current(anim, CharacterAnimation.ArmsLayerIndex));
        Assert.True(Local(model, anim, HumanBone.Hips).Y > 0.85f, "standing again");
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void The_mount_layer_times_getting_on_and_off_and_a_stale_status_does_not_stop_the_next_mount()
    {
        using var world = new TestWorld();
        var (_, anim) = Model();
        int layer = DriveVehicle.MountLayer;
        Assert.Equal(CharacterAnimation.MountLayerIndex, layer);
        world.Step(5);
        Assert.Equal(Animator.StringToHash(CharacterAnimation.Empty), Current(anim, layer));

        // A ride ends with DriveBike cleared but BikeStatus still at BikeGettingOff, so the second
        // pass mounts with that leftover value and must enter GetOnBike all the same.
        for (int ride = 0; ride < 2; ride++)
        {
            anim.SetBool("DriveBike", true);
            world.RunSeconds(0.4f);
            var on = anim.GetCurrentAnimatorStateInfo(layer);
            Assert.True(on.IsName(CharacterAnimation.GetOnBike), $"ride {ride}: climbing on");
            // For a climb of about 0.8 s, 0.4 s gives a normalized time near 0.5; the range leaves
            // room on both sides.
            Assert.InRange(on.normalizedTime, 0.3f, 0.7f);
            world.RunSeconds(0.5f);
            // 0.4 s + 0.5 s = 0.9 s since the flag was set, about 1.1 times the climb, so the
            // normalized time must have passed 1.
            Assert.True(anim.GetCurrentAnimatorStateInfo(layer).normalizedTime >= 1f, "the climb is over in about 0.8 s");

            anim.SetFloat("BikeStatus", CharacterAnimation.BikeRiding);
            world.Step(2);
            var riding = anim.GetCurrentAnimatorStateInfo(layer);
            // Only two steps have run since the status changed, so Riding has to report a finished
            // time almost from the moment it is entered.
            Assert.True(riding.IsName(CharacterAnimation.Riding) && riding.normalizedTime >= 1f, "riding counts as mounted");

            anim.SetFloat("BikeStatus", CharacterAnimation.BikeGettingOff);
            world.RunSeconds(0.45f);
            var off = anim.GetCurrentAnimatorStateInfo(layer);
            Assert.True(off.IsName(CharacterAnimation.GetOffBike), "climbing off");
            Assert.InRange(off.normalizedTime, 0.4f, 0.8f);
            anim.SetBool("DriveBike", false);
            world.RunSeconds(0.6f);
            Assert.Equal(Animator.StringToHash(CharacterAnimation.Empty), Current(anim, layer));
        }
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void With_the_real_animator_the_player_mounts_a_bike_on_its_clip_and_is_shown_seated_in_a_car()
    {
        using var world = new TestWorld();
        var f = new DriveFixture();
        // The fixture's animator gets the player's controller before the first step, so the mount
        // below is timed by that controller's states.
        f.player.anim.controller = CharacterAnimation.ControllerFor(CharacterKind.Player);
        var bike = DriveFixture.Bike(new Vector3(1.2f, 0f, 0f));
        world.Step(3);
        f.hub.GetInOut(0);
        float t = 0f;
        // Steps until the driver sits, but for at most 3 s of game time, so a mount that never
        // finishes fails the next assert instead of hanging the run.
        while (f.drive.playerBikeStatus != PlayerBikeStatus.Sit && t < 3f) { world.Step(); t += GameTime.deltaTime; }
        Assert.Equal(PlayerBikeStatus.Sit, f.drive.playerBikeStatus);
        Assert.True(f.player.anim.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimation.DriveBike));
        Assert.True(f.player.anim.GetCurrentAnimatorStateInfo(DriveVehicle.MountLayer).normalizedTime >= 1f);

        // Clearing this static flag is the only request to get off made here; within 1.5 s the
        // driving code must return to Idle and reset its own flag and the animator's.
        GameManager.driving = false;
        world.RunSeconds(1.5f);
        Assert.Equal(PlayerBikeStatus.Idle, f.drive.playerBikeStatus);
        Assert.False(f.drive.gettingOnBike);
        Assert.False(f.player.anim.GetBool("DriveBike"));

        var car = DriveFixture.Car(new Vector3(20f, 0f, 0f));
        world.Step(2);
        f.drive.TryFastIn(Vehicle.Car, car.gameObject);
        world.Step(5);
        Assert.True(f.player.anim.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimation.DriveCar));
        Assert.All(f.player.go.GetComponentsInChildren<RiggedMeshRenderer>(true), r => Assert.True(r.enabled));
        Assert.Equal(0, GameLoop.exceptionCount);
    }
}
