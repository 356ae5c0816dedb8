using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Services;

/// <summary>What a rewarded video pays into in the city: the player manager's flags and cash.</summary>
public interface IAdRewards
{
    /// <summary>The video was asked for from a free-money panel (it pays 200), not for a mission's pay.</summary>
    bool freeMoney { get; set; }
    /// <summary>That panel was opened from the pause menu, which keeps the game stopped itself.</summary>
    bool freeMoneyFromMenu { get; set; }
    /// <summary>The next mission's pay is doubled.</summary>
    bool doubleMoney { get; set; }
    bool noAD { get; }
    void TakeMoney(int value, bool sound);
}

public sealed partial class AdsManager
{
    public const int FreeMoneyReward = 200;

    private bool showStarted;

    private static IAdRewards? Rewards => GameSession.current.Get<IAdRewards>();

    // ---- interstitials ------------------------------------------------------------------------

    /// <summary>An interstitial at a break, once the gap of play has run out; whether one was shown.</summary>
    public bool ShowAds()
    {
        if (timeToShowAdsDelay != 0f) return false;
        return ShowThreeAdsType();
    }

    private bool ShowThreeAdsType()
    {
        bool ok = curAdsId == Ads.EngineAds ? ShowEngineAd() || ShowChartboost() : ShowChartboost() || ShowEngineAd();
        if (ok) return true;
        Log.Info("No Ads, sorry");
        failed++;
        return false;
    }

    /// <summary>Shows straight away: 0 and 1 an interstitial of each network, 3 and 4 a rewarded video of each; nothing else.</summary>
    public void ShowAds(int num)
    {
        switch (num)
        {
            case 0: ShowEngineAd(); break;
            case 1: ShowChartboost(); break;
            case 3: ShowEngineReward(); break;
            case 4: ShowChartboostReward(); break;
        }
    }

    /// <summary>An interstitial of the engine vendor's network; true only once it is on screen.</summary>
    public bool ShowEngineAd()
    {
        if (!UsesEngineAds || !engineAdsZoneIsReady) return false;
        showStarted = false;
        engineAds.Show(engineadsDefaultZone, AdKind.Interstitial);
        if (!showStarted) return false;
        Log.Info("UN");
        Interstitial();
        return true;
    }

    /// <summary>A Chartboost interstitial; true only once it is on screen.</summary>
    public bool ShowChartboost()
    {
        if (!chartboost.HasInterstitial()) return false;
        if (!chartboost.ShowInterstitial())
        {
            chartReloadIn = reloadDelay;
            return false;
        }
        Log.Info("CH");
        Interstitial();
        return true;
    }

    public bool ShowADColony() => false;

    /// <summary>An interstitial is on screen: the game stops, the gap starts again, the next network gets its turn.</summary>
    private void Interstitial()
    {
        BeginStop();
        curAdsId = Next(curAdsId);
        timeToShowAdsDelay = delayBetweenAds;
        shown++;
        CheckAds();
    }

    private static Ads Next(Ads a) => a switch { Ads.EngineAds => Ads.AdColony, Ads.AdColony => Ads.Chartboost, _ => Ads.EngineAds };

    // ---- rewarded videos ------------------------------------------------------------------------

    /// <summary>A rewarded video is ready on some network.</summary>
    public bool CheckVideo() => UsesEngineAds && engineAdsZoneV4VCIsReady || chartboost.HasRewardedVideo();

    public bool ShowAdsReward() => ShowAdsReward(-1);

    /// <summary>Shows a rewarded video; a video watched to the end pays (see <see cref="RewardUser"/>).</summary>
    public bool ShowAdsReward(int type)
    {
        rewardType = type;
        bool ok = curAdsV4VCId == Ads.EngineAds ? ShowEngineReward() || ShowChartboostReward() : ShowChartboostReward() || ShowEngineReward();
        if (ok) return true;
        Log.Info("Fail");
        failed++;
        RewardEnded();
        return false;
    }

    /// <summary>
    /// A rewarded video whose pay the caller decides: <paramref name="finished"/> hears whether it was watched to
    /// the end (false at once when none could be shown), and nothing else is paid for it.
    /// </summary>
    public void ShowAdsReward(Action<bool> finished)
    {
        rewardCallback = finished;
        ShowAdsReward(-1);
    }

    /// <summary>The free-money button: a video for 200 (from the pause menu, <paramref name="fromMenu"/>: it keeps the game stopped).</summary>
    public bool WatchForFreeMoney(bool fromMenu)
    {
        if (Rewards is { } r)
        {
            r.freeMoney = true;
            r.freeMoneyFromMenu = fromMenu;
        }
        Input.ResetButtons();
        return ShowAdsReward(0);
    }

    /// <summary>The mission reward offer's watch button: a video watched to the end doubles the pay.</summary>
    public bool WatchToDouble()
    {
        if (Rewards is { } r) r.freeMoney = false;
        Input.ResetButtons();
        return ShowAdsReward(1);
    }

    public bool ShowEngineReward()
    {
        if (!UsesEngineAds || !engineAdsZoneV4VCIsReady) return false;
        showStarted = false;
        engineAds.Show(engineadsZoneV4VC, AdKind.Rewarded);
        if (!showStarted) return false;
        curAdsV4VCId = Next(curAdsV4VCId);
        Rewarded();
        return true;
    }

