namespace OutbreakCity.Game.Player;

// The physics step of the rig: look input, offsets for normal, aim and scope views, yaw and pitch, follow.
public sealed partial class CameraHandler
{
    /// <summary>
    /// Look axes are 0.1 per pixel of mouse motion; times this and the default sensitivity
    /// (0.023) and the 8° per unit of the rig, 1000 px of mouse motion turn about 180°.
    /// </summary>
    public const float lookGain = 10f;
    /// <summary>Seconds without look or move input before the view swings back behind the character.</summary>
    public const float idleRecentreDelay = 2f;

    // Look deltas of frames not yet applied: read once per frame, spent by the next step.
    private float pendingX, pendingY;
    private int lookReadFrame = -1;
    private bool? scopeShown;

    protected override void FixedUpdate()
    {
        delta = GameTime.deltaTime;
        CollectLook();
        if (target is null || mTransform is null) return;
        if (dead)
        {
            DropLook();
            mTransform.Rotate(Vector3.UnitY, 3f * GameTime.unscaledDeltaTime, Space.World);
            // The view circles the body where it lies, not where the character stood when he fell.
            if (input?.states?.pelColPos is { } body)
                mTransform.position = Vec3.Lerp(mTransform.position, body.position, Mathf.Clamp01(4f * delta));
            return;
        }
        if (t > 0f) { DropLook(); return; }

        mouseX = pendingX;
        mouseY = pendingY;
        DropLook();
        HandlePositions();
        HandleRotation();
        float rate = isAiming.value ? values.aimSpeed : values.moveSpeed;
        mTransform.position = Vec3.Lerp(mTransform.position, target.position, rate * delta);
        // The follow eases, but never so far behind that a long fall or a fast run leaves the hero out of view.
        var lag = target.position - mTransform.position;
        if (lag.LengthSquared() > MaxLag * MaxLag) mTransform.position = target.position - Vector3.Normalize(lag) * MaxLag;
    }

    /// <summary>The farthest the rig trails the hero, in units.</summary>
    public const float MaxLag = 0.8f;

    /// <summary>Adds this frame's look axes once, whichever of the step and the frame update comes first.</summary>
    private void CollectLook()
    {
        if (lookReadFrame == GameTime.frameCount) return;
        lookReadFrame = GameTime.frameCount;
        // Moving the mouse over a paused game must not spin the view when it resumes.
        if (GameTime.timeScale <= 0f) { DropLook(); return; }
        // The touch pad's axes feed the same look; the mouse axes also carry the pad's right stick.
        float x = Input.GetAxis("CNMouseX"), y = Input.GetAxis("CNMouseY");
        // A free cursor is for clicking the interface, not for looking around.
        if (mouse && Input.cursorLocked)
        {
            float mx = Input.GetAxis("Mouse X"), my = Input.GetAxis("Mouse Y");
            if (MathF.Abs(mx) > MathF.Abs(x)) x = mx;
            if (MathF.Abs(my) > MathF.Abs(y)) y = my;
        }
        float gain = rotateSpeed * lookGain;
        pendingX += x * gain;
        pendingY += y * gain;
    }

    private void DropLook() => pendingX = pendingY = 0f;

    private bool Crouching => isCrouching.value || input?.states?.states.isCrouching == true;

