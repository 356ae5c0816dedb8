using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Content.Characters;

/// <summary>
/// Adds the ragdoll to a character model: a body and collider on each main limb, joined to the
/// limb above it with a swing cone and a twist range. The parts start switched off (bodies disabled
/// and kinematic, colliders disabled triggers, joints off): a living character costs the physics
/// nothing for them, and a death switches them on where the animation left the limbs.
/// </summary>
public static class CharacterRagdoll
{
    /// <summary>Share of the character's mass per part; the rest rides on the bones without bodies.</summary>
    private readonly record struct RagdollPart(HumanBone bone, HumanBone parent, float mass, float swing, float twist);

    private static readonly RagdollPart[] parts =
    [
        new(HumanBone.Hips, HumanBone.Hips, 0.2f, 0f, 0f),
        new(HumanBone.Chest, HumanBone.Hips, 0.22f, 25f, 20f),
        new(HumanBone.Head, HumanBone.Chest, 0.08f, 35f, 40f),
        new(HumanBone.LeftUpperArm, HumanBone.Chest, 0.04f, 80f, 40f),
        new(HumanBone.RightUpperArm, HumanBone.Chest, 0.04f, 80f, 40f),
        new(HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, 0.03f, 60f, 20f),
        new(HumanBone.RightLowerArm, HumanBone.RightUpperArm, 0.03f, 60f, 20f),
        new(HumanBone.LeftUpperLeg, HumanBone.Hips, 0.1f, 50f, 20f),
        new(HumanBone.RightUpperLeg, HumanBone.Hips, 0.1f, 50f, 20f),
        new(HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, 0.08f, 55f, 10f),
        new(HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, 0.08f, 55f, 10f),
    ];

    /// <summary>Number of parts a model gets.</summary>
    public static int partCount => parts.Length;

    /// <summary>Builds the parts on the model's rig (its animator's avatar); the pelvis part's transform is returned.</summary>
    public static Transform? Build(GameObject model, float totalMass = CharacterTemplates.Mass)
    {
        var avatar = model.GetComponent<Animator>()?.avatar;
        if (avatar is null) return null;
        var bodies = new Dictionary<HumanBone, Rigidbody>();
        foreach (var p in parts)
        {
            var bone = avatar[p.bone];
            if (bone is null) continue;
            var go = bone.gameObject;
            var rb = go.AddComponent<Rigidbody>(r =>
            {
                r.mass = totalMass * p.mass;
                r.isKinematic = true;
                r.drag = 1f;
                r.angularDrag = 2f;
                r.enabled = false;
            });
            AddCollider(go, p.bone);
            bodies[p.bone] = rb;
            if (p.bone != p.parent && bodies.TryGetValue(p.parent, out var parentBody))
            {
                go.AddComponent<Joint>(j =>
                {
                    j.enabled = false;
                    j.connectedBody = parentBody;
                    j.anchor = Vector3.Zero;
                    j.axis = Down(p.bone) ? -Vector3.UnitY : Vector3.UnitY;
                    j.swingLimit = p.swing;
                    j.lowTwistLimit = -p.twist;
                    j.highTwistLimit = p.twist;
                });
            }
        }
        return avatar[HumanBone.Hips];
    }

    private static bool Down(HumanBone b) => b is HumanBone.LeftUpperArm or HumanBone.RightUpperArm or HumanBone.LeftLowerArm
        or HumanBone.RightLowerArm or HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg;

    private static void AddCollider(GameObject go, HumanBone bone)
    {
        Collider c = bone switch
        {
            HumanBone.Hips => go.AddComponent<BoxCollider>(b => { b.size = new Vector3(0.32f, 0.2f, 0.2f); b.center = new Vector3(0f, 0.02f, 0f); }),
            HumanBone.Chest => go.AddComponent<BoxCollider>(b => { b.size = new Vector3(0.36f, 0.34f, 0.22f); b.center = new Vector3(0f, 0.1f, 0f); }),
            HumanBone.Head => go.AddComponent<BoxCollider>(b => { b.size = new Vector3(0.2f, 0.24f, 0.22f); b.center = new Vector3(0f, 0.11f, 0.01f); }),
            HumanBone.LeftUpperArm or HumanBone.RightUpperArm => Limb(go, CharacterRig.upperArm, 0.055f),
            HumanBone.LeftLowerArm or HumanBone.RightLowerArm => Limb(go, CharacterRig.lowerArm + 0.08f, 0.05f),
            HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => Limb(go, CharacterRig.upperLeg, 0.08f),
            _ => Limb(go, CharacterRig.lowerLeg + 0.06f, 0.065f),
        };
        c.enabled = false;
        c.isTrigger = true;
    }

    /// <summary>A capsule hanging down the bone from its joint.</summary>
    private static CapsuleCollider Limb(GameObject go, float length, float radius) => go.AddComponent<CapsuleCollider>(c =>
    {
        c.direction = 1;
        c.radius = radius;
        c.height = length;
        c.center = new Vector3(0f, -length / 2f, 0f);
    });
}
