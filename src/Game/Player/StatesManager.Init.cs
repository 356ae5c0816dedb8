using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Player;

public sealed partial class StatesManager
{
    /// <summary>Ground distance covered on foot since start: horizontal movement of every grounded physics step.</summary>
    public float distanceWalked;

    // The standing capsule and the children are looked at on the first start-up only: a later
    // start-up may find the capsule crouched, or the weapons' own particles among the children.
    private bool firstInitDone;
    private Vector3 modelLocalPosition;
    private Quaternion modelLocalRotation = Quaternion.Identity;
    private Vector3 lastStepPosition;
    private bool hasLastStepPosition;

    /// <summary>Start-up; run again on the player's respawn and whenever an AI character is reused.</summary>
    public void Init()
    {
        fl = 0;
        flame = false;
        states.isDead = false;
        states.isAiming = false;
        if (isAI)
        {
            curArmor = 0;
            curHealth = maxHealth;
        }
        crouch = false;
        isFalling = false;
        runtime ??= new RuntimeReferences();
        mTransform = transform;
        hasLastStepPosition = false;

        if (activeModel is null)
        {
            var found = GetComponentInChildren<Animator>(true);
            if (found is not null) activeModel = found.gameObject;
        }
        if (anim is null && activeModel is not null) anim = activeModel.GetComponent<Animator>();
        if (anim is not null)
        {
            anim.enabled = true;
            anim.applyRootMotion = false;
        }
        if (activeModel is not null)
        {
            // A death without a ragdoll lays the model down; stand it up again.
            if (!firstInitDone)
            {
                modelLocalPosition = activeModel.transform.localPosition;
                modelLocalRotation = activeModel.transform.localRotation;
            }
            else activeModel.transform.SetLocalPositionAndRotation(modelLocalPosition, modelLocalRotation);
        }

        rigid ??= GetComponent<Rigidbody>();
        if (rigid is not null)
        {
            rigid.isKinematic = false;
            rigid.angularDrag = 999f;
            rigid.freezeRotation = true;
        }

        SetupPelvis();

        cc ??= GetComponent<CapsuleCollider>();
        if (cc is not null && !firstInitDone)
        {
            m_center = cc.center;
            m_height = cc.height;
        }

        controllerCollider ??= GetComponent<Collider>();
        if (controllerCollider is not null) controllerCollider.enabled = true;

        source ??= GetComponent<AudioSource>();
        if (flameParticle is null && !firstInitDone) flameParticle = GetComponentInChildren<ParticleSystem>(true);
        if (flameParticle is not null && activeModel is not null) flameParticle.transform.SetParent(activeModel.transform, true);

        SetupRagdoll();

        ignorePlayerLayers = LayerMask.AllExcept(Layers.Wheels, Layers.Player, Layers.Ragdoll, 15, 17, 19, Layers.PlayerRagdoll);
        ignoreEnemiesLayers = LayerMask.AllExcept(Layers.Wheels, Layers.Characters, Layers.Ragdoll, 15, 17, 19, Layers.PlayerRagdoll);
        ignoreLayers = isAI ? ignoreEnemiesLayers : ignorePlayerLayers;

        // A hook placed on the model in advance is initialised too, not only enabled.
        if (activeModel is not null)
        {
            a_hook ??= activeModel.GetComponent<AnimatorHook>() ?? activeModel.AddComponent<AnimatorHook>();
            a_hook.enabled = true;
            if (!a_hook.init) a_hook.Init(this);
            melee ??= MeleeFight.AddTo(this, activeModel);
            melee.DisarmAll();
        }

        Init_WeaponManager();

        if (isAI) aiManager ??= GetComponent<IZombieController>();
        shadow ??= mTransform.Find("Sprites")?.gameObject;
        shadow?.SetActive(true);
        firstInitDone = true;
    }
}
