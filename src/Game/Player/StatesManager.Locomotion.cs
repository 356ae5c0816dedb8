using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Player;

public sealed partial class StatesManager
{
    /// <summary>Sinking faster than this while airborne starts a fall.</summary>
    public const float FallStartSpeed = 4f;
    /// <summary>A drop up to this many units does no damage.</summary>
    public const float SafeDrop = 2f;
    // Further than this in one step is a teleport (respawn), not walking.
    private const float MaxStepDistance = 1f;

    private static readonly Vector3 crouchCenter = new(0f, 0.6f, 0f);
    private const float CrouchHeight = 1.2f;

    /// <summary>Locomotion, once per physics step (the player's input calls it).</summary>
    public void FixedTick(float d)
    {
        delta = d;
        if (curState != CharState.normal) return;
        if (!isAI)
        {
            TrackWalked();
            HandleGround();
        }
        if (rigid is null) return;
        if (states.isAiming) AimMovement();
        else NormalMovement();
        HandleRotation();
    }

    /// <summary>Animation and timers, once per frame.</summary>
    public void Tick(float d)
    {
        delta = d;
        if (curState == CharState.car)
        {
            if (a_hook is not null) a_hook.enabled = false;
            return;
        }
        if (curState != CharState.normal) return;
        if (a_hook is not null) a_hook.enabled = true;
        HandleAnimatorParameters();
        a_hook?.Tick();
        HandleCrouchCollider();
        HandleInteraction();
    }

    /// <summary>AI drivers call this once per frame: their characters move in the frame update.</summary>
    public void AITick(float d)
    {
        delta = d;
        Tick(d);
        FixedTick(d);
    }

    /// <summary>Starts a timed action (weapon change, reload, burning) that blocks aiming, sprinting and firing.</summary>
    public void StartInteraction(float seconds)
    {
        states.isInteracting = true;
        timeInteraction = seconds;
    }

    private void TrackWalked()
    {
        var p = transform.position;
        if (hasLastStepPosition && ground)
        {
            float step = new Vector2(p.X - lastStepPosition.X, p.Z - lastStepPosition.Z).Length();
            if (step < MaxStepDistance) distanceWalked += step;
        }
        lastStepPosition = p;
        hasLastStepPosition = true;
    }

    private void HandleGround()
    {
        float y = transform.position.Y;
        if (isFalling && ground)
        {
            isFalling = false;
            float drop = fallPos - y;
            if (drop > SafeDrop) ExplosionHit(MathF.Min(drop * 10f - 20f, 300f), false, false, true);
        }
        if (!isFalling && !ground && rigid is not null && rigid.velocity.Y < -FallStartSpeed)
        {
            isFalling = true;
            fallPos = y;
        }
        // Contacts of the coming step set it again.
        ground = false;
    }

    private void AimMovement()
    {
        if (inp.moveAmount > 0.05f)
        {
            SetDrag(0f);
            if (!isAI) FootstepCheck();
        }
        else SetDrag(2f);
        // Strafing: full aim speed whatever the deflection.
        var v = rigid!.velocity;
        var dir = inp.moveDirection;
        rigid.velocity = new Vector3(dir.X * stats.aimSpeed, v.Y, dir.Z * stats.aimSpeed);
    }

    private void NormalMovement()
    {
        SetDrag(0f);
        if (inp.moveAmount > 0.05f && !isAI) FootstepCheck();
        float speed = states.isCrouching ? stats.crounhSpeed : states.isRunning ? stats.sprintSpeed : stats.moveSpeed;
        var forward = transform.forward * (speed * inp.moveAmount);
        rigid!.velocity = new Vector3(forward.X, rigid.velocity.Y, forward.Z);
    }

    private void SetDrag(float value)
    {
        if (rigid!.drag != value) rigid.drag = value;
    }

    private void HandleRotation()
    {
        if (!states.isAiming) inp.rotateDirection = inp.moveDirection;
        var dir = inp.rotateDirection;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f) dir = transform.forward;
        var target = Quat.LookRotation(dir);
        var current = transform.rotation;
        // Facing the way already: leave the transform alone, so the body is not re-placed every step.
        if (MathF.Abs(Quaternion.Dot(current, target)) > 0.9999999f) return;
        transform.rotation = Quat.Slerp(current, target, stats.rotateSpeed * delta);
    }

    private void FootstepCheck()
    {
        if (anim is null || !anim.isActiveAndEnabled || !anim.hasController) return;
        float t = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        float p = t - MathF.Floor(t);
        if (p > 0.6f)
        {
            if (lastFoot == 1f) return;
            lastFoot = 1f;
        }
        else if (p > 0.1f)
        {
            if (lastFoot == 0f) return;
            lastFoot = 0f;
        }
        else return;
        PlayAudioShot(footstepAudio, 0.5f);
    }

    /// <summary>Plays one random clip of the list at a random pitch, two times in three.</summary>
    public void PlayAudioShot(List<AudioClip>? clips, float s)
    {
        if (GameRandom.Range(0, 3) == 0) return;
        if (clips is null || clips.Count == 0 || source is null || !source.isActiveAndEnabled) return;
        source.pitch = GameRandom.Range(9, 12) / 10f;
        source.PlayOneShot(clips[GameRandom.Range(0, clips.Count)], s);
    }

    private void HandleAnimatorParameters()
    {
        if (anim is null || !anim.isActiveAndEnabled) return;
        anim.SetBool(hashAnim.sprint, states.isRunning);
        anim.SetBool(hashAnim.aiming, states.isAiming);
        anim.SetBool(hashAnim.crouch, states.isCrouching);
        anim.SetBool(hashAnim.falling, isFalling);
        if (states.isAiming)
        {
            anim.SetFloat(hashAnim.horizontal, inp.horizontal, 0.2f, delta);
            anim.SetFloat(hashAnim.vertical, inp.vertical, 0.2f, delta);
        }
        else
        {
            anim.SetFloat(hashAnim.vertical, inp.moveAmount, 0.15f, delta);
            anim.SetBool(hashAnim.punch, false);
        }
    }

    /// <summary>Changes the capsule only when the posture changed (and once after start-up).</summary>
    private void HandleCrouchCollider()
    {
        if (crouch != states.isCrouching) return;
        if (cc is not null)
        {
            if (states.isCrouching)
            {
                cc.center = crouchCenter;
                cc.height = CrouchHeight;
            }
            else
            {
                cc.center = m_center;
                cc.height = m_height;
            }
        }
        crouch = !crouch;
    }

    private void HandleInteraction()
    {
        if (!states.isInteracting) return;
        rT += delta;
        if (rT > timeInteraction)
        {
            states.isInteracting = false;
            rT = 0f;
        }
    }

    // Any contact counts as ground: a slide that keeps touching never starts a fall.
    protected override void OnCollisionEnter(Collision collision) => ground = true;
    protected override void OnCollisionStay(Collision collision) => ground = true;
}
