namespace OutbreakCity.Game.World;

/// <summary>Wings that beat: the flock's mesh switches between wings up and wings down, one draw either way.</summary>
public sealed class WingBeat : Component
{
    public Mesh? up, down;
    /// <summary>Seconds per half beat.</summary>
    public float half = 0.2f;
    private MeshRenderer? shown;
    private float t;
    private bool isUp;

    protected override void Awake() => shown = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (shown is null || (t += GameTime.deltaTime) < half) return;
        t = 0f;
        isUp = !isUp;
        shown.mesh = isUp ? up : down;
    }
}
