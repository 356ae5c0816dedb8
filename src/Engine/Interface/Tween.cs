/*
 * Changes values over time. Each factory in Tween wraps a target in a Tweener with two delegates:
 * capture reads the start value into from, and apply writes the value for a given progress. New
 * tweens wait in one list until the next Update moves them to the running list, steps them and
 * drops the inactive ones. A Tweener first uses up its delay, then captures once, then applies
 * eased progress until its duration is reached, when it raises its completion callbacks.
 */
using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// A value that Evaluate does not list falls back to linear progress.
/// </summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InSine, OutSine, InOutSine, OutBack }

/// <summary>One running tween: a value moved from where it was to a target over a duration.</summary>
public sealed class Tweener
{
    internal readonly object target;
    internal readonly float duration;
    private readonly Action<Tweener> capture;
    /// <summary>
    /// Receives eased progress, which can go past 1 with OutBack, so an apply delegate must accept
    /// overshoot.
    /// </summary>
    private readonly Action<Tweener, float> apply;
    /// <summary>
    /// Packed by component: floats use X, points X and Y, positions X to Z, colours all four.
    /// Tween.Value also parks its start in to.Y until capture copies it to from.X.
    /// </summary>
    internal Vector4 from, to;
    private float elapsed, delay;
    private bool started;
    private Ease ease = Ease.OutQuad;
    private Action? completed;

    /// <summary>Real time keeps running while the game is paused; game time is the default.</summary>
    public bool unscaled { get; private set; }
    public bool isActive { get; private set; } = true;

    internal Tweener(object target, float duration, Vector4 to, Action<Tweener> capture, Action<Tweener, float> apply)
    {
        this.target = target;
        // Negative, NaN and infinite durations become 0, which makes the first step after the
        // delay also the last.
        this.duration = float.IsFinite(duration) ? MathF.Max(0, duration) : 0;
        this.to = to;
        this.capture = capture;
        this.apply = apply;
    }

    public Tweener SetEase(Ease e) { ease = e; return this; }
    public Tweener SetDelay(float seconds) { delay = float.IsFinite(seconds) ? MathF.Max(0, seconds) : 0; return this; }
    public Tweener SetUnscaled(bool realTime = true) { unscaled = realTime; return this; }
    /// <summary>
    /// Callbacks accumulate and run in the order they were added.
    /// </summary>
    public Tweener OnComplete(Action action) { completed += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and raises OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete)
        {
            // A tween still waiting has no start value, and apply interpolates from one, so it is
            // captured here first.
            if (!started) { capture(this); started = true; }
            apply(this, 1f);
        }
        // Cleared before the callbacks run, so a callback that kills this same tween returns at
        // the check above and completion is not raised twice.
        isActive = false;
        if (complete) completed?.Invoke();
    }

    /// <summary>Advances; false once finished or killed.</summary>
    internal bool Step()
    {
        if (!isActive) return false;
        // A target that is an engine object and no longer tests true ends the tween quietly:
        // nothing is applied and no completion is raised.
        if (target is EngineObject o && !o) { isActive = false; return false; }
        float dt = unscaled ? GameTime.unscaledDeltaTime : GameTime.deltaTime;
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0) return true;
            // Time left over from the delay counts towards the movement. With 0.05 s of delay left
            // and a 0.08 s frame, delay becomes -0.03 and the tween advances 0.03 s at once.
            dt = -delay;
            delay = 0;
        }
        // Capturing only now, not at creation, lets a delayed tween start from wherever earlier
        // tweens or game code left the target.
        if (!started) { capture(this); started = true; }
        elapsed += dt;
        // The zero test avoids dividing by zero. The clamp makes p exactly 1 on the last step
        // however long the frame was, and p rather than the eased value decides when to finish.
        float p = duration <= 0 ? 1f : Mathf.Clamp01(elapsed / duration);
        apply(this, Evaluate(ease, p));
        if (p < 1f) return true;
        isActive = false;
        completed?.Invoke();
        return false;
    }

    /// <summary>
    /// Maps progress 0..1 to eased progress, starting at 0 and ending at 1 apart from rounding. At
    /// t = 0.5 OutQuad gives 0.5 * 1.5 = 0.75, while OutBack gives about 1.088, beyond the target,
    /// before settling back.
    /// </summary>
    public static float Evaluate(Ease e, float t) => e switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
        Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
        Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}

/// <summary>
/// Moves and fades of interface elements and objects over time, run by the interface pass
/// after LateUpdate. Each starts from the current value when it begins (after its delay).
/// </summary>
public static class Tween
{
    private static readonly List<Tweener> running = new();
    /// <summary>
    /// Kept apart from the running list so that a tween created by a setter or callback during
    /// Update waits for the next one instead of joining the list being walked.
    /// </summary>
    private static readonly List<Tweener> adding = new();

    /// <summary>Anchored position of an interface element.</summary>
    public static Tweener MoveAnchored(RectTransform rt, Vector2 to, float duration) =>
        Add(new Tweener(rt, duration, new Vector4(to, 0, 0),
            static t => t.from = new Vector4(((RectTransform)t.target).anchoredPosition, 0, 0),
            static (t, k) => ((RectTransform)t.target).anchoredPosition = Lerp2(t, k)));

