using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Content.Characters;

/// <summary>
/// The character templates: a root with the character component and its designer values, body,
/// capsule and voice, the model, and the "Sprites" blob shadow.
/// </summary>
public static class CharacterTemplates
{
    public const int PlayerLayer = Layers.Player, CharacterLayer = Layers.Characters;
    public const string PlayerTag = "GG";
    public const float Height = 1.8f, Radius = 0.3f, Mass = 70f;
    public const float ShadowCullDistance = 50f;

    private static Mesh? shadowMesh;
    private static Material? shadowMaterial;

    /// <summary>The player: character, input, outfit 0.</summary>
    public static readonly Prefab Player = new("Player", root =>
    {
        root.tag = PlayerTag;
        Character(root, CharacterLook.Player(0), PlayerLayer, new ControllerStats(), isAI: false);
        root.AddComponent<InputHandler>();
    });

    public static Prefab Human(int seed) => new("Human", root =>
        Character(root, CharacterLook.Human(seed), CharacterLayer, new ControllerStats(), isAI: true));

    public static Prefab Police(int seed) => new("Police", root =>
        Character(root, CharacterLook.Police(seed), CharacterLayer, new ControllerStats(), isAI: true));

    /// <summary>Zombies shamble slower than people walk.</summary>
    public static Prefab Zombie(int seed) => new("Zombie", root =>
        Character(root, CharacterLook.Zombie(seed), CharacterLayer,
            new ControllerStats { moveSpeed = 3f, sprintSpeed = 4.2f, crounhSpeed = 1.5f, aimSpeed = 1.5f, rotateSpeed = 5f }, isAI: true));

    private static void Character(GameObject root, CharacterLook look, int layer, ControllerStats stats, bool isAI)
    {
        root.layer = layer;
        var kind = look.kind;
        var body = root.AddComponent<Rigidbody>(r =>
        {
            r.mass = Mass;
            r.freezeRotation = true;
        });
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.height = Height;
            c.radius = Radius;
            c.center = new Vector3(0f, Height / 2f, 0f);
            // The body sets its own ground speed; friction would only drag it along walls and kerbs.
            c.friction = 0f;
        });
        var source = root.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.spatialBlend = 1f;
            s.minDistance = 2f;
            s.maxDistance = 40f;
        });
        var model = CharacterModels.Build(look, root.transform);
        var pelvis = CharacterRagdoll.Build(model);
        var sprites = Shadow(root.transform);
        root.AddComponent<StatesManager>(s =>
        {
            s.stats = stats;
            s.isAI = isAI;
            s.maxHealth = 100;
            s.curHealth = 100;
            s.startWeaponID = 0;
            s.rigid = body;
            s.source = source;
            s.activeModel = model;
            s.pelColPos = pelvis;
            s.anim = model.GetComponent<Animator>();
            s.shadow = sprites;
            s.footstepAudio.AddRange(CharacterSounds.Footsteps("street"));
            s.hitAudio.AddRange(CharacterSounds.Hurt(kind));
            s.screamAudio.AddRange(CharacterSounds.Screams(kind));
            s.deathAudio.AddRange(CharacterSounds.Deaths(kind));
        });
        SetLayer(root.transform, layer);
    }

    /// <summary>A soft dark disc just above the ground, drawn without light.</summary>
    private static GameObject Shadow(Transform parent)
    {
        var go = GameObject.Create("Sprites", parent, new Vector3(0f, 0.02f, 0f));
        var r = go.AddComponent<MeshRenderer>();
        r.castShadows = false;
        // A dark disc this small is lost in the distance: a crowd far off costs no draws for it.
        r.cullDistance = ShadowCullDistance;
        r.mesh = shadowMesh ??= BuildShadow();
        r.material = shadowMaterial ??= new Material(new Color(0f, 0f, 0f, 0.42f), "Blob Shadow") { unlit = true, blend = BlendMode.Transparent };
        return go;
    }

    private static Mesh BuildShadow()
    {
        var b = new MeshBuilder("blob shadow");
        const int Sides = 12;
        Span<Vector3> ring = stackalloc Vector3[Sides];
        // Clockwise seen from above (angles grow from +z towards +x), so the disc faces up.
        for (int i = 0; i < Sides; i++)
        {
            float a = i * MathF.Tau / Sides;
            ring[i] = new Vector3(MathF.Sin(a) * 0.42f, 0f, MathF.Cos(a) * 0.42f);
        }
        b.AddConvexPolygon(ring, Color.white);
        return b.ToMesh();
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
