namespace OutbreakCity.Game.Services;

/// <summary>An interstitial as soon as its scene starts, when the gap of play allows one.</summary>
public sealed class AdsRunAtStart : Component
{
    protected override void Start() => AdsManager.Instance?.ShowAds();
}
