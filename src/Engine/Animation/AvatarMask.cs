namespace OutbreakCity.Engine;

/// <summary>The bones a layer may move (an upper-body layer leaves the legs to the base layer).</summary>
public sealed class AvatarMask
{
    internal uint bits;

    public AvatarMask(params HumanBone[] bones)
    {
        foreach (var b in bones) Set(b, true);
    }

    public static AvatarMask All => new() { bits = (1u << Pose.boneCount) - 1 };

    /// <summary>Spine, chest, neck, head and both arms.</summary>
    public static AvatarMask UpperBody => new(HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);

    /// <summary>Hips and both legs.</summary>
    public static AvatarMask LowerBody => new(HumanBone.Hips,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);

    public bool Contains(HumanBone bone) => (bits & (1u << (int)bone)) != 0;

    public AvatarMask Set(HumanBone bone, bool included)
    {
        if ((uint)bone >= Pose.boneCount) throw new ArgumentOutOfRangeException(nameof(bone), $"{bone} is not a bone of the rig.");
        if (included) bits |= 1u << (int)bone; else bits &= ~(1u << (int)bone);
        return this;
    }
}
