/*
 * Builds the HUD around a player character and checks that its bars, texts and panels follow the
 * character's state and the GameManager's calls. State is written to the character, a frame is
 * run, and the result is read from the interface objects. The single test shares one world from
 * start to end, so each part begins with what the part before it left.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Tests.Player;

namespace OutbreakCity.Game.Tests.Interface;

public class HudTests
{
    // The part of a filled bar's picture that shows, in canvas units.
    private static float Shown(Image bar) => bar.fillAmount * bar.rectTransform.sizeDelta.X;

    [Fact]
    public void The_bars_fill_their_frames_exactly_at_full_health_and_armour_and_the_groups_switch_with_death()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var hub = new GameObject("GameManager");
        var settings = hub.AddComponent<Settings>();
        var gm = hub.AddComponent<GameManager>();
        var c = TestCharacter.Player(Vector3.Zero);
        Hud.Build(gm, c.manager!, settings);
        world.Step(3);
        c.states.maxArmor = 50;
        c.states.curArmor = 50;
        world.Step();

        var pm = c.manager!;
        Assert.Equal(Hud.BarWidth, Shown(pm.healthBar!), 2);
        Assert.Equal(Hud.BarWidth, Shown(pm.armorBar!), 2);
        // A quarter of the health, and 10 of 50 armour, give fills of 1/4 and 1/5.
        c.states.curHealth = 25;
        c.states.curArmor = 10;
        world.Step();
        Assert.Equal(Hud.BarWidth / 4f, Shown(pm.healthBar!), 2);
        Assert.Equal(Hud.BarWidth / 5f, Shown(pm.armorBar!), 2);

        Assert.NotNull(pm.sprintUI.canvasSp);
        Assert.Equal(pm.sprintUI.sliderSp!.maxValue, pm.sprintUI.sliderSp.value);
        Assert.Equal("$0", pm.moneyText!.text);
        Assert.Equal("", pm.ammoText!.text); // fists

        gm.OffGUI();
        Assert.False(gm.TPS_UI!.activeSelf || gm.HealthBar!.activeSelf);
        gm.ReInit();
        Assert.True(gm.TPS_UI.activeSelf && gm.HealthBar!.activeSelf);

        // A reward flies from the popup origin toward the cash.
        gm.ListScore(40);
        world.Step();
        // The popup is a separate object named "Score" beside floatingScore, so it can be found
        // only after the reward has been listed.
        var popup = gm.floatingScore!.transform.parent!.Find("Score")!.GetComponent<RectTransform>()!;
        var start = popup.anchoredPosition;
        world.RunSeconds(1f);
        float before = Vector2.Distance(start, gm.target!.anchoredPosition);
        // After one second more than half the way is covered; the cash text is read a second
        // later, when the reward has been counted.
        Assert.True(Vector2.Distance(popup.anchoredPosition, gm.target.anchoredPosition) < before / 2f);
        world.RunSeconds(1f);
        Assert.Equal("$40", pm.moneyText.text);
    }
}
