namespace OutbreakCity.Game.Player;

/// <summary>
/// The orbit camera of showcase views: circles its target slowly by itself; a drag turns it and
/// the wheel zooms, after which it waits a moment before circling again. On the desktop a drag
/// with the left button stands for one finger.
/// </summary>
public sealed class MouseOrbitImproved : Component
{
    public bool useTouch = true;
    public Transform? target;
    public float distance = 1.5f;
    /// <summary>Degrees per second of the automatic orbit.</summary>
    public int cameraSpeed = 5;
    public float xSpeed = 175f, ySpeed = 75f;
    public float pinchSpeed = 1f;
    public float minDistance = 0.5f, maxDistance = 1.5f;
    public float yMinLimit = 10f, yMaxLimit = 80f;
    /// <summary>Seconds a manual turn holds off the automatic orbit.</summary>
    public float delay = 1f;

    public float x, y;
    public float lastDist, curDist;
    public bool isManualRotate;
    public float startTime, endTime;

    private Camera? cam;

    protected override void Start()
    {
        var e = Quat.ToEuler(transform.rotation);
        x = e.Y;
        y = Mathf.WrapAngle(e.X);
        cam = GetComponent<Camera>();
        if (GetComponent<Rigidbody>() is { } body) body.freezeRotation = true;
    }

    protected override void LateUpdate()
    {
        if (target is null || cam is null) return;
        float dt = GameTime.deltaTime;
        distance = Mathf.Clamp(distance + Input.GetAxis("Mouse ScrollWheel") * distance, minDistance, maxDistance);

        if (isManualRotate)
        {
            startTime += dt;
            if (startTime > endTime) isManualRotate = false;
        }
        else x += dt * cameraSpeed;

        if (useTouch && Input.GetMouseButton(0))
        {
            var d = Input.mouseDelta;
            if (d != Vector2.Zero)
            {
                // Window y grows downwards; a finger's grows upwards.
                x += d.X * xSpeed * 0.02f;
                y += d.Y * ySpeed * 0.02f;
                ManualRotate();
            }
        }

        if (y < -360f) y += 360f;
        if (y > 360f) y -= 360f;
        y = Mathf.Clamp(y, yMinLimit, yMaxLimit);
        var rotation = Quat.Euler(y, x, 0f);
        transform.SetPositionAndRotation(target.position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation), rotation);
    }

    /// <summary>Holds off the automatic orbit for <see cref="delay"/> seconds (interface buttons call it).</summary>
    public void ManualRotate()
    {
        isManualRotate = true;
        startTime = GameTime.timeSinceLevelLoad;
        endTime = startTime + delay;
    }
}
