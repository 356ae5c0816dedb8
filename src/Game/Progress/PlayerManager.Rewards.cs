using OutbreakCity.Game.Services;

namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager : IAdRewards
{
    /// <summary>The video now asked for pays 200 (a free-money panel), not the mission's double pay.</summary>
    public bool freeMoney;
    /// <summary>That free-money panel was opened from the pause menu.</summary>
    public bool freeMoneyFromMenu;

    bool IAdRewards.freeMoney { get => freeMoney; set => freeMoney = value; }
    bool IAdRewards.freeMoneyFromMenu { get => freeMoneyFromMenu; set => freeMoneyFromMenu = value; }
    bool IAdRewards.doubleMoney { get => doubleMoney; set => doubleMoney = value; }
    bool IAdRewards.noAD => noAD;

    /// <summary>
    /// An interstitial at a break of play that respects the no-advertisements item (a death, a refused or a
    /// completed mission), once the gap of play has run out.
    /// </summary>
    public void BreakAd()
    {
        if (AdsManager.Instance is { } ads && ads.timeToShowAdsDelay <= 0f && !noAD) ads.ShowAds();
    }
}
