using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Bot.Actions;

/// <summary>
/// Takes a grenade in hand and throws it: far ahead along the shown arc, or (now and then, to die and come
/// back) straight at his own feet.
/// </summary>
public sealed class ThrowGrenade : BotAction
{
    private readonly bool atOwnFeet;

    public ThrowGrenade(bool atOwnFeet) { this.atOwnFeet = atOwnFeet; }

    public override string name => atOwnFeet ? "grenade at own feet" : "throw grenade";
    public override float maxSeconds => 14f;

    public override bool CanStart(BotContext bot) =>
        bot.eyes.onFoot && !bot.eyes.paused && bot.eyes.Owns(WeaponCatalog.GrenadeId) && bot.eyes.RoundsOf(WeaponCatalog.GrenadeId) > 0;

    public override float Weight(BotContext bot) => atOwnFeet ? 0.25f : 1f;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        foreach (var s in BotMoves.Equip(bot, WeaponCatalog.GrenadeId)) yield return s;
        if (!bot.lastWaitMet) { bot.Note("grenade: not in hand"); yield break; }
        // Looking down at the feet, or up over the street.
        float pitch = atOwnFeet ? 60f : bot.Range(-25f, -10f);
        foreach (var s in BotMoves.TurnTo(bot, bot.eyes.cameraYaw + (atOwnFeet ? 0f : bot.Range(-60f, 60f)), pitch, 3f)) yield return s;
        bot.hands.Hold("Zoom");
        foreach (var s in BotMoves.Wait(bot, 0.6f)) yield return s;
        bot.hands.Tap("Fire");
        foreach (var s in BotMoves.Wait(bot, 0.8f)) yield return s;
        bot.hands.Release("Zoom");
        if (atOwnFeet) foreach (var s in BotMoves.WaitFor(bot, () => !bot.eyes.alive, 5f)) yield return s;
        else foreach (var s in BotMoves.TurnTo(bot, bot.eyes.cameraYaw, 0f, 1.5f)) yield return s;
    }
}
