using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// The rig of one character: which transform is which bone, and each bone's bind pose (its local
/// pose when it was mapped), which clips are relative to.
/// </summary>
public sealed class Avatar
{
    internal readonly Transform?[] bones = new Transform?[Pose.boneCount];
    internal readonly Quaternion[] bindRotations = new Quaternion[Pose.boneCount];
    internal readonly Vector3[] bindPositions = new Vector3[Pose.boneCount];

    /// <summary>Bumped on every change, so animators using the avatar bind again.</summary>
    internal int version;

    public Transform? this[HumanBone bone]
    {
        get => bones[Index(bone)];
        set => Set(bone, value);
    }

    public int mappedCount
    {
        get
        {
            int n = 0;
            foreach (var b in bones) if (b is not null) n++;
            return n;
        }
    }

    /// <summary>Maps a bone to a transform (null unmaps it) and takes its current local pose as the bind pose.</summary>
    public Avatar Set(HumanBone bone, Transform? transform)
    {
        int i = Index(bone);
        bones[i] = transform;
        if (transform is not null)
        {
            bindRotations[i] = transform.localRotation;
            bindPositions[i] = transform.localPosition;
        }
        version++;
        return this;
    }

    /// <summary>Takes the bones' current local poses as the bind pose (after moving the rig into its rest pose).</summary>
    public void CaptureBindPose()
    {
        for (int i = 0; i < Pose.boneCount; i++)
        {
            var t = bones[i];
            if (t is null) continue;
            bindRotations[i] = t.localRotation;
            bindPositions[i] = t.localPosition;
        }
        version++;
    }

    /// <summary>Puts every mapped bone back into its bind pose.</summary>
    public void RestoreBindPose()
    {
        for (int i = 0; i < Pose.boneCount; i++)
        {
            var t = bones[i];
            if (t) t!.SetLocalPositionAndRotation(bindPositions[i], bindRotations[i]);
        }
    }

    /// <summary>
    /// Maps the descendants of root by name: the bone's own name ("RightUpperArm") always works;
    /// common spellings such as "Pelvis", "upperarm_r", "L_Thigh" or "ForeArm.L" too. The first
    /// match in depth-first order wins.
    /// </summary>
    public static Avatar FromHierarchy(Transform root)
    {
        var avatar = new Avatar();
        Visit(root, avatar);
        return avatar;
    }

    private static void Visit(Transform t, Avatar avatar)
    {
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            var bone = Recognise(c.gameObject.name);
            if (bone is HumanBone b && avatar.bones[(int)b] is null) avatar.Set(b, c);
            Visit(c, avatar);
        }
    }

    private static readonly (HumanBone bone, string[] names)[] centre =
    [
        (HumanBone.Hips, ["hips", "pelvis", "hip"]),
        (HumanBone.Spine, ["spine", "abdomen", "lowerspine", "spine0", "spine01"]),
        (HumanBone.Chest, ["chest", "upperchest", "spine1", "spine2", "upperspine", "torso"]),
        (HumanBone.Neck, ["neck"]),
        (HumanBone.Head, ["head"]),
    ];

    // Left bone of each limb part; the right one follows it in the enumeration by the same offset.
    private static readonly (HumanBone left, string[] names)[] limbs =
    [
        (HumanBone.LeftUpperArm, ["upperarm", "arm"]),
        (HumanBone.LeftLowerArm, ["lowerarm", "forearm", "elbow"]),
        (HumanBone.LeftHand, ["hand", "wrist"]),
        (HumanBone.LeftUpperLeg, ["upperleg", "thigh", "upleg"]),
        (HumanBone.LeftLowerLeg, ["lowerleg", "calf", "shin", "leg", "knee"]),
        (HumanBone.LeftFoot, ["foot", "ankle"]),
    ];

    internal static HumanBone? Recognise(string name)
    {
        Span<char> buffer = stackalloc char[64];
        int n = 0;
        foreach (char ch in name)
        {
            if (!char.IsLetterOrDigit(ch)) continue;
            if (n == buffer.Length) return null;
            buffer[n++] = char.ToLowerInvariant(ch);
        }
        ReadOnlySpan<char> s = buffer[..n];
        foreach (var (bone, names) in centre)
            foreach (var candidate in names)
                if (s.SequenceEqual(candidate)) return bone;
        foreach (var (left, names) in limbs)
            foreach (var candidate in names)
            {
                if (IsSided(s, candidate, "left", "l")) return left;
                if (IsSided(s, candidate, "right", "r")) return left + (HumanBone.RightUpperArm - HumanBone.LeftUpperArm);
            }
        return null;
    }

    private static bool IsSided(ReadOnlySpan<char> s, string part, string word, string letter) =>
        Matches(s, word, part) || Matches(s, letter, part) || Matches(s, part, word) || Matches(s, part, letter);

    private static bool Matches(ReadOnlySpan<char> s, string a, string b) =>
        s.Length == a.Length + b.Length && s.StartsWith(a) && s.EndsWith(b);

    private static int Index(HumanBone bone)
    {
        int i = (int)bone;
        if ((uint)i >= Pose.boneCount) throw new ArgumentOutOfRangeException(nameof(bone), $"{bone} is not a bone of the rig.");
        return i;
    }
}
