using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Scenes.Showcase;

/// <summary>A big blast at its object every two seconds, the first at once.</summary>
public sealed class Blasts : Component
{
    public float every = 2f;
    private float next;

    protected override void Update()
    {
        if (GameTime.time < next) return;
        next = GameTime.time + every;
        ObjectPooler.Spawn(EffectPrefabs.BigExpl, transform.position, Quaternion.Identity);
    }
}
