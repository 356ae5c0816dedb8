using System.Collections;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Shops;

public abstract partial class ShopPanel
{
    // ---- what each shop does to the player ----
    /// <summary>Adds (negative: takes) money, with the coin sound, and counts the display toward it.</summary>
    public abstract void TakeMoney(int value);
    protected abstract bool OwnsWeapon(int weaponId, out int rounds);
    protected abstract void GiveWeapon(int weaponId, int amount, bool isMagazine, bool switchWeapon);
    protected abstract bool healthFull { get; }
    protected abstract void RestoreHealth();
    protected abstract bool armorFull { get; }
    protected abstract void RestoreArmor();
    protected abstract int maxHealth { get; set; }
    protected abstract float staminaMax { get; set; }
    /// <summary>The advertisements are removed for good.</summary>
    protected abstract void RemoveAds();
    /// <summary>Every weapon, full upgrades, both outfits, every car, god mode and the money of the bundle.</summary>
    public abstract void UnlockAll(bool shop);
    /// <summary>A purchase completed: the in-game shop saves the whole progress, the menu shop has stored each key already.</summary>
    protected abstract void Save();
    protected virtual void WeaponBought(int weaponId) { }

    public const int MaxHealthCap = 200;
    public const float StaminaCap = 2f;

    /// <summary>
    /// Grants the selected item. Game money pays for it, and only when the player has it; an item at its limit
    /// shows "Maximized" and costs nothing; an item the shop does not know does nothing at all.
    /// </summary>
    public void Buy()
    {
        Click();
        var item = currentItem;
        if (item is null) return;
        int price = item.price;
        // The special offers take real money through a store, never game money and never for free.
        if (ShopCatalog.IsOffer(item.id)) { BuyOffer(item.id); return; }
        int outfit = ShopCatalog.OutfitOf(item.id);
        bool known = item is WeaponShopSrpt w ? ShopCatalog.Weapons.ContainsKey(w.id) : item.id is >= ShopCatalog.Heal and <= ShopCatalog.StaminaUp || outfit >= 0;
        if (!known) return;
        bool free = outfit >= 0 && OutfitOwned(item.id);
        if (!free && price > playerMoney) return;

        switch (item.id)
        {
            case >= 0 and <= 12:
            {
                var g = ShopCatalog.Weapons[item.id];
                if (OwnsWeapon(g.weaponId, out _)) return;
                GiveWeapon(g.weaponId, g.amount, g.isMagazine, true);
                WeaponBought(g.weaponId);
                Analytics.Send(g.analytics);
                TakeMoney(-price);
                if (item is WeaponShopSrpt ws) CheckWeapon(ws, g.weaponId);
                break;
            }
            case ShopCatalog.Heal:
                if (healthFull) { MessageShop(2); return; }
                Analytics.Send(AnalyticsEvent.HEAL);
                RestoreHealth();
                TakeMoney(-price);
                CheckMoney();
                break;
            case ShopCatalog.Armor:
                if (armorFull) { MessageShop(2); return; }
                Analytics.Send(AnalyticsEvent.ARMOR);
                RestoreArmor();
                TakeMoney(-price);
                CheckMoney();
                break;
            case ShopCatalog.HealthUp:
                // The limit is tested before adding: 195 becomes 205, and the next try sets it back to 200.
                if (maxHealth >= MaxHealthCap) { maxHealth = MaxHealthCap; MessageShop(2); return; }
                Analytics.Send(AnalyticsEvent.HEALTH_UP);
                maxHealth += 10;
                TakeMoney(-price);
                CheckMoney();
                break;
            case ShopCatalog.StaminaUp:
                if (staminaMax >= StaminaCap) { staminaMax = StaminaCap; MessageShop(2); return; }
                Analytics.Send(AnalyticsEvent.STAMINA_UP);
                staminaMax += 0.1f;
                TakeMoney(-price);
                CheckMoney();
                break;
            case ShopCatalog.DefaultOutfit:
                if (SaveKeys.Cloth.Get() == 0) { MessageShop(4); return; }
                MessageShop(3);
                SaveKeys.Cloth.Set(0);
                Outfitted(item);
                return;
            case ShopCatalog.Outfit1 or ShopCatalog.Outfit2:
            {
                var owned = item.id == ShopCatalog.Outfit1 ? SaveKeys.Cloth1 : SaveKeys.Cloth2;
                if (owned.IsOne())
                {
                    if (SaveKeys.Cloth.Get() == outfit) { MessageShop(4); return; }
                    MessageShop(3);
                    SaveKeys.Cloth.Set(outfit);
                    Outfitted(item);
                    return;
                }
                TakeMoney(-price);
                Analytics.Send(item.id == ShopCatalog.Outfit1 ? AnalyticsEvent.CLOTHES_1 : AnalyticsEvent.CLOTHES_2);
                owned.Set(1);
                SaveKeys.Cloth.Set(outfit);
                SetBuy(GetChanged, true);
                OnWear(outfit);
                break;
            }
        }
        Completed(item, price);
        Save();
    }

