using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Services;

/// <summary>
/// What the menus and the city ask of the advertising stand-in. None is registered yet: every caller skips
/// its advertising step, and the free-money buttons stay hidden.
/// </summary>
public interface IAdvertising
{
    /// <summary>Starts the networks once per run, with the player's consent to personalised advertising.</summary>
    void Init(bool consent);
    /// <summary>The player changed the answer in the menu.</summary>
    void SetConsent(bool consent);
    /// <summary>A rewarded video is ready.</summary>
    bool CheckVideo();
    /// <summary>Shows a rewarded video; <paramref name="finished"/> hears whether it was watched to the end.</summary>
    void ShowAdsReward(Action<bool> finished);
}

/// <summary>The advertising stand-in of this run, when one exists, and the store the build is made for.</summary>
public static class Advertising
{
    public static IAdvertising? manager;
    /// <summary>Configuration: the store of this build.</summary>
    public static Market market = Market.GooglePlay;
    /// <summary>The stand-in was started this run (it outlives scene loads, so it starts once).</summary>
    public static bool started { get; private set; }

    static Advertising() => GameLoop.OnReset(() => { manager = null; started = false; market = Market.GooglePlay; });

    /// <summary>Starts the stand-in with the consent, or passes a changed consent on when it already runs.</summary>
    public static void Start(bool consent)
    {
        if (manager is null) return;
        if (started) { manager.SetConsent(consent); return; }
        started = true;
        manager.Init(consent);
    }

    public static bool rewardReady => manager?.CheckVideo() ?? false;
}
