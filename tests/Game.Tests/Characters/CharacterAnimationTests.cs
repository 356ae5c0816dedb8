/*
 * Checks character animation by reading bone positions and animator states from built models. Each
 * test sets animator parameters on a model from Model, steps the world so that they take effect,
 * and then reads the result. The stride test freezes playback and samples one cycle at a hundred
 * phases to measure the feet. The others let time run and compare state hashes on the base layer
 * or on the arms, action and hurt layers, with EventLog recording the events a clip raises.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Characters;

/// <summary>
/// Sits on the same object as the animator and keeps events in arrival order, so a test can compare
/// the whole sequence and not just look for one name.
/// </summary>
internal sealed class EventLog : Component, IAnimationEventReceiver
{
    public readonly List<(string name, int arg)> events = new();
    public void OnAnimationEvent(string functionName, int intParameter) => events.Add((functionName, intParameter));
}

public class CharacterAnimationTests
{
    private static (GameObject model, Animator anim) Model(CharacterKind kind)
    {
        var root = new GameObject("character");
        var model = CharacterModels.Build(new CharacterLook(kind, 3), root.transform);
        return (model, model.GetComponent<Animator>()!);
    }

    /// <summary>The lowest point of a foot's sole in the character's space.</summary>
    private static float SoleHeight(Transform foot, Transform model)
    {
        // Vectors are rows here, so the left matrix applies first: foot to world, then world to
        // model. Each vertex is tried because a tilted foot may touch with its heel or its toe.
        var m = foot.localToWorldMatrix * model.worldToLocalMatrix;
        float low = float.MaxValue;
        foreach (var v in CharacterPieces.foot.vertices) low = MathF.Min(low, Vector3.Transform(v, m).Y);
        return low;
    }

    /// <summary>
    /// Distance between two phases on a loop of length 1, taken the shorter way round. For 0.95 and
    /// 0.05 the plain difference is 0.9, and the result is 0.1.
    /// </summary>
    private static float CircularGap(float a, float b)
    {
        float d = MathF.Abs(a - b) % 1f;
        return MathF.Min(d, 1f - d);
    }

    // state, "vertical", flag to raise, ground speed, kind
    public static TheoryData<string, float, string?, float, CharacterKind> Strides => new()
    {
        { CharacterAnimation.Move, 0.2f, null, CharacterClips.StrollSpeed, CharacterKind.Human },
        { CharacterAnimation.Move, 0.5f, null, CharacterClips.WalkSpeed, CharacterKind.Human },
        { CharacterAnimation.Move, 1f, null, CharacterClips.RunSpeed, CharacterKind.Player },
        { CharacterAnimation.Sprint, 1f, "sprint", CharacterClips.SprintSpeed, CharacterKind.Player },
        { CharacterAnimation.Crouch, 1f, "crouch", CharacterClips.CrouchSpeed, CharacterKind.Player },
        { CharacterAnimation.Aim, 1f, "aiming", CharacterClips.StrafeSpeed, CharacterKind.Player },
        { CharacterAnimation.Move, 0.5f, null, 1.5f, CharacterKind.Zombie },
    };

    [Theory]
    [MemberData(nameof(Strides))]
    public void Each_foot_lifts_once_per_stride_lands_at_its_footstep_time_and_does_not_slide(string state, float vertical, string? flag, float speed, CharacterKind kind)
    {
        using var world = new TestWorld();
        var (model, anim) = Model(kind);
        anim.SetFloat("vertical", vertical);
        if (flag is not null) anim.SetBool(flag, true);
        // With playback stopped, a step evaluates the pose that Play selected without moving past
        // it, so sample i stays at phase i / 100.
        anim.speed = 0f;
        float length = 0f;
        const int Samples = 100;
        var heights = new float[2, Samples];
        var z = new float[2, Samples];
        for (int i = 0; i < Samples; i++)
        {
            // Phases run from 0 to 0.99; phase 1 is left out because on a loop it is the same pose
            // as 0.
            anim.Play(state, 0, i / (float)Samples);
            world.Step();
            // Kept for after the loop, where it turns a share of the stride into seconds.
            length = anim.GetCurrentAnimatorStateInfo(0).length;
            for (int side = 0; side < 2; side++)
            {
                var foot = anim.GetBoneTransform(side == 0 ? HumanBone.LeftFoot : HumanBone.RightFoot)!;
                heights[side, i] = SoleHeight(foot, model.transform);
                // Measured in the model's space, where the body stands still and a planted foot
                // therefore travels backwards.
                z[side, i] = model.transform.InverseTransformPoint(foot.position).Z;
            }
        }
        Assert.Equal(0, GameLoop.exceptionCount);
        for (int side = 0; side < 2; side++)
        {
            // The feet strike half a stride apart, the left at 0.1 and the right at 0.6.
            float strike = side == 0 ? 0.1f : 0.6f;
            float low = float.MaxValue, high = float.MinValue;
            for (int i = 0; i < Samples; i++) { low = MathF.Min(low, heights[side, i]); high = MathF.Max(high, heights[side, i]); }
            Assert.True(MathF.Abs(low) < 0.015f, $"{state} side {side}: the sole reaches the ground, lowest {low}");
            Assert.True(high > low + 0.04f, $"{state} side {side}: the foot lifts, highest {high}");

            // One lift per stride, and it ends (the foot touches down) at the footstep time.
            float threshold = low + 0.02f;
            // A foot counts as lifted when it is more than 0.02 above its own lowest point, so
            // small wobbles while planted are not taken for steps.
            int lifts = 0;
            float landing = -1f;
            for (int i = 0; i < Samples; i++)
            {
                // Sample 0 is compared with sample 99, so a lift or landing across the loop's seam
                // is still seen, and seen once.
                bool up = heights[side, i] > threshold, wasUp = heights[side, (i + Samples - 1) % Samples] > threshold;
                if (up && !wasUp) lifts++;
                if (!up && wasUp) landing = i / (float)Samples;
            }
            Assert.Equal(1, lifts);
            // The gap is circular: for a strike at 0.1, a landing at 0.05 passes and one at 0.97
            // is 0.13 away and fails.
            Assert.True(CircularGap(landing, strike) < 0.07f, $"{state} side {side}: lands at {landing}, footstep at {strike}");

            // Planted, the foot moves back under the body at the ground speed.
            int a = (int)((strike + 0.08f) * Samples) % Samples, b = (int)((strike + 0.2f) * Samples) % Samples;
            // The two samples are 0.12 of a stride apart, about 18 and 30 for the left foot. Z
            // falls while the foot is planted, so earlier minus later is positive.
            float moved = z[side, a] - z[side, b];
            // For example, 0.48 units moved in a stride lasting 1 second gives 0.48 / 0.12 = 4
            // units a second. A mismatch with the body's speed would show as sliding.
            float groundSpeed = moved / (0.12f * length);
            Assert.True(MathF.Abs(groundSpeed - speed) < 0.12f * speed, $"{state} side {side}: planted foot moves at {groundSpeed}, body at {speed}");
        }
    }

    // aiming, crouch, Falling, sprint, vertical -> base state
    [Theory]
    [InlineData(false, false, false, false, 0f, CharacterAnimation.Idle)]
    [InlineData(false, false, false, false, 0.6f, CharacterAnimation.Move)]
    [InlineData(false, false, false, true, 1f, CharacterAnimation.Sprint)]
    [InlineData(true, false, false, false, 0.5f, CharacterAnimation.Aim)]
    [InlineData(false, true, false, false, 0f, CharacterAnimation.Crouch)]
    [InlineData(true, true, false, false, 0f, CharacterAnimation.CrouchAim)]
    [InlineData(true, false, true, false, 0f, CharacterAnimation.Falling)]
    public void Controller_follows_the_character_flags(bool aiming, bool crouch, bool falling, bool sprint, float vertical, string expected)
    {
        using var world = new TestWorld();
        var (_, anim) = Model(CharacterKind.Player);
        world.Step(5);
        // The rows also fix which flag wins: falling beats aiming, and crouch with aiming gives a
        // state of its own.
        anim.SetBool("aiming", aiming);
        anim.SetBool("crouch", crouch);
        anim.SetBool("Falling", falling);
        anim.SetBool("sprint", sprint);
        anim.SetFloat("vertical", vertical);
        // Thirty steps let the blend finish; during a transition the current state is still the
        // one being left.
        world.Step(30);
        Assert.Equal(Animator.StringToHash(expected), anim.GetCurrentAnimatorStateInfo(0).shortNameHash);
        // And back to standing when the flags drop.
        foreach (var p in new[] { "aiming", "crouch", "Falling", "sprint" }) anim.SetBool(p, false);
        anim.SetFloat("vertical", 0f);
        world.Step(30);
        Assert.Equal(Animator.StringToHash(CharacterAnimation.Idle), anim.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void Weapon_holds_reloads_punches_and_hurts_play_on_their_layers()
    {
        using var world = new TestWorld();
        var (model, anim) = Model(CharacterKind.Player);
        var log = model.AddComponent<EventLog>();
        int arms = anim.GetLayerIndex(CharacterAnimation.ArmsLayer), action = anim.GetLayerIndex(CharacterAnimation.ActionLayer), hurt = anim.GetLayerIndex(CharacterAnimation.HurtLayer);
        // The constant must agree with the layer's real position in the controller, since code
        // using the constant does no lookup by name.
        Assert.Equal(CharacterAnimation.ArmsLayerIndex, arms);
        // A function and not a stored value, because the state has to be read afresh after each
        // step.
        int Current(int layer) => anim.GetCurrentAnimatorStateInfo(layer).shortNameHash;

        anim.SetInteger("weaponType", (int)WeaponType.rifle);
        anim.SetBool("aiming", true);
        world.Step(20);
        Assert.Equal(Animator.StringToHash("Rifle Aim"), Current(arms));
        var hand = anim.GetBoneTransform(HumanBone.RightHand)!;
        // The hash proves which state was chosen; this proves that the pose really moves the arm.
        Assert.True(model.transform.InverseTransformPoint(hand.position).Z > 0.2f, "the aimed rifle is held out in front");

        anim.SetBool("aiming", false);
        anim.CrossFadeInFixedTime(CharacterAnimation.RifleReload, 0.2f);
        world.Step(30);
        Assert.Equal(Animator.StringToHash(CharacterAnimation.RifleReload), Current(action));
        // Nothing cancels the reload, so the action layer has to return to its empty state by
        // itself.
        world.RunSeconds(1.5f);
        Assert.Equal(Animator.StringToHash(CharacterAnimation.Empty), Current(action));

        anim.SetInteger("weaponType", (int)WeaponType.melee);
        // Set before the flag goes up, because this number selects which punch state is entered.
        anim.SetFloat("punchRandom", 4f);
        anim.SetBool("punch", true);
        world.Step(3);
        // Lowered after three steps so that one punch plays; the event list below has room for a
        // single set.
        anim.SetBool("punch", false);
        // Three steps may end inside the blend, when the punch is still the next state, or after
        // it, when it is the current one.
        Assert.Equal(Animator.StringToHash(CharacterAnimation.PunchState(4)), anim.IsInTransition(action) ? anim.GetNextAnimatorStateInfo(action).shortNameHash : Current(action));
        world.RunSeconds(1f);
        // The log has been attached since the start, so this also shows that the aim and the
        // reload raised no events.
        Assert.Equal(["PlaySFX", "CheckForHit", "HitDis"], log.events.Select(e => e.name));
        // The sound event is skipped; the two hit events must name the limb that strikes, the
        // right foot for punch 4.
        Assert.All(log.events.Skip(1), e => Assert.Equal(CharacterClips.RightFootLimb, e.arg));

        anim.SetFloat("damageRandom", 2f);
        // A trigger is used up by the transition it starts, so unlike the punch flag it is not
        // lowered afterwards.
        anim.SetTrigger("damage");
        world.Step(5);
        Assert.Equal(Animator.StringToHash(CharacterAnimation.HurtState(2)), Current(hurt));
        world.RunSeconds(1f);
        Assert.Equal(Animator.StringToHash(CharacterAnimation.Empty), Current(hurt));
        Assert.Equal(0, GameLoop.exceptionCount);
    }
}
