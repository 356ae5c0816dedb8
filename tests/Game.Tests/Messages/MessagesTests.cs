/*
 * Checks the message line, the centre text, the black panel and the kill counter that the static
 * Messages methods drive. Scene builds a MessagesUI and returns it with a function that reads the
 * text on screen, or null while the message object is off. The tests call Messages, run a counted
 * number of frames and read the interface shortly before and after a change is due. Messages and
 * fades go on while the game is stopped; the kill counter waits for game time.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Interface;

namespace OutbreakCity.Game.Tests.Messages;

public class MessagesTests
{
    private static (MessagesUI ui, Func<string?> shown) Scene(TestWorld world)
    {
        var ui = MessagesUI.Build(null);
        world.Step();
        return (ui, () => ui.message!.activeSelf ? ui.messageText!.text : null);
    }

    // Frames of 1/60 s for the given seconds.
    private static int F(float seconds) => (int)MathF.Round(seconds * 60f);

    [Fact]
    public void A_queued_message_is_dropped_and_a_replacing_one_slides_in_after_the_old_one_slides_out()
    {
        using var world = new TestWorld();
        var (ui, shown) = Scene(world);

        // The last argument decides what happens while a message is already showing: false drops
        // the new one, true replaces the old one.
        Game.Interface.Messages.Show(2f, "Save complete", false);
        world.Step(F(0.2f));
        Game.Interface.Messages.Show(2f, "Dropped", false);
        world.Step(F(0.2f));
        Assert.Equal("Save complete", shown());

        Game.Interface.Messages.Show(4f, "Take the cargo", true);
        // The flag falls at once, though the old text needs half a second to slide out; it rises
        // again when the new text appears.
        Assert.False(ui.mes);
        world.Step(F(0.4f));
        Assert.Equal("Save complete", shown()); // still sliding out
        Assert.Equal("Down", ui.messageAnimator!.currentState);
        world.Step(F(0.2f));
        Assert.Equal("Take the cargo", shown());
        Assert.True(ui.mes);

        // Shown for its 4 s, then 0.5 s to slide away.
        world.Step(F(4.3f));
        // The new text came up about 0.5 s after its call, so it has now been there for about 4.4
        // s. It is due to go at 4.5 s, which the next 0.3 s pass.
        Assert.Equal("Take the cargo", shown());
        world.Step(F(0.3f));
        Assert.Null(shown());
        Assert.False(ui.mes);
    }

    [Fact]
    public void Stopping_with_no_time_only_hides_and_does_nothing_when_no_message_shows()
    {
        using var world = new TestWorld();
        var (ui, shown) = Scene(world);

        // Nothing is showing, so neither the text nor the four seconds have any effect.
        Game.Interface.Messages.Stop(4f, "Mission canceled");
        world.Step(F(1f));
        Assert.Null(shown());

        Game.Interface.Messages.Show(3f, "Unlock the car", false);
        world.Step(F(0.5f));
        Game.Interface.Messages.Stop(0f, "ignored");
        world.Step(F(0.6f));
        Assert.Null(shown());
        Assert.False(ui.mes);
        // The first message's own three seconds run out in this stretch, and that must not bring
        // anything back.
        world.Step(F(3f));
        Assert.Null(shown());

        // A message after that shows again at once.
        Game.Interface.Messages.Show(2f, "Save complete", false);
        world.Step();
        Assert.Equal("Save complete", shown());
    }

    [Fact]
    public void Messages_run_on_real_time_while_paused_and_are_skipped_without_an_interface()
    {
        // The block disposes the first world before the second is made, so the null check below
        // also shows that the interface went with it.
        using (var world = new TestWorld())
        {
            var (_, shown) = Scene(world);
            GameTime.timeScale = 0f;
            Game.Interface.Messages.Show(1f, "Save complete", false);
            Game.Interface.Messages.MassiveText("Wasted");
            world.Step(F(1.6f));
            // One second shown and half a second of sliding are over by 1.6 s, although game time
            // stood still.
            Assert.Null(shown());
            Assert.True(MessagesUI.inst!.massiveText!.activeSelf);
        }
        using var bare = new TestWorld();
        Assert.Null(MessagesUI.inst);
        // With no interface these calls must simply return; the test passes if none of them
        // throws.
        Game.Interface.Messages.Show(1f, "nobody", true);
        Game.Interface.Messages.BlackPanel(true);
        bare.Step();
    }

    [Fact]
    public void The_centre_text_shows_for_two_and_a_half_seconds()
    {
        using var world = new TestWorld();
        var (ui, _) = Scene(world);
        Game.Interface.Messages.MassiveText("Mission\nsuccess");
        // 2.4 s and then 2.6 s lie on either side of the two and a half.
        world.Step(F(2.4f));
        Assert.True(ui.massiveText!.activeSelf);
        Assert.Equal("Mission\nsuccess", ui.massiveLabel!.text);
        Assert.Equal("Mission\nsuccess", ui.massiveShadow!.text);
        world.Step(F(0.2f));
        Assert.False(ui.massiveText.activeSelf);
    }

    [Fact]
    public void The_black_panel_fades_to_full_and_back_even_while_paused_and_a_new_fade_takes_over()
    {
        using var world = new TestWorld();
        var (ui, _) = Scene(world);
        GameTime.timeScale = 0f;

        Game.Interface.Messages.BlackPanel(true);
        world.Step(F(0.25f));
        // A full fade takes half a second, so 0.25 s gives about 0.5; the range allows for a few
        // frames either way.
        Assert.InRange(ui.blackTime, 0.4f, 0.6f);
        Assert.Equal(ui.blackTime, ui.blackPanel!.color.a);
        world.Step(F(0.3f));
        Assert.Equal(1f, ui.blackTime);
        Assert.Equal(1f, ui.blackPanel.color.a);
        Assert.True(ui.blackPanel.gameObject.activeSelf);

        // Halfway back, a fade to black starts over from clear.
        Game.Interface.Messages.BlackPanel(false);
        world.Step(F(0.25f));
        Assert.InRange(ui.blackTime, 0.4f, 0.6f);
        Game.Interface.Messages.BlackPanel(true);
        world.Step(2);
        // Two frames are about 0.03 s, a level near 0.07. A fade that carried on from the halfway
        // level would be far above 0.15.
        Assert.InRange(ui.blackTime, 0f, 0.15f);
        world.Step(F(0.6f));
        Assert.Equal(1f, ui.blackTime);

        Game.Interface.Messages.BlackPanel(false);
        world.Step(F(0.6f));
        Assert.Equal(0f, ui.blackTime);
        // At the end the panel is switched off, not just left transparent.
        Assert.False(ui.blackPanel.gameObject.activeSelf);
        Assert.Equal(0f, ui.black.a);
    }

    [Fact]
    public void The_fade_teleport_moves_at_full_black_and_clears_after()
    {
        using var world = new TestWorld();
        var (ui, _) = Scene(world);
        // Null means the move has not happened yet; otherwise this holds the black level at the
        // moment of the move.
        float? levelAtMove = null;
        ui.BlackScreenTransform(() => levelAtMove = ui.blackTime);
        world.Step(F(0.4f));
        Assert.Null(levelAtMove);
        world.Step(F(0.2f));
        Assert.Equal(1f, levelAtMove);
        world.Step(F(0.5f));
        // At 1.1 s the panel is still on, after the move; by 1.7 s it has cleared and is off.
        Assert.True(ui.blackPanel!.gameObject.activeSelf);
        world.Step(F(0.6f));
        Assert.False(ui.blackPanel.gameObject.activeSelf);
    }

    [Fact]
    public void The_kill_counter_swells_and_settles_on_game_time()
    {
        using var world = new TestWorld();
        Scene(world);
        var panel = new GameObject("Zombie Panel").transform;
        GameTime.timeScale = 0f;
        Game.Interface.Messages.PulseKillCounter(panel);
        // Read after the call, so a scale set by the call itself is not mistaken for movement
        // during the stop.
        var atCall = panel.localScale;
        world.Step(F(0.5f));
        Assert.Equal(atCall, panel.localScale);

        GameTime.timeScale = 1f;
        world.Step(F(0.25f));
        // The swell stands at 1.4 after 0.25 s of game time; 0.4 s later the scale must be exactly
        // one again, with no remainder.
        Assert.Equal(1.4f, panel.localScale.Y, 3);
        world.Step(F(0.4f));
        Assert.Equal(Vector3.One, panel.localScale);
    }
}
