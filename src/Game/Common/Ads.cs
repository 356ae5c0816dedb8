namespace OutbreakCity.Game.Common;

/// <summary>Advertising networks. The numbers are stored and compared: keep them.</summary>
public enum Ads
{
    EngineAds = 0,
    AdColony = 1,
    Chartboost = 2,
}
