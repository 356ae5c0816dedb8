/*
 * Throws grenades through Bullet and BulletPath and checks where they burst, then checks the
 * ribbon that previews the throw. Bullet.Fly takes a start and a velocity, and the grenade bursts
 * on nearing the impact predicted along that line. LastBlast reads the place from explosion
 * effects that are still active, so it has to be asked before they switch off. The ribbon tests
 * drive BulletPath through its aim inputs alone.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Tests.Player;

namespace OutbreakCity.Game.Tests.Combat.Projectiles;

public class FlightTests
{
    private static void Wall(Vector3 at, Vector3 size)
    {
        var w = GameObject.Create("Wall", null, at);
        w.AddComponent<BoxCollider>(b => b.size = size);
    }

    /// <summary>Where the last blast effect went off, if one did.</summary>
    private static Vector3? LastBlast(ObjectPooler pooler) =>
        pooler.poolDictionaty[EffectPrefabs.Expl].Where(e => e.activeSelf).Select(e => (Vector3?)e.transform.position).LastOrDefault();

    /// <summary>
    /// The grenade is only taken from the pool here; the test gives it its start and velocity
    /// through Fly.
    /// </summary>
    private static Bullet Grenade(ObjectPooler pooler) =>
        pooler.SpawnFromPool(BulletObject.Grenade.name, Vector3.Zero, Quaternion.Identity)!.GetComponent<Bullet>()!;

    [Fact]
    public void A_grenade_explodes_when_it_nears_the_wall_on_its_launch_line_and_a_reused_one_forgets_it()
    {
        using var world = new TestWorld();
        var pooler = ObjectPooler.CreateStandard();
        // The wall is centred on z = 10.5 and 1 thick, so the face towards the thrower is at z =
        // 10.
        Wall(new Vector3(0f, 5f, 10.5f), new Vector3(20f, 10f, 1f));
        world.Step();
        var b = Grenade(pooler);
        b.Fly(new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 15f));
        world.RunSeconds(1f);
        Assert.False(b.gameObject.activeSelf);
        var at = LastBlast(pooler)!.Value;
        // Within √10 of the wall's face, short of touching it.
        Assert.InRange(at.Z, 10f - MathF.Sqrt(10f), 7.5f);

        // The same object thrown back from there into open space flies on.
        b.gameObject.SetActive(true);
        b.Fly(at, new Vector3(0f, 4f, -10f));
        // This throw starts close to the first one's predicted impact. If that prediction were
        // kept, the grenade would burst at once instead of still flying after 0.3 seconds.
        world.RunSeconds(0.3f);
        Assert.True(b.isFlying);
    }

    [Fact]
    public void An_impact_predicted_at_the_world_origin_still_counts()
    {
        using var world = new TestWorld();
        var pooler = ObjectPooler.CreateStandard();
        TestCharacter.Ground();
        world.Step();
        var b = Grenade(pooler);
        // The launch line meets the ground exactly at the origin.
        b.Fly(new Vector3(0f, 6f, 0f), new Vector3(0f, -10f, 0f));
        world.RunSeconds(1f);
        var at = LastBlast(pooler)!.Value;
        // The origin equals the default Vector3, so code that read zero as "no impact" would let
        // the grenade fall to the ground. A burst above 1.5 shows that the prediction was used.
        Assert.True(at.Y > 1.5f, $"went off at {at}, should be near the predicted point before touching");
    }

    [Fact]
    public void A_grenade_aimed_at_the_feet_drops_from_the_hand_and_leaves_the_thrower_standing()
    {
        using var world = new TestWorld();
        var pooler = ObjectPooler.CreateStandard();
        TestCharacter.Ground();
        var player = TestCharacter.Player(Vector3.Zero);
        world.RunSeconds(0.3f);
        var hand = GameObject.Create("Hand", player.go.transform, new Vector3(0.3f, 1.4f, 0.2f));
        var path = hand.AddComponent<BulletPath>();
        // A real throw first leaves a full path behind ...
        path.grenadeVerticalAngleInput.value = 10f;
        // No step runs between setting the angle and reading the path, so the path is worked out
        // by hand here.
        path.UpdatePath();
        Assert.True(path.grenadePathLength > 2);
        // ... then aiming far down collapses it to the hand.
        path.grenadeVerticalAngleInput.value = -70f;
        // At -70 degrees the throw is past the -45 where its speed reaches zero. The path shrinks
        // to its starting point, and the old points must no longer count.
        var b = path.ShootGrenade()!;
        Assert.Equal(1, path.grenadePathLength);
        Assert.Equal(Vector3.Zero, b._velocity);

        // The grenade falls next to the player and goes off there; he keeps all his health because
        // his own blast spares him.
        world.RunSeconds(1.5f);
        Assert.False(b.isFlying);
        Assert.False(player.states.states.isDead);
        Assert.Equal(100, player.states.curHealth);
    }

    [Fact]
    public void The_preview_ribbon_follows_the_aim_draws_nothing_for_one_point_and_goes_with_the_aim()
    {
        using var world = new TestWorld();
        var go = GameObject.Create("Launcher", null, new Vector3(0f, 1.5f, 0f));
        var path = go.AddComponent<BulletPath>();
        path.isAiming.value = true;
        path.grenadeVerticalAngleInput.value = 20f;
        world.Step(2);
        var ribbon = path._pathPreview!.ribbon!;
        Assert.Equal(path.grenadePathLength, ribbon.positionCount);
        Assert.True(ribbon.positionCount > 2);

        path.grenadeVerticalAngleInput.value = -60f;
        world.Step(2);
        // A single point makes no line, so the ribbon is emptied and does not keep the points of
        // the earlier aim.
        Assert.Equal(0, ribbon.positionCount);

        path.isAiming.value = false;
        world.Step(2);
        Assert.Null(path._pathPreview);
        // The static list of active ribbons must be empty too: dropping the preview without taking
        // its ribbon away would leave a line in the world.
        Assert.Empty(LineRibbon.active);
    }

    [Fact]
    public void The_guide_hides_while_there_is_nothing_to_throw()
    {
        using var world = new TestWorld();
        var go = GameObject.Create("Launcher", null, new Vector3(0f, 1.5f, 0f));
        bool loaded = true;
        // The delegate captures the local variable itself, so changing loaded later changes what
        // ready returns, while isAiming stays true throughout.
        var path = go.AddComponent<BulletPath>(p => p.ready = () => loaded);
        path.isAiming.value = true;
        world.Step(2);
        Assert.NotNull(path._pathPreview);
        loaded = false;   // reloading
        world.Step(2);
        Assert.Null(path._pathPreview);
        loaded = true;
        world.Step(2);
        Assert.NotNull(path._pathPreview);
    }
}
