using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Player;

/// <summary>
/// A small world for the character: a big static ground box and a capsule character with a rig
/// of empty bones, an animator whose controller has every parameter the character sets, and an
/// audio source. The player variant carries the input and a player manager.
/// </summary>
internal sealed class TestCharacter
{
    public readonly GameObject go;
    public readonly StatesManager states;
    public readonly Rigidbody body;
    public readonly CapsuleCollider capsule;
    public readonly Animator anim;
    public InputHandler? input;
    public PlayerManager? manager;

    private static AnimatorController? controller;

    public static AnimatorController Controller => controller ??= BuildController();

    private TestCharacter(Vector3 at, bool ai, int startWeapon)
    {
        go = new GameObject(ai ? "AI" : "Player") { tag = ai ? "Untagged" : "GG", layer = ai ? Layers.Characters : Layers.Player };
        go.transform.position = at;
        body = go.AddComponent<Rigidbody>(r => { r.mass = 70f; r.freezeRotation = true; });
        capsule = go.AddComponent<CapsuleCollider>(c => { c.height = 1.8f; c.radius = 0.3f; c.center = new Vector3(0f, 0.9f, 0f); });
        go.AddComponent<AudioSource>(s => s.playOnAwake = false);
        var model = new GameObject("Model", go.transform);
        var chest = Bone("Chest", Bone("Spine", Bone("Hips", model.transform, 0, 1f, 0), 0, 0.15f, 0), 0, 0.2f, 0);
        Bone("RightHand", Bone("RightLowerArm", Bone("RightUpperArm", chest, 0.2f, 0.2f, 0), 0, -0.3f, 0), 0, -0.25f, 0);
        anim = model.AddComponent<Animator>(a => a.controller = Controller);
        GameObject.Create("Sprites", go.transform, new Vector3(0f, 0.02f, 0f));
        states = go.AddComponent<StatesManager>(s => { s.isAI = ai; s.startWeaponID = startWeapon; });
    }

    /// <summary>The player on the ground at <paramref name="at"/>, started by its input on the first frame.</summary>
    public static TestCharacter Player(Vector3 at, int startWeapon = WeaponCatalog.FistsId, bool withManager = true)
    {
        var c = new TestCharacter(at, false, startWeapon);
        if (withManager) c.manager = new GameObject("PlayerManager").AddComponent<PlayerManager>(m => m.states = c.states);
        c.input = c.go.AddComponent<InputHandler>(i => { i.states = c.states; i.p_manager = c.manager; });
        return c;
    }

    /// <summary>An AI character, started at once; a driver moves it when asked.</summary>
    public static TestCharacter AI(Vector3 at, int startWeapon = WeaponCatalog.FistsId)
    {
        var c = new TestCharacter(at, true, startWeapon);
        c.states.Init();
        return c;
    }

    public static void Ground(float size = 400f)
    {
        var g = GameObject.Create("Ground", null, new Vector3(0f, -0.5f, 0f));
        g.AddComponent<BoxCollider>(b => b.size = new Vector3(size, 1f, size));
    }

    public Vector3 position => go.transform.position;

    public static float Horizontal(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static Transform Bone(string name, Transform parent, float x, float y, float z) =>
        GameObject.Create(name, parent, new Vector3(x, y, z)).transform;

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Test character");
        foreach (var f in new[] { "vertical", "horizontal", "damageRandom", "deathRandom", "punchRandom" }) c.AddFloat(f);
        foreach (var b in new[] { "crouch", "aiming", "sprint", "punch", "Flame", "Falling" }) c.AddBool(b);
        c.AddInt("weaponType");
        c.AddTrigger("damage");
        c.AddTrigger("death");
        var layer = c.AddLayer("Base");
        // One stride a second: footsteps at 0.1 and 0.6 of it.
        layer.AddState("Locomotion", AnimationClip.Procedural("stride", 1f, true, (_, _) => { }));
        layer.AddState("Rifle Reload", AnimationClip.Procedural("reload", 1.5f, false, (_, _) => { }));
        return c;
    }
}

/// <summary>Drives an AI character the way the AI controllers do: fixed input, one AITick per frame.</summary>
internal sealed class TestDriver : Component
{
    public StatesManager? states;
    public Vector3 direction = Vector3.UnitZ;
    public float moveAmount;

    protected override void Update()
    {
        if (states is null) return;
        states.inp.moveDirection = direction;
        states.inp.moveAmount = moveAmount;
        states.AITick(GameTime.deltaTime);
    }
}
