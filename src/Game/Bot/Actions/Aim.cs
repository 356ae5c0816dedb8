namespace OutbreakCity.Game.Bot.Actions;

/// <summary>Aims over the shoulder (or through the sniper's scope) and sweeps the view, without firing.</summary>
public sealed class Aim : BotAction
{
    public override string name => "aim";
    public override float maxSeconds => 8f;
    public override bool CanStart(BotContext bot) => bot.eyes.onFoot && !bot.eyes.paused;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        bot.hands.Hold(bot.Chance(0.5f) ? "Zoom" : "Mouse:1");
        float yaw = bot.eyes.cameraYaw + bot.Range(-40f, 40f);
        double end = bot.time + bot.Range(1f, 4f);
        while (bot.time < end && bot.eyes.onFoot)
        {
            BotMoves.Look(bot, yaw, bot.Range(-5f, 10f));
            yield return null;
        }
    }
}
