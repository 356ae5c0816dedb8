/*
 * Swaps one billboard's colour on a frame timer, starting at blue, so the first switch brings red.
 */
namespace OutbreakCity.Game.Vehicles;

/// <summary>A sprite that blinks between two colours every half second.</summary>
public sealed class PoliceFlashingLight : Component
{
    public const float Interval = 0.5f;

    public Color blue = new(0.15f, 0.35f, 1f), red = new(1f, 0.1f, 0.1f);
    public BillboardRenderer? spr;
    /// <summary>Seconds since the last switch.</summary>
    public float time;
    /// <summary>
    /// True while red shows: it marks blue as the next colour, which is why Start leaves it false
    /// under blue.
    /// </summary>
    public bool inBlue;

    protected override void Start()
    {
        spr ??= GetComponent<BillboardRenderer>();
        if (spr is not null) spr.color = blue;
        inBlue = false;
    }

    protected override void Update()
    {
        time += GameTime.deltaTime;
        if (time <= Interval) return;
        time = 0f;
        if (spr is not null) spr.color = inBlue ? blue : red;
        inBlue = !inBlue;
    }
}
