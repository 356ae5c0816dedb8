namespace OutbreakCity.Game.Combat;

/// <summary>Switches its object off after a lifetime of active frames: how pooled effects go back to their pool.</summary>
public sealed class Deactivating : Component
{
    public float lifetime = 1f;
    public float time;

    protected override void Update()
    {
        if (time < lifetime) time += GameTime.deltaTime;
        else gameObject.SetActive(false);
    }

    protected override void OnDisable() => time = 0f;
}
