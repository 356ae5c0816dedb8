/*
 * Checks the IK that runs on top of the animated pose: two-bone limbs, the blend weights and the
 * look-at. Rig builds a character with one IK layer and an IKDriver, which hands its fields to the
 * animator from the OnAnimatorIK callback. Each test steps the world once to get the plain
 * animated pose, measures from it, fills in the driver's fields and steps again to see what IK
 * changed. Measuring before that first step would use bones that the clip has not posed yet.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

/// <summary>Sets the IK goals it is given from OnAnimatorIK, as the game's hook does.</summary>
internal sealed class IKDriver : Component
{
    public Animator? anim;
    public AvatarIKGoal goal = AvatarIKGoal.RightHand;
    public Vector3 target;
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>
    /// The weights start at 0, so a test gets only the kind of IK it switches on.
    /// </summary>
    public float positionWeight, rotationWeight;
    public Vector3 lookAt;
    public float lookWeight, bodyWeight, clampWeight = 0.5f;
    /// <summary>Frames left in which it sets the goals.</summary>
    public int frames = int.MaxValue;

    /// <summary>
    /// Called once for each IK layer, so the countdown in frames matches real frames only with a
    /// single such layer, as in Rig. The animator does not keep goals from one frame to the next,
    /// which is why they are set again on every call. The anim field must be assigned before the
    /// first step.
    /// </summary>
    protected internal override void OnAnimatorIK(int layerIndex)
    {
        if (frames <= 0) return;
        frames--;
        anim!.SetIKPosition(goal, target);
        anim.SetIKPositionWeight(goal, positionWeight);
        anim.SetIKRotation(goal, rotation);
        anim.SetIKRotationWeight(goal, rotationWeight);
        anim.SetLookAtPosition(lookAt);
        anim.SetLookAtWeight(lookWeight, bodyWeight, 1f, 1f, clampWeight);
    }
}

public class AnimatorIKTests
{
    /// <summary>
    /// The character stands away from the origin and is turned by 30°, so code that mixes up world
    /// and character axes gives a visibly wrong result.
    /// </summary>
    private static (Animator anim, IKDriver ik) Rig()
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base", iKPass: true).AddState("Idle", TestRig.Hold("relaxed", HumanBone.RightLowerArm, new Vector3(-20, 0, 0)));
        var go = TestRig.Build();
        go.transform.SetPositionAndRotation(new Vector3(5, 0, -3), Quat.Euler(0, 30, 0));
        var anim = TestRig.Animate(go, c);
        var ik = go.AddComponent<IKDriver>(d => d.anim = anim);
        return (anim, ik);
    }

    private static (HumanBone upper, HumanBone mid, HumanBone end) Limb(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.RightHand => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
        AvatarIKGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        AvatarIKGoal.RightFoot => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        _ => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
    };

    [Theory]
    [InlineData(AvatarIKGoal.RightHand, 0.25f, -0.25f, 0.3f, true)]     // offsets from the limb's root, character axes
    [InlineData(AvatarIKGoal.LeftHand, 0.1f, 0.3f, 0.2f, true)]
    [InlineData(AvatarIKGoal.RightHand, 0f, 0f, 0.55f, true)]           // just within reach
    [InlineData(AvatarIKGoal.LeftFoot, 0f, -0.6f, 0.4f, true)]
    [InlineData(AvatarIKGoal.RightHand, 0f, 0.1f, 2f, false)]           // out of reach
    [InlineData(AvatarIKGoal.RightFoot, 0.5f, -2f, 0f, false)]
    public void Two_bone_IK_puts_the_limb_end_on_a_reachable_goal_and_points_at_one_out_of_reach(AvatarIKGoal goal, float x, float y, float z, bool reachable)
    {
        using var world = new TestWorld();
        var (anim, ik) = Rig();
        var (u, m, e) = Limb(goal);
        Transform upper = anim.GetBoneTransform(u)!, mid = anim.GetBoneTransform(m)!, end = anim.GetBoneTransform(e)!;
        world.Step();
        Vector3 root = upper.position;
        // The sum of the two bone lengths is the farthest the limb's end can get from its root,
        // whatever the current bend.
        float reach = Vector3.Distance(upper.position, mid.position) + Vector3.Distance(mid.position, end.position);
        ik.goal = goal;
        // The offset is given in character axes and turned into world space, which is what the
        // goal position uses.
        ik.target = root + anim.transform.TransformDirection(new Vector3(x, y, z));
        ik.positionWeight = 1f;
        world.Step();

        // A goal out of reach, such as (0.5, -2, 0) at about 2.06 m, must leave the limb stretched
        // to its full length along the line to the goal, within 1°.
        if (reachable) Assert.True(Vector3.Distance(end.position, ik.target) < 0.01f, $"{Vector3.Distance(end.position, ik.target)} m off");
        else
        {
            Assert.True(Vec3.Angle(end.position - root, ik.target - root) < 1f);
            Assert.Equal(reach, Vector3.Distance(end.position, root), 2);
        }
        Assert.Equal(root, upper.position);                 // the root of the limb stays
    }

    [Fact]
    public void An_arm_folding_from_straight_bends_its_elbow_back_and_out()
    {
        using var world = new TestWorld();
        var (anim, ik) = Rig();
        Transform shoulder = anim.GetBoneTransform(HumanBone.RightUpperArm)!, elbow = anim.GetBoneTransform(HumanBone.RightLowerArm)!;
        world.Step();
        ik.target = shoulder.position + anim.transform.TransformDirection(new Vector3(0, -0.35f, 0));   // the elbow is on that line
        ik.positionWeight = 1f;
        world.Step();
        // Back in character axes, negative Z is behind the body and positive X is its right side,
        // outwards for this arm. With the elbow starting on the line from shoulder to goal, its
        // own offset gives no direction to fold in, so the solver has to supply one.
        Vector3 e = anim.transform.InverseTransformDirection(elbow.position - shoulder.position);
        Assert.True(e.Z < -0.05f && e.X > 0.03f, $"elbow at {e}");
    }

    [Fact]
    public void IK_weights_blend_and_goals_last_one_frame()
    {
        using var world = new TestWorld();
        var (anim, ik) = Rig();
        var hand = anim.GetBoneTransform(HumanBone.RightHand)!;
        world.Step();
        Vector3 animated = hand.position;
        Quaternion animatedRotation = hand.rotation;
        // At weight 0.5 the hand should cover half of this offset, (0, 0.1, 0.05), while the
        // rotation at weight 1 arrives fully. The goal rotation is in world space, so the
        // character's own 30° do not add to it.
        ik.target = animated + new Vector3(0, 0.2f, 0.1f);
        ik.rotation = Quat.Euler(0, 90, 0);
        ik.positionWeight = 0.5f;
        ik.rotationWeight = 1f;
        // The driver sets the goals in the next step and stays silent in the one after.
        ik.frames = 1;
        world.Step();
        Assert.True(Vector3.Distance(hand.position, Vector3.Lerp(animated, ik.target, 0.5f)) < 0.01f, $"{hand.position} {animated} {ik.target}");
        Assert.True(Quat.Angle(hand.rotation, ik.rotation) < 0.5f);

        world.Step();                                       // not set again: back to the animation
        Assert.True(Vector3.Distance(hand.position, animated) < 1e-4f);
        Assert.True(Quat.Angle(hand.rotation, animatedRotation) < 0.1f);
    }

    [Theory]
    [InlineData(1f, 0f, 0.5f, 45f, 0f)]      // facing the point
    [InlineData(0f, 0f, 0.5f, 0f, 0f)]       // weight 0: the animated facing
    [InlineData(0.5f, 0f, 0.5f, 22.5f, 0f)]
    [InlineData(1f, 0.4f, 0.5f, 45f, 18f)]   // the chest takes a share, the head finishes the turn
    [InlineData(1f, 0f, 1f, 45f, 0f)]        // within the 90° a full clamp allows
    public void Look_at_turns_the_head_towards_the_point_by_its_weights(float weight, float body, float clamp, float headTurn, float chestTurn)
    {
        using var world = new TestWorld();
        var (anim, ik) = Rig();
        Transform head = anim.GetBoneTransform(HumanBone.Head)!, chest = anim.GetBoneTransform(HumanBone.Chest)!;
        world.Step();
        Vector3 forward = anim.transform.forward;
        // Equal parts right and forward put the point 45° to the side, and at head height, so only
        // yaw is needed. With a body weight of 0.4 the chest turns 0.4 × 45 = 18°.
        ik.lookAt = head.position + anim.transform.TransformDirection(new Vector3(3, 0, 3));
        ik.lookWeight = weight;
        ik.bodyWeight = body;
        ik.clampWeight = clamp;
        world.Step();
        // Both angles are taken from the character's forward, so the head's figure includes what
        // the chest has already turned: it stays 45° in the row where the chest gives 18°.
        Assert.Equal(headTurn, Vec3.Angle(forward, head.forward), 0);
        Assert.Equal(chestTurn, Vec3.Angle(forward, chest.forward), 0);
        if (weight == 1f) Assert.True(Vec3.Angle(head.forward, ik.lookAt - head.position) < 1f);
    }

    [Fact]
    public void Look_at_behind_is_clamped()
    {
        using var world = new TestWorld();
        var (anim, ik) = Rig();
        var head = anim.GetBoneTransform(HumanBone.Head)!;
        world.Step();
        Vector3 forward = anim.transform.forward;
        // Three back and one to the right is about 162° from forward, well past the limit. The
        // sideways part gives the turn a definite side, which a point straight behind would leave
        // open.
        ik.lookAt = head.position - forward * 3f + anim.transform.right;
        ik.lookWeight = 1f;
        ik.clampWeight = 1f;
        world.Step();
        Assert.Equal(90f, Vec3.Angle(forward, head.forward), 0);
    }
}
