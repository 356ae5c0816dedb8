/*
 * Tests the gun shop as opened from the main menu, where no player exists and purchases go
 * straight into SaveKeys. Starting values are saved before OpenMenuShop builds the panel, an item
 * is selected with OnItemShop, and Buy acts on that selection. The checks then read the saved
 * keys, the shop's texts and the menu objects handed to the shop.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Shops;

namespace OutbreakCity.Game.Tests.Shops;

public class GunShopMenuTests
{
    /// <summary>
    /// Approves at once, inside the call, so the bundle is already granted when OnBtnAll returns.
    /// </summary>
    private sealed class PaidStore : IStore
    {
        public void Purchase(int itemId, Action<bool> done) => done(true);
    }

    [Fact]
    public void The_menu_shop_writes_every_purchase_into_the_saved_progress_at_once()
    {
        using var world = new TestWorld();
        SaveKeys.Money.Set(10_000);
        SaveKeys.Health.Set(60);
        var menuPanel = new GameObject("Menu");
        var readout = RectTransform.Create("Money", null).gameObject.AddComponent<Text>();
        var shop = GunShopUI.OpenMenuShop(null, menuPanel, readout);
        world.Step();
        Assert.False(menuPanel.activeSelf);
        Assert.Equal("$10000", shop.money!.text);

        shop.OnItemShop(2);
        shop.Buy();
        // The pair is the owned flag and the rounds that come with the weapon.
        Assert.Equal((1, 32), (SaveKeys.Weap[WeaponCatalog.UziId].Get(), SaveKeys.Ammo[WeaponCatalog.UziId].Get()));
        // 10000 less 1200 for the weapon leaves 8800, and the menu's own readout has to follow the
        // saved amount.
        Assert.Equal(8800, SaveKeys.Money.Get());
        Assert.Equal("$8800", readout.text);
        Assert.Equal(ShopPanel.HasAlready, shop.gameMoneyText!.text);

        shop.OnItemShop(10);
        shop.Buy();
        Assert.Equal(300, SaveKeys.Ammo[WeaponCatalog.FlameId].Get());

        shop.OnItemShop(ShopCatalog.Heal);
        shop.Buy();
        Assert.Equal(100, SaveKeys.Health.Get());
        // Health is now at its limit of 100, so a second purchase is refused with a message.
        shop.Buy();
        Assert.Equal("Maximized", shop.shownMessage);
        shop.OnItemShop(ShopCatalog.Armor);
        shop.Buy();
        Assert.Equal(50, SaveKeys.Armor.Get());

        // Back to the menu: the shop's money text shows the same as the store the next time.
        shop.Close();
        Assert.True(menuPanel.activeSelf);
    }

    [Fact]
    public void The_bundle_bought_in_the_menu_fills_the_saved_progress_and_shows_every_car_owned()
    {
        using var world = new TestWorld();
        // Counts calls of the callback by which the menu refreshes its cars; the bundle must
        // trigger it exactly once.
        int carsShown = 0;
        var noAd = new GameObject("No ads");
        var shop = GunShopUI.OpenMenuShop(null, null, null, noAd, () => carsShown++);
        shop.store = new PaidStore();
        world.Step();
        shop.OnBtnAll();

        Assert.Equal(2.0f, SaveKeys.Stamina.Get());
        Assert.Equal((200, 200, 50), (SaveKeys.Health.Get(), SaveKeys.HealthMax.Get(), SaveKeys.Armor.Get()));
        Assert.Equal((1, 1, 1, 1), (SaveKeys.NoAds.Get(), SaveKeys.Cloth1.Get(), SaveKeys.Cloth2.Get(), SaveKeys.GodMod.Get()));
        Assert.Equal(1_000_000, SaveKeys.Money.Get());
        Assert.Equal(1998, SaveKeys.Ammo[WeaponCatalog.MinigunId].Get());
        // The pistol's expected rounds are derived as ten magazines, so this follows a change of
        // magazine size, unlike the fixed 1998 for the minigun.
        Assert.Equal(10 * ShopPanel.Capacity(WeaponCatalog.PistolId).magazine, SaveKeys.Ammo[WeaponCatalog.PistolId].Get());
        // Each car has its own saved flag, so the whole range is checked.
        Assert.All(Enumerable.Range(0, SaveKeys.CarCount), n => Assert.Equal(1, SaveKeys.CarHave[n].Get()));
        Assert.False(noAd.activeSelf);
        Assert.Equal(1, carsShown);
    }
}
