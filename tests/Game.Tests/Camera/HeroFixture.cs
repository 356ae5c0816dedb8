using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.HeroCamera;

/// <summary>
/// A stand-in for the player: a capsule body with a character record, a model with an animator
/// over a small humanoid rig and its aiming hook, and the camera rig following it.
/// Nothing drives the character but <see cref="Driver"/>, which does what the character's frame
/// tick does for the hook.
/// </summary>
internal sealed class HeroFixture
{
    public readonly GameObject player, model;
    public readonly StatesManager states;
    public readonly InputHandler input;
    public readonly Animator anim;
    public readonly AnimatorHook hook;
    public readonly CameraHandler cam;

    /// <param name="initHook">False: the hook sits on the model as if placed in advance, not initialised.</param>
    public HeroFixture(bool initHook = true)
    {
        // The game manager's flags are static and outlive a test world.
        GameManager.canCheckObstcl = true;
        GameManager.driving = false;
        // Playing on foot: the cursor is captured, so the mouse looks around.
        Input.cursorLocked = true;
        player = new GameObject("Player") { layer = Layers.Player, tag = "GG" };
        player.AddComponent<CapsuleCollider>(c => { c.height = 1.8f; c.radius = 0.3f; c.center = new Vector3(0, 0.9f, 0); });
        model = new GameObject("Model", player.transform);
        BuildRig(model.transform);
        var controller = new AnimatorController("hero");
        controller.AddLayer("Base", iKPass: true).AddState("Idle");
        anim = model.AddComponent<Animator>(a => a.controller = controller);
        states = player.AddComponent<StatesManager>(s => { s.anim = anim; s.activeModel = model; s.mTransform = player.transform; });
        hook = model.AddComponent<AnimatorHook>();
        if (initHook) hook.Init(states);
        states.a_hook = hook;
        player.AddComponent<Driver>(d => d.states = states);

        // The input handler only hands the character to the camera here; it must not run.
        var holder = new GameObject("Input");
        holder.SetActive(false);
        input = holder.AddComponent<InputHandler>(i => i.states = states);
        cam = CameraRig.Build();
        cam.Init(input);
    }

    public Transform Bone(HumanBone b) => anim.GetBoneTransform(b)!;

    /// <summary>Puts a weapon in the right hand, with a grip for the left hand unless told otherwise.</summary>
    public RuntimeWeapon Equip(WeaponType type, int id = 1, bool grip = true, float fireRate = 0.3f)
    {
        var w = new Weapon
        {
            id = id,
            weaponType = type,
            fireRate = fireRate,
            m_h_ik = new IKPositions(new Vector3(0f, -0.05f, 0.35f), Vector3.Zero),
            recoilZ = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, -0.08f), new Keyframe(1f, 0f)),
            recoilY = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0.1f), new Keyframe(1f, 0f)),
        };
        var instance = GameObject.Create("Weapon", Bone(HumanBone.RightHand), Vector3.Zero);
        var weaponHook = instance.AddComponent<WeaponHook>();
        if (grip) weaponHook.leftHandIK = GameObject.Create("Grip", instance.transform, new Vector3(-0.15f, 0f, 0.05f)).transform;
        var rw = new RuntimeWeapon { w_actual = w, m_instance = instance, w_hook = weaponHook, curAmmo = 10 };
        states.curWeapon = rw;
        hook.EquipWeapon(rw);
        return rw;
    }

    /// <summary>Aims (or not) at a point 15 units away at chest height, turned from the character's facing by yaw degrees.</summary>
    public void Aim(bool aiming, float yaw = 0f)
    {
        states.states.isAiming = aiming;
        var dir = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yaw, 0f) * player.transform.rotation);
        states.inp.aimPosition = player.transform.position + 15f * dir;
    }

    /// <summary>Hips at 1 m, arms hanging from shoulders at 1.55 m, every bind rotation identity.</summary>
    private static void BuildRig(Transform root)
    {
        var hips = Bone("Hips", root, 0, 1f, 0);
        var spine = Bone("Spine", hips, 0, 0.15f, 0);
        var chest = Bone("Chest", spine, 0, 0.2f, 0);
        var neck = Bone("Neck", chest, 0, 0.25f, 0);
        Bone("Head", neck, 0, 0.1f, 0);
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = Bone(side + "UpperArm", chest, 0.2f * s, 0.2f, 0);
            var lowerArm = Bone(side + "LowerArm", upperArm, 0, -0.3f, 0);
            Bone(side + "Hand", lowerArm, 0, -0.25f, 0);
            var upperLeg = Bone(side + "UpperLeg", hips, 0.1f * s, -0.05f, 0);
            var lowerLeg = Bone(side + "LowerLeg", upperLeg, 0, -0.45f, 0);
            Bone(side + "Foot", lowerLeg, 0, -0.45f, 0);
        }
    }

    private static Transform Bone(string name, Transform parent, float x, float y, float z) =>
        GameObject.Create(name, parent, new Vector3(x, y, z)).transform;
}

/// <summary>The part of the character's frame tick the hook relies on: the tick's time and the recoil step.</summary>
internal sealed class Driver : Component
{
    public StatesManager? states;

    protected override void Update()
    {
        states!.delta = GameTime.deltaTime;
        states.a_hook?.Tick();
    }
}
