using OutbreakCity.Game.Session;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Player;

// Start-up, the per-frame work (walls, target view, water) and the death and target views.
public sealed partial class CameraHandler
{
    /// <summary>The preference that holds the look sensitivity.</summary>
    public static string sensitivityKey => SaveKeys.Sens.name;
    public static float defaultSensitivity => SaveKeys.Sens.fallback;

    /// <summary>Layers that block the view: the world and vehicles.</summary>
    private const int obstacleMask = (1 << Layers.World) | (1 << Layers.Vehicles);
    /// <summary>Furthest the camera is pulled in front of a wall.</summary>
    private const float maxPullIn = 4f;

    /// <summary>The look under water.</summary>
    public Color underwaterFogColor = new(0.1f, 0.32f, 0.38f);
    public float underwaterFogDensity = 0.09f;

    // The scene's own fog, put back when the camera comes out of the water.
    private bool sceneFog;
    private Color sceneFogColor;
    private float sceneFogDensity;
    private Routine? deathRoutine, obstacleRoutine;

    protected override void Awake() => singleton = this;

    protected override void OnDestroy()
    {
        if (singleton == this) singleton = null;
    }

    /// <summary>Follows the player's character from now on, starting behind it.</summary>
    public void Init(InputHandler inp)
    {
        input = inp;
        mTransform = transform;
        target = inp.states is not null ? inp.states.transform : inp.transform;
        if (inp.p_references is { } refs)
        {
            isAiming = refs.isAiming;
            isScope = refs.isScope;
            isLeftPivot = refs.isLeftPivot;
            isCrouching = refs.isCrouching;
        }
        rotateSpeed = ReadSensitivity();
        DropLook();
        re = false;
        SetUnderwater(false);

        lookAngle = Quat.ToEuler(target.rotation).Y;
        tiltAngle = 0f;
        timeOffset = 0f;
        mTransform.SetPositionAndRotation(target.position, Quat.Euler(0f, lookAngle, 0f));
        if (pivot is not null) pivot.localRotation = Quaternion.Identity;
        Interpolate(true);
        scopeShown = null;
    }

    /// <summary>The stored sensitivity; a value that is not a positive number falls back to the default.</summary>
    public static float ReadSensitivity()
    {
        float s = SaveKeys.Sens.Get();
        return float.IsFinite(s) && s > 0f ? s : defaultSensitivity;
    }

    /// <summary>The parts moved in the physics step are drawn between steps; true again after a jump.</summary>
    private void Interpolate(bool snap)
    {
        foreach (var part in (ReadOnlySpan<Transform?>)[mTransform, pivot, camTrans])
        {
            if (part is null) continue;
            part.interpolate = true;
            if (snap) part.ResetInterpolation();
        }
    }

    protected override void Update()
    {
        CollectLook();
        if (target is null || mTransform is null) return;
        float dt = GameTime.deltaTime;

        if (camObst is not null)
        {
            if (GameSession.current.vehicleInput.canCheckObstcl && camTrans is not null)
            {
                float d = MathF.Min(checkObstacles(camTrans.position, target.position + 1.8f * Vector3.UnitY, 0.1f), maxPullIn);
                var to = d != 0f ? new Vector3(-0.7f, 0.5f, d) : Vector3.Zero;
                camObst.localPosition = Vec3.Lerp(camObst.localPosition, to, dt * 8f);
            }
            else camObst.localPosition = Vec3.Lerp(camObst.localPosition, Vector3.Zero, dt * 16f);
        }

        TargetViewFrame();

        if (mainCamera is not null)
        {
            bool under = mainCamera.transform.position.Y < waterLevel;
            if (under != isUnderwater) SetUnderwater(under);
        }
    }

    private void TargetViewFrame()
    {
        float u = GameTime.unscaledDeltaTime;
        if (t > 0f)
        {
            mTransform!.Rotate(Vector3.UnitY, -9f * u, Space.World);
            if (anotherTarget) mTransform.position = Vec3.Lerp(mTransform.position, anotherTarget!.position, 30f * u);
            // Moved in the frame, not the step: draw it where it is.
            mTransform.ResetInterpolation();
            t -= u;
            re = true;
        }
        if (t <= 0f && re) EndTargetView();
    }

    private void EndTargetView()
    {
        t = 0f;
        re = false;
        PauseService.Resume(PauseReason.SlowMotion);
        if (camTrans is not null) camTrans.localRotation = Quaternion.Identity;
        StopRoutine(obstacleRoutine);
        obstacleRoutine = StartRoutine(ObstaclesBackLater());
    }

