using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Player;

// Aim pivot, look-at and hand IK, weights and recoil.
public sealed partial class AnimatorHook
{
    private int weightsFrame = -1;

    /// <summary>Sets the hook up for its character; safe to call again (respawn, a hook placed on the model in advance).</summary>
    public void Init(StatesManager st)
    {
        states = st;
        anim = st.anim ?? GetComponent<Animator>();
        shoulder = anim?.GetBoneTransform(HumanBone.RightUpperArm);
        var character = st.transform;
        if (!aimPivot) aimPivot = new GameObject("aim pivot", character).transform;
        if (!rh_target) rh_target = new GameObject("right hand target", aimPivot).transform;
        rh_target!.SetLocalPositionAndRotation(basePosition, Quat.Euler(baseRotation));
        st.inp.aimPosition = character.position + 15f * transform.forward + 1.4f * Vector3.UnitY;
        recoilIsInit = false;
        init = true;
        enabled = true;
    }

    /// <summary>Hold offset and grip of the weapon now in hand.</summary>
    public void EquipWeapon(RuntimeWeapon rw)
    {
        if (rw?.w_actual is not { } w) return;
        // A hook nobody initialised still finds its character.
        if (!init && (states ?? GetComponentInParent<StatesManager>()) is { } st) Init(st);
        lh_target = rw.w_hook?.leftHandIK;
        basePosition = w.m_h_ik.pos;
        baseRotation = w.m_h_ik.rot;
        OnIdleDisableOh = w.onIdleDisableOh;
        meleeWeapon = w.weaponType == WeaponType.melee;
        recoilIsInit = false;
        offsetPosition = offsetRotation = Vector3.Zero;
        rh_target?.SetLocalPositionAndRotation(basePosition, Quat.Euler(baseRotation));
    }

    /// <summary>Keeps the aim pivot on the shoulder, turning towards the aim point.</summary>
    protected override void OnAnimatorMove()
    {
        if (!init || states is null || !aimPivot) return;
        lookDir = states.inp.aimPosition - aimPivot!.position;
        if (shoulder) aimPivot.position = shoulder!.position;
        var want = lookDir.LengthSquared() > 1e-8f ? Quat.LookRotation(lookDir) : aimPivot.rotation;
        aimPivot.rotation = Quat.Slerp(aimPivot.rotation, want, 15f * states.delta);
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!init || states is null || anim is null) return;
        anim.SetLookAtWeight(l_weight, b_weight, 1f, 1f, 1f);
        anim.SetLookAtPosition(states.inp.aimPosition);

        bool rightHand = !meleeWeapon && rh_target;
        if (lh_target)
        {
            GripAfterRightHand(rightHand ? m_h_weight : 0f, out var gripPosition, out var gripRotation);
            anim.SetIKPosition(AvatarIKGoal.LeftHand, gripPosition);
            anim.SetIKRotation(AvatarIKGoal.LeftHand, gripRotation);
            anim.SetIKPositionWeight(AvatarIKGoal.LeftHand, o_h_weight);
            anim.SetIKRotationWeight(AvatarIKGoal.LeftHand, o_h_weight);
        }
        if (rightHand)
        {
            anim.SetIKPosition(AvatarIKGoal.RightHand, rh_target!.position);
            anim.SetIKRotation(AvatarIKGoal.RightHand, rh_target.rotation);
            anim.SetIKPositionWeight(AvatarIKGoal.RightHand, m_h_weight);
            anim.SetIKRotationWeight(AvatarIKGoal.RightHand, m_h_weight);
        }

        // The weights used in a pass are those of the pass before; several IK layers blend once a frame.
        if (weightsFrame == GameTime.frameCount) return;
        weightsFrame = GameTime.frameCount;
        HandleWeights();
    }

    /// <summary>
    /// Where the grip will be once the right hand has moved to its target: the weapon sits in the
    /// right hand, which the IK moves after the grip was read, so aim the left hand there instead.
    /// </summary>
    private void GripAfterRightHand(float rightWeight, out Vector3 position, out Quaternion rotation)
    {
        var grip = lh_target!;
        position = grip.position;
        rotation = grip.rotation;
        var hand = anim!.GetBoneTransform(HumanBone.RightHand);
        if (rightWeight <= 0f || !hand || !grip.IsChildOf(hand!)) return;
        var handInverse = Quaternion.Inverse(hand!.rotation);
        Vector3 local = Vector3.Transform(position - hand.position, handInverse);
        Quaternion localRotation = handInverse * rotation;
        Vector3 handPosition = Vector3.Lerp(hand.position, rh_target!.position, rightWeight);
        Quaternion handRotation = Quat.Slerp(hand.rotation, rh_target.rotation, rightWeight);
        position = handPosition + Vector3.Transform(local, handRotation);
        rotation = Quaternion.Normalize(handRotation * localRotation);
    }

    public void HandleWeights()
    {
        if (states is null) return;
        var s = states.states;
        if (s.isInteracting)
        {
            m_h_weight = o_h_weight = l_weight = 0f;
            return;
        }
        float d = states.delta;
        b_weight = s.isAiming ? 0.4f : 0.3f;
        o_h_weight = lh_target && !disable_o_h && (s.isAiming || !OnIdleDisableOh) ? 1f : 0f;

        var body = states.transform;
        float a = Vec3.Angle(body.forward, states.inp.aimPosition - body.position);
        l_weight = Mathf.Lerp(l_weight, a < 76f ? 1f : 0f, 3f * d);
        bool hold = !disable_m_h && s.isAiming && a <= 60f;
        m_h_weight = Mathf.Lerp(m_h_weight, hold ? 1f : 0f, 9f * d);
    }

    /// <summary>Kicks the right hand back; a shot during a running kick adds none.</summary>
    public void RecoilAnim()
    {
        if (recoilIsInit) return;
        recoilIsInit = true;
        recoilT = 0f;
        offsetPosition = Vector3.Zero;
    }

    /// <summary>The recoil step of the character's frame tick.</summary>
    public void Tick()
    {
        if (recoilIsInit) RecoilActual();
    }

    public void RecoilActual()
    {
        float d = states?.delta ?? GameTime.deltaTime;
        recoilT += 3f * d;
        bool done = recoilT >= 1f;
        if (done) recoilT = 1f;
        var w = states?.curWeapon?.w_actual;
        offsetPosition = new Vector3(0f, 0f, w?.recoilZ.Evaluate(recoilT) ?? 0f);
        offsetRotation = new Vector3(-90f * (w?.recoilY.Evaluate(recoilT) ?? 0f), 0f, 0f);
        rh_target?.SetLocalPositionAndRotation(basePosition + offsetPosition, Quat.Euler(baseRotation + offsetRotation));
        if (done) recoilIsInit = false;
    }
}
