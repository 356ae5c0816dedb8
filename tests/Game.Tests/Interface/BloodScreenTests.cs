/*
 * Checks the red hurt flash: full at the hit, gone within half a second, and absent when a zombie
 * is hurt or the player is dead. The scene holds a player with a HUD and an AI character. The test
 * strikes both through ExplosionHit, then reads the picture's alpha and the count of flashes.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Tests.Player;

namespace OutbreakCity.Game.Tests.Interface;

public class BloodScreenTests
{
    [Fact]
    public void The_player_hurt_flashes_red_and_it_fades_out_completely_while_a_hurt_zombie_flashes_nothing()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var hub = new GameObject("GameManager");
        var gm = hub.AddComponent<GameManager>();
        var c = TestCharacter.Player(Vector3.Zero);
        // The HUD takes the player's manager and object, so the player has to exist first.
        Hud.Build(gm, c.manager!, null, c.go);
        var zombie = TestCharacter.AI(new Vector3(4f, 0f, 0f));
        world.Step(3);
        var flash = c.go.GetComponent<BloodScreen>()!;
        var picture = flash.gridBlood!;
        Assert.Equal(0f, picture.alpha);

        zombie.states.ExplosionHit(10f, true, true, false);
        Assert.Equal(0f, picture.alpha);

        c.states.ExplosionHit(10f, false, true, false);
        Assert.Equal(1f, picture.alpha);
        world.RunSeconds(0.15f);
        Assert.InRange(picture.alpha, 0.4f, 0.65f);
        world.RunSeconds(0.3f);
        Assert.Equal(0f, picture.alpha);
        Assert.Equal(1, flash.flashes);

        // A blast over his body once he is dead flashes nothing more.
        c.states.ExplosionHit(500f, false, true, false);
        Assert.True(c.states.states.isDead);
        c.states.ExplosionHit(10f, false, true, false);
        // The killing blow of 500 adds no flash either; the count is still the 1 from the first
        // hit.
        Assert.Equal(1, flash.flashes);
    }
}
