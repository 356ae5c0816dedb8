using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Shops;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Scenes;

/// <summary>
/// What the city adds for spending and being given money, and for its street life: the gun shop at its door, the daily gifts, the props vehicles knock over and the sky traffic.
/// </summary>
public static class CityShops
{
    public static void Build(CityLayout layout, BuiltCity? built, StartOptions options, GameManager hub)
    {
        ShopTally.Attach();
        SceneManager.BuildPart("gun shop", () =>
        {
            var shop = GunShopUI.Build<GunShop>(null);
            shop.canvasUI = hub.TPS_UI?.transform.root.gameObject;
            shop.minimap = hub.BorderMap;
            if (layout.Place(PlaceKind.GunShop) is { } place)
            {
                var door = ShopFront.Build(place, null).AddComponent<GunShopDoor>(d => d.shop = shop);
                GunShopUI.DoorPrompt(door);
            }
        });
        // The gifts show when the player's progress is set up (and again after a mission), once the opening drive is over.
        SceneManager.BuildPart("daily gifts", () =>
        {
            var gifts = DailyGiftsUI.Build(null);
            if (options.date is { } date) gifts.today = () => date;
        });
        if (built is not null)
            SceneManager.BuildPart("street props", () =>
            {
                var props = new GameObject("Street Props").AddComponent<StreetProps>(p => p.bodies = new PropBodies());
                props.Add(built.standingProps);
            });
        SceneManager.BuildPart("pickups", () => CityPickups.Place(layout));
        SceneManager.BuildPart("sky traffic", () => SkyTraffic.Build(layout, null));
    }
}
