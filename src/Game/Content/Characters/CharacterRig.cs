using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Content.Characters;

/// <summary>
/// The humanoid skeleton every character shares: about 1.8 units tall, standing on y = 0 at its
/// object's origin, facing +z, arms hanging, every bind rotation identity (so clip angles are plain
/// Euler angles in the character's axes: +x pitches a limb backwards, +y turns right).
/// </summary>
public static class CharacterRig
{
    // Bone offsets from their parents.
    public static readonly Vector3 hips = new(0f, 0.94f, 0f);
    public static readonly Vector3 spine = new(0f, 0.10f, 0f);
    public static readonly Vector3 chest = new(0f, 0.18f, 0f);
    public static readonly Vector3 neck = new(0f, 0.26f, 0f);
    public static readonly Vector3 head = new(0f, 0.08f, 0f);
    public const float shoulderX = 0.23f, shoulderY = 0.22f;
    public const float upperArm = 0.28f, lowerArm = 0.25f;
    public const float hipX = 0.1f, hipY = -0.04f;
    public const float upperLeg = 0.41f, lowerLeg = 0.40f;

    /// <summary>Height of the ankle joint above the sole.</summary>
    public const float ankleHeight = hipsHeight + hipY - upperLeg - lowerLeg;
    public const float hipsHeight = 0.94f;
    public const float legLength = upperLeg + lowerLeg;
    /// <summary>How far the sole reaches ahead of and behind the ankle.</summary>
    public const float footToe = 0.19f, footHeel = 0.07f;

    /// <summary>Builds the bone objects under root and maps them to the rig's bones.</summary>
    public static Avatar Build(Transform root)
    {
        var avatar = new Avatar();
        var hipsT = Bone(avatar, HumanBone.Hips, root, hips);
        var spineT = Bone(avatar, HumanBone.Spine, hipsT, spine);
        var chestT = Bone(avatar, HumanBone.Chest, spineT, chest);
        var neckT = Bone(avatar, HumanBone.Neck, chestT, neck);
        Bone(avatar, HumanBone.Head, neckT, head);
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? -1f : 1f;
            var arm = Bone(avatar, side == 0 ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, chestT, new Vector3(shoulderX * s, shoulderY, 0f));
            var fore = Bone(avatar, side == 0 ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, arm, new Vector3(0f, -upperArm, 0f));
            Bone(avatar, side == 0 ? HumanBone.LeftHand : HumanBone.RightHand, fore, new Vector3(0f, -lowerArm, 0f));
            var thigh = Bone(avatar, side == 0 ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hipsT, new Vector3(hipX * s, hipY, 0f));
            var shin = Bone(avatar, side == 0 ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, thigh, new Vector3(0f, -upperLeg, 0f));
            Bone(avatar, side == 0 ? HumanBone.LeftFoot : HumanBone.RightFoot, shin, new Vector3(0f, -lowerLeg, 0f));
        }
        return avatar;
    }

    private static Transform Bone(Avatar avatar, HumanBone bone, Transform parent, Vector3 offset)
    {
        // Hips and Pelvis share a value; name it once and for all.
        var t = GameObject.Create(bone == HumanBone.Hips ? "Hips" : bone.ToString(), parent, offset).transform;
        avatar.Set(bone, t);
        return t;
    }
}
