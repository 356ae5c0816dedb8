namespace OutbreakCity.Game.World;

/// <summary>A row of practice targets that stand up again a little while after they fall.</summary>
public sealed class FiringRange : Component
{
    public const float RaiseDelay = 2f;

    private sealed class Slot
    {
        public TargetAI target = null!;
        public float speed, standTime, wait = -1f;
        public Vector3 slide;
    }

    private readonly List<Slot> slots = new();
    public readonly List<TargetAI> targets = new();

    private static readonly Material boardMat = new(new Color(0.92f, 0.9f, 0.85f), "Target");
    private static readonly Material ringMat = new(new Color(0.8f, 0.12f, 0.1f), "Target ring");
    private static readonly Material postMat = new(new Color(0.35f, 0.3f, 0.25f), "Target post");
    private static AudioClip? clank;

    /// <summary>
    /// A range facing along <paramref name="yaw"/> from <paramref name="origin"/>: five targets 10 to 25
    /// units ahead (the nearest straight ahead), two of them sliding from side to side.
    /// </summary>
    public static FiringRange Build(Vector3 origin, float yaw, Transform? parent)
    {
        var go = new GameObject("Firing range", parent);
        go.transform.SetPositionAndRotation(origin, Quat.Euler(0f, yaw, 0f));
        var range = go.AddComponent<FiringRange>();
        float[] ahead = [10f, 13.5f, 17f, 21f, 25f];
        // The nearest stands straight ahead, so firing from the origin along the yaw finds it.
        float[] side = [0f, -2.5f, 2.5f, -1.5f, 1.5f];
        for (int i = 0; i < ahead.Length; i++)
        {
            bool slides = i is 2 or 4;
            range.Add(new Vector3(side[i], 0f, ahead[i]), slides ? 1.5f : 0f, slides ? new Vector3(i == 2 ? 4f : -4f, 0f, 0f) : Vector3.Zero, 8f + i);
        }
        return range;
    }

    private void Add(Vector3 local, float speed, Vector3 localSlide, float standTime)
    {
        var stand = GameObject.Create("Target stand", transform, local);
        var pivot = GameObject.Create("Target", stand.transform, Vector3.Zero);
        var post = GameObject.Create("Post", pivot.transform, new Vector3(0f, 0.55f, 0f));
        post.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(new Vector3(0.08f, 1.1f, 0.08f), Color.white, "Post"); r.material = postMat; });
        var board = GameObject.Create("Board", pivot.transform, new Vector3(0f, 1.45f, 0f));
        board.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(new Vector3(0.7f, 0.9f, 0.05f), Color.white, "Board"); r.material = boardMat; });
        var ring = GameObject.Create("Bullseye", board.transform, new Vector3(0f, 0.05f, -0.03f));
        ring.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(new Vector3(0.25f, 0.25f, 0.01f), Color.white, "Bullseye"); r.material = ringMat; r.castShadows = false; });
        board.AddComponent<BoxCollider>(b => b.size = new Vector3(0.7f, 0.9f, 0.05f));
        pivot.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.spatialBlend = 1f; s.clip = clank ??= SoundRecipes.Click(); });
        var target = pivot.AddComponent<TargetAI>();
        var slot = new Slot { target = target, speed = speed, standTime = standTime, slide = transform.TransformDirection(localSlide) };
        target.fallen += _ => slot.wait = RaiseDelay;
        slots.Add(slot);
        targets.Add(target);
        target.Init(speed, slot.slide, standTime);
    }

    protected override void Update()
    {
        foreach (var s in slots)
        {
            if (s.wait < 0f) continue;
            s.wait -= GameTime.deltaTime;
            if (s.wait >= 0f) continue;
            s.wait = -1f;
            // Back and forth: the next slide goes the other way from where it stopped.
            s.slide = -s.slide;
            s.target.enabled = true;
            s.target.Init(s.speed, s.slide, s.standTime);
        }
    }
}
