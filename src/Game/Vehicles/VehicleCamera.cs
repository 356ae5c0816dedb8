using OutbreakCity.Game.Session;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

/// <summary>The view while seated: trails the vehicle, fixed views on a key, clear of obstacles, a tank mode.</summary>
public sealed partial class VehicleCamera : Component
{
    public Transform? target, camObst, camTrans, pivot;
    public float smooth = 0.3f, distance = 5f, height = 1f, Angle = 20f;
    public int lineOfSightMask;
    public List<Transform> cameraSwitchView = new();
    public int Switch;
    public float yVelocity, xVelocity;
    public bool tankCam;
    public Vector3 Offset = new(0f, 2f, 0f);
    public float distanceTank = 10f;
    /// <summary>Height above the ground of the point the tank view looks at.</summary>
    public float tankAimHeight;
    public float damping = 0.05f;
    public Camera? cam;
    public readonly RaycastHit[] _hits = new RaycastHit[64];

    /// <summary>Where the obstacle test looks from: the player's chest, or the vehicle's when there is no player.</summary>
    public Transform? player;

    private static readonly int obstacleMask = LayerMask.Of(Layers.World, Layers.Vehicles);

    // The rig moves with the vehicles in the physics step and is drawn between steps like them.
    protected override void Awake() => transform.interpolate = true;

    protected override void OnEnable() => SetCamera(true);
    protected override void OnDisable() => SetCamera(false);

    private void SetCamera(bool on)
    {
        if (cam is null) return;
        cam.enabled = on;
        if (cam.GetComponent<AudioListener>() is { } ear) ear.enabled = on;
    }

    protected override void FixedUpdate()
    {
        if (GameTime.timeScale <= 0f || target is null || !target) return;
        float dt = GameTime.fixedDeltaTime;
        Obstacles(dt);
        if (tankCam)
        {
            TankFollow();
            return;
        }
        if (Switch >= 1 && Switch - 1 < cameraSwitchView.Count && cameraSwitchView[Switch - 1] is { } view)
        {
            transform.position = view.position;
            transform.rotation = Quat.Lerp(transform.rotation, view.rotation, 5f * dt);
            return;
        }
        Trail(dt);
    }

    private void Obstacles(float dt)
    {
        if (camObst is null) return;
        if (GameSession.current.vehicleInput.canCheckObstcl && camTrans is not null)
        {
            var from = (player is not null && player ? player.position : target!.position) + 3f * Vector3.UnitY;
            float d = MathF.Min(checkObstacles(camTrans.position, from, 0.1f), distance);
            camObst.localPosition = Vector3.Lerp(camObst.localPosition, new Vector3(0f, 0f, d), Mathf.Clamp01(8f * dt));
        }
        else camObst.localPosition = Vector3.Lerp(camObst.localPosition, Vector3.Zero, Mathf.Clamp01(16f * dt));
    }

    private void Trail(float dt)
    {
        var e = target!.eulerAngles;
        var mine = transform.eulerAngles;
        float pitch = Mathf.SmoothDampAngle(mine.X, e.X + Angle, ref xVelocity, smooth, dt);
        float yaw = Mathf.SmoothDampAngle(mine.Y, e.Y, ref yVelocity, smooth, dt);
        transform.rotation = Quat.Euler(pitch, yaw, 0f);
        transform.position = target.position + new Vector3(0f, height, 0f) - distance * transform.forward;
        if (pivot is not null)
        {
            pivot.localPosition = Vector3.Lerp(pivot.localPosition, Vector3.Zero, Mathf.Clamp01(5f * dt));
            pivot.localRotation = Quat.Slerp(pivot.localRotation, Quaternion.Identity, 5f * dt);
        }
    }

    // Behind the tank, looking past it along its heading.
    private Vector3 TankSpot => target!.position - distanceTank * target.forward + Offset;
    private Vector3 TankAim => target!.position + distanceTank * target.forward + new Vector3(0f, tankAimHeight, 0f);

    private void TankFollow()
    {
        transform.position = Vector3.Lerp(transform.position, TankSpot, Mathf.Clamp01(damping));
        transform.LookAt(TankAim);
    }

    /// <summary>The largest distance from the camera to an obstacle between it and the target, 0 when the view is clear.</summary>
    public float checkObstacles(Vector3 camera, Vector3 target, float radius)
    {
        var d = camera - target;
        float len = d.Length();
        if (!(len > 1e-4f)) return 0f;
        int n = Physics.SphereCastAll(target, radius, d / len, _hits, len, obstacleMask, QueryTriggerInteraction.Ignore);
        float best = 0f;
        var own = this.target;
        for (int i = 0; i < n; i++)
        {
            var h = _hits[i];
            if (h.collider is null || h.collider.isTrigger) continue;
            if (own is not null && h.collider.transform.IsChildOf(own)) continue;
            best = MathF.Max(best, Vector3.Distance(camera, h.point));
        }
        return best;
    }

    /// <summary>Tank mode: straight to the spot behind the tank.</summary>
    public void TankCamera()
    {
        if (pivot is not null) { pivot.localPosition = Vector3.Zero; pivot.localRotation = Quaternion.Identity; }
        if (camTrans is not null) { camTrans.localPosition = Vector3.Zero; camTrans.localRotation = Quaternion.Identity; }
        tankCam = true;
        if (target is null) return;
        transform.position = TankSpot;
        transform.LookAt(TankAim);
        transform.ResetInterpolation();
    }

    /// <summary>Straight to the trailing pose, so a new target is not reached by a sweep across the city.</summary>
    public void Snap()
    {
        xVelocity = yVelocity = 0f;
        if (target is null) return;
        var e = target.eulerAngles;
        transform.rotation = Quat.Euler(e.X + Angle, e.Y, 0f);
        transform.position = target.position + new Vector3(0f, height, 0f) - distance * transform.forward;
        if (camObst is not null) camObst.localPosition = Vector3.Zero;
        transform.ResetInterpolation();
    }

    /// <summary>The camera-change control: trailing view, then each fixed view of the vehicle in turn.</summary>
    public void NextView() => Switch = (Switch + 1) % (cameraSwitchView.Count + 1);
}
