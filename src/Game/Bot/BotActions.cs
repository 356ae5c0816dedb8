using OutbreakCity.Game.Bot.Actions;

namespace OutbreakCity.Game.Bot;

/// <summary>
/// Everything the bot knows how to do. The order is fixed, since the seeded choice walks it; a new feature
/// adds its actions at the end (see docs/architecture.md, "The bot").
/// </summary>
public static class BotActions
{
    public static BotAction[] Standard() =>
    [
        // On foot.
        new Walk(sprint: false),
        new Walk(sprint: true),
        new Crouch(),
        new LookAround(),
        new Aim(),
        new Shoot(),
        new SwitchWeapon(),
        new ThrowGrenade(atOwnFeet: false),
        new ThrowGrenade(atOwnFeet: true),
        new GetIn(),
        // Seated.
        new Drive(),
        new Fly(),
        new DriveTank(),
        new GetOut(),
        new Drown(),
        // Anywhere.
        new HelpPanel(),
        new SettingsPanel(),
        new Idle(),
    ];
}