    /// <summary>An owned outfit put on: free, and told to whoever cares.</summary>
    private void Outfitted(ItemShopSrpt item)
    {
        OnWear(ShopCatalog.OutfitOf(item.id));
        GameSession.current.facts.Publish(new ItemPurchased(item.id, item.name, 0));
    }

    /// <summary>The outfit now worn; the in-game shop dresses the player at once.</summary>
    protected virtual void OnWear(int outfit) { }

    /// <summary>
    /// One more lot of ammunition (the amount the weapon comes with) for a weapon already owned, at a share of its
    /// price; "Max Ammo" once the weapon holds a full magazine and reserve.
    /// </summary>
    public void BuyAmmo()
    {
        Click();
        if (currentItem is not WeaponShopSrpt item || !ShopCatalog.Weapons.TryGetValue(item.id, out var g)) return;
        if (!OwnsWeapon(g.weaponId, out int rounds)) return;
        int price = ShopCatalog.AmmoPrice(item);
        if (price > playerMoney) return;
        var (magazine, reserve) = Capacity(g.weaponId);
        if (rounds >= magazine + reserve) { MessageShop(1); return; }
        GiveWeapon(g.weaponId, g.amount, g.isMagazine, false);
        TakeMoney(-price);
        CheckWeapon(item, g.weaponId);
        Completed(item, price);
        Save();
    }

    private static readonly Dictionary<int, (int magazine, int reserve)> capacities = new();

    /// <summary>A weapon's magazine and reserve, from the catalogue.</summary>
    public static (int magazine, int reserve) Capacity(int weaponId)
    {
        if (!capacities.TryGetValue(weaponId, out var c))
        {
            var w = WeaponCatalog.Create(weaponId);
            capacities[weaponId] = c = (w.magazineAmmo, w.maxAmmo);
        }
        return c;
    }

    // ---- the special offers -----------------------------------------------------------------

    public void OnBtn2K() => BuyOffer(ShopCatalog.Money2K);
    public void OnBtn5K() => BuyOffer(ShopCatalog.Money5K);
    public void OnBtn10K() => BuyOffer(ShopCatalog.Money10K);
    public void OnBtn100K() => BuyOffer(ShopCatalog.Money100K);
    public void OnBtnNoAD() => BuyOffer(ShopCatalog.NoAds);
    public void OnBtnAll() => BuyOffer(ShopCatalog.UnlockAll);

    /// <summary>A special offer goes to the store; it is granted once the store says it was paid, never otherwise.</summary>
    public void BuyOffer(int id)
    {
        if (store is null || !ShopCatalog.IsOffer(id) || Find(id) is not { } item) return;
        if (id == ShopCatalog.NoAds && SaveKeys.NoAds.IsSet()) { MessageShop(2); return; }
        store.Purchase(id, paid =>
        {
            if (!paid || !this) return;
            GrantOffer(id);
            Completed(item, 0);
            Save();
        });
    }

    private void GrantOffer(int id)
    {
        switch (id)
        {
            case >= ShopCatalog.Money2K and <= ShopCatalog.Money100K:
                TakeMoney(ShopCatalog.PackMoney(id));
                if (!SaveKeys.NoAds.IsSet()) RemoveAds();
                break;
            case ShopCatalog.NoAds:
                RemoveAds();
                // The entry just went away: select the pack beside it once this frame is over.
                StartRoutine(SelectLater(ShopCatalog.Money100K));
                break;
            case ShopCatalog.UnlockAll:
                UnlockAll(true);
                break;
        }
    }

    private IEnumerator SelectLater(int id)
    {
        yield return WaitForEndOfFrame.instance;
        OnItemShopClick(id);
    }

    /// <summary>The bundle's weapons through this shop's own weapon grant.</summary>
    protected void GiveBundleWeapons()
    {
        foreach (int id in ShopCatalog.BundleWeapons)
            if (WeaponCatalog.SoldInCartridges(id)) GiveWeapon(id, ShopCatalog.BundleRounds, false, false);
            else GiveWeapon(id, ShopCatalog.BundleMagazines, true, false);
    }

    /// <summary>The bundle's marks common to both shops: both outfits, god mode and every car.</summary>
    protected static void BundleKeys()
    {
        SaveKeys.Cloth1.Set(1);
        SaveKeys.Cloth2.Set(1);
        SaveKeys.GodMod.Set(1);
        for (int n = 0; n < SaveKeys.CarCount; n++) SaveKeys.CarHave[n].Set(1);
    }
}

/// <summary>A store that takes real money; <paramref name="done"/> hears whether the purchase was paid.</summary>
public interface IStore
{
    void Purchase(int itemId, Action<bool> done);
}
