using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Shops;

/// <summary>
/// The shop of the main menu, where no player exists: every purchase is written straight into the saved
/// progress, key by key, and the menu's own money readout follows the money.
/// </summary>
public sealed class GunShopMenu : ShopPanel
{
    /// <summary>The main menu's money readout, and its own no-advertisements item, when it has them.</summary>
    public Text? menuMoney;
    public GameObject? menuNoAd;
    /// <summary>The main menu shows its current car again (every car was just bought).</summary>
    public Action? carsChanged;
    public AudioClip? coins;

    public int curMoney;

    public override int playerMoney => curMoney;

    protected override void Awake()
    {
        base.Awake();
        curMoney = SaveKeys.Money.Get();
    }

    public override void Init()
    {
        curMoney = SaveKeys.Money.Get();
        base.Init();
    }

    public override void TakeMoney(int value)
    {
        GameSession.current.sounds?.ActionSound(coins, 1f);
        curMoney = SavedProgress.AddMoney(curMoney, value);
        SaveKeys.Money.Set(curMoney);
        if (menuMoney is not null) menuMoney.text = "$" + curMoney.ToString(System.Globalization.CultureInfo.InvariantCulture);
        GameSession.current.facts.Publish(new MoneyEarned(value, curMoney));
        StartCountUp();
    }

    protected override bool OwnsWeapon(int weaponId, out int rounds)
    {
        rounds = SaveKeys.Ammo[weaponId].Get();
        return SaveKeys.Weap[weaponId].IsOne();
    }

    protected override void GiveWeapon(int weaponId, int amount, bool isMagazine, bool switchWeapon)
    {
        if (amount <= 0) return;
        long rounds = isMagazine ? (long)amount * Capacity(weaponId).magazine : amount;
        var ammo = SaveKeys.Ammo[weaponId];
        ammo.Set((int)Math.Clamp(ammo.Get() + rounds, 0L, int.MaxValue));
        SaveKeys.Weap[weaponId].Set(1);
    }

    protected override bool healthFull => SaveKeys.Health.Get() >= SaveKeys.HealthMax.Get();
    protected override void RestoreHealth() => SaveKeys.Health.Set(SaveKeys.HealthMax.Get());
    protected override bool armorFull => SaveKeys.Armor.Get() >= SavedProgress.ArmorHigh;
    protected override void RestoreArmor() => SaveKeys.Armor.Set(SavedProgress.ArmorHigh);

    protected override int maxHealth
    {
        get => SaveKeys.HealthMax.Get();
        set => SaveKeys.HealthMax.Set(value);
    }

    protected override float staminaMax
    {
        get => SaveKeys.Stamina.Get();
        set => SaveKeys.Stamina.Set(value);
    }

    protected override void RemoveAds()
    {
        NoAdsBought();
        menuNoAd?.SetActive(false);
    }

    protected override void Save() { }

    public override void UnlockAll(bool shop)
    {
        GiveBundleWeapons();
        SaveKeys.Armor.Set(SavedProgress.ArmorHigh);
        SaveKeys.HealthMax.Set(MaxHealthCap);
        SaveKeys.Health.Set(MaxHealthCap);
        SaveKeys.Stamina.Set(StaminaCap);
        if (!SaveKeys.NoAds.IsSet()) RemoveAds();
        BundleKeys();
        TakeMoney(ShopCatalog.BundleMoney);
        carsChanged?.Invoke();
    }
}
