namespace OutbreakCity.Game.Bot.Actions;

/// <summary>Does nothing for a moment, as players do; also what is left while a seat changes hands.</summary>
public sealed class Idle : BotAction
{
    public override string name => "idle";
    public override float maxSeconds => 4f;
    public override bool CanStart(BotContext bot) => bot.eyes.alive;
    public override float Weight(BotContext bot) => 0.2f;
    public override IEnumerable<object?> Run(BotContext bot) => BotMoves.Wait(bot, bot.Range(0.5f, 2f));
}
