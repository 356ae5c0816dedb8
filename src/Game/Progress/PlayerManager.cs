using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Progress;

/// <summary>The player's progress in the game scene: health, cash, weapons, stamina, respawn.</summary>
public sealed partial class PlayerManager : Component
{
    public static PlayerManager? inst;

    public StatesManager? states;
    public InputHandler? inputHandler;
    public Sprint sprintUI = new();
    public CharacterOutfit? outfit;
    public List<UIWeapon> weapons = new();

    protected override void Awake()
    {
        inst = this;
        RunReport.AddSection("progress", ProgressReport);
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }
}
