using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Services;

/// <summary>
/// The one long-lived advertising manager: it starts the two networks with the player's consent, keeps a
/// gap of play between interstitials, stops the game while one is on screen, and pays a rewarded video
/// watched to the end. Both networks are local stand-ins showing the game's own house advertisement;
/// nothing goes over the network. Every caller skips its advertising step when there is no manager.
/// </summary>
public sealed partial class AdsManager : Component, IEngineAdsListener, IAdvertising
{
    public static AdsManager? Instance { get; private set; }

    static AdsManager() => GameLoop.OnReset(() => Instance = null);

    // ---- designer ----
    public Market market = Market.GooglePlay;
    public string engineadsGameId_GP = "outbreak-city-local";
    public string engineadsDefaultZone = "video";
    public string engineadsZoneV4VC = "rewardedVideo";
    /// <summary>Minimum seconds of play between two interstitials.</summary>
    public float delayBetweenAds = 60f;
    public Ads curAdsId = Ads.EngineAds;
    public Ads curAdsV4VCId = Ads.EngineAds;
    /// <summary>Real seconds after a failed show before the network is asked to load again.</summary>
    public float reloadDelay = 30f;
    /// <summary>Real seconds the end-of-show watch waits before it looks whether an advertisement is still showing.</summary>
    public float watchDelay = 5f;
    /// <summary>However a network behaves, a stop of the game for an advertisement ends after this many real seconds.</summary>
    public float longestStop = 60f;

    // ---- state ----
    public float timeToShowAdsDelay;
    public bool engineAdsZoneIsReady, engineAdsZoneV4VCIsReady;
    public int rewardType = -1;
    /// <summary>The consent the networks were started with.</summary>
    public bool? consent { get; private set; }

    public readonly HouseAd screen = new();
    public AdFill fill = AdFill.Fill;
    private LocalEngineAds? engine;
    private LocalChartboost? chart;
    /// <summary>The two local networks, made with the manager's answers the first time they are needed.</summary>
    public LocalEngineAds engineAds => engine ??= new LocalEngineAds(screen, fill);
    public LocalChartboost chartboost => chart ??= new LocalChartboost(screen, fill);

    /// <summary>Full-screen panels that swallow the pointer while an interstitial plays (the scenes add theirs).</summary>
    public readonly List<GameObject> stopPanels = new();
    /// <summary>The main menu's pay-out of a video (250 there); set by the menu while it is up.</summary>
    public Action? menuFreeMoney;

    /// <summary>Shows started, rewarded videos paid, and breaks or videos that found nothing to show.</summary>
    public int shown { get; private set; }
    public int rewarded { get; private set; }
    public int failed { get; private set; }

    private bool stopped, watching;
    private float stopWatch, stopTime;
    private float engineReloadIn = -1f, engineRewardReloadIn = -1f, chartReloadIn = -1f, chartRewardReloadIn = -1f;
    private Action<bool>? rewardCallback;
    private bool rewardPending;

    public bool initialized => consent is not null;
    /// <summary>An advertisement of either network is on screen.</summary>
    public bool isShowing => screen.showing;

