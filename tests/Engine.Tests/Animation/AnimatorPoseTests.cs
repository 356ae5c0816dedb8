/*
 * Checks what an animator writes to the bones and which callbacks it sends while doing so. Most
 * tests build a controller in code, put it on a TestRig character, step the world and read bone
 * angles or the receiver's log; the keyframe test first samples clips straight into a Pose, with
 * no animator. Expected angles come from clips that hold or reach known values, so each blend can
 * be worked out by hand. The last tests cover how bones are found, by name or through an explicit
 * avatar.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

internal sealed class EventLog : Component, IAnimationEventReceiver
{
    public readonly List<string> heard = new();
    public void OnAnimationEvent(string functionName, int intParameter) => heard.Add($"{functionName}:{intParameter}");
}

/// <summary>Logs the animation callbacks in order.</summary>
internal sealed class AnimationCallbacks : Component, IAnimationEventReceiver
{
    public readonly List<string> calls = new();
    public void OnAnimationEvent(string functionName, int intParameter) => calls.Add("event " + functionName);
    protected internal override void OnAnimatorMove() => calls.Add("move");
    protected internal override void OnAnimatorIK(int layerIndex) => calls.Add("ik " + layerIndex);
}

public class AnimatorPoseTests
{
    [Fact]
    public void Events_of_a_looping_clip_fire_once_per_cycle_and_those_of_a_one_shot_once()
    {
        using var world = new TestWorld();
        // The events are added out of time order, yet must be heard in the order in which the clip
        // reaches them.
        var walk = new AnimationClip("walk", 1f, loop: true).AddEvent(0.6f, "FootR", 1).AddEvent(0.1f, "FootL");
        var getIn = new AnimationClip("getIn", 0.5f).AddEvent(0f, "Open").AddEvent(1f, "Seated");
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Walk", walk);
        c.AddLayer("Vehicle").AddState("GetIn", getIn);
        var go = TestRig.Build();
        TestRig.Animate(go, c);
        var log = go.AddComponent<EventLog>();

        // In 3.5 cycles the event at 0.1 is passed four times and the one at 0.6 three times,
        // which gives the seven entries below.
        world.Step(210);                                   // 3.5 s
        Assert.Equal(["FootL:0", "FootR:1", "FootL:0", "FootR:1", "FootL:0", "FootR:1", "FootL:0"],
            log.heard.Where(h => h.StartsWith("Foot")));
        // Filtered apart because both layers write to the same log. The state stays on long after
        // its half-second clip has ended, and its events must not fire again.
        Assert.Equal(["Open:0", "Seated:0"], log.heard.Where(h => !h.StartsWith("Foot")));

        log.enabled = false;                               // disabled receivers hear nothing
        world.Step(60);
        // Seven footsteps and two vehicle events; an enabled receiver would have gained two more
        // footsteps in this second.
        Assert.Equal(9, log.heard.Count);
    }

    [Fact]
    public void Callbacks_come_in_order_events_then_motion_then_IK_for_IK_layers_only()
    {
        using var world = new TestWorld();
        var c = new AnimatorController("c");
        c.AddLayer("Base", iKPass: true).AddState("Idle", new AnimationClip("idle").AddEvent(0f, "Start"));
        c.AddLayer("Upper");
        // A layer of weight 0 still gets its IK callback, hence the "ik 2" below, while layer 1
        // has no IK pass and gets none.
        c.AddLayer("Aim", 0f, iKPass: true);
        var go = TestRig.Build();
        TestRig.Animate(go, c);
        var probe = go.AddComponent<AnimationCallbacks>();
        world.Step();
        Assert.Equal(["event Start", "move", "ik 0", "ik 2"], probe.calls);
    }

    [Theory]
    [InlineData(0f, 30f)]     // weight 0: the base pose
    [InlineData(0.5f, -30f)]
    [InlineData(1f, -90f)]
    public void Layer_weight_blends_an_upper_body_layer_over_the_base_and_its_mask_keeps_the_legs(float weight, float armPitch)
    {
        using var world = new TestWorld();
        // Both clips ignore the time and hold a constant pose, so the result depends on the layer
        // weight alone.
        var walk = AnimationClip.Procedural("walk", 1f, true, (_, p) =>
        {
            p.SetRotation(HumanBone.RightUpperArm, 30, 0, 0);
            p.SetRotation(HumanBone.LeftUpperLeg, 20, 0, 0);
        });
        var aim = AnimationClip.Procedural("aim", 1f, true, (_, p) =>
        {
            p.SetRotation(HumanBone.RightUpperArm, -90, 0, 0);
            p.SetRotation(HumanBone.LeftUpperLeg, 60, 0, 0);   // outside the mask
        });
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Walk", walk);
        c.AddLayer("Upper", 1f, AvatarMask.UpperBody).AddState("Aim", aim);
        var anim = TestRig.Animate(TestRig.Build(), c);
        anim.SetLayerWeight(1, weight);
        world.Step();
        Assert.Equal(weight, anim.GetLayerWeight(1));
        // The weight moves the arm from the base's 30° towards the layer's -90°: at 0.5 that is 30
        // - 0.5 × 120 = -30°.
        Assert.Equal(armPitch, TestRig.PitchOf(anim.GetBoneTransform(HumanBone.RightUpperArm)!), 1);
        Assert.Equal(20f, TestRig.PitchOf(anim.GetBoneTransform(HumanBone.LeftUpperLeg)!), 1);
        // No clip touches the head, so it keeps its bind rotation.
        Assert.Equal(Quaternion.Identity, anim.GetBoneTransform(HumanBone.Head)!.localRotation);
    }

    [Fact]
    public void Blend_trees_weight_their_children_by_the_parameters()
    {
        using var world = new TestWorld();
        var c = new AnimatorController("c").AddFloat("vertical").AddFloat("horizontal");
        // The children are listed with threshold 1 before threshold 0, so the result must not
        // depend on their order.
        c.AddLayer("Base").AddState("Move", BlendTree.Simple1D("vertical",
            (1f, TestRig.Yaw("walk", 60f, length: 1f)), (0f, TestRig.Yaw("idle", 0f, length: 2f))));
        var strafe = BlendTree.Freeform2D("horizontal", "vertical",
            (Vector2.Zero, TestRig.Hold("still", HumanBone.Chest, Vector3.Zero)),
            (new Vector2(1, 0), TestRig.Hold("right", HumanBone.Chest, new Vector3(0, 40, 0))),
            (new Vector2(-1, 0), TestRig.Hold("left", HumanBone.Chest, new Vector3(0, -40, 0))),
            (new Vector2(0, 1), TestRig.Hold("fwd", HumanBone.Chest, new Vector3(20, 0, 0))));
        // The mask limits this layer to the chest, which leaves the spine to the base layer and
        // lets the two trees be read separately.
        c.AddLayer("Aim", 1f, new AvatarMask(HumanBone.Chest)).AddState("Strafe", strafe);
        var anim = TestRig.Animate(TestRig.Build(), c);
        var spine = anim.GetBoneTransform(HumanBone.Spine)!;
        var chest = anim.GetBoneTransform(HumanBone.Chest)!;

        anim.SetFloat("vertical", 0.5f);
        anim.SetFloat("horizontal", 1f);
        world.Step();
        // Halfway between the thresholds 0 and 1: half of 0° plus half of 60°.
        Assert.Equal(30f, TestRig.YawOf(spine), 1);
        Assert.Equal(1.5f, anim.GetCurrentAnimatorStateInfo(0).length, 3);   // the mean of 2 s and 1 s
        // The input (1, 0.5) lies on no child. Three quarters of a 40° yaw and one quarter of a
        // 20° pitch give the (5, 30, 0) expected here.
        Assert.True(Quat.Angle(chest.localRotation, Quat.Euler(5, 30, 0)) < 2f);   // 3/4 right, 1/4 forward

        anim.SetFloat("vertical", 0f);
        world.Step();
        Assert.Equal(40f, TestRig.YawOf(chest), 1);                         // exactly on a child
        // Input beyond the thresholds is held at the nearest child and not extrapolated, so the
        // yaw stays at 60°.
        anim.SetFloat("vertical", 7f);                                      // past the last threshold
        world.Step();
        Assert.Equal(60f, TestRig.YawOf(spine), 1);
    }

    [Fact]
    public void Keyframed_clips_interpolate_rotations_and_positions_relative_to_the_bind_pose()
    {
        var linear = new AnimationClip("swing", 1f) { interpolation = CurveInterpolation.Linear }
            .AddRotationKey(HumanBone.RightUpperArm, 0f, new Vector3(0, 0, 0))
            .AddRotationKey(HumanBone.RightUpperArm, 1f, new Vector3(80, 0, 0));
        var pose = new Pose();
        linear.SampleInto(0.25f, pose);
        Assert.True(pose.TryGetRotation(HumanBone.RightUpperArm, out var q));
        // A quarter of the way from 0° to 80° on a linear curve.
        Assert.Equal(20f, Mathf.WrapAngle(q.eulerAngles.X), 1);
        // A bone without keys is reported as missing from the pose, not as an identity rotation.
        Assert.False(pose.TryGetRotation(HumanBone.Head, out _));

        var bob = new AnimationClip("bob", 1f, loop: true)
            .AddPositionKey(HumanBone.Hips, 0.25f, new Vector3(0, 0.05f, 0))
            .AddPositionKey(HumanBone.Hips, 0.75f, new Vector3(0, -0.05f, 0))
            .AddRotationKey(HumanBone.Spine, 0.25f, new Vector3(0, 10, 0))
            .AddRotationKey(HumanBone.Spine, 0.75f, new Vector3(0, -10, 0));
        // Times 0 and 1 fall midway between the key at 0.75 and the one at 0.25 in the next cycle,
        // so they give 0 only if the curve runs across the loop's seam. 1.25 wraps to the key at
        // 0.25.
        foreach (var (t, y) in new[] { (0.25f, 0.05f), (0.75f, -0.05f), (1.25f, 0.05f), (0f, 0f), (1f, 0f), (0.5f, 0f) })
        {
            bob.SampleInto(t, pose);
            pose.TryGetPosition(HumanBone.Hips, out var p);
            Assert.Equal(y, p.Y, 4);                       // through the keys, wrapping round the loop
            pose.TryGetRotation(HumanBone.Spine, out var s);
            // The yaw keys follow the height keys at 200° per metre: 0.05 m goes with 10°.
            // WrapAngle gives a signed angle, so that -10° can be compared directly.
            Assert.Equal(y * 200f, Mathf.WrapAngle(s.eulerAngles.Y), 1);
        }
        bob.SampleInto(0.4f, pose);
        pose.TryGetPosition(HumanBone.Hips, out var mid);
        Assert.InRange(mid.Y, 0f, 0.05f);                 // smooth: between its keys

        using var world = new TestWorld();
        var c = new AnimatorController("c").AddBool("still");
        var layer = c.AddLayer("Base");
        var moving = layer.AddState("Bob", bob);
        moving.AddTransition(layer.AddState("Still")).If("still").Duration(0f);
        var anim = TestRig.Animate(TestRig.Build(), c);
        var hips = anim.GetBoneTransform(HumanBone.Hips)!;
        // 15 frames are 0.25 s, the time of the upper key. Position keys are offsets from the bind
        // pose, so the hips stand at 1 + 0.05.
        world.Step(15);
        Assert.Equal(1.05f, hips.localPosition.Y, 2);
        anim.SetBool("still", true);
        // The new state has no clip and the transition takes no time, so one step is enough to
        // show the bind height.
        world.Step();
        Assert.Equal(1f, hips.localPosition.Y, 4);          // back to bind once nothing moves it
    }

    /// <summary>
    /// The side may come first or last, as a word or a single letter, in any of the separators and
    /// cases shown. "LeftLeg" means the lower leg, and a name that fits no bone gives null rather
    /// than a guess.
    /// </summary>
    [Theory]
    [InlineData("Pelvis", HumanBone.Hips)]
    [InlineData("upperarm_r", HumanBone.RightUpperArm)]
    [InlineData("L_Thigh", HumanBone.LeftUpperLeg)]
    [InlineData("ForeArm.L", HumanBone.LeftLowerArm)]
    [InlineData("LeftLeg", HumanBone.LeftLowerLeg)]
    [InlineData("Hand.R", HumanBone.RightHand)]
    [InlineData("RightFoot", HumanBone.RightFoot)]
    [InlineData("Banana", null)]
    public void Bones_are_recognised_by_their_usual_names(string name, HumanBone? bone) =>
        Assert.Equal(bone, Avatar.Recognise(name));

    [Fact]
    public void The_rig_is_mapped_from_the_hierarchy_or_explicitly()
    {
        using var world = new TestWorld();
        var go = TestRig.Build();
        var anim = go.AddComponent<Animator>();
        // Pelvis has no object of its own: it resolves to the one named Hips. For the rest, the
        // object carries the bone's name.
        foreach (var bone in Enum.GetValues<HumanBone>())
            Assert.Equal(bone == HumanBone.Pelvis ? "Hips" : bone.ToString(), anim.GetBoneTransform(bone)!.gameObject.name);
        Assert.Equal(17, anim.avatar.mappedCount);

        var late = new GameObject("Late").AddComponent<Animator>();   // the model is built after the animator
        // The lookup finds nothing while the hierarchy is empty, and the Head added next is picked
        // up by the Rebind call.
        Assert.Null(late.GetBoneTransform(HumanBone.Head));
        GameObject.Create("Head", late.transform, Vector3.Zero);
        late.Rebind();
        Assert.NotNull(late.GetBoneTransform(HumanBone.Head));

        var weapon = new GameObject("Gun", go.transform);
        // An assigned avatar replaces the whole mapping and does not add to it: the hand now
        // resolves to an object whose name fits no bone, and the head, not set here, is gone.
        anim.avatar = new Avatar().Set(HumanBone.RightHand, weapon.transform);
        Assert.Same(weapon.transform, anim.GetBoneTransform(HumanBone.RightHand));
        Assert.Null(anim.GetBoneTransform(HumanBone.Head));
    }
}
