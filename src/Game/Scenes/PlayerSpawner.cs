/*
 * Assembles the player's object and sets it down at a given point and heading. Create calls
 * StandIn for the body, bones, animator and control components, then places the result, so
 * everything inside StandIn is laid out around the origin with the feet at height 0. The
 * animator's controller is made on first use and shared by later players.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Scenes;

/// <summary>Puts the player's character into the world.</summary>
public static class PlayerSpawner
{
    /// <summary>The player at a point on the ground, facing yaw degrees; its input starts it on the first frame.</summary>
    public static GameObject Create(Vector3 position, float yaw)
    {
        var go = StandIn();
        // Start a hand's breadth up so the capsule never begins inside the kerb it stands on.
        go.transform.SetPositionAndRotation(position + new Vector3(0, 0.05f, 0), Quat.Euler(0, yaw, 0));
        return go;
    }

    // A plain body until the character models land: capsule, bones the camera and hands need, animator.
    private static GameObject StandIn() => Prefab.Build(() =>
    {
        var go = new GameObject("Player") { tag = "GG", layer = Layers.Player };
        go.AddComponent<Rigidbody>(r => { r.mass = 70f; r.freezeRotation = true; });
        // Centre 0.9 with height 1.8 makes the capsule reach from 0 to 1.8, so the object's
        // position is the point between the feet. The box mesh below uses the same centre and
        // height; change them together.
        go.AddComponent<CapsuleCollider>(c => { c.height = 1.8f; c.radius = 0.3f; c.center = new Vector3(0f, 0.9f, 0f); c.friction = 0f; });
        go.AddComponent<AudioSource>(s => s.playOnAwake = false);
        var model = new GameObject("Model", go.transform);
        Transform Bone(string name, Transform parent, float x, float y, float z) => GameObject.Create(name, parent, new Vector3(x, y, z)).transform;
        // The inner calls run first, since each bone needs its parent. Offsets are from the
        // parent: the chest ends up at 1 + 0.15 + 0.2 = 1.35 and the head at 1.7.
        var chest = Bone("Chest", Bone("Spine", Bone("Hips", model.transform, 0, 1f, 0), 0, 0.15f, 0), 0, 0.2f, 0);
        Bone("Head", Bone("Neck", chest, 0, 0.25f, 0), 0, 0.1f, 0);
        Bone("RightHand", Bone("RightLowerArm", Bone("RightUpperArm", chest, 0.2f, 0.2f, 0), 0, -0.3f, 0), 0, -0.25f, 0);
        Bone("LeftHand", Bone("LeftLowerArm", Bone("LeftUpperArm", chest, -0.2f, 0.2f, 0), 0, -0.3f, 0), 0, -0.25f, 0);
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0.9f, 0), new Vector3(0.5f, 1.8f, 0.3f), new Color(0.2f, 0.35f, 0.6f));
        var body = mb.ToMesh();
        model.AddComponent<MeshRenderer>(r => { r.mesh = body; r.material = new Material(Color.white); });
        model.AddComponent<Animator>(a => a.controller = StandInController());
        GameObject.Create("Sprites", go.transform, new Vector3(0f, 0.02f, 0f));
        // These values are set in the callback while the component is being added, and the states
        // are in place before the input handler joins them.
        go.AddComponent<StatesManager>(s => { s.isAI = false; s.startWeaponID = 0; });
        go.AddComponent<InputHandler>();
        return go;
    });

    private static AnimatorController? controller;

    private static AnimatorController StandInController()
    {
        // The field is filled only on the last line, so a build that throws leaves it null and the
        // next call starts afresh.
        if (controller is not null) return controller;
        var c = new AnimatorController("Stand-in character");
        foreach (var f in new[] { "vertical", "horizontal", "damageRandom", "deathRandom", "punchRandom" }) c.AddFloat(f);
        foreach (var b in new[] { "crouch", "aiming", "sprint", "punch", "Flame", "Falling" }) c.AddBool(b);
        c.AddInt("weaponType");
        c.AddTrigger("damage");
        c.AddTrigger("death");
        var layer = c.AddLayer("Base");
        // The clips' callbacks are empty: the states can be entered by name, but they move no
        // bone.
        layer.AddState("Locomotion", AnimationClip.Procedural("stride", 1f, true, (_, _) => { }));
        layer.AddState("Rifle Reload", AnimationClip.Procedural("reload", 1.5f, false, (_, _) => { }));
        return controller = c;
    }
}