    private static System.Collections.IEnumerator ObstaclesBackLater()
    {
        yield return new WaitForSeconds(0.5f);
        GameSession.current.vehicleInput.canCheckObstcl = true;
    }

    private void SetUnderwater(bool under)
    {
        if (under && !isUnderwater)
        {
            sceneFog = RenderSettings.fog;
            sceneFogColor = RenderSettings.fogColor;
            sceneFogDensity = RenderSettings.fogDensity;
            RenderSettings.fog = true;
            RenderSettings.fogColor = underwaterFogColor;
            RenderSettings.fogDensity = underwaterFogDensity;
        }
        else if (!under && isUnderwater)
        {
            RenderSettings.fog = sceneFog;
            RenderSettings.fogColor = sceneFogColor;
            RenderSettings.fogDensity = sceneFogDensity;
        }
        isUnderwater = under;
    }

    /// <summary>
    /// How far the camera must come forward to see the point: the distance from the camera to the
    /// blocking hit nearest the point, or 0 when nothing but the player's own parts is in the way.
    /// </summary>
    public float checkObstacles(Vector3 camera, Vector3 target, float radius)
    {
        var dir = camera - target;
        float dist = dir.Length();
        if (dist < 1e-4f) return 0f;
        int n = Physics.SphereCastAll(target, radius, dir / dist, _hits, dist, obstacleMask, QueryTriggerInteraction.Ignore);
        float best = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c is null || c.isTrigger) continue;
            if (this.target is not null && InHiearchyOf(c.transform, this.target)) continue;
            best = MathF.Max(best, Vector3.Distance(camera, _hits[i].point));
        }
        return best;
    }

    /// <summary>True when target is parent or lies anywhere below it.</summary>
    public static bool InHiearchyOf(Transform target, Transform parent)
    {
        for (Transform? t = target; t is not null; t = t.hasParent ? t.parent : null)
            if (t == parent) return true;
        return false;
    }

    /// <summary>Frames the dead character from above after a short pause, then orbits slowly.</summary>
    public void DeathCamera(float z)
    {
        StopRoutine(deathRoutine);
        deathRoutine = StartRoutine(DeathView(z));
    }

    private System.Collections.IEnumerator DeathView(float z)
    {
        yield return new WaitForSeconds(0.5f);
        pivot?.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        camTrans?.SetLocalPositionAndRotation(new Vector3(0f, 2.5f, -z), Quat.Euler(30f, 0f, 0f));
        if (target is not null) transform.SetPositionAndRotation(target.position, Quaternion.Identity);
        Interpolate(true);
        crosshair?.SetActive(false);
        dead = true;
    }

    /// <summary>Circles a point in slow motion for some real seconds, then gives the view back.</summary>
    public void TargetCamera(Transform point, float t)
    {
        // Without a point or a time the view would never wind down and the game would stay slow.
        if (!point || !(t > 0f) || !float.IsFinite(t)) return;
        GameSession.current.vehicleInput.canCheckObstcl = false;
        StopRoutine(obstacleRoutine);
        PauseService.Pause(PauseReason.SlowMotion, 0.3f);
        anotherTarget = point;
        this.t = t;
        pivot?.SetLocalPositionAndRotation(new Vector3(0f, 2.5f, 0f), Quaternion.Identity);
        camTrans?.SetLocalPositionAndRotation(new Vector3(0f, 0f, -10f), Quat.Euler(13f, 0f, 0f));
        Interpolate(true);
    }

    /// <summary>Back to the normal view after a respawn or a refused mission.</summary>
    public void ReInit()
    {
        StopRoutine(deathRoutine);
        deathRoutine = null;
        tiltAngle = 0f;
        pivot?.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        camTrans?.SetLocalPositionAndRotation(new Vector3(0f, 0f, -2.5f), Quaternion.Identity);
        crosshair?.SetActive(true);
        dead = false;
        scopeShown = null;
        Interpolate(true);
    }

    protected override void OnEnable()
    {
        // Back from a vehicle camera: start at the character rather than sweeping across the city.
        if (target is null || mTransform is null) return;
        mTransform.position = target.position;
        Interpolate(true);
    }

    protected override void OnDisable()
    {
        DropLook();
        // A vehicle camera taking over mid target view must not leave the game in slow motion.
        if (t > 0f || re)
        {
            t = 0f;
            re = false;
            PauseService.Resume(PauseReason.SlowMotion);
            GameSession.current.vehicleInput.canCheckObstcl = true;
        }
    }
}
