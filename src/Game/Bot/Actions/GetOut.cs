namespace OutbreakCity.Game.Bot.Actions;

/// <summary>Stops (or lands) and gets out, by the key or the button on screen.</summary>
public sealed class GetOut : BotAction
{
    public override string name => "get out";
    public override float maxSeconds => 40f;
    public override bool CanStart(BotContext bot) => bot.eyes.seat is BotSeat.Car or BotSeat.Bike or BotSeat.Heli or BotSeat.Tank && !bot.eyes.paused;

    // The longer in one seat, the likelier to get out.
    public override float Weight(BotContext bot) => 0.5f + (float)Math.Min(bot.seatedFor / 30.0, 6.0);

    public override IEnumerable<object?> Run(BotContext bot)
    {
        if (bot.eyes.seat == BotSeat.Heli) foreach (var s in Fly.Land(bot)) yield return s;
        else foreach (var s in BotMoves.Stop(bot)) yield return s;
        foreach (var s in BotMoves.GetOut(bot)) yield return s;
        if (!bot.lastWaitMet) bot.Note("get out: still seated");
    }
}
