using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Population;

/// <summary>
/// A pickup lying in the world: ammunition, armour, health or money, taken once when the player walks
/// into it. A full player leaves armour and health where they are. A dropped one goes after a minute.
/// </summary>
public sealed class Item : Component
{
    public Items item;
    /// <summary>For ammunition: the weapon whose rounds it gives.</summary>
    public Weapon? weapon;
    /// <summary>Armour or health points, or the mean money amount.</summary>
    public int valueEffect = 20;
    public AudioClip? clip;
    /// <summary>Goes after <see cref="Lifetime"/> seconds if nobody takes it.</summary>
    public bool destroy;
    public float t;
    /// <summary>The character that took it.</summary>
    public StatesManager? sm;

    /// <summary>The model that turns over the ground.</summary>
    public Transform? model;

    public const float Lifetime = 60f, TurnSpeed = 90f;
    private bool taken;

    protected override void Update()
    {
        if (model is not null && model) model.localRotation = Quat.Euler(0f, GameTime.time * TurnSpeed, 0f);
        if (!destroy) return;
        t += GameTime.deltaTime;
        if (t > Lifetime) Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);
    protected override void OnTriggerStay(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (taken || !other.transform.root.CompareTag(Tags.Player)) return;
        var who = other.GetComponentInParent<StatesManager>();
        if (who is null || who.states.isDead) return;
        if (Take(who) is not { } amount) return;
        taken = true;
        sm = who;
        if (clip is not null) GameSession.current.sounds?.ActionSound(clip, 1f);
        GameSession.current.facts.Publish(new PickupTaken(item, amount));
        Destroy(gameObject);
    }

    /// <summary>Gives what the pickup holds; the amount given, or null when the player has no room for it.</summary>
    public int? Take(StatesManager who)
    {
        var session = GameSession.current;
        switch (item)
        {
            case Items.ammo:
                if (weapon is null) return null;
                session.Get<IWeaponPickups>()?.TakeWeapon(weapon);
                return weapon.magazineAmmo;
            case Items.armor:
                if (who.curArmor >= who.maxArmor) return null;
                int before = who.curArmor;
                who.TakeArmor(valueEffect);
                return who.curArmor - before;
            case Items.health:
                if (who.curHealth >= who.maxHealth) return null;
                int had = who.curHealth;
                who.TakeHeal(valueEffect);
                return who.curHealth - had;
            case Items.money:
                int cash = GameRandom.Range(valueEffect - 5, valueEffect + 5);
                session.wallet?.Credit(cash, true);
                return cash;
            default:
                return 0;
        }
    }

    /// <summary>Cleared with the scene's leftovers: ammunition and money go, the rest stay.</summary>
    public void NeedDestroy()
    {
        if (item is Items.ammo or Items.money) Destroy(gameObject);
    }

    /// <summary>Every pickup told to clear itself.</summary>
    public static void NeedDestroyAll()
    {
        foreach (var i in FindObjectsOfType<Item>()) i.NeedDestroy();
    }
}
