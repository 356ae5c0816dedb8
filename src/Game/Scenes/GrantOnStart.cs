using OutbreakCity.Engine;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Scenes;

/// <summary>--give-weapon and --give-money: once the player's start sequence has run, as a purchase or a reward would.</summary>
public sealed class GrantOnStart : Component
{
    public int? weaponId;
    public int? money;

    protected override void Update()
    {
        var manager = PlayerManager.inst;
        if (manager?.states is null || manager.inputHandler is not { isInit: true }) return;
        if (weaponId is int id) manager.TakeWeapon(id, 2, true, true);
        if (money is int cash) manager.TakeMoney(cash, false);
        Destroy(this);
    }
}
