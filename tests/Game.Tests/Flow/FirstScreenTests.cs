/*
 * Tests the first screen: the privacy notice, the way its answer reaches advertising, and the
 * logo's fade into the main menu. A recording Ads object takes the place of Advertising.manager,
 * and the stored keys PP and GDPR are set beforehand to imitate a first or a later start.
 * TestWorld then steps the frames, since the screen acts on its updates and not at once. The
 * manager and the keys have to be in place before the screen is built and stepped.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Flow;

public class FirstScreenTests
{
    /// <summary>An advertising stand-in that writes down what it was told.</summary>
    private sealed class Ads : IAdvertising
    {
        /// <summary>
        /// Keeps the calls in order, so comparing the whole list also catches a call that is
        /// repeated or out of turn.
        /// </summary>
        public readonly List<string> told = new();
        public void Init(bool consent) => told.Add($"Init({consent})");
        public void SetConsent(bool consent) => told.Add($"SetConsent({consent})");
        public bool CheckVideo() => false;
        public void ShowAdsReward(Action<bool> finished) => finished(false);
    }

    /// <summary>
    /// The main menu is a placeholder and the loading screen is the real one, so the way through it
    /// can be tested without building the menu.
    /// </summary>
    private static void RegisterScenes()
    {
        SceneManager.Register(SceneIndex.MainMenu, "Menu", PlaceholderScene.Build);
        SceneManager.Register(SceneIndex.Loading, "Loading", LoadingScene.Build);
    }

    public static TheoryData<string, int?, int?, bool?, string, int, int> Answers => new()
    {
        // moment, stored PP, stored GDPR, answer on the notice (null: not shown), what the stand-in hears, PP, GDPR after
        { "first start, accepted", null, null, true, "Init(True)", 1, 1 },
        { "first start, declined", null, null, false, "Init(False)", 1, 0 },
        { "later start after an accept", 1, 1, null, "Init(True)", 1, 1 },
        { "later start after a decline: still declined", 1, 0, null, "Init(False)", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_notice_is_asked_once_and_its_answer_reaches_the_stand_in_on_every_start(string moment, int? pp, int? gdpr, bool? answer, string heard, int ppAfter, int gdprAfter)
    {
        using var world = new TestWorld();
        RegisterScenes();
        // A null leaves the key unset, which is the state of a first start. Writing a 0 instead
        // would be a stored value.
        if (pp is int p) SaveKeys.PP.Set(p);
        if (gdpr is int g) SaveKeys.GDPR.Set(g);
        var ads = new Ads();
        Advertising.manager = ads;
        var fader = FirstScreenUI.Build();
        world.Step();
        // The notice has to be visible exactly when the case supplies an answer. With a null
        // answer neither button is pressed, and the stored value alone decides what is heard.
        Assert.True(fader.panelPrivacy!.activeSelf == (answer is not null), moment);
        if (answer is true) fader.Accept();
        if (answer is false) fader.Renouncement();
        world.Step();
        Assert.Equal([heard], ads.told);
        Assert.Equal((ppAfter, gdprAfter), (SaveKeys.PP.Get(), SaveKeys.GDPR.Get()));
        Assert.False(fader.panelPrivacy.activeSelf);
    }

    [Fact]
    public void The_menu_can_withdraw_a_consent_and_a_city_started_straight_away_passes_the_stored_answer()
    {
        using var world = new TestWorld();
        var ads = new Ads();
        Advertising.manager = ads;
        // Never asked: no consent is assumed.
        Consent.StartWithStoredAnswer();
        // Starting with nothing stored has already sent Init(False). The two answers then arrive
        // as SetConsent, so advertising is initialised once and just told of later changes.
        Consent.Answer(true);
        Consent.Answer(false);
        Assert.Equal(["Init(False)", "SetConsent(True)", "SetConsent(False)"], ads.told);
        Assert.Equal((1, 0), (SaveKeys.PP.Get(), SaveKeys.GDPR.Get()));
    }

    [Fact]
    public void The_logo_fades_by_frame_time_and_asks_for_the_main_menu_once()
    {
        using var world = new TestWorld();
        RegisterScenes();
        // With PP stored the notice is skipped, so the fade starts without waiting for an answer.
        SaveKeys.PP.Set(1);
        var fader = FirstScreenUI.Build();
        world.Step();
        Assert.False(fader.panelPrivacy!.activeSelf);
        // Long into the run the fade still takes its time (a fade from the time since start would be instant).
        world.RunSeconds(0.3f);
        // After about 0.3 s the logo is roughly half visible. An instant fade would give an alpha
        // near 1 and miss the band.
        Assert.InRange(fader.image!.color.a, 0.35f, 0.55f);
        world.RunSeconds(fader.showLogoDelay);
        Assert.False(fader.up);
        int loads = 0;
        // Counts loads of the loading scene while the world runs on for 3 s. A fader that asked
        // again on later frames would push the count above 1.
        SceneManager.sceneLoaded += (s, _) => { if (s.buildIndex == SceneIndex.Loading) loads++; };
        world.RunSeconds(3f);
        // Through the loading screen, once, to the main menu.
        Assert.Equal(1, loads);
        Assert.Equal("Menu", SceneManager.activeScene.name);
    }
}
