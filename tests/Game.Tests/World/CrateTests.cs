/*
 * Follows a single crate from the first touch of a flame, through its burning time, until it
 * breaks and is switched off.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Tests.World;

public class CrateTests
{
    [Fact]
    public void Fire_sets_a_crate_alight_once_and_it_falls_apart_after_burning()
    {
        using var world = new TestWorld();
        var ground = GameObject.Create("Ground", null, new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(50, 1, 50));
        BurnableCrate.Stack(Vector3.Zero, 0f, null, count: 1);
        world.Step(30);
        var crate = GameObject.Find("Crate")!.GetComponent<BurnableCrate>()!;
        var flame = FlameDamage.AddTo(new GameObject("Nozzle").transform, null);
        flame.Touch(crate.GetComponent<Collider>());
        world.Step();
        // This touch reaches a crate that is already alight, so the hit count must stay at one.
        flame.Touch(crate.GetComponent<Collider>());
        Assert.True(crate.burning);
        Assert.Equal(1, CombatStats.hits);
        // Brackets the burning time: still active after about 2.5 seconds, broken and inactive
        // about a second later.
        world.RunSeconds(2.5f);
        Assert.True(crate.gameObject.activeSelf);
        world.RunSeconds(1f);
        Assert.True(crate.broken);
        Assert.False(crate.gameObject.activeSelf);
        Assert.Equal(0, GameLoop.exceptionCount);
    }
}
