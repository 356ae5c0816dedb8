namespace OutbreakCity.Game.World;

/// <summary>One thing of the sky traffic: where it flies to, how fast (× 100 units a second), whether it faces its way.</summary>
public sealed class FlyObject
{
    public GameObject? obj;
    public Transform? point;
    public float speed = 0.15f;
    public bool rotate = true;
    public bool flying;
}

/// <summary>
/// Sky traffic: birds or planes launched now and then from a waypoint of the sky across to one three or
/// four further round the ring, switched off on arrival. With no objects, or fewer than
/// <see cref="MinPoints"/> waypoints (a way would end where it starts), nothing flies.
/// </summary>
public sealed class ShitInAir : Component
{
    public const int MinPoints = 5;

    public List<Transform> points = new();
    public List<FlyObject> objs = new();
    public float timer;

    protected override void Start()
    {
        timer = GameRandom.Range(0, 10);
        foreach (var o in objs)
            if (!o.flying) o.obj?.SetActive(false);
    }

    private bool CanFly => objs.Count > 0 && points.Count >= MinPoints;

    protected override void Update()
    {
        float dt = GameTime.deltaTime;
        if (CanFly)
        {
            if (timer < 0f)
            {
                var pick = objs[GameRandom.Range(0, objs.Count)];
                if (pick.flying) timer = 10f;
                else Launch(pick);
            }
            else timer -= dt;
        }
        foreach (var o in objs)
            if (o.flying) Fly(o, dt);
    }

    /// <summary>From a random waypoint to the one three or four further round the ring.</summary>
    public void Launch(FlyObject o)
    {
        if (!CanFly || o.obj is null) return;
        int a = GameRandom.Range(0, points.Count);
        var from = points[a];
        o.point = points[(a + GameRandom.Range(3, 5)) % points.Count];
        if (from is null || o.point is null) return;
        o.obj.transform.position = from.position;
        if (o.rotate) Face(o);
        o.obj.SetActive(true);
        o.flying = true;
    }

    private static void Face(FlyObject o)
    {
        var d = o.point!.position - o.obj!.transform.position;
        if (d.LengthSquared() < 1e-6f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
        o.obj.transform.rotation = Quat.Euler(pitch, yaw, 0f);
    }

    private static void Fly(FlyObject o, float dt)
    {
        if (o.obj is null || o.point is null) { o.flying = false; return; }
        var at = o.obj.transform.position;
        var to = o.point.position;
        float step = MathF.Max(0f, o.speed * 100f * dt);
        var d = to - at;
        float left = d.Length();
        if (left <= step)
        {
            o.obj.transform.position = to;
            o.flying = false;
            o.obj.SetActive(false);
            return;
        }
        o.obj.transform.position = at + d / left * step;
    }
}
