using System.Numerics;

namespace OutbreakCity.Engine;

// Look-at and two-bone limb IK, applied after the OnAnimatorIK callbacks of a layer.
public sealed partial class Animator
{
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
    private readonly Transform?[] lookChain = new Transform?[4];
    /// <summary>That bone's facing in its own axes: the character's forward in the bind pose.</summary>
    private Vector3 lookForward = Vector3.UnitZ;

    private void EnsureRig()
    {
        if (rig is null) { rig = Avatar.FromHierarchy(transform); rigFound = true; }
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
                SolveTwoBone(upper!, mid!, end!, goal.position, goal.positionWeight, transform.TransformDirection(hint));
            if (goal.rotationWeight > 0f)
                end!.rotation = Quaternion.Slerp(end.rotation, goal.rotation, goal.rotationWeight);
        }
    }

    /// <summary>
    /// Moves the end of upper-mid-end by weight towards goal: onto it, or as near as the limb
    /// reaches, pointing at it. The joint bends in the plane the animation bends it in, nudged by
    /// the hint so a straight limb bends naturally. Reads the limb once and writes each bone once.
    /// </summary>
    internal static void SolveTwoBone(Transform upper, Transform mid, Transform end, Vector3 goal, float weight, Vector3 hint)
    {
        Vector3 a = upper.position, b = mid.position, c = end.position;
        Vector3 toTarget = Vector3.Lerp(c, goal, weight) - a;
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c), d = toTarget.Length();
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
        var swingUpper = Quat.FromToRotation(b - a, joint - a);
        Quaternion upperRotation = swingUpper * upper.rotation, midRotation = swingUpper * mid.rotation;
        Vector3 endAfter = a + Vector3.Transform(c - a, swingUpper);
        var swingMid = Quat.FromToRotation(endAfter - joint, a + dir * d - joint);
        upper.rotation = upperRotation;
        mid.rotation = swingMid * midRotation;
    }

    /// <summary>
    /// Turns spine and chest (sharing bodyWeight), then neck and head (sharing headWeight of what is
    /// left) so the look bone faces the point; weight scales the whole turn, clampWeight limits it.
    /// The chain is read once, turned in these local copies, and written once.
    /// </summary>
    private void ApplyLookAt()
    {
        Span<Vector3> pos = stackalloc Vector3[4];
        Span<Quaternion> rot = stackalloc Quaternion[4];
        Span<int> group = stackalloc int[4];
        Span<int> groupSize = stackalloc int[2];
        int n = 0;
        for (int b = (int)HumanBone.Spine; b <= (int)HumanBone.Head; b++)
        {
            var t = rig!.bones[b];
            if (!t) continue;
            lookChain[n] = t;
            pos[n] = t!.position;
            rot[n] = t.rotation;
            group[n] = b < (int)HumanBone.Neck ? 0 : 1;
            groupSize[group[n]]++;
            n++;
        }
        if (n == 0) return;
        int eye = n - 1;          // the look bone: the last of the chain
        Vector3 toPoint = lookAtPosition - pos[eye];
        float dist = toPoint.Length();
        if (dist < 1e-4f) return;
        Vector3 facing = Vector3.Transform(lookForward, rot[eye]);
        Vector3 want = toPoint / dist;
        float limit = 180f - 90f * lookClampWeight;
        float angle = Vec3.Angle(facing, want);
        if (angle > limit) want = Vec3.Normalize(Vec3.Slerp(facing, want, limit / angle));
        want = Vec3.Normalize(Vec3.Slerp(facing, want, lookWeight));
        Vector3 goal = pos[eye] + want * dist;

        // Each bone takes an equal share of its group's weight of the turn still left.
        Span<int> done = stackalloc int[2];
        for (int i = 0; i < n; i++)
        {
            int g = group[i];
            float each = (g == 0 ? lookBodyWeight : lookHeadWeight) / groupSize[g];
            float f = Mathf.Clamp01(each / (1f - done[g] * each));
            done[g]++;
            if (f <= 0f) continue;
            facing = Vector3.Transform(lookForward, rot[eye]);
            var turn = Quaternion.Slerp(Quaternion.Identity, Quat.FromToRotation(facing, goal - pos[eye]), f);
            for (int k = i; k < n; k++)
            {
                rot[k] = turn * rot[k];
                if (k > i) pos[k] = pos[i] + Vector3.Transform(pos[k] - pos[i], turn);
            }
        }
        for (int i = 0; i < n; i++) lookChain[i]!.rotation = rot[i];
    }
}
