using System.Collections;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

internal sealed class Waiter : Component
{
    public readonly List<string> log = new();

    public IEnumerator GameWait(float s) { yield return new WaitForSeconds(s); log.Add($"game@{GameTime.time:0.00}"); }
    public IEnumerator RealWait(float s) { yield return new WaitForSecondsRealtime(s); log.Add($"real@{GameTime.realtimeSinceStartup:0.00}"); }
    public IEnumerator Frames() { log.Add("f0"); yield return null; log.Add("f1"); yield return null; log.Add("f2"); }
    public IEnumerator Outer() { log.Add("outer"); yield return Inner(); log.Add("outer-done"); }
    private IEnumerator Inner() { yield return null; log.Add("inner"); }
}

public class TimeAndRoutineTests
{
    [Fact]
    public void Time_scale_zero_stops_game_time_physics_and_game_waits_while_real_time_goes_on()
    {
        using var world = new TestWorld();
        var w = new GameObject("w").AddComponent<Waiter>();
        var probe = w.gameObject.AddComponent<Probe>();
        w.StartRoutine(w.GameWait(0.5f));
        w.StartRoutine(w.RealWait(0.5f));
        GameTime.timeScale = 0f;
        world.Step(60);
        Assert.Equal(0f, GameTime.time);
        Assert.Equal(0f, GameTime.deltaTime);
        Assert.Equal(0, probe.fixedUpdates);
        Assert.Equal(["real@0.50"], w.log);
        Assert.Equal(1.0, GameTime.realtimeSinceStartup, 3);

        GameTime.timeScale = 1f;
        world.Step(30);
        Assert.Equal(["real@0.50", "game@0.50"], w.log);
        Assert.InRange(probe.fixedUpdates, 24, 26);
    }

    [Fact]
    public void Fixed_steps_per_frame_are_bounded_after_a_long_frame()
    {
        using var world = new TestWorld();
        var probe = new GameObject("p").AddComponent<Probe>();
        GameTime.maximumDeltaTime = 10f;
        world.Step(1, 2f); // a two-second stall
        Assert.Equal(GameLoop.maxFixedStepsPerFrame, probe.fixedUpdates);
        world.Step(1, 1f / 60f);
        Assert.InRange(probe.fixedUpdates, GameLoop.maxFixedStepsPerFrame, GameLoop.maxFixedStepsPerFrame + 1);
    }

    [Fact]
    public void Routines_wait_frames_nest_and_stop_with_their_owner()
    {
        using var world = new TestWorld();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Frames());
        w.StartRoutine(w.Outer());
        Assert.Equal(["f0", "outer"], w.log);
        world.Step();
        Assert.Equal(["f0", "outer", "f1", "inner", "outer-done"], w.log);

        w.log.Clear();
        w.StartRoutine(w.GameWait(0.1f));
        w.gameObject.SetActive(false);
        w.gameObject.SetActive(true);
        world.Step(20);
        Assert.Empty(w.log); // deactivation stopped it

        var h = w.StartRoutine(w.GameWait(0.1f));
        w.StopRoutine(h);
        world.Step(20);
        Assert.Empty(w.log);
        Assert.True(h.isDone);

        w.StartRoutine(w.GameWait(0.1f));
        EngineObject.Destroy(w.gameObject);
        world.Step(20);
        Assert.Empty(w.log);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_counted_not_thrown()
    {
        using var world = new TestWorld();
        Log.sink = _ => { };
        try
        {
            new GameObject("bad").AddComponent<Thrower>();
            world.Step(3);
            Assert.Equal(3, GameLoop.exceptionCount);
        }
        finally { Log.sink = line => Console.Error.WriteLine(line); }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Pause_holds_until_every_screen_that_paused_lets_go()
    {
        using var world = new TestWorld();
        PauseService.Pause(Reason.PauseMenu);
        PauseService.Pause(Reason.FullScreenAd);
        PauseService.Resume(Reason.FullScreenAd);
        Assert.Equal(0f, GameTime.timeScale);
        PauseService.Resume(Reason.PauseMenu);
        Assert.Equal(1f, GameTime.timeScale);
        PauseService.Pause(Reason.SlowMotion, 0.3f);
        Assert.Equal(0.3f, GameTime.timeScale);
        Assert.False(PauseService.isPaused);
    }
}

/// <summary>Screens that stop a game, as a game would name them.</summary>
internal enum Reason { PauseMenu, FullScreenAd, RewardOffer, JobSuccess, SlowMotion, Settings }
