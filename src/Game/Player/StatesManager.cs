/*
 * Keeps one character's state, which the weapon, punch and ragdoll methods change directly, and
 * raises its events. Init_WeaponManager must run before shooting, since it puts startWeaponID in
 * hand as curWeapon. SetupRagdoll gathers the ragdoll lists during life, and EnableRagdoolActual
 * switches on what they hold at death.
 */
using System.Numerics;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Player;

/// <summary>
/// The character shared by the player, humans and zombies: body, animator, health and armour,
/// weapons, state flags and the per-tick input its driver writes.
/// </summary>
public sealed partial class StatesManager : Component
{
    public ResourcesManager? r_manager;
    public ControllerStats stats = new();
    public ControllerStates states = new();
    public InputVariables inp = new();
    public HashContainer hashAnim = new();
    public RuntimeReferences? runtime;
    public GameObject? shadow;
    public event ShootDelegate? shootEvent;
    public event DeathDelegate? deathEvent;
    public event HitDelegate? hitEvent;
    public Animator? anim;
    public GameObject? activeModel;
    public GameObject? root;
    public Transform? pelColPos;
    /// <summary>
    /// Zero offsetPelPos means nothing is recorded yet: SetupPelvis then stores the collider's
    /// pose, and later calls restore it.
    /// </summary>
    public Vector3 offsetPelPos, offsetPelRot;
    public AnimatorHook? a_hook;
    public Rigidbody? rigid;
    public Collider? controllerCollider;
    public IZombieController? aiManager;
    public AudioSource? source;
    public ParticleSystem? flameParticle;
    public readonly List<Collider> ragdollColliders = new();
    /// <summary>
    /// Leaves out rigid, the living body; when empty, the model is laid down instead, unless an AI
    /// has root.
    /// </summary>
    public readonly List<Rigidbody> ragdollRigids = new();
    public int ignoreLayers;
    public int ignorePlayerLayers;
    public int ignoreEnemiesLayers;
    public Transform? mTransform;
    public CharState curState = CharState.normal;
    public float delta;
    /// <summary>
    /// TakeInHand sets this after the old weapon is hidden; while null, shooting, punching and
    /// reloading do nothing.
    /// </summary>
    public RuntimeWeapon? curWeapon;
    public int startWeaponID;
    public int maxHealth = 100;
    public int curHealth = 100;
    public int maxArmor = 50;
    public int curArmor;
    public bool isAI;
    public bool godMod;
    public bool crouch;
    public float m_height;
    public Vector3 m_center;
    public CapsuleCollider? cc;
    public List<AudioClip> footstepAudio = new(), hitAudio = new(), screamAudio = new(), deathAudio = new(), flameAudio = new();
    public float rT;
    public float timeInteraction;
    /// <summary>
    /// Time since the last blow, added up by Punch: at 0.04 a call it reaches 0.12 after three, and
    /// the fourth lowers the punch bool.
    /// </summary>
    public float a;
    public bool flame;
    public int fl;
    public bool isFalling;
    public float fallPos;
    public bool ground;
    public float lastFoot;

    internal void RaiseShoot(Transform target, Transform? point, bool getHit) => shootEvent?.Invoke(target, point, getHit);

    /// <summary>How far a gunshot and the flame-thrower's roar are heard, in units.</summary>
    public const float ShotLoudness = 60f, FlameLoudness = 20f;

    /// <summary>
    /// Sent for thrown projectiles too, before any hit is worked out.
    /// </summary>
    private void PublishShot(float loudness) =>
        GameSession.current.facts.Publish(new ShotFired(transform.position, loudness, !isAI, gameObject));
    /// <summary>
    /// In DeathInVehicle, listeners run with isDead already set and the ragdoll step done.
    /// </summary>
    internal void RaiseDeath(bool fromGG) => deathEvent?.Invoke(fromGG);
    internal void RaiseHit(int weapID) => hitEvent?.Invoke(weapID);
}
