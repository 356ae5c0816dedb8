using OutbreakCity.Engine;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Scenes;

/// <summary>--give-weapon: hands the player a weapon once his start sequence has run, as a purchase would.</summary>
public sealed class GrantOnStart : Component
{
    public int weaponId;

    protected override void Update()
    {
        var manager = PlayerManager.inst;
        if (manager?.states is null || manager.inputHandler is not { isInit: true }) return;
        manager.TakeWeapon(weaponId, 2, true, true);
        Destroy(this);
    }
}