    private void HandlePositions()
    {
        var v = values;
        float fov = v.normalFOV, z = v.normalZ, x = v.normalX;
        float y = Crouching ? v.crouchY : v.normalY;
        // The aim button brings the shoulder view only while the hero really aims (a sprint overrides the button).
        if (Input.GetButton("Zoom") && isAiming.value) { x = v.aimX; z = v.aimZ; }
        if (isScope.value) { x = v.scopeX; z = v.scopeZ; y = v.scopeY; fov = v.scopeFOV; }

        float k = Mathf.Clamp01(delta * v.adaptSpeed);
        if (mainCamera is not null) mainCamera.fieldOfView = Mathf.Lerp(mainCamera.fieldOfView, fov, k);
        if (pivot is not null)
        {
            var p = pivot.localPosition;
            pivot.localPosition = Vec3.Lerp(p, new Vector3(isLeftPivot.value ? -x : x, y, p.Z), k);
        }
        if (camTrans is not null)
        {
            var c = camTrans.localPosition;
            camTrans.localPosition = new Vector3(c.X, c.Y, Mathf.Lerp(c.Z, z, k));
        }

        // The scope picture only once the view has nearly closed in on it.
        bool scoped = isScope.value && mainCamera is not null && mainCamera.fieldOfView <= fov + 2f;
        ShowScope(scoped);

        if (camTrans is not null)
        {
            var f = camTrans.forward;
            grenadeHorizontalAngleInput.value = AngleOfVector(f);
            grenadeVerticalAngleInput.value = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Mathf.Rad2Deg;
        }
    }

    /// <summary>Switches masks, overlay and buttons when the scope view starts or ends (not every step, so others may hide them too).</summary>
    private void ShowScope(bool scoped)
    {
        if (scopeShown == scoped) return;
        scopeShown = scoped;
        if (mainCamera is not null) mainCamera.cullingMask = scoped ? scopeMask : normalMask;
        scopeImage?.SetActive(scoped);
        crouchBut?.SetActive(!scoped);
        sprintBut?.SetActive(!scoped);
        crosshair?.SetActive(!scoped);
    }

    /// <summary>Signed yaw of a direction from the world forward axis, −180..180 (0 for one too short to tell).</summary>
    internal static float AngleOfVector(Vector3 v)
    {
        var d = new Vector2(v.Z, v.X);
        if (d.LengthSquared() < 1e-15f) return 0f;
        return MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
    }

    private void HandleRotation()
    {
        bool moving = Input.GetAxis("Horizontal") != 0f || Input.GetAxis("Vertical") != 0f;
        bool anyInput = mouseX != 0f || mouseY != 0f || isAiming.value || moving || Input.GetButton("Zoom");
        timeOffset = anyInput ? 0f : timeOffset + delta;

        var v = values;
        if (v.turnSmooth > 0f)
        {
            smoothX = Mathf.SmoothDamp(smoothX, mouseX, ref smoothXvelocity, v.turnSmooth, delta);
            smoothY = Mathf.SmoothDamp(smoothY, mouseY, ref smoothYvelocity, v.turnSmooth, delta);
        }
        else
        {
            smoothX = mouseX;
            smoothY = mouseY;
        }
        // Finer turning through the sights; the smoothing state itself stays untouched.
        float k = isScope.value ? 0.5f : isAiming.value ? 1f / 1.3f : 1f;
        float sx = smoothX * k, sy = smoothY * k;

        if (timeOffset <= idleRecentreDelay)
        {
            lookAngle = Mathf.Repeat(lookAngle + sx * v.y_rotate_speed, 360f);
            mTransform!.rotation = Quat.Euler(0f, lookAngle, 0f);
            tiltAngle = Mathf.Clamp(tiltAngle - sy * v.x_rotate_speed, v.minAngle, PitchLimit());
            if (pivot is not null) pivot.localRotation = Quat.Euler(tiltAngle, 0f, 0f);
            return;
        }

        // Idle: swing back behind the character.
        float r = delta * offsetSpeed;
        float heading = Quat.ToEuler(target!.rotation).Y;
        mTransform!.rotation = Quat.Slerp(mTransform.rotation, Quat.Euler(0f, heading, 0f), r);
        lookAngle = Quat.ToEuler(mTransform.rotation).Y;
        if (pivot is not null)
        {
            pivot.localRotation = Quat.Slerp(pivot.localRotation, Quaternion.Identity, r);
            tiltAngle = Mathf.WrapAngle(Quat.ToEuler(pivot.localRotation).X);
        }
    }

    /// <summary>Looking down is positive pitch; with a grenade or a rocket launcher the view stays higher.</summary>
    private float PitchLimit()
    {
        int id = input?.states?.curWeapon?.w_actual?.id ?? -1;
        return id is 17 or 18 ? 20f : values.maxAngle;
    }
}
