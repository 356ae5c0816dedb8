/*
 * Tests the city's gun shop against a live player: weapons, ammunition, healing, upgrades,
 * outfits, paid offers, the money display and the door. Most tests call Open for a player with a
 * given sum and an open shop, then select an item and buy it. Selection comes first because Buy
 * and BuyAmmo act on the current item. Results are read from the player, the saved keys, the
 * shop's message and the session's purchase tally. Offers go through an IStore, which a test
 * supplies itself.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Shops;
using OutbreakCity.Game.Tests.Player;

namespace OutbreakCity.Game.Tests.Shops;

public class GunShopTests
{
    /// <summary>
    /// Money is read from the manager on each access, so it is current after every purchase and
    /// never a copy from the time of opening.
    /// </summary>
    private sealed record Scene(TestCharacter c, GunShop shop)
    {
        public int money => c.manager!.money;
    }

    /// <summary>The city's shop on a live player with some money, open.</summary>
    private static Scene Open(TestWorld world, int money, Action<GunShop>? records = null)
    {
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        var shop = GunShopUI.Build<GunShop>(null);
        // Catalogue changes are made before the first world step and before the shop opens, so the
        // shop starts with them in place.
        records?.Invoke(shop);
        world.Step(3);
        // Adds to the wallet; a negative amount takes away, which the outfit test uses to empty
        // it.
        c.manager!.TakeMoney(money, false);
        shop.Open();
        world.Step();
        return new Scene(c, shop);
    }

    private static void Select(GunShop shop, int id) => shop.OnItemShop(id);

    [Fact]
    public void A_weapon_costs_its_price_cut_to_whole_money_is_given_in_hand_saved_and_then_reads_has_already()
    {
        using var world = new TestWorld();
        // The fractional price shows the cut: the label keeps 1500.7, but only 1500 is charged,
        // leaving 500 of the 2000.
        var s = Open(world, 2000, shop => shop.weapons.Single(w => w.id == 6).cost = 1500.7f);
        Select(s.shop, 6);
        Assert.Equal("1500.7", s.shop.gameMoneyText!.text);
        Assert.True(s.shop.buttonBuy!.interactable);
        s.shop.Buy();
        world.Step();

        Assert.Equal(500, s.money);
        Assert.Equal(500, SaveKeys.Money.Get());
        Assert.True(s.c.manager!.HaveWeapon(WeaponCatalog.Ak47Id, out int rounds));
        Assert.Equal(30, rounds);
        Assert.Equal(1, SaveKeys.Weap[WeaponCatalog.Ak47Id].Get());
        Assert.Equal(WeaponCatalog.Ak47Id, s.c.states.curWeapon?.w_actual.id);
        Assert.Equal(ShopPanel.HasAlready, s.shop.gameMoneyText.text);
        Assert.False(s.shop.buttonBuy.interactable);
        Assert.Equal("Purchase Complete", s.shop.shownMessage);
        Assert.Equal(1, GameSession.current.facts.Count<ItemPurchased>());
        // The tally records the whole amount really charged, not the listed price.
        Assert.Equal((1, 1500L), (ShopTally.purchases, ShopTally.spent));

        // A second press on an owned weapon gives and takes nothing.
        s.shop.Buy();
        Assert.Equal(500, s.money);
    }

    [Fact]
    public void Nothing_is_given_or_taken_without_the_money_nor_for_an_item_the_shop_does_not_know()
    {
        using var world = new TestWorld();
        // Costs only 5 of the 200 available, so lack of money cannot be the reason it is refused.
        // No code gives anything for id 99, and the shop must then charge nothing and publish no
        // purchase.
        var s = Open(world, 200, shop => shop.stats.Add(new StatsShopSrpt { id = 99, name = "Odd", cost = 5 }));
        Select(s.shop, 8);
        Assert.False(s.shop.buttonBuy!.interactable);
        s.shop.Buy();
        Assert.Equal(200, s.money);
        Assert.False(s.c.manager!.HaveWeapon(WeaponCatalog.SniperId, out _));

        Select(s.shop, 99);
        // Kept to show that the unknown item leaves the message as it was, with no false report of
        // success.
        string before = s.shop.shownMessage;
        s.shop.Buy();
        world.Step();
        Assert.Equal(200, s.money);
        Assert.Equal(before, s.shop.shownMessage);
        Assert.False(s.shop.mesShop!.activeSelf);
        Assert.Equal(0, GameSession.current.facts.Count<ItemPurchased>());
    }

    /// <summary>
    /// Public because the public theory method below takes it as a parameter, which C# does not
    /// allow for a less accessible type.
    /// </summary>
    public enum Stat { Health, Armor, MaxHealth, Stamina }

    /// <summary>
    /// The limit is tested before the upgrade is added, so maximum health 195 is allowed to reach
    /// 205. The next purchase finds it over the limit, pulls it back to 200 and charges nothing.
    /// Stamina does the same from 21 to 20.
    /// </summary>
    [Theory]
    // What is bought, the player's value before, after, whether it is charged, and the message.
    [InlineData(Stat.Health, 40, 100, true, "Purchase Complete")]
    [InlineData(Stat.Health, 100, 100, false, "Maximized")]
    [InlineData(Stat.Armor, 0, 50, true, "Purchase Complete")]
    [InlineData(Stat.Armor, 50, 50, false, "Maximized")]
    [InlineData(Stat.MaxHealth, 195, 205, true, "Purchase Complete")]
    [InlineData(Stat.MaxHealth, 205, 200, false, "Maximized")]
    [InlineData(Stat.Stamina, 19, 20, true, "Purchase Complete")]
    [InlineData(Stat.Stamina, 21, 20, false, "Maximized")]
    public void Healing_armour_and_the_upgrades_stop_at_their_limits_and_charge_only_when_they_give(Stat stat, int before, int after, bool charged, string message)
    {
        using var world = new TestWorld();
        var s = Open(world, 5000);
        var p = s.c.states;
        var stamina = s.c.manager!.sprintUI.sliderSp!;
        switch (stat)
        {
            case Stat.Health: p.curHealth = before; break;
            case Stat.Armor: p.curArmor = before; break;
            case Stat.MaxHealth: p.maxHealth = before; break;
            // Stamina rows are in tenths so that they fit the integer parameters: 19 stands for a
            // slider maximum of 1.9, and it is multiplied back by ten for the check.
            case Stat.Stamina: stamina.maxValue = before / 10f; break;
        }
        int id = stat switch { Stat.Health => ShopCatalog.Heal, Stat.Armor => ShopCatalog.Armor, Stat.MaxHealth => ShopCatalog.HealthUp, _ => ShopCatalog.StaminaUp };
        Select(s.shop, id);
        s.shop.Buy();
        world.Step();

        float value = stat switch { Stat.Health => p.curHealth, Stat.Armor => p.curArmor, Stat.MaxHealth => p.maxHealth, _ => stamina.maxValue * 10f };
        // The tolerance absorbs float rounding, chiefly from the tenths used for stamina.
        Assert.Equal(after, value, 0.01f);
        // The charge is taken from the catalogue item, so the test holds if prices change, as long
        // as 5000 covers them.
        Assert.Equal(charged ? 5000 - s.shop.Find(id)!.price : 5000, s.money);
        Assert.Equal(message, s.shop.shownMessage);
    }

    [Fact]
    public void Outfits_are_bought_once_then_put_on_free_and_the_one_worn_is_already_wearing()
    {
        using var world = new TestWorld();
        var s = Open(world, 2500);
        Select(s.shop, ShopCatalog.Outfit1);
        s.shop.Buy();
        Assert.Equal(500, s.money);
        // Cloth1 records ownership and Cloth the outfit being worn; buying sets both, so the
        // outfit is put on at once.
        Assert.Equal((1, 1), (SaveKeys.Cloth1.Get(), SaveKeys.Cloth.Get()));
        Assert.Equal(ShopPanel.GetChanged, s.shop.gameMoneyText!.text);
        Assert.Equal(1, s.c.manager!.outfit?.current ?? 1);

        // Buying the outfit already worn only gives a message. Changing to the default one then
        // stores 0 in Cloth and leaves ownership alone.
        s.shop.Buy();
        Assert.Equal("Already wearing", s.shop.shownMessage);
        Select(s.shop, ShopCatalog.DefaultOutfit);
        s.shop.Buy();
        Assert.Equal(("Changed", 0), (s.shop.shownMessage, SaveKeys.Cloth.Get()));

        // Owned, it can be put on again with no money at all.
        s.c.manager.TakeMoney(-500, false);
        Select(s.shop, ShopCatalog.Outfit1);
        Assert.Equal(ShopPanel.GetChanged, s.shop.gameMoneyText.text);
        // An owned outfit keeps the button enabled with an empty wallet, because putting it on is
        // not a purchase.
        Assert.True(s.shop.buttonBuy!.interactable);
        s.shop.Buy();
        Assert.Equal(("Changed", 1, 0), (s.shop.shownMessage, SaveKeys.Cloth.Get(), s.money));
        // Only the first purchase of 2000 was tallied; the later changes added nothing.
        Assert.Equal(2000L, ShopTally.spent);
    }

    [Fact]
    public void An_owned_weapon_sells_its_ammunition_until_it_is_full()
    {
        using var world = new TestWorld();
        var s = Open(world, 20000);
        Select(s.shop, 12);
        s.shop.Buy();
        Assert.True(s.shop.buttonAmmo!.gameObject.activeSelf);
        // Price and cash are noted after the weapon is bought, so the difference below is the
        // ammunition alone.
        int price = ShopCatalog.AmmoPrice(s.shop.Find(12)!);
        int cash = s.money;
        s.shop.BuyAmmo();
        Assert.True(s.c.manager!.HaveWeapon(WeaponCatalog.RpgId, out int rounds));
        // Six is the total held after one ammunition purchase, counting the rounds that came with
        // the weapon.
        Assert.Equal(6, rounds);
        Assert.Equal(cash - price, s.money);

        var (magazine, reserve) = ShopPanel.Capacity(WeaponCatalog.RpgId);
        // Gives a full magazine plus a full reserve, which is certain to bring the weapon to its
        // limit whatever it held before.
        s.c.manager.TakeWeapon(WeaponCatalog.RpgId, magazine + reserve, false, false);
        cash = s.money;
        s.shop.BuyAmmo();
        Assert.Equal(("Max Ammo", cash), (s.shop.shownMessage, s.money));
    }

    /// <summary>
    /// Approves every purchase immediately and counts the requests, so a test can tell a repeat
    /// purchase from a grant made without asking.
    /// </summary>
    private sealed class PaidStore : IStore
    {
        public int asked;
        public void Purchase(int itemId, Action<bool> done) { asked++; done(true); }
    }

    [Fact]
    public void The_special_offers_show_only_with_a_store_and_are_granted_only_when_it_is_paid()
    {
        using var world = new TestWorld();
        var s = Open(world, 0);
        // No store: the offers' tab is hidden, the shop opens on the first weapon, and an offer does nothing.
        Assert.False(s.shop.donateShop!.activeSelf);
        Assert.Equal((0, 0), (s.shop.currentCategory, s.shop.currentItem!.id));
        s.shop.OnBtn100K();
        Assert.Equal(0, s.money);

        var store = new PaidStore();
        // The shop is closed and opened again because opening decides whether the offers' tab
        // shows and which item is selected first.
        s.shop.store = store;
        s.shop.Close();
        s.shop.Open();
        Assert.True(s.shop.donateShop.activeSelf);
        Assert.Equal(ShopCatalog.UnlockAll, s.shop.currentItem!.id);
        // Offers are paid through the store, so the button for game money gives way to the offer's
        // own button.
        Assert.False(s.shop.buttonBuy!.gameObject.activeSelf);
        Assert.True(s.shop.btnAll!.activeSelf);

        s.shop.OnBtn2K();
        Assert.Equal((2000, 1), (s.money, SaveKeys.NoAds.Get()));
        Assert.True(s.c.manager!.noAD);
        Assert.False(s.shop.noADItem!.activeSelf);
        // The money pack can be bought again: the store is asked a second time and another 2000 is
        // added, even though advertisements are already off.
        s.shop.OnBtn2K();
        Assert.Equal((4000, 2), (s.money, store.asked));

        s.shop.OnBtnAll();
        // The bundle adds its million to the 4000 already held instead of replacing it.
        Assert.Equal(1_004_000, s.money);
        Assert.True(s.c.states.godMod);
        Assert.Equal((200, 200), (s.c.states.maxHealth, s.c.states.curHealth));
        Assert.True(s.c.manager.HaveWeapon(WeaponCatalog.MinigunId, out int minigun));
        Assert.Equal(ShopCatalog.BundleRounds, minigun);
        Assert.All(Enumerable.Range(0, SaveKeys.CarCount), n => Assert.Equal(1, SaveKeys.CarHave[n].Get()));
    }

    [Fact]
    public void Removing_the_advertisements_selects_the_money_pack_beside_it_a_frame_later()
    {
        using var world = new TestWorld();
        var s = Open(world, 0);
        s.shop.store = new PaidStore();
        s.shop.OnPanelItems(ShopCatalog.OffersCategory);
        s.shop.OnItemShop(ShopCatalog.NoAds);
        s.shop.OnBtnNoAD();
        // The selection has not moved when the call returns; it changes during the following
        // steps, so code that reads the current item straight afterwards still sees the old one.
        Assert.Equal(ShopCatalog.NoAds, s.shop.currentItem!.id);
        world.Step(2);
        Assert.Equal(ShopCatalog.Money100K, s.shop.currentItem!.id);
        // Now that advertisements are off, asking for the same offer again gives only the limit
        // message.
        s.shop.OnBtnNoAD();
        Assert.Equal("Maximized", s.shop.shownMessage);
    }

    [Theory]
    // A quarter of a million at once climbs in 88 steps and falls in 97 (no 100 000 step downwards).
    [InlineData(0, 250_000, 88)]
    [InlineData(250_000, 0, 97)]
    public void The_money_display_counts_in_steps_that_shrink_as_it_nears_the_money(int from, int to, int steps)
    {
        int shown = from, n = 0;
        while (shown != to)
        {
            // Taken as long so that the subtraction cannot overflow. CountStep receives the signed
            // difference but returns a positive size, so the sign is applied on the next line.
            long d = (long)to - shown;
            shown += d > 0 ? ShopPanel.CountStep(d) : -ShopPanel.CountStep(d);
            n++;
        }
        // The loop ends only on exact equality, so the steps must land on the target. A change in
        // step sizes alters these counts.
        Assert.Equal(steps, n);
    }

    [Fact]
    public void At_the_door_the_use_key_opens_the_shop_over_a_stopped_game_and_the_keys_buy_and_close_it()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        var shop = GunShopUI.Build<GunShop>(null);
        // The shop is assigned in the setup callback, before the world first steps the door. At
        // 1.5 units from the player, the door is near enough to show its prompt.
        var door = GameObject.Create("Door", null, new Vector3(0f, 0f, 1.5f)).AddComponent<GunShopDoor>(d => d.shop = shop);
        GunShopUI.DoorPrompt(door);
        world.Step(3);
        c.manager!.TakeMoney(1000, false);
        world.Step();
        Assert.True(door.prompt!.activeSelf);

        // The key is held for one step and released for the next, giving a single press that
        // cannot carry over into the open shop.
        Input.SetScripted("Use", 1f);
        world.Step();
        Input.SetScripted("Use", 0f);
        world.Step();
        Assert.True(shop.isOpen);
        // Game time is stopped, yet the steps below still work the shop, so its input must not
        // depend on scaled time.
        Assert.Equal(0f, GameTime.timeScale);
        Assert.False(door.prompt.activeSelf);
        Assert.Equal(0, shop.currentItem!.id);

        // Down to the revolver, Enter buys it, Escape closes.
        foreach (var (name, value) in new[] { ("Vertical", -1f), ("Vertical", 0f), ("Submit", 1f), ("Submit", 0f), ("Cancel", 1f), ("Cancel", 0f) })
        {
            // Each key goes down for one step and back to zero for the next. Moving down once goes
            // from the first weapon to the revolver, so a held axis must not skip further.
            Input.SetScripted(name, value);
            world.Step();
        }
        Assert.True(c.manager.HaveWeapon(WeaponCatalog.RevolverId, out _));
        // The revolver costs 800 of the 1000. Closing then has to restore the time scale, or the
        // game would stay frozen.
        Assert.Equal(200, c.manager.money);
        Assert.False(shop.isOpen);
        Assert.Equal(1f, GameTime.timeScale);
    }
}
