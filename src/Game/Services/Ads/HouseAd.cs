namespace OutbreakCity.Game.Services;

/// <summary>An interstitial (closed after a short wait) or a rewarded video (paid only when watched to the end).</summary>
public enum AdKind { Interstitial, Rewarded }

/// <summary>
/// The full-screen house advertisement both local networks show: the game's own gun shop, on real time.
/// An interstitial can be skipped after <see cref="skipAfter"/> seconds and ends by itself at the end of its
/// length; a rewarded video can be closed at any time (and then pays nothing) and is complete at its end.
/// Only one shows at a time; the screen that draws it reads this state.
/// </summary>
public sealed class HouseAd
{
    public const float InterstitialSeconds = 8f, InterstitialSkipAfter = 5f, RewardedSeconds = 12f;

    public AdKind kind { get; private set; }
    /// <summary>The network showing it ("EngineAds" or "Chartboost"), for the screen's small print.</summary>
    public string network { get; private set; } = "";
    public float length { get; private set; }
    public float skipAfter { get; private set; }
    public float elapsed { get; private set; }
    public bool showing { get; private set; }
    /// <summary>How many shows started since the game began.</summary>
    public int shows { get; private set; }
    private Action<bool>? ended;

    /// <summary>Whole seconds left, rounded up, as the countdown shows them.</summary>
    public int secondsLeft => (int)MathF.Ceiling(MathF.Max(0f, (kind == AdKind.Interstitial && !canClose ? skipAfter : length) - elapsed));
    /// <summary>The close (interstitial: skip) button may be used now.</summary>
    public bool canClose => showing && (kind == AdKind.Rewarded || elapsed >= skipAfter);

    /// <summary>Starts a show; false when one is already on screen. <paramref name="end"/> hears whether it was watched to the end.</summary>
    public bool Start(AdKind what, string by, Action<bool> end)
    {
        if (showing) return false;
        kind = what;
        network = by;
        length = what == AdKind.Interstitial ? InterstitialSeconds : RewardedSeconds;
        skipAfter = what == AdKind.Interstitial ? InterstitialSkipAfter : 0f;
        elapsed = 0f;
        ended = end;
        showing = true;
        shows++;
        return true;
    }

    /// <summary>Real seconds pass; at the end of its length the show is complete.</summary>
    public void Tick(float realSeconds)
    {
        if (!showing || !float.IsFinite(realSeconds) || realSeconds <= 0f) return;
        elapsed += MathF.Min(realSeconds, 0.25f);
        if (elapsed >= length) Finish(true);
    }

    /// <summary>The close button: a show closed before its end is not complete (a rewarded video then pays nothing).</summary>
    public void Close()
    {
        if (!canClose) return;
        Finish(elapsed >= length);
    }

    private void Finish(bool complete)
    {
        showing = false;
        var e = ended;
        ended = null;
        e?.Invoke(complete);
    }
}
