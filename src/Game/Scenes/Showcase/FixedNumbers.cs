using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Scenes.Showcase;

/// <summary>The HUD's numbers held still for a picture: some health and armour, cash, kills, a stamina meter in use.</summary>
public sealed class FixedNumbers : Component
{
    public PlayerManager? manager;
    private bool given;

    protected override void Update()
    {
        if (manager?.states is not { } s) return;
        s.curHealth = 70;
        s.curArmor = 30;
        if (manager.sprintUI.sliderSp is { } stamina) stamina.value = stamina.maxValue * 0.6f;
        manager.sprintUI.canvasSp?.gameObject.SetActive(true);
        if (given) return;
        given = true;
        manager.TakeMoney(12345 - manager.money, false);
        for (int i = 0; i < 7; i++) manager.ZombieUpdate();
    }
}
