using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Services;

namespace OutbreakCity.Game.Scenes;

/// <summary>
/// The advertising stand-ins, made once however the game was started, with the run's answers; the consent starts
/// them (the first screen's answer, or the stored one when a run starts straight in the city).
/// </summary>
public static class AdsSetup
{
    public static AdsManager Ensure(StartOptions options)
    {
        InternetCheck.offline = options.offline;
        if (AdsManager.Instance is not { } ads)
        {
            var go = new GameObject("AdsManager");
            ads = go.AddComponent<AdsManager>(a => { a.fill = options.ads ?? AdFill.Fill; a.market = Advertising.market; });
            HouseAdUI.Build(ads);
        }
        else if (options.ads is { } fill) ads.SetFill(fill);
        return ads;
    }
}
