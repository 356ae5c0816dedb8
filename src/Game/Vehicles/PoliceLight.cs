/*
 * Runs a triangle wave on the blue flare and derives the red one from it while the siren plays.
 * LightOnOff toggles both, and LightOff, which Start also calls, forces them dark and silent.
 */
namespace OutbreakCity.Game.Vehicles;

/// <summary>A police car's light bar and siren: two flares pulsing in opposition while it works.</summary>
public sealed class PoliceLight : Component
{
    public LensFlare? blue, red;
    /// <summary>Brightness change per second.</summary>
    public float speed = 3f;
    /// <summary>The blue light is dimming.</summary>
    public bool change;
    public bool work;
    public AudioSource? source;

    protected override void Start()
    {
        source ??= GetComponent<AudioSource>();
        LightOff();
    }

    protected override void Update()
    {
        if (!work || blue is null || red is null) return;
        // The direction flips only past these limits and holds between them; at speed 3 a sweep
        // from 0.6 to 0.1 takes about a sixth of a second.
        if (blue.brightness > 0.6f) change = true;
        else if (blue.brightness < 0.1f) change = false;
        float step = speed * GameTime.deltaTime;
        blue.brightness += change ? -step : step;
        red.brightness = 0.7f - blue.brightness;
    }

    public void LightOnOff()
    {
        work = !work;
        // The restart brightness of 0.9 lies above the upper limit, so blue must begin by dimming.
        change = true;
        if (work)
        {
            source?.Play();
            SetBrightness(0.9f, 0.2f);
        }
        else Silence();
    }

    public void LightOff()
    {
        work = false;
        Silence();
    }

    private void Silence()
    {
        source?.Stop();
        SetBrightness(0f, 0f);
    }

    private void SetBrightness(float b, float r)
    {
        if (blue is not null) blue.brightness = b;
        if (red is not null) red.brightness = r;
    }
}
