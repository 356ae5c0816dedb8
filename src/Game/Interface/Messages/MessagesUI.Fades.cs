using System.Collections;

namespace OutbreakCity.Game.Interface;

public sealed partial class MessagesUI
{
    /// <summary>Fades the screen to black (up) or back to clear; a new call stops the fade still running.</summary>
    public void BlackPanel(bool up)
    {
        StopRoutine(bp);
        bp = StartRoutine(up ? FadeIn() : FadeOut());
    }

    /// <summary>Fades to black, runs atBlack (the move), holds half a second and fades back.</summary>
    public Routine BlackScreenTransform(Action atBlack) => StartRoutine(FadeTeleport(atBlack));

    /// <summary>Swells the panel to 1.4 and back over 0.6 seconds of game time.</summary>
    public Routine Pulse(Transform panel) => StartRoutine(PulseSequence(panel));

    private IEnumerator FadeIn()
    {
        float d = GameTime.unscaledDeltaTime;
        SetLevel(0f);
        blackPanel?.gameObject.SetActive(true);
        while (blackTime < 1f)
        {
            SetLevel(blackTime + 2f * GameTime.unscaledDeltaTime);
            yield return new WaitForSecondsRealtime(d);
        }
    }

    private IEnumerator FadeOut()
    {
        float d = GameTime.unscaledDeltaTime;
        SetLevel(1f);
        blackPanel?.gameObject.SetActive(true);
        while (blackTime > 0f)
        {
            SetLevel(blackTime - 2f * GameTime.unscaledDeltaTime);
            yield return new WaitForSecondsRealtime(d);
        }
        blackPanel?.gameObject.SetActive(false);
    }

    private IEnumerator FadeTeleport(Action atBlack)
    {
        var fade = FadeIn();
        while (fade.MoveNext()) yield return fade.Current;
        try { atBlack(); }
        // Reported and counted; the fade still clears, so the screen never stays black.
        catch (Exception e) { GameLoop.Report(e, this); }
        yield return new WaitForSecondsRealtime(SlideOut);
        var clear = FadeOut();
        while (clear.MoveNext()) yield return clear.Current;
    }

    /// <summary>Shows the black panel at a level (0 clear, 1 black), for sequences that run their own fade.</summary>
    public void ShowBlack(float level)
    {
        SetLevel(level);
        blackPanel?.gameObject.SetActive(true);
    }

    // The level is kept inside 0..1 so a long frame cannot leave the panel over- or under-shot.
    private void SetLevel(float level)
    {
        blackTime = Mathf.Clamp01(level);
        black = black.WithAlpha(blackTime);
        if (blackPanel is not null) blackPanel.color = black;
    }

    private static readonly float[] PulseGoals = [1.4f, 1f];

    private static IEnumerator PulseSequence(Transform panel)
    {
        foreach (float goal in PulseGoals)
        {
            for (float t = 0; t < 0.3f; t += GameTime.deltaTime)
            {
                var s = panel.localScale;
                float step = 5f * GameTime.deltaTime;
                panel.localScale = new Vector3(Mathf.MoveTowards(s.X, goal, step), Mathf.MoveTowards(s.Y, goal, step), Mathf.MoveTowards(s.Z, goal, step));
                yield return null;
            }
        }
    }
}
