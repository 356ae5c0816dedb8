namespace OutbreakCity.Game.Services;

/// <summary>
/// A local stand-in for the Chartboost network: consent, the interstitial and the rewarded video cached,
/// asked for and shown at the default location, and its five events in the network's order (the reward
/// before the dismissal; the dismissal, then the close, of an interstitial). It starts by itself and says so
/// a frame later. Nothing goes over the network and nothing about the player is kept.
/// </summary>
public sealed class LocalChartboost(HouseAd screen, AdFill fill)
{
    public const string DefaultLocation = "Default";

    public event Action<string, int>? didCompleteRewardedVideo;
    public event Action<string>? didDismissInterstitial, didDismissRewardedVideo, didCloseInterstitial;
    public event Action<bool>? didInitialize;

    /// <summary>The consent last given: null before any, else whether it allows behavioural advertising.</summary>
    public bool? behavioralConsent { get; private set; }
    public bool initialized { get; private set; }
    public bool interstitialCached { get; private set; }
    public bool rewardedCached { get; private set; }
    private AdKind? showing;
    private readonly Queue<Action> later = new();
    private bool started;

    public AdFill fill = fill;
    /// <summary>For tests: a show that ends without its events.</summary>
    public bool dropEndEvents;

    public void AddDataUseConsent(bool behavioral) => behavioralConsent = behavioral;

    public bool HasInterstitial(string location = DefaultLocation) => interstitialCached;
    public bool HasRewardedVideo(string location = DefaultLocation) => rewardedCached;

    public void CacheInterstitial(string location = DefaultLocation) =>
        later.Enqueue(() => interstitialCached = initialized && fill != AdFill.Empty);

    public void CacheRewardedVideo(string location = DefaultLocation) =>
        later.Enqueue(() => rewardedCached = initialized && fill != AdFill.Empty);

    /// <summary>Shows the cached interstitial; false when it could not be put on screen.</summary>
    public bool ShowInterstitial(string location = DefaultLocation) => Show(AdKind.Interstitial, location);

    public bool ShowRewardedVideo(string location = DefaultLocation) => Show(AdKind.Rewarded, location);

    private bool Show(AdKind kind, string location)
    {
        bool cached = kind == AdKind.Interstitial ? interstitialCached : rewardedCached;
        if (!cached || screen.showing) return false;
        if (kind == AdKind.Interstitial) interstitialCached = false; else rewardedCached = false;
        // A failed show uses up what was cached, as a network's does.
        if (fill == AdFill.Fail) return false;
        showing = kind;
        screen.Start(kind, "Chartboost", complete =>
        {
            showing = null;
            if (dropEndEvents) return;
            if (kind == AdKind.Rewarded)
            {
                if (complete) didCompleteRewardedVideo?.Invoke(location, 0);
                didDismissRewardedVideo?.Invoke(location);
            }
            else
            {
                didDismissInterstitial?.Invoke(location);
                didCloseInterstitial?.Invoke(location);
            }
        });
        return true;
    }

    public bool isShowing => showing is not null;

    /// <summary>Delivers what is due this frame; the first pump starts the network.</summary>
    public void Pump()
    {
        if (!started)
        {
            started = true;
            later.Enqueue(() => { initialized = true; didInitialize?.Invoke(true); });
            return;
        }
        for (int n = later.Count; n > 0; n--) later.Dequeue()();
    }
}
