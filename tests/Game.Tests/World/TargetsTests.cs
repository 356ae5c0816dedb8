/*
 * Checks shooting targets in simulated time: boards of a built range that come back up after a
 * hit, and a single target that goes away once its time is over. Each test creates its TestWorld
 * first, then advances it with RunSeconds and reads tilt and flags between steps. A tilt of 0° is
 * upright and 90° is lying flat.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Tests.World;

public class TargetsTests
{
    private static float Tilt(TargetAI t) => Mathf.WrapAngle(t.transform.localEulerAngles.Z);

    [Fact]
    public void A_shot_target_falls_and_its_range_stands_it_up_again()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var pooler = ObjectPooler.CreateStandard();
        var range = FiringRange.Build(new Vector3(5f, 0f, 5f), 90f, null);
        Assert.InRange(range.targets.Count, 3, 8);
        Assert.All(range.targets, t => Assert.InRange(Vector3.Distance(new Vector3(5f, 0f, 5f), t.transform.position), 10f, 26f));
        world.RunSeconds(1f);
        var t = range.targets[0];
        Assert.True(t.isStanding);
        Assert.Equal(0f, Tilt(t), 3);

        // A ray of the player's pistol at the board.
        var shooter = TestCharacter.Player(new Vector3(5f, 0f, 0f), WeaponCatalog.PistolId);
        world.RunSeconds(0.5f);
        var board = t.GetComponentInChildren<BoxCollider>()!;
        // The ray starts 3 units to the board's -X side and runs 10 units along +X, so it passes
        // through the board's position.
        Assert.True(Physics.Raycast(board.transform.position - Vector3.UnitX * 3f, Vector3.UnitX, out var hit, 10f));
        shooter.states.HandleDamage(hit, shooter.states.curWeapon!);
        Assert.True(t.hit);
        Assert.Contains(pooler.poolDictionaty[EffectPrefabs.Hit], e => e.activeSelf);

        world.RunSeconds(0.6f);
        Assert.True(Tilt(t) > 89f);
        Assert.False(board.enabled);
        // The extra second leaves room for the 90° rise, about 0.56 s at 160°/s.
        world.RunSeconds(FiringRange.RaiseDelay + 1f);
        Assert.True(t.isStanding);
        Assert.True(board.enabled);
        Assert.Equal(0f, Tilt(t), 3);
    }

    [Fact]
    public void A_lone_target_rises_stands_its_time_falls_by_itself_and_is_gone()
    {
        using var world = new TestWorld();
        var go = GameObject.Create("Target", null, Vector3.Zero);
        go.AddComponent<BoxCollider>();
        var t = go.AddComponent<TargetAI>();
        t.Init(0f, Vector3.Zero, 1f);
        Assert.Equal(90f, Tilt(t), 3);
        // 90° at 160°/s.
        world.RunSeconds(0.6f);
        Assert.True(t.isStanding);
        // Now 1.5 s in: rising took about 0.56 s, so the 1 s stand ends near 1.56 s.
        world.RunSeconds(0.9f);
        Assert.True(t.isStanding);
        world.RunSeconds(0.2f);
        Assert.True(t.hit);
        // A target already going down refuses another hit.
        Assert.False(t.Hit());
        world.RunSeconds(0.6f);
        // The object converts to false once destroyed.
        Assert.False(go);
    }
}
