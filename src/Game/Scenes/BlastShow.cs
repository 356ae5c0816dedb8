using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Scenes;

/// <summary>--blasts N: N explosion effects a second in view ahead of the player, for measuring the cost of effects.</summary>
public sealed class BlastShow : Component
{
    public int perSecond = 10;
    private float next;

    protected override void Update()
    {
        if (GameTime.time < next) return;
        next = GameTime.time + 1f;
        var t = transform;
        for (int i = 0; i < perSecond; i++)
        {
            var at = t.position + t.forward * (14f + 2f * (i % 5)) + t.right * ((i % 5) - 2) * 3f + new Vector3(0, 0.5f, 0);
            ObjectPooler.Spawn(i % 2 == 0 ? EffectPrefabs.Expl : EffectPrefabs.BigExpl, at, Quaternion.Identity);
        }
    }
}
