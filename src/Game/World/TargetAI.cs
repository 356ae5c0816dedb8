using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.World;

/// <summary>A pop-up practice target: rises, may slide, stands a while, and falls when shot or when its time is up.</summary>
public sealed class TargetAI : Component, IKnockable
{
    public const float FallSpeed = 200f, RiseSpeed = 160f;

    public bool up;
    public Vector3 offset;
    public bool hit;
    public bool move;
    public Vector3 dir;
    public float speedMove;
    public float time;
    public Collider? mc;
    public AudioSource? source;
    /// <summary>Raised once it lies flat; with a listener (a range that stands it up again) it is kept, otherwise destroyed.</summary>
    public event Action<TargetAI>? fallen;

    /// <summary>Lays the target down to rise again, sliding by <paramref name="dir"/> when it moves.</summary>
    public void Init(float speedMove, Vector3 dir, float time)
    {
        mc ??= GetComponentInChildren<Collider>(true);
        source ??= GetComponentInChildren<AudioSource>(true);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, 90f);
        offset = transform.position;
        up = true;
        hit = false;
        this.dir = transform.position + dir;
        move = speedMove != 0f;
        this.speedMove = speedMove;
        this.time = time;
        if (mc is not null) mc.enabled = true;
    }

    /// <summary>A shot or blast struck it; true when that knocked it down (a falling target takes no more).</summary>
    public bool Hit()
    {
        if (hit) return false;
        source?.Play();
        hit = true;
        if (mc is not null) mc.enabled = false;
        return true;
    }

    public bool isStanding => !hit && !up;

    protected override void Update()
    {
        float dt = GameTime.deltaTime;
        var e = transform.localEulerAngles;
        float z = Mathf.WrapAngle(e.Z);
        if (hit)
        {
            z = Mathf.MoveTowardsAngle(z, 90f, FallSpeed * dt);
            transform.localEulerAngles = new Vector3(e.X, e.Y, z);
            if (z > 89f) Fell();
        }
        else if (up)
        {
            z = Mathf.MoveTowardsAngle(z, 0f, RiseSpeed * dt);
            if (z < 1f)
            {
                z = 0f;
                up = false;
            }
            transform.localEulerAngles = new Vector3(e.X, e.Y, z);
        }
        else if (move)
        {
            transform.position = Vec3.MoveTowards(transform.position, dir, speedMove * dt);
            if (Vector3.DistanceSquared(transform.position, dir) < 0.01f) move = false;
        }
        else
        {
            time -= dt;
            if (time < 0f)
            {
                hit = true;
                if (mc is not null) mc.enabled = false;
            }
        }
    }

    private void Fell()
    {
        if (fallen is null)
        {
            Destroy(gameObject);
            return;
        }
        // Lies still until its range raises it again.
        hit = false;
        up = false;
        move = false;
        time = float.PositiveInfinity;
        enabled = false;
        fallen(this);
    }
}
