/*
 * Makes a few random turns with a short pause after each, then levels the view.
 */
namespace OutbreakCity.Game.Bot.Actions;

/// <summary>Looks about: left and right, up and down, standing or walking slowly.</summary>
public sealed class LookAround : BotAction
{
    public override string name => "look around";
    public override float maxSeconds => 10f;
    public override bool CanStart(BotContext bot) => bot.eyes.onFoot && !bot.eyes.paused;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        int turns = bot.Range(2, 5);
        for (int i = 0; i < turns; i++)
        {
            // Measured from where the camera points now, so each turn starts from the last one.
            float yaw = bot.eyes.cameraYaw + bot.Range(-150f, 150f);
            float pitch = bot.Range(-20f, 30f);
            foreach (var s in BotMoves.TurnTo(bot, yaw, pitch, 2f)) yield return s;
            foreach (var s in BotMoves.Wait(bot, bot.Range(0.2f, 1f))) yield return s;
        }
        // Keeps the current heading and only brings the pitch back to zero.
        foreach (var s in BotMoves.TurnTo(bot, bot.eyes.cameraYaw, 0f, 1.5f)) yield return s;
    }
}
