namespace OutbreakCity.Game.Combat;

/// <summary>A pooled effect starts over each time the pool hands it out: particles from scratch, its flash at full.</summary>
public sealed class PooledEffect : Component
{
    public readonly List<ParticleSystem> systems = new();
    public Light? flash;
    public AudioSource? sound;
    public float flashIntensity = 4f;
    /// <summary>Seconds the flash takes to die out.</summary>
    public float flashTime = 0.25f;
    private float age;
    private bool soundDue;

    protected override void OnEnable()
    {
        age = 0f;
        foreach (var p in systems)
        {
            p.Clear();
            p.Play();
        }
        if (flash is not null) flash.intensity = flashIntensity;
        // Played from the first frame: the source may not be live yet while the object switches on.
        soundDue = sound is not null;
    }

    protected override void Update()
    {
        if (soundDue)
        {
            soundDue = false;
            if (sound!.clip is not null) sound.PlayOneShot(sound.clip);
        }
        if (flash is null) return;
        age += GameTime.deltaTime;
        flash.intensity = flashTime > 0f ? flashIntensity * MathF.Max(0f, 1f - age / flashTime) : 0f;
        if (flash.enabled != flash.intensity > 0f) flash.enabled = flash.intensity > 0f;
    }
}
