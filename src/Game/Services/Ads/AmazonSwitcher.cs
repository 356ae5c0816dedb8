using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Services;

/// <summary>Shows its object on one store's build only: the Amazon build (<see cref="isAmazon"/>) or every other.</summary>
public sealed class AmazonSwitcher : Component
{
    public bool isAmazon;

    protected override void Start()
    {
        bool amazon = AdsManager.Instance is { } ads && ads.market == Market.Amazon;
        gameObject.SetActive(isAmazon == amazon);
    }
}