    public bool ShowChartboostReward()
    {
        if (!chartboost.HasRewardedVideo()) return false;
        if (!chartboost.ShowRewardedVideo())
        {
            chartRewardReloadIn = reloadDelay;
            return false;
        }
        curAdsV4VCId = Next(curAdsV4VCId);
        Rewarded();
        return true;
    }

    public bool ShowAdColonyReward() => false;

    private void Rewarded()
    {
        shown++;
        rewardPending = true;
    }

    /// <summary>The pay-out of a video watched to the end.</summary>
    public void RewardUser()
    {
        rewarded++;
        if (rewardCallback is { } cb)
        {
            rewardCallback = null;
            HideStopPanels();
            cb(true);
            return;
        }
        var r = Rewards;
        if (r is not null)
        {
            if (r.freeMoney)
            {
                r.TakeMoney(FreeMoneyReward, true);
                Analytics.Send(AnalyticsEvent.FREE_MONEY_GAME);
                GameSession.current.facts.Publish(new RewardGranted("video", FreeMoneyReward));
            }
            else
            {
                r.doubleMoney = true;
                Analytics.Send(AnalyticsEvent.DOUBLE_MONEY);
                GameSession.current.facts.Publish(new RewardGranted("double", 0));
            }
        }
        if (menuFreeMoney is { } menu && !(menu.Target is EngineObject e && e.destroyed))
        {
            menu();
            Analytics.Send(AnalyticsEvent.FREE_MONEY_MENU);
        }
        HideStopPanels();
        if (r is { freeMoney: true })
        {
            r.freeMoney = false;
            if (!r.freeMoneyFromMenu) PauseService.Resume(PauseReason.RewardOffer);
            r.freeMoneyFromMenu = false;
        }
    }

    /// <summary>
    /// However a video ends (watched, closed early, or never shown), the free-money request ends with it, so a
    /// later video for a mission's pay doubles it instead of paying 200.
    /// </summary>
    private void RewardEnded()
    {
        rewardPending = false;
        if (rewardCallback is { } cb)
        {
            rewardCallback = null;
            cb(false);
        }
        if (Rewards is { } r)
        {
            r.freeMoney = false;
            r.freeMoneyFromMenu = false;
        }
    }

    /// <summary>Called each frame after the networks: a video that has left the screen has ended.</summary>
    private void WatchReward()
    {
        if (rewardPending && !screen.showing) RewardEnded();
    }

    // ---- the engine vendor's callbacks ------------------------------------------------------------

    public void OnInitializationComplete()
    {
        Log.Info("EngineAds initialised");
        engineAds.Load(engineadsDefaultZone);
        engineAds.Load(engineadsZoneV4VC);
    }

    public void OnInitializationFailed(string error, string message) => Log.Info($"Init Failed: [{error}]: {message}");

    public void OnAdLoaded(string placement)
    {
        Log.Info("Load Success: " + placement);
        if (placement == engineadsDefaultZone) engineAdsZoneIsReady = true;
        else if (placement == engineadsZoneV4VC) engineAdsZoneV4VCIsReady = true;
    }

    public void OnAdFailedToLoad(string placement, string error, string message)
    {
        Log.Info($"Load Failed: [{error}:{placement}] {message}");
        ReloadLater(placement);
    }

    public void OnShowFailure(string placement, string error, string message)
    {
        Log.Info($"OnShowFailure {placement}: {error} {message}");
        if (placement == engineadsDefaultZone) engineAdsZoneIsReady = false;
        else if (placement == engineadsZoneV4VC) engineAdsZoneV4VCIsReady = false;
        ReloadLater(placement);
    }

    public void OnShowStart(string placement)
    {
        Log.Info("OnShowStart " + placement);
        showStarted = true;
    }

    public void OnShowClick(string placement) => Log.Info("OnShowClick " + placement);

    public void OnShowComplete(string placement, ShowCompletionState state)
    {
        Log.Info($"OnShowComplete {state} {placement}");
        if (placement == engineadsZoneV4VC && state == ShowCompletionState.COMPLETED) RewardUser();
        if (placement == engineadsDefaultZone) engineAdsZoneIsReady = false;
        else if (placement == engineadsZoneV4VC) engineAdsZoneV4VCIsReady = false;
        engineAds.Load(placement);
        Log.Info("UN_DOWN");
        EndStop();
    }

    private void ReloadLater(string placement)
    {
        if (placement == engineadsDefaultZone) engineReloadIn = reloadDelay;
        else if (placement == engineadsZoneV4VC) engineRewardReloadIn = reloadDelay;
    }

    // ---- Chartboost's events ----------------------------------------------------------------------

    private void didCompleteRewardedVideo(string location, int reward) => RewardUser();

    private void didDismissInterstitial(string location)
    {
        chartboost.CacheInterstitial();
        Log.Info("CH_DOWN");
        EndStop();
    }

    private void didDismissRewardedVideo(string location)
    {
        chartboost.CacheRewardedVideo();
        Log.Info("CH_DOWN");
        EndStop();
    }

    private void didCloseCharboost(string location)
    {
        Log.Info("CH_DOWN");
        EndStop();
    }

    private void Chartboost_didInitialize(bool ok)
    {
        Log.Info("Chart Init Success");
        chartboost.CacheRewardedVideo();
        chartboost.CacheInterstitial();
    }
}
