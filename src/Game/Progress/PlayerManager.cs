/*
 * Connects the player's progress to the session: Awake registers this component as progress,
 * pickups, ad rewards, wallet and save point, and OnDestroy withdraws it. Attach supplies the
 * character and its input, then runs Init. A PlayerDied fact leads to Death, while wallet credits
 * and charges both go through TakeMoney.
 */
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Services;

namespace OutbreakCity.Game.Progress;

/// <summary>The player's progress in the game scene: health, cash, weapons, stamina, respawn.</summary>
public sealed partial class PlayerManager : Component, IPlayerProgress, IWallet, ISavePoint, IWeaponPickups
{
    public static PlayerManager? inst;

    public StatesManager? states;
    public InputHandler? inputHandler;
    public Sprint sprintUI = new();
    public CharacterOutfit? outfit;
    public List<UIWeapon> weapons = new();

    private static IScreen? Screen => GameSession.current.screen;

    protected override void Awake()
    {
        inst = this;
        var session = GameSession.current;
        session.Set<IPlayerProgress>(this);
        session.Set<IWeaponPickups>(this);
        session.Set<IAdRewards>(this);
        session.wallet = this;
        session.savePoint = this;
        session.facts.Subscribe<PlayerDied>(e => Death(e.inVehicle), this);
        RunReport.AddSection("progress", ProgressReport);
    }

    protected override void OnDestroy()
    {
        // Another manager may have registered itself by now, so each entry is cleared only while
        // it still points here.
        if (inst == this) inst = null;
        var session = GameSession.current;
        if (session.Get<IPlayerProgress>() == this) session.Set<IPlayerProgress>(null);
        if (session.Get<IWeaponPickups>() == this) session.Set<IWeaponPickups>(null);
        if (session.Get<IAdRewards>() == this) session.Set<IAdRewards>(null);
        if (session.wallet == this) session.wallet = null;
        if (session.savePoint == this) session.savePoint = null;
    }

    Sprint IPlayerProgress.sprintUI => sprintUI;

    void IPlayerProgress.Attach(StatesManager character, InputHandler input)
    {
        // References set beforehand win over the arguments, yet Init runs on every call.
        states ??= character;
        inputHandler ??= input;
        Init(true, false);
    }

    // ---- the wallet gameplay may ask of -----------------------------------------------------
    int IWallet.money => money;
    void IWallet.Credit(int amount, bool sound) => TakeMoney(amount, sound);

    bool IWallet.TryCharge(int amount, bool sound)
    {
        // A negative amount would turn the charge into a credit. With 50 held, 50 passes and 51 is
        // refused with nothing taken.
        if (amount < 0 || amount > money) return false;
        TakeMoney(-amount, sound);
        return true;
    }
}
