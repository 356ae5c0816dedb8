/*
 * Puts the shop panel's purchases into effect on the running player. ShopPanel's overridden
 * members reach the player through Pm, which finds the manager on first use and keeps it. With no
 * manager, purchases that act on the player do nothing and the getters return fixed fallbacks.
 * UnlockAll grants the whole bundle through these same members.
 */
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Shops;

/// <summary>
/// The shop inside the city, working on the live player: his money through the player manager, his
/// weapons, health, armour and stamina, and the whole progress saved after every purchase.
/// </summary>
public sealed class GunShop : ShopPanel
{
    public static GunShop? inst { get; private set; }

    static GunShop() => GameLoop.OnReset(() => inst = null);

    /// <summary>The player manager it sells to; the scene's own when not set.</summary>
    public PlayerManager? player;

    private PlayerManager? Pm => player ??= PlayerManager.inst;

    public override int playerMoney => Pm?.money ?? 0;

    protected override void Awake()
    {
        base.Awake();
        inst = this;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only while it still points here, so a shop that registered later
        // keeps its place.
        if (inst == this) inst = null;
    }

    /// <summary>
    /// Bundle money is paid out through this call too, so a positive value is a gain.
    /// </summary>
    public override void TakeMoney(int value)
    {
        Pm?.TakeMoney(value, true);
        StartCountUp();
    }

    protected override bool OwnsWeapon(int weaponId, out int rounds)
    {
        rounds = 0;
        if (Pm is not { } pm) return false;
        // Runs before HaveWeapon, whose rounds are reported to the caller.
        pm.UpdateAmmo();
        return pm.HaveWeapon(weaponId, out rounds);
    }

    protected override void GiveWeapon(int weaponId, int amount, bool isMagazine, bool switchWeapon) =>
        Pm?.TakeWeapon(weaponId, amount, isMagazine, switchWeapon);

    protected override void WeaponBought(int weaponId) => Pm?.weaponSelector?.SpriteWeapon(WeaponModels.Icon(weaponId));

    /// <summary>
    /// Without player states this reads as full, as armorFull does.
    /// </summary>
    protected override bool healthFull => Pm?.states is not { } s || s.curHealth >= s.maxHealth;
    protected override void RestoreHealth() => Pm?.states?.TakeHeal(999);
    protected override bool armorFull => Pm?.states is not { } s || s.curArmor >= s.maxArmor;
    protected override void RestoreArmor() => Pm?.states?.TakeArmor(999);

    protected override int maxHealth
    {
        get => Pm?.states?.maxHealth ?? MaxHealthCap;
        set { if (Pm?.states is { } s) s.maxHealth = value; }
    }

    protected override float staminaMax
    {
        get => Pm?.sprintUI.sliderSp?.maxValue ?? StaminaCap;
        set
        {
            // Without a slider the new maximum is dropped; otherwise the meter is also filled to
            // it.
            if (Pm?.sprintUI.sliderSp is not { } slider) return;
            slider.maxValue = value;
            slider.value = value;
        }
    }

    protected override void RemoveAds()
    {
        NoAdsBought();
        if (Pm is { } pm) pm.noAD = true;
    }

    protected override void OnWear(int outfit) => Pm?.outfit?.Dress(outfit);

    protected override void Save() => Pm?.Save(true);

    public override void UnlockAll(bool shop)
    {
        GiveBundleWeapons();
        if (Pm?.states is { } s)
        {
            s.TakeArmor(999);
            // The cap is raised before healing, so the heal works against the new maximum.
            s.maxHealth = MaxHealthCap;
            s.TakeHeal(999);
            s.godMod = true;
        }
        staminaMax = StaminaCap;
        // Skipped when the flag is already stored.
        if (!SaveKeys.NoAds.IsSet()) RemoveAds();
        BundleKeys();
        // The shop path also starts the money count-up; the other pays the manager directly and
        // saves at once.
        if (shop) TakeMoney(ShopCatalog.BundleMoney);
        else
        {
            Pm?.TakeMoney(ShopCatalog.BundleMoney, true);
            Pm?.Save(true);
        }
    }
}
