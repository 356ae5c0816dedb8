using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Scenes;

/// <summary>The advertising stand-ins, made once however the game was started, with the run's answers and the stored consent.</summary>
public static class AdsSetup
{
    public static AdsManager Ensure(StartOptions options)
    {
        InternetCheck.offline = options.offline;
        if (AdsManager.Instance is not { } ads)
        {
            var go = new GameObject("AdsManager");
            ads = go.AddComponent<AdsManager>(a => a.fill = options.ads ?? AdFill.Fill);
            HouseAdUI.Build(ads);
        }
        else if (options.ads is { } fill) ads.SetFill(fill);
        if (!ads.initialized) ads.Init(SaveKeys.GDPR.IsSet());
        return ads;
    }
}
