/*
 * Covers the player's saved stats at the start, the player section of the run report, and rewards
 * passing from GameManager into the stored cash. The first test writes to PreferenceStore before
 * it creates the player, because the values are loaded as the player starts. The second queues
 * rewards on one manager and watches the other being credited as the world steps.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using OutbreakCity.Engine;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Tests.Player;

namespace OutbreakCity.Game.Tests.Progress;

public class PlayerProgressTests
{
    [Fact]
    public void The_start_loads_the_saved_stats_fills_the_stamina_and_reports_the_player()
    {
        using var world = new TestWorld();
        PreferenceStore.SetInt("GodMod", 1);
        PreferenceStore.SetInt("healthMax", 150);
        PreferenceStore.SetInt("health", 120);
        PreferenceStore.SetInt("armor", 30);
        PreferenceStore.SetFloat("stamina", 1.5f);
        TestCharacter.Ground();
        var c = TestCharacter.Player(new Vector3(3f, 0f, 4f));
        Input.SetScripted("Vertical", 1f);
        world.RunSeconds(1f);

        Assert.True(c.states.godMod);
        Assert.Equal((150, 120, 30), (c.states.maxHealth, c.states.curHealth, c.states.curArmor));
        // The saved stamina is the slider's maximum and not a current value, so 1.5 becomes the
        // upper end of the bar.
        Assert.Equal(1.5f, c.manager!.sprintUI.sliderSp!.maxValue);
        Assert.True(c.manager.sprintUI.canSp);

        var player = RunReport.Build(new RunReport.Stats())["player"]!.AsObject();
        var keys = new[] { "position", "velocity", "yaw", "curHealth", "curArmor", "isDead", "curState", "isAiming", "isCrouching", "isRunning", "isInteracting", "isFalling", "distanceWalked" };
        // Both key lists are sorted, so a missing or an added key fails while their order does not
        // matter.
        Assert.Equal(keys.Order(), player.Select(p => p.Key).Order());
        Assert.Equal("normal", (string?)player["curState"]);
        Assert.Equal(120, (int)player["curHealth"]!);
        Assert.Equal(4f, (float)player["velocity"]!.AsArray()[2]!, 0.3f);
        Assert.InRange((float)player["distanceWalked"]!, 3f, 4.2f);
        // The player starts at Z = 4 and walks along Z at about 4 units a second, so the 3 to 4.2
        // units walked put him between 7 and 8.2.
        Assert.InRange((float)player["position"]!.AsArray()[2]!, 7f, 8.2f);
    }

    [Fact]
    public void Scores_are_credited_one_by_one_and_cash_never_goes_below_zero()
    {
        using var world = new TestWorld();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        var pm = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        for (int i = 0; i < 10; i++) gm.ListScore(15);
        world.Step();
        Assert.Equal(15, pm.money);
        world.RunSeconds(0.5f);
        // Rewards arrive about a tenth of a second apart, so half a second after the first the
        // total lies between 4 and 7 rewards of 15.
        Assert.InRange(pm.money, 60, 105);
        world.RunSeconds(1f);
        Assert.Equal(150, pm.money);
        Assert.Equal(150, PreferenceStore.GetInt("money"));

        pm.TakeMoney(-400, true);
        Assert.Equal(0, pm.money);
        Assert.Equal(0, PreferenceStore.GetInt("money", -1));
    }
}
