/*
 * Checks how ObjectPooler hands out, reuses and refuses objects, and how a pooled effect ends its
 * own turn. The first test fills a pool of its own so that its size is known; the others take the
 * standard pools and step the world once before spawning.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Tests.Combat.Effects;

public class ObjectPoolerTests
{
    [Fact]
    public void A_ring_pool_hands_out_its_oldest_object_again_after_a_full_turn()
    {
        using var world = new TestWorld();
        var pooler = new GameObject("Pooler").AddComponent<ObjectPooler>(p =>
            p.pools.Add(new Pool(new Prefab("Spark", _ => { }), "Hit", 5)));
        // The x of each request is its index. Requests 0 to 4 take the five objects, and request 5
        // gets object 0 again, moved to x = 5.
        var got = Enumerable.Range(0, 6).Select(i => pooler.SpawnFromPool("Hit", new Vector3(i, 0f, 0f), Quaternion.Identity)!).ToList();
        Assert.Equal(5, got.Take(5).Distinct().Count());
        Assert.Same(got[0], got[5]);
        Assert.Equal(new Vector3(5f, 0f, 0f), got[5].transform.position);
        Assert.All(got, g => Assert.True(g.activeSelf));
    }

    [Fact]
    public void An_unknown_tag_gives_nothing_and_one_warning()
    {
        using var world = new TestWorld();
        var lines = new List<string>();
        // The sink is static and shared, so the old one is kept and put back in the finally block,
        // even when an assert fails.
        var sink = Log.sink;
        Log.sink = lines.Add;
        try
        {
            ObjectPooler.CreateStandard();
            world.Step();
            for (int i = 0; i < 3; i++) Assert.Null(ObjectPooler.Spawn("Confetti", Vector3.Zero, Quaternion.Identity));
            // Three requests for the same unknown tag must leave one line, so a caller that asks
            // every frame does not flood the log.
            Assert.Single(lines, l => l.Contains("Confetti"));
            Assert.NotNull(ObjectPooler.Spawn(EffectPrefabs.Blood, Vector3.Zero, Quaternion.Identity));
        }
        finally
        {
            Log.sink = sink;
        }
    }

    [Fact]
    public void Pooled_effects_switch_off_after_their_lifetime_and_play_afresh_each_time()
    {
        using var world = new TestWorld();
        var pooler = ObjectPooler.CreateStandard();
        world.Step();
        var e = pooler.SpawnFromPool(EffectPrefabs.Expl, Vector3.Zero, Quaternion.Identity)!;
        world.Step();
        var systems = e.GetComponentsInChildren<ParticleSystem>();
        Assert.Contains(systems, p => p.particleCount > 0);
        Assert.True(e.GetComponentInChildren<Light>()!.intensity > 0f);
        var life = e.GetComponent<Deactivating>()!;
        // The extra tenth of a second carries the run past the end of the lifetime. The timer must
        // then read 0, or the object's next use would be cut short by the time already spent.
        world.RunSeconds(life.lifetime + 0.1f);
        Assert.False(e.activeSelf);
        Assert.Equal(0f, life.time);
    }
}
