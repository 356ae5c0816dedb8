using System.Numerics;

namespace OutbreakCity.Engine;

// Look-at and two-bone limb IK, applied after the OnAnimatorIK callbacks of a layer.
public sealed partial class Animator
{
    private static readonly HumanBone[] bodyBones = [HumanBone.Spine, HumanBone.Chest];
    private static readonly HumanBone[] headBones = [HumanBone.Neck, HumanBone.Head];

    // Per goal (AvatarIKGoal order): upper, middle and end bone, and where the joint bends to, in the character's axes.
    private static readonly (HumanBone upper, HumanBone mid, HumanBone end, Vector3 hint)[] limbs =
    [
        (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, Vector3.Normalize(new Vector3(-0.1f, 0f, 1f))),
        (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, Vector3.Normalize(new Vector3(0.1f, 0f, 1f))),
        (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, Vector3.Normalize(new Vector3(-0.5f, -1f, -0.6f))),
        (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, Vector3.Normalize(new Vector3(0.5f, -1f, -0.6f))),
    ];

    /// <summary>The bone whose facing the look-at turns (head, else neck, chest, spine), or -1.</summary>
    private int lookBone = -1;
    /// <summary>That bone's facing in its own axes: the character's forward in the bind pose.</summary>
    private Vector3 lookForward = Vector3.UnitZ;

    private void EnsureRig()
    {
        rig ??= Avatar.FromHierarchy(transform);
        if (rigVersion == rig.version) return;
        rigVersion = rig.version;
        movedPositions = 0;
        lookBone = -1;
        foreach (var b in (ReadOnlySpan<HumanBone>)[HumanBone.Head, HumanBone.Neck, HumanBone.Chest, HumanBone.Spine])
            if (rig.bones[(int)b] is not null) { lookBone = (int)b; break; }
        if (lookBone >= 0) lookForward = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(BindRotationInCharacter(lookBone)));
    }

    /// <summary>A bone's rotation relative to this object with every bone of the chain in its bind pose.</summary>
    private Quaternion BindRotationInCharacter(int bone)
    {
        var q = Quaternion.Identity;
        for (var t = rig!.bones[bone]; t is not null && t != transform; t = t.hasParent ? t.parent : null)
        {
            int i = Array.IndexOf(rig.bones, t);
            q = (i >= 0 ? rig.bindRotations[i] : t.localRotation) * q;
        }
        return q;
    }

    private void ApplyIK()
    {
        if (lookWeight > 0f) ApplyLookAt();
        for (int g = 0; g < goals.Length; g++)
        {
            var goal = goals[g];
            if (goal.positionWeight <= 0f && goal.rotationWeight <= 0f) continue;
            var (u, m, e, hint) = limbs[g];
            Transform? upper = rig!.bones[(int)u], mid = rig.bones[(int)m], end = rig.bones[(int)e];
            if (!upper || !mid || !end) continue;
            if (goal.positionWeight > 0f)
                SolveTwoBone(upper!, mid!, end!, Vector3.Lerp(end!.position, goal.position, goal.positionWeight), transform.TransformDirection(hint));
            if (goal.rotationWeight > 0f)
                end!.rotation = Quaternion.Slerp(end.rotation, goal.rotation, goal.rotationWeight);
        }
    }

    /// <summary>
    /// Places the end of upper-mid-end at target (or as near as the limb reaches, pointing at it).
    /// The joint bends in the plane the animation bends it in, nudged by the hint so a straight limb bends naturally.
    /// </summary>
    internal static void SolveTwoBone(Transform upper, Transform mid, Transform end, Vector3 target, Vector3 hint)
    {
        Vector3 a = upper.position, b = mid.position, c = end.position;
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        Vector3 toTarget = target - a;
        float d = toTarget.Length();
        if (l1 < 1e-5f || l2 < 1e-5f || d < 1e-5f) return;
        Vector3 dir = toTarget / d;
        d = Math.Clamp(d, MathF.Abs(l1 - l2) + 1e-4f, (l1 + l2) * 0.99999f);

        Vector3 bend = b - a;
        bend -= dir * Vector3.Dot(bend, dir);
        Vector3 nudge = hint - dir * Vector3.Dot(hint, dir);
        bend += nudge * (0.1f * l1);
        if (bend.LengthSquared() < 1e-10f) bend = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        bend = Vector3.Normalize(bend);

        float cosA = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        Vector3 joint = a + dir * (l1 * cosA) + bend * (l1 * sinA);
        upper.rotation = Quat.FromToRotation(b - a, joint - a) * upper.rotation;

        Vector3 reach = a + dir * d;
        b = mid.position;
        mid.rotation = Quat.FromToRotation(end.position - b, reach - b) * mid.rotation;
    }

    /// <summary>
    /// Turns spine and chest (sharing bodyWeight), then neck and head (sharing headWeight of what is
    /// left) so the look bone faces the point; weight scales the whole turn, clampWeight limits it.
    /// </summary>
    private void ApplyLookAt()
    {
        if (lookBone < 0) return;
        var eyeBone = rig!.bones[lookBone]!;
        if (!eyeBone) return;
        Vector3 eye = eyeBone.position;
        Vector3 toPoint = lookAtPosition - eye;
        float dist = toPoint.Length();
        if (dist < 1e-4f) return;
        Vector3 facing = Vector3.Transform(lookForward, eyeBone.rotation);
        Vector3 want = toPoint / dist;
        float limit = 180f - 90f * lookClampWeight;
        float angle = Vec3.Angle(facing, want);
        if (angle > limit) want = Vec3.Normalize(Vec3.Slerp(facing, want, limit / angle));
        want = Vec3.Normalize(Vec3.Slerp(facing, want, lookWeight));
        Vector3 goal = eye + want * dist;

        TurnShare(bodyBones, lookBodyWeight, goal, eyeBone);
        TurnShare(headBones, lookHeadWeight, goal, eyeBone);
    }

    // The mapped bones of a group take equal shares of `share` of the turn that is left.
    private void TurnShare(HumanBone[] group, float share, Vector3 goal, Transform eyeBone)
    {
        if (share <= 0f) return;
        int count = 0;
        foreach (var b in group) if (rig!.bones[(int)b]) count++;
        if (count == 0) return;
        float each = share / count;
        int done = 0;
        foreach (var b in group)
        {
            var t = rig!.bones[(int)b];
            if (!t) continue;
            float f = each / (1f - done * each);
            done++;
            Vector3 facing = Vector3.Transform(lookForward, eyeBone.rotation);
            var turn = Quat.FromToRotation(facing, goal - eyeBone.position);
            t!.rotation = Quaternion.Slerp(Quaternion.Identity, turn, Mathf.Clamp01(f)) * t.rotation;
        }
    }
}
