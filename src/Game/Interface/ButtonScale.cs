namespace OutbreakCity.Game.Interface;

/// <summary>
/// A button that asks to be pressed: it swells from 1 to 1.15 and back, and a glint (when it has one) runs
/// across it every two seconds. Real time, so it pulses on a stopped game too; a long frame counts as 0.017 s.
/// </summary>
public sealed class ButtonScale : Component
{
    public const float MaxStep = 0.017f;

    public RectTransform? rt;
    public RectTransform? spark;
    public float speedScale = 0.5f, speedSpark = 400f, point = 50f;
    public bool down, init;
    public float t;
    public Vector3 loc = new(1f, 1f, 0f);

    protected override void Start()
    {
        rt = RectTransform.Ensure(gameObject);
        if (spark is not null) spark.transform.localPosition = new Vector3(-point, -point, 0f);
        down = false;
        init = false;
        StartRoutine(InitAtEndOfFrame());
    }

    private System.Collections.IEnumerator InitAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.instance;
        init = true;
    }

    protected override void Update()
    {
        if (!init || rt is null) return;
        float d = Frame();
        Swing(transform, ref down, speedScale, d);
        if (spark is null) return;
        var p = spark.transform.localPosition;
        if (p.X < point) spark.transform.localPosition = p + loc * speedSpark * d;
        else
        {
            t += d;
            if (t < 2f) return;
            t = 0f;
            spark.transform.localPosition = new Vector3(-point, -point, 0f);
        }
    }

    /// <summary>The real frame time, never more than <see cref="MaxStep"/>.</summary>
    internal static float Frame()
    {
        float d = GameTime.unscaledDeltaTime;
        return float.IsFinite(d) && d > 0f ? MathF.Min(d, MaxStep) : 0f;
    }

    /// <summary>The swell between 1 and 1.15 shared by pulsing buttons and help bubbles.</summary>
    internal static void Swing(Transform t, ref bool down, float speed, float d)
    {
        var s = t.localScale;
        if (s.X < 1f) down = false;
        if (s.X > 1.15f) down = true;
        float change = (down ? -speed : speed) * d;
        t.localScale = new Vector3(s.X + change, s.Y + change, s.Z);
    }
}
