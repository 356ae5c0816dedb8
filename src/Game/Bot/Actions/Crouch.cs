/*
 * Toggles the crouch, walks on a fixed heading for two to five seconds and toggles back, ending
 * the walk early if the player is no longer on foot.
 */
namespace OutbreakCity.Game.Bot.Actions;

/// <summary>Crouches, creeps a few steps and stands again.</summary>
public sealed class Crouch : BotAction
{
    public override string name => "crouch";
    public override float maxSeconds => 12f;
    public override bool CanStart(BotContext bot) => bot.eyes.onFoot && !bot.eyes.paused;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        bot.hands.Tap("Crouch");
        yield return null;
        float yaw = bot.eyes.cameraYaw + bot.Range(-60f, 60f);
        double end = bot.time + bot.Range(2f, 5f);
        while (bot.time < end && bot.eyes.onFoot)
        {
            BotMoves.Look(bot, yaw);
            bot.hands.Set("Vertical", 1f);
            yield return null;
        }
        // The forward axis was set each frame, so walking is stopped before the crouch is checked.
        BotMoves.StopWalking(bot);
        // Up again, so the next action starts from standing.
        if (bot.eyes.character?.states.isCrouching == true) bot.hands.Tap("Crouch");
        yield return null;
    }
}
