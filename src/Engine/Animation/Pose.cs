using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// What a clip says about the rig at one moment: for some bones a rotation, for some an offset of
/// position. Both are relative to the bind pose: the bone's local rotation becomes
/// bind × rotation (the rotation is in the bone's own bind axes) and its local position becomes
/// bind position + offset (in the parent's axes). Bones the pose does not name stay at bind.
/// </summary>
public sealed class Pose
{
    public const int boneCount = 17;

    internal readonly Quaternion[] rotations = new Quaternion[boneCount];
    internal readonly Vector3[] positions = new Vector3[boneCount];
    internal uint rotationMask, positionMask;

    public void SetRotation(HumanBone bone, Quaternion rotation)
    {
        int i = Index(bone);
        rotations[i] = rotation;
        rotationMask |= 1u << i;
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public void SetRotation(HumanBone bone, float x, float y, float z) => SetRotation(bone, Quat.Euler(x, y, z));

    public void SetPosition(HumanBone bone, Vector3 offset)
    {
        int i = Index(bone);
        positions[i] = offset;
        positionMask |= 1u << i;
    }

    public bool TryGetRotation(HumanBone bone, out Quaternion rotation)
    {
        int i = Index(bone);
        bool has = (rotationMask & (1u << i)) != 0;
        rotation = has ? rotations[i] : Quaternion.Identity;
        return has;
    }

    public bool TryGetPosition(HumanBone bone, out Vector3 offset)
    {
        int i = Index(bone);
        bool has = (positionMask & (1u << i)) != 0;
        offset = has ? positions[i] : Vector3.Zero;
        return has;
    }

    public void Clear() { rotationMask = 0; positionMask = 0; }

    internal void CopyFrom(Pose other)
    {
        Array.Copy(other.rotations, rotations, boneCount);
        Array.Copy(other.positions, positions, boneCount);
        rotationMask = other.rotationMask;
        positionMask = other.positionMask;
    }

    /// <summary>into = a blended towards b by t; a bone missing on one side counts as bind. into may be a.</summary>
    internal static void Blend(Pose a, Pose b, float t, Pose into)
    {
        uint rm = a.rotationMask | b.rotationMask, pm = a.positionMask | b.positionMask;
        for (int i = 0; i < boneCount; i++)
        {
            uint bit = 1u << i;
            if ((rm & bit) != 0)
            {
                var qa = (a.rotationMask & bit) != 0 ? a.rotations[i] : Quaternion.Identity;
                var qb = (b.rotationMask & bit) != 0 ? b.rotations[i] : Quaternion.Identity;
                into.rotations[i] = Quaternion.Lerp(qa, qb, t);
            }
            if ((pm & bit) != 0)
            {
                var pa = (a.positionMask & bit) != 0 ? a.positions[i] : Vector3.Zero;
                var pb = (b.positionMask & bit) != 0 ? b.positions[i] : Vector3.Zero;
                into.positions[i] = Vector3.Lerp(pa, pb, t);
            }
        }
        into.rotationMask = rm;
        into.positionMask = pm;
    }

    /// <summary>A layer laid over this pose: the bones the layer animates, within the mask, move towards it by weight.</summary>
    internal void Overlay(Pose layer, uint mask, float weight)
    {
        uint rm = layer.rotationMask & mask, pm = layer.positionMask & mask;
        if (weight >= 1f)
        {
            for (int i = 0; i < boneCount; i++)
            {
                uint bit = 1u << i;
                if ((rm & bit) != 0) rotations[i] = layer.rotations[i];
                if ((pm & bit) != 0) positions[i] = layer.positions[i];
            }
        }
        else
        {
            for (int i = 0; i < boneCount; i++)
            {
                uint bit = 1u << i;
                if ((rm & bit) != 0)
                    rotations[i] = Quaternion.Lerp((rotationMask & bit) != 0 ? rotations[i] : Quaternion.Identity, layer.rotations[i], weight);
                if ((pm & bit) != 0)
                    positions[i] = Vector3.Lerp((positionMask & bit) != 0 ? positions[i] : Vector3.Zero, layer.positions[i], weight);
            }
        }
        rotationMask |= rm;
        positionMask |= pm;
    }

    private static int Index(HumanBone bone)
    {
        int i = (int)bone;
        if ((uint)i >= boneCount) throw new ArgumentOutOfRangeException(nameof(bone), $"{bone} is not a bone of the rig.");
        return i;
    }
}