    /// <summary>An interface element's pivot towards a window point (e.g. the centre of another element).</summary>
    public static Tweener MoveScreen(RectTransform rt, Vector2 screenTo, float duration) =>
        Add(new Tweener(rt, duration, new Vector4(screenTo, 0, 0),
            static t => { var r = (RectTransform)t.target; r.CalculateLayout(); t.from = new Vector4(r.screenPivot, 0, 0); },
            static (t, k) => ((RectTransform)t.target).SetScreenPosition(Lerp2(t, k))));

    /// <summary>World position of an object.</summary>
    public static Tweener Move(Transform tr, Vector3 to, float duration) =>
        Add(new Tweener(tr, duration, new Vector4(to, 0),
            static t => t.from = new Vector4(((Transform)t.target).position, 0),
            static (t, k) => ((Transform)t.target).position = Lerp3(t, k)));

    /// <summary>
    /// Position relative to the parent. The delegates are static and reach the object through
    /// t.target, so creating a tween allocates no closure.
    /// </summary>
    public static Tweener MoveLocal(Transform tr, Vector3 to, float duration) =>
        Add(new Tweener(tr, duration, new Vector4(to, 0),
            static t => t.from = new Vector4(((Transform)t.target).localPosition, 0),
            static (t, k) => ((Transform)t.target).localPosition = Lerp3(t, k)));

    public static Tweener Scale(Transform tr, Vector3 to, float duration) =>
        Add(new Tweener(tr, duration, new Vector4(to, 0),
            static t => t.from = new Vector4(((Transform)t.target).localScale, 0),
            static (t, k) => ((Transform)t.target).localScale = Lerp3(t, k)));

    public static Tweener Fade(CanvasGroup group, float to, float duration) =>
        Add(new Tweener(group, duration, new Vector4(to, 0, 0, 0),
            static t => t.from = new Vector4(((CanvasGroup)t.target).alpha, 0, 0, 0),
            static (t, k) => ((CanvasGroup)t.target).alpha = Lerp1(t, k)));

    /// <summary>Alpha of an image, text or raw image.</summary>
    public static Tweener Fade(Graphic graphic, float to, float duration) =>
        Add(new Tweener(graphic, duration, new Vector4(to, 0, 0, 0),
            static t => t.from = new Vector4(((Graphic)t.target).alpha, 0, 0, 0),
            static (t, k) => ((Graphic)t.target).alpha = Lerp1(t, k)));

    /// <summary>
    /// Blends all four channels, alpha included. Vector4.Lerp does not clamp, so OutBack can push
    /// channels past the target colour.
    /// </summary>
    public static Tweener ColorTo(Graphic graphic, Color to, float duration) =>
        Add(new Tweener(graphic, duration, new Vector4(to.r, to.g, to.b, to.a),
            static t => { var c = ((Graphic)t.target).color; t.from = new Vector4(c.r, c.g, c.b, c.a); },
            static (t, k) => { var v = Vector4.Lerp(t.from, t.to, k); ((Graphic)t.target).color = new Color(v.X, v.Y, v.Z, v.W); }));

    /// <summary>Any float, handed to a setter each frame.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> setter) =>
        Add(new Tweener(setter, duration, new Vector4(to, from, 0, 0),
            static t => t.from = new Vector4(t.to.Y, 0, 0, 0),
            static (t, k) => ((Action<float>)t.target)(Lerp1(t, k))));

    /// <summary>Stops every tween of a target (an element, a transform, a group, a graphic).</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Each list is copied before its loop because a completion callback may start new tweens.
        // Targets match by reference, so a Value tween is found only through the same delegate
        // instance it was given. Killed tweens stay listed until the next Update removes them.
        foreach (var list in (ReadOnlySpan<List<Tweener>>)[running, adding])
            foreach (var t in list.ToArray())
                if (ReferenceEquals(t.target, target) && t.isActive) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>
    /// A tween still in its delay or not yet picked up by Update counts too.
    /// </summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in running) if (t.isActive && ReferenceEquals(t.target, target)) return true;
        foreach (var t in adding) if (t.isActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    public static int activeCount => running.Count + adding.Count;

    /// <summary>
    /// Nothing is stepped before the next Update, so SetEase, SetDelay and the other chained calls
    /// take effect before the first step.
    /// </summary>
    private static Tweener Add(Tweener t)
    {
        adding.Add(t);
        return t;
    }

    internal static void Update()
    {
        if (adding.Count > 0) { running.AddRange(adding); adding.Clear(); }
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            // A failure in a setter or callback is reported and ends that tween without
            // completion; the others still advance this frame.
            try { t.Step(); }
            catch (Exception e) { GameLoop.Report(e, t.target as EngineObject); t.Kill(); }
        }
        // Goes by isActive rather than the result of Step, so tweens killed from outside, or by
        // another tween's callback, are swept out as well.
        running.RemoveAll(static t => !t.isActive);
    }

    /// <summary>
    /// Drops the tweens where they stand: no final value is applied and no completion is raised.
    /// </summary>
    internal static void Reset() { running.Clear(); adding.Clear(); }

    /// <summary>
    /// Not clamped: from 0 to 10 with k = 1.088 gives 10.88, which is how OutBack overshoots.
    /// </summary>
    private static float Lerp1(Tweener t, float k) => t.from.X + (t.to.X - t.from.X) * k;
    private static Vector2 Lerp2(Tweener t, float k) => new(t.from.X + (t.to.X - t.from.X) * k, t.from.Y + (t.to.Y - t.from.Y) * k);
    private static Vector3 Lerp3(Tweener t, float k) => new(Lerp1(t, k), t.from.Y + (t.to.Y - t.from.Y) * k, t.from.Z + (t.to.Z - t.from.Z) * k);
}