    protected override void Awake()
    {
        if (Instance is { } live && live && live != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        Advertising.manager = this;
        DontDestroyOnLoad(gameObject);
        RunReport.AddSection("ads", () => new { shown, rewarded, failed });
    }

    protected override void OnEnable()
    {
        if (Instance != this) return;
        chartboost.didCompleteRewardedVideo += didCompleteRewardedVideo;
        chartboost.didDismissInterstitial += didDismissInterstitial;
        chartboost.didDismissRewardedVideo += didDismissRewardedVideo;
        chartboost.didCloseInterstitial += didCloseCharboost;
        chartboost.didInitialize += Chartboost_didInitialize;
    }

    protected override void OnDisable()
    {
        if (chart is not null)
        {
            chartboost.didCompleteRewardedVideo -= didCompleteRewardedVideo;
            chartboost.didDismissInterstitial -= didDismissInterstitial;
            chartboost.didDismissRewardedVideo -= didDismissRewardedVideo;
            chartboost.didCloseInterstitial -= didCloseCharboost;
            chartboost.didInitialize -= Chartboost_didInitialize;
        }
        if (stopped) EndStop();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        if (Advertising.manager == this) Advertising.manager = null;
    }

    /// <summary>The answers change for the rest of the run (--ads, or a test).</summary>
    public void SetFill(AdFill value)
    {
        fill = value;
        engineAds.fill = value;
        chartboost.fill = value;
    }

    private bool UsesEngineAds => market is Market.GooglePlay or Market.AppStore;

    /// <summary>Starts the networks once, with the player's consent to personalised advertising.</summary>
    public void Init(bool g)
    {
        if (initialized) { SetConsent(g); return; }
        consent = g;
        if (UsesEngineAds)
        {
            if (g) engineAds.SetMetaData("gdpr", "consent", "true");
            engineAds.Initialize(engineadsGameId_GP, false, this);
        }
        timeToShowAdsDelay = delayBetweenAds * 0.5f;
        chartboost.AddDataUseConsent(g);
    }

    /// <summary>The player changed the answer: both networks hear it at once.</summary>
    public void SetConsent(bool g)
    {
        consent = g;
        if (UsesEngineAds) engineAds.SetMetaData("gdpr", "consent", g ? "true" : "false");
        chartboost.AddDataUseConsent(g);
    }

    protected override void Update()
    {
        // Only time spent playing counts toward the gap.
        if (timeToShowAdsDelay > 0f) timeToShowAdsDelay = MathF.Max(0f, timeToShowAdsDelay - GameTime.deltaTime);
        float real = GameTime.unscaledDeltaTime;
        screen.Tick(real);
        engineAds.Pump();
        chartboost.Pump();
        Reloads(real);
        WatchStop(real);
        WatchReward();
    }

    /// <summary>A network that could not show is asked again once its wait is over, not at every break.</summary>
    private void Reloads(float real)
    {
        if (Due(ref engineReloadIn, real)) engineAds.Load(engineadsDefaultZone);
        if (Due(ref engineRewardReloadIn, real)) engineAds.Load(engineadsZoneV4VC);
        if (Due(ref chartReloadIn, real)) chartboost.CacheInterstitial();
        if (Due(ref chartRewardReloadIn, real)) chartboost.CacheRewardedVideo();
    }

    private static bool Due(ref float timer, float real)
    {
        if (timer < 0f) return false;
        timer -= real;
        if (timer > 0f) return false;
        timer = -1f;
        return true;
    }

    // ---- stopping the game for an interstitial -------------------------------------------

    private void BeginStop()
    {
        foreach (var p in stopPanels) if (p) p.SetActive(true);
        PauseService.Pause(PauseReason.FullScreenAd);
        stopped = true;
        stopTime = 0f;
    }

    /// <summary>The end of an interstitial: the game runs again and the stop panels come down.</summary>
    private void EndStop()
    {
        PauseService.Resume(PauseReason.FullScreenAd);
        HideStopPanels();
        stopped = false;
        watching = false;
    }

    private void HideStopPanels()
    {
        foreach (var p in stopPanels) if (p) p.SetActive(false);
    }

    /// <summary>The end-of-show watch: after a few real seconds, the stop ends as soon as no advertisement shows.</summary>
    public void CheckAds()
    {
        stopWatch = watchDelay;
        watching = true;
    }

    private void WatchStop(float real)
    {
        if (!stopped) return;
        stopTime += real;
        // A network that never reports the end cannot keep the game stopped.
        if (stopTime >= longestStop) { WatchEnds(); return; }
        if (!watching) return;
        stopWatch -= real;
        if (stopWatch <= 0f && !isShowing) WatchEnds();
    }

    private void WatchEnds()
    {
        Log.Info("UN_DOWN");
        EndStop();
        // A network that lost its end event asked for nothing new: it is asked later instead.
        if (!chartboost.HasInterstitial() && chartReloadIn < 0f) chartReloadIn = reloadDelay;
        if (!engineAdsZoneIsReady && engineReloadIn < 0f && !engineAds.loaded.Contains(engineadsDefaultZone)) engineReloadIn = reloadDelay;
    }

    public bool isStopped => stopped;
}
