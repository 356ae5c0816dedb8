/*
 * Picks a random weapon among those that can be used, turns to a random heading and fires short
 * bursts around it while zoomed. Leaving the feet ends the bursts early, and a rocket launcher
 * facing a near obstacle ends the action before any shot.
 */
using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Bot.Actions;

/// <summary>Takes a gun that has rounds, aims and fires a few bursts, reloading now and then.</summary>
public sealed class Shoot : BotAction
{
    private static readonly int[] guns =
        [WeaponCatalog.FistsId, WeaponCatalog.PistolId, WeaponCatalog.UziId, WeaponCatalog.ShotgunId, WeaponCatalog.M16Id,
         WeaponCatalog.SniperId, WeaponCatalog.RpgId, WeaponCatalog.FlameId, WeaponCatalog.MinigunId];

    public override string name => "shoot";
    public override float maxSeconds => 15f;
    public override bool CanStart(BotContext bot) => bot.eyes.onFoot && !bot.eyes.paused;
    public override float Weight(BotContext bot) => 2f;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        // Fists pass without a check of ownership or rounds, so the list is never empty and the
        // random index below always has an entry.
        var usable = guns.Where(id => id == WeaponCatalog.FistsId || (bot.eyes.Owns(id) && bot.eyes.RoundsOf(id) > 0)).ToArray();
        int gun = usable[bot.Range(0, usable.Length)];
        foreach (var s in BotMoves.Equip(bot, gun)) yield return s;
        // Away from anything close: a rocket at a wall a step away would end the bot.
        float yaw = bot.eyes.cameraYaw + bot.Range(-90f, 90f);
        foreach (var s in BotMoves.TurnTo(bot, yaw, bot.Range(-10f, 5f))) yield return s;
        // Cast level from 1.4 units above the character's position, along the heading the camera
        // really reached, so it must come after the turn. Triggers do not count as walls.
        if (gun == WeaponCatalog.RpgId && bot.eyes.character is { } c &&
            Physics.Raycast(c.transform.position + Vector3.UnitY * 1.4f, Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, bot.eyes.cameraYaw, 0f)), out _, 20f, 1, QueryTriggerInteraction.Ignore))
        {
            bot.Note("shoot: rocket held, a wall too near");
            yield break;
        }
        bot.hands.Hold("Zoom");
        foreach (var s in BotMoves.Wait(bot, 0.4f)) yield return s;
        int bursts = bot.Range(1, 4);
        for (int b = 0; b < bursts && bot.eyes.onFoot; b++)
        {
            bot.hands.Hold(bot.Chance(0.5f) ? "Fire" : "Mouse:0");
            double end = bot.time + bot.Range(0.3f, 2f);
            while (bot.time < end && bot.eyes.onFoot)
            {
                // The wobble is added to the fixed heading, so the aim stays within 3 degrees of
                // it and does not drift.
                BotMoves.Look(bot, yaw + bot.Range(-3f, 3f));
                yield return null;
            }
            // Either input may have been the one held, so both are let go.
            bot.hands.Release("Fire");
            bot.hands.Release("Mouse:0");
            if (bot.Chance(0.3f)) { bot.hands.Tap(bot.Chance(0.5f) ? "Reload" : "Key:R"); foreach (var s in BotMoves.Wait(bot, 1.6f)) yield return s; }
            foreach (var s in BotMoves.Wait(bot, bot.Range(0.2f, 0.8f))) yield return s;
        }
    }
}
