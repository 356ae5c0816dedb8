namespace OutbreakCity.Game.Interface;

/// <summary>
/// The intro's camera: a low shot from ahead of the car as it sets off, then a crane that rises behind
/// it and follows it down the street. Moves with the car in the physics step, drawn between steps.
/// </summary>
public sealed class CinemaCamera : Component
{
    public Transform? target;
    /// <summary>Seconds of the first shot.</summary>
    public float firstShot = 2.8f;
    private float clock;
    private bool placed;

    protected override void Awake() => transform.interpolate = true;

    protected override void OnEnable()
    {
        clock = 0f;
        placed = false;
    }

    protected override void FixedUpdate()
    {
        if (target is null || !target) return;
        float dt = GameTime.fixedDeltaTime;
        clock += dt;
        var yaw = Quat.Euler(0f, Quat.ToEuler(target.rotation).Y, 0f);
        Vector3 want, look;
        if (clock < firstShot)
        {
            // Low, ahead and to the left, the car coming on.
            want = target.position + Vector3.Transform(new Vector3(-4.5f, 1.1f, 9f + clock * 2f), yaw);
            look = target.position + Vector3.UnitY * 0.9f;
        }
        else
        {
            float t = clock - firstShot;
            want = target.position + Vector3.Transform(new Vector3(0f, 3f + 2.2f * t, -11f - 1.2f * t), yaw);
            look = target.position + Vector3.Transform(new Vector3(0f, 1f, 8f), yaw);
        }
        // A cut between shots; within one, a soft follow.
        bool cut = !placed || (clock >= firstShot && clock - dt < firstShot);
        transform.position = cut ? want : Vector3.Lerp(transform.position, want, Mathf.Clamp01(6f * dt));
        var dir = look - transform.position;
        if (dir.LengthSquared() > 0.01f) transform.rotation = Quat.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        if (cut) transform.ResetInterpolation();
        placed = true;
    }
}
