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
        if (!isAI) blood ??= GetComponent<BloodScreen>();

        // A hook placed on the model in advance is initialised too, not only enabled.
        if (activeModel is not null)
        {
            a_hook ??= activeModel.GetComponent<AnimatorHook>() ?? activeModel.AddComponent<AnimatorHook>();
            a_hook.enabled = true;
            if (!a_hook.init) a_hook.Init(this);
        }

        Init_WeaponManager();

        if (isAI) aiManager ??= GetComponent<ZombieAI>();
        shadow ??= mTransform.Find("Sprites")?.gameObject;
        shadow?.SetActive(true);
        firstInitDone = true;
    }

    /// <summary>Puts the pelvis collider back where the first start-up found it (a ragdoll moves it).</summary>
    public void SetupPelvis()
    {
        if (pelColPos is null) return;
        if (offsetPelPos != Vector3.Zero)
        {
            pelColPos.localPosition = offsetPelPos;
            pelColPos.localEulerAngles = offsetPelRot;
        }
        else
        {
            offsetPelPos = pelColPos.localPosition;
            offsetPelRot = pelColPos.localEulerAngles;
        }
    }

    /// <summary>Arms the ragdoll parts of the model: asleep and out of the way while the character lives.</summary>
    public void SetupRagdoll()
    {
        if (!isAI)
        {
            ragdollColliders.Clear();
            ragdollRigids.Clear();
        }
        if (activeModel is not null)
        {
            foreach (var rb in activeModel.GetComponentsInChildren<Rigidbody>(true))
            {
                if (rb == rigid) continue;
                if (isAI)
                {
                    rb.velocity = Vector3.Zero;
                    rb.gameObject.layer = Layers.Ragdoll;
                    continue;
                }
                var col = rb.GetComponent<Collider>();
                if (col is not null)
                {
                    col.enabled = false;
                    col.isTrigger = true;
                    ragdollColliders.Add(col);
                }
                ragdollRigids.Add(rb);
                rb.isKinematic = true;
                rb.drag = 1f;
                rb.gameObject.layer = Layers.PlayerRagdoll;
            }
        }
        if (isAI) root?.SetActive(false);
    }

    /// <summary>Hands the body over to the ragdoll.</summary>
    public void EnableRagdoolActual()
    {
        bool hasRagdoll = isAI ? root is not null : ragdollRigids.Count > 0;
        if (!hasRagdoll)
        {
            // No ragdoll on this model: the living body keeps the corpse on the ground, the model lies down.
            if (rigid is not null && !rigid.isKinematic) rigid.velocity = new Vector3(0f, MathF.Min(rigid.velocity.Y, 0f), 0f);
            if (activeModel is not null)
                activeModel.transform.SetLocalPositionAndRotation(modelLocalPosition + new Vector3(0f, 0.15f, 0f), modelLocalRotation * Quat.Euler(-90f, 0f, 0f));
            return;
        }
        if (isAI) root!.SetActive(true);
        if (controllerCollider is not null) controllerCollider.enabled = false;
        if (rigid is not null) rigid.isKinematic = true;
        if (isAI) return;
        foreach (var col in ragdollColliders)
        {
            col.enabled = true;
            col.isTrigger = false;
        }
        foreach (var rb in ragdollRigids) rb.isKinematic = false;
    }
}
