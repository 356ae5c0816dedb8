/*
 * Checks when advertisements may appear, which network shows them, what a watched video pays and
 * that the game always runs again afterwards. Started builds an AdsManager with chosen fill
 * results, and the tests then let time pass and look at the screen, the counters, the pause state
 * and the player's money. Two clocks matter: the gap between interstitials counts played time,
 * while an advertisement on screen runs on although the game is stopped. Setting
 * timeToShowAdsDelay to 0 skips the gap where it is not the subject.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Services;

namespace OutbreakCity.Game.Tests.Services;

public class AdsTests
{
    /// <summary>
    /// Fill applies to both networks, and engineFill then overrides the engine's network alone,
    /// which lets a test leave one network empty. Both must be set before Init, which begins the
    /// loading, and the three frames give the loads time to finish.
    /// </summary>
    private static AdsManager Started(TestWorld world, bool consent = true, Market market = Market.GooglePlay, AdFill fill = AdFill.Fill, AdFill? engineFill = null)
    {
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>(a => { a.market = market; a.fill = fill; });
        if (engineFill is { } e) ads.engineAds.fill = e;
        ads.Init(consent);
        world.Step(3);
        return ads;
    }

    /// <summary>Real seconds pass with the game stopped or not (the headless clock).</summary>
    private static void Real(TestWorld world, float seconds) => world.Step((int)MathF.Ceiling(seconds * 60f));

    [Fact]
    public void The_first_interstitial_waits_half_the_gap_of_play_and_each_after_it_the_whole_gap()
    {
        using var world = new TestWorld();
        var ads = Started(world);
        Assert.False(ads.ShowAds());
        // Played time is 20 s here and 30.1 s after the second run, just past half of the 60 s
        // gap. If the 30 paused seconds counted, the total would already be 50 and the refusal in
        // between would fail.
        world.RunSeconds(20f);
        // Stopped time does not count toward the gap.
        PauseService.Pause(PauseReason.PauseMenu);
        Real(world, 30f);
        PauseService.Resume(PauseReason.PauseMenu);
        Assert.False(ads.ShowAds());
        world.RunSeconds(10.1f);
        Assert.True(ads.ShowAds());
        Assert.True(ads.isShowing);
        Assert.True(PauseService.IsHeld(PauseReason.FullScreenAd));
        Assert.Equal(0f, GameTime.timeScale);

        // It ends by itself; the game runs again and the full gap starts.
        Real(world, HouseAd.InterstitialSeconds + 0.5f);
        Assert.False(ads.isShowing);
        Assert.Equal(1f, GameTime.timeScale);
        // 59 s is under the full gap and 60.1 s is over it, so this also shows that the half gap
        // applies to the first interstitial alone.
        world.RunSeconds(59f);
        Assert.False(ads.ShowAds());
        world.RunSeconds(1.1f);
        Assert.True(ads.ShowAds());
        Assert.Equal((2, 0, 0), (ads.shown, ads.rewarded, ads.failed));
    }

    [Fact]
    public void With_no_engine_advertisement_loaded_Chartboost_shows_and_the_next_break_tries_Chartboost_first()
    {
        using var world = new TestWorld();
        var ads = Started(world, engineFill: AdFill.Empty);
        ads.timeToShowAdsDelay = 0f;
        Assert.True(ads.ShowAds());
        Assert.Equal("Chartboost", ads.screen.network);
        // The id does not name the network on screen: Chartboost shows in both breaks, yet the id
        // reads AdColony after the first and Chartboost after the second.
        Assert.Equal(Ads.AdColony, ads.curAdsId);

        Real(world, HouseAd.InterstitialSkipAfter + 0.1f);
        ads.screen.Close();
        world.Step(2);
        Assert.Equal(1f, GameTime.timeScale);
        // Both networks now have something to show, so the second Chartboost interstitial comes
        // from the order of turns and not from an empty rival.
        ads.engineAds.fill = AdFill.Fill;
        ads.engineAds.Load(ads.engineadsDefaultZone);
        world.Step(2);
        ads.timeToShowAdsDelay = 0f;
        Assert.True(ads.ShowAds());
        Assert.Equal("Chartboost", ads.screen.network);
        Assert.Equal(Ads.Chartboost, ads.curAdsId);
        // The second advertisement is still on screen, so this request must not raise the count.
        ads.ShowAds(2);
        Assert.Equal(2, ads.shown);
    }

    [Theory]
    // Store, consent: the vendor's consent record and whether it started, and Chartboost's consent.
    [InlineData(Market.GooglePlay, true, "true", true, true)]
    [InlineData(Market.GooglePlay, false, null, true, false)]
    [InlineData(Market.AppStore, true, "true", true, true)]
    [InlineData(Market.Amazon, true, null, false, true)]
    public void The_stored_consent_is_passed_to_each_network_as_the_store_says(Market market, bool consent, string? record, bool engineStarted, bool behavioral)
    {
        using var world = new TestWorld();
        var ads = Started(world, consent, market);
        // Null means that no consent value was recorded: either consent was refused, or the store
        // is Amazon, where the engine's network is not started at all.
        Assert.Equal(record, ads.engineAds.metaData.GetValueOrDefault("gdpr")?.GetValueOrDefault("consent"));
        Assert.Equal(engineStarted, ads.engineAds.initialized);
        Assert.Equal(behavioral, ads.chartboost.behavioralConsent);
        if (market != Market.Amazon) return;
        // On Amazon the videos are Chartboost's alone and the vendor never shows.
        Assert.False(ads.ShowEngineAd());
        Assert.Equal(ads.chartboost.HasRewardedVideo(), ads.CheckVideo());
        // A later change of consent must reach the network that is already running, without
        // another Init.
        ads.SetConsent(false);
        Assert.False(ads.chartboost.behavioralConsent);
    }

    /// <summary>
    /// The ways a request can go: the full length passes, the screen is closed after 2 seconds, or
    /// both networks are empty and the request returns false.
    /// </summary>
    public enum Watched { ToTheEnd, ClosedEarly, NoneToShow }

    [Theory]
    // Why the video was asked for, how it ended, the money credited, whether the next mission pays double.
    [InlineData(true, Watched.ToTheEnd, 200, false)]
    [InlineData(false, Watched.ToTheEnd, 0, true)]
    [InlineData(true, Watched.ClosedEarly, 0, false)]
    [InlineData(true, Watched.NoneToShow, 0, false)]
    public void A_video_pays_only_when_watched_to_the_end_and_its_free_money_request_ends_with_it(bool freeMoney, Watched how, int credited, bool doubled)
    {
        using var world = new TestWorld();
        // The rewards are read from this player: a free-money request adds 200 to money, while a
        // doubling request sets doubleMoney and adds nothing.
        var pm = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        var ads = Started(world, fill: how == Watched.NoneToShow ? AdFill.Empty : AdFill.Fill);
        bool shown = freeMoney ? ads.WatchForFreeMoney(fromMenu: false) : ads.WatchToDouble();
        Assert.Equal(how != Watched.NoneToShow, shown);
        if (how == Watched.ClosedEarly) { Real(world, 2f); ads.screen.Close(); }
        else Real(world, HouseAd.RewardedSeconds + 0.5f);
        world.Step(2);

        Assert.Equal(credited, pm.money);
        Assert.Equal(doubled, pm.doubleMoney);
        // The request flag must be down in all four cases, including the one where no video was
        // shown, since a flag left up would turn the next reward into money.
        Assert.False(pm.freeMoney);
        Assert.Equal(how == Watched.ToTheEnd ? 1 : 0, ads.rewarded);
        // A stale request never pays 200 for a later video: that one doubles the mission instead.
        if (how == Watched.ToTheEnd) return;
        ads.SetFill(AdFill.Fill);
        // Changing the fill does not by itself load a video, so both networks are asked again
        // before the second attempt.
        ads.chartboost.CacheRewardedVideo();
        ads.engineAds.Load(ads.engineadsZoneV4VC);
        world.Step(3);
        Assert.True(ads.ShowAdsReward());
        Real(world, HouseAd.RewardedSeconds + 0.5f);
        Assert.Equal((0, true), (pm.money, pm.doubleMoney));
    }

    [Fact]
    public void The_main_menu_is_paid_through_its_own_hook_and_a_caller_that_pays_itself_hears_the_end()
    {
        using var world = new TestWorld();
        var ads = Started(world);
        int menu = 0;
        // With the hook set, a full view calls it once and menu becomes 250. No player exists in
        // this test, so the hook is the one place the reward can go.
        ads.menuFreeMoney = () => menu += 250;
        ads.ShowAdsReward();
        Real(world, HouseAd.RewardedSeconds + 0.5f);
        Assert.Equal(250, menu);

        var heard = new List<bool>();
        ads.menuFreeMoney = null;
        // The callback hears false for the video closed after 1 second and true for the one that
        // ran its length, so a caller must check the value before it pays.
        ads.ShowAdsReward(heard.Add);
        Real(world, 1f);
        ads.screen.Close();
        world.Step(2);
        ads.ShowAdsReward(heard.Add);
        Real(world, HouseAd.RewardedSeconds + 0.5f);
        Assert.Equal([false, true], heard);
        Assert.Equal(250, menu);
    }

    [Fact]
    public void A_show_that_fails_is_not_success_and_its_network_is_asked_again_only_later()
    {
        using var world = new TestWorld();
        var ads = Started(world, fill: AdFill.Fail);
        ads.timeToShowAdsDelay = 0f;
        // Ready means loaded, not certain to show: with Fail the load succeeds and the show does
        // not. The attempt counts as one failure, clears the ready state and must not leave the
        // game stopped.
        Assert.True(ads.engineAdsZoneIsReady);
        Assert.False(ads.ShowAds());
        Assert.False(ads.isStopped);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.False(ads.engineAdsZoneIsReady);
        Assert.Equal(1, ads.failed);

        // Breaks in between find nothing ready and do not ask the networks again.
        ads.SetFill(AdFill.Fill);
        Real(world, 5f);
        Assert.False(ads.ShowAds());
        Real(world, ads.reloadDelay);
        Assert.True(ads.engineAdsZoneIsReady);
        Assert.True(ads.ShowAds());
    }

    [Fact]
    public void An_interstitial_whose_end_is_never_reported_does_not_keep_the_game_stopped()
    {
        using var world = new TestWorld();
        var ads = Started(world, engineFill: AdFill.Empty);
        // Withholds the end report on which the resume normally depends, so the manager has to
        // notice by itself that the screen is empty.
        ads.chartboost.dropEndEvents = true;
        ads.timeToShowAdsDelay = 0f;
        Assert.True(ads.ShowAds());
        Assert.Equal("Chartboost", ads.screen.network);
        // Neither network says it ended: the watch sees nothing on screen and lets the game go on.
        Real(world, HouseAd.InterstitialSeconds + 0.2f);
        Assert.False(ads.isShowing);
        Assert.False(ads.isStopped);
        Assert.Equal(1f, GameTime.timeScale);
    }

    [Fact]
    public void A_death_shows_an_interstitial_once_the_gap_allows_unless_the_advertisements_were_removed()
    {
        using var world = new TestWorld();
        var pm = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        var ads = Started(world);
        pm.BreakAd();
        Assert.False(ads.isShowing);
        // With the gap out of the way, noAD is the one thing left that can hold the interstitial
        // back, and clearing it lets the same call succeed.
        ads.timeToShowAdsDelay = 0f;
        pm.noAD = true;
        pm.BreakAd();
        Assert.False(ads.isShowing);
        pm.noAD = false;
        pm.BreakAd();
        Assert.True(ads.isShowing);
    }
}
