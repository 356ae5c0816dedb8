/*
 * Checks how IntroCinema runs the opening and gives the game back, at its own end or after a skip.
 * Scene builds the component with plain objects and with callbacks that write to a log, so the
 * order of the handover can be compared as a list. The tests start it with PlayCinema, let time
 * pass and read the log, the switched objects and the stop flag.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Interface;

namespace OutbreakCity.Game.Tests.Messages;

public class IntroCinemaTests
{
    private static (IntroCinema intro, List<string> log) Scene()
    {
        var log = new List<string>();
        var go = new GameObject("Intro");
        var cinemaObj = RectTransform.Create("Cinema", go.transform).gameObject;
        var anim = cinemaObj.AddComponent<PanelAnimator>();
        anim.AddState("Start", alpha: 1f);
        anim.AddState("Black", alpha: 0.5f);
        var intro = go.AddComponent<IntroCinema>(c =>
        {
            c.cinema = anim;
            c.groupUI = new GameObject("HUD");
            c.mainCamera = new GameObject("Camera");
            c.baseMarker = new GameObject("Base");
            c.setZombieCreation = on => log.Add(on ? "zombies on" : "zombies off");
            c.carToPlayer = () => log.Add("car to player");
            c.carToBase = () => log.Add("car to base");
        });
        return (intro, log);
    }

    [Fact]
    public void The_intro_hands_over_once_after_seven_seconds_and_holds_while_paused()
    {
        using var world = new TestWorld();
        var (intro, log) = Scene();
        intro.PlayCinema();
        Assert.Equal(["zombies off"], log);
        Assert.False(intro.groupUI!.activeSelf);

        GameTime.timeScale = 0f;
        // 600 frames of 1/60 s are ten seconds, longer than the whole intro, so a sequence on real
        // time would already have ended.
        world.Step(600);
        GameTime.timeScale = 1f;
        // 6.9 s is just short of the seven; the 0.2 s further down carry it across.
        world.RunSeconds(5.5f + 1.4f);
        Assert.Equal("Black", intro.cinema!.currentState);
        Assert.Single(log);
        world.RunSeconds(0.2f);
        Assert.Equal(["zombies off", "car to player", "zombies on", "car to base"], log);
        Assert.True(intro.groupUI.activeSelf && intro.mainCamera!.activeSelf && intro.baseMarker!.activeSelf);
        Assert.False(intro.cinema.gameObject.activeSelf);
    }

    [Fact]
    public void Skipping_gives_control_after_a_second_and_a_half_and_the_intro_then_only_clears_the_flag()
    {
        using var world = new TestWorld();
        var (intro, log) = Scene();
        intro.PlayCinema();
        world.RunSeconds(1f);
        intro.StopCinema();
        intro.StopCinema(); // ignored
        world.RunSeconds(1.4f);
        Assert.Single(log);
        world.RunSeconds(0.2f);
        // After a skip the zombies come back last, whereas at the intro's own end they return
        // before the car goes to the base.
        Assert.Equal(["zombies off", "car to player", "car to base", "zombies on"], log);
        Assert.True(intro.stop);

        // This passes the seven-second mark at 7.6 s. The sequence begun by PlayCinema reaches its
        // end there, finds the skip and adds nothing to the log.
        world.RunSeconds(5f);
        Assert.Equal(4, log.Count);
        Assert.False(intro.stop);
        Assert.True(intro.groupUI!.activeSelf);
    }
}
