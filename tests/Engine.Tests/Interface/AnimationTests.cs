/*
 * Drives tweens and the panel animator through a stepped world and checks values, completion
 * callbacks and timing. Each test builds its objects, starts the motion, advances a fixed number
 * of steps and then compares. The step counts carry meaning: 30 steps make half a second, so a
 * one-second tween needs 60 and the tests step past that where they want it finished. Game time
 * can be frozen through timeScale, which separates motions on the scaled clock from those in real
 * time.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class AnimationTests
{
    [Fact]
    public void TweensReachTheirTargetOnTheirClockAndCompleteOnce()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var rt = UiKit.Box(canvas.transform, 100, 100, 10, 10);
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        int done = 0;
        // Linear easing makes the midpoint predictable: from x 100 to 500, half a second of game
        // time gives 300.
        Tween.MoveAnchored(rt, new Vector2(500, -100), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Tween.Fade(group, 0f, 0.5f).SetUnscaled();

        GameTime.timeScale = 0;
        world.Step(30);
        // Paused: the game-time move waits, the real-time fade runs out.
        Assert.Equal(new Vector2(100, -100), rt.anchoredPosition);
        Assert.Equal(0f, group.alpha);

        GameTime.timeScale = 1;
        world.Step(30);
        Assert.Equal(300f, rt.anchoredPosition.X, 0);
        // 30 + 40 steps overrun the 60 needed, so a second completion call or an overshoot would
        // show up below.
        world.Step(40);
        Assert.Equal(new Vector2(500, -100), rt.anchoredPosition);
        Assert.Equal(1, done);
        Assert.Equal(0, Tween.activeCount);

        // A popup flying to another element's centre lands on it, whatever the anchors.
        var target = RectTransform.Create("Cash", canvas.transform).Place(new Vector2(1, 1), new Vector2(-60, -30), new Vector2(120, 60));
        // The target was just created and no step has run since, so its layout is worked out here
        // before screenCenter is read.
        target.CalculateLayout();
        Tween.MoveScreen(rt, target.screenCenter, 0.5f);
        world.Step(40);
        Assert.Equal(target.screenCenter.X, rt.screenCenter.X, 2);
        Assert.Equal(target.screenCenter.Y, rt.screenCenter.Y, 2);
    }

    [Fact]
    public void KilledTweensStopAndDestroyedTargetsEndTheirTweens()
    {
        using var world = new TestWorld();
        var a = new GameObject("A");
        var b = new GameObject("B");
        int completed = 0;
        Tween.Move(a.transform, new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        var toEnd = Tween.Scale(b.transform, new Vector3(3, 3, 3), 1f).OnComplete(() => completed++);
        world.Step(10);
        float x = a.transform.position.X;
        Assert.InRange(x, 0.1f, 9.9f);

        // Kill by target returns how many tweens it stopped. It leaves the object where it was and
        // does not call OnComplete.
        Assert.Equal(1, Tween.Kill(a.transform));
        // With complete set, the tween jumps to its end value and calls OnComplete, which accounts
        // for the single completion counted below.
        toEnd.Kill(complete: true);
        Assert.Equal(new Vector3(3, 3, 3), b.transform.localScale);
        world.Step(60);
        Assert.Equal(x, a.transform.position.X);
        Assert.Equal(1, completed);

        var c = new GameObject("C");
        Tween.Move(c.transform, Vector3.One, 1f).OnComplete(() => completed++);
        world.Step(5);
        // Destroyed 5 steps into a 60-step move: the tween must drop out without completing and
        // without an exception in the loop.
        EngineObject.Destroy(c);
        world.Step(60);
        Assert.Equal(0, Tween.activeCount);
        Assert.Equal(1, completed);
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void PanelAnimatorSlidesBetweenStatesPickedByPlayBoolsAndTriggers()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        // The pivot follows the anchor when left out, so the panel's bottom edge sits 100 below
        // the screen and it covers y 620 to 820 of 720.
        var panel = RectTransform.Create("Dialogue", canvas.transform).Place(new Vector2(0.5f, 0), new Vector2(0, -100), new Vector2(800, 200));
        panel.gameObject.AddComponent<Image>();
        var anim = panel.gameObject.AddComponent<PanelAnimator>(a => a.defaultState = "Down");
        anim.AddState("Down", anchoredPosition: new Vector2(0, -100), alpha: 0, duration: 0.5f);
        anim.AddState("Up", anchoredPosition: new Vector2(0, 0), alpha: 1, duration: 0.5f);
        anim.AddState("Big", scale: new Vector3(1.2f, 1.2f, 1), duration: 0);
        anim.AddRule("Open", true, "Up");
        anim.AddTrigger("Pop", "Big");
        var reached = new List<string>();
        // Subscribed before the first step, because entering the default state is reported too and
        // must be the first entry in the list.
        anim.stateReached += reached.Add;
        world.Step();
        Assert.True(anim.IsInState("Down"));
        // Half on screen but faded out: it lets the pointer through.
        Assert.Null(UISystem.Raycast(new Vector2(640, 650)));

        // Real time: runs while the game is paused.
        GameTime.timeScale = 0;
        anim.Play("Up");
        // 15 steps are 0.25 s of a 0.5 s slide, hence a normalized time near 0.5; the next 16 take
        // it just past the end.
        world.Step(15);
        Assert.InRange(panel.anchoredPosition.Y, -99f, -1f);
        Assert.InRange(anim.normalizedTime, 0.4f, 0.6f);
        world.Step(16);
        Assert.True(anim.IsInState("Up"));
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        Assert.NotNull(UISystem.Raycast(new Vector2(640, 650)));

        anim.SetBool("Open", true); // already there: no move
        Assert.True(anim.IsInState("Up"));
        anim.SetBool("Open", false); // no rule matches: back to the default
        world.Step(40);
        Assert.True(anim.IsInState("Down"));

        anim.SetTrigger("Pop");
        // "Big" has zero duration, so its scale applies inside SetTrigger, with no step in
        // between.
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), panel.transform.localScale);
        anim.CrossFade("Up", 0);
        Assert.Equal(["Down", "Up", "Down", "Big", "Up"], reached);
    }
}
