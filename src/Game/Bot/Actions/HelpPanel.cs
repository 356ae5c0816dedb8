/*
 * Opens the help with a key tap, waits a random moment and closes it with the same key, checking
 * the panel's real state before the second tap.
 */
namespace OutbreakCity.Game.Bot.Actions;

/// <summary>Shows the controls (F1), reads a moment and hides them again.</summary>
public sealed class HelpPanel : BotAction
{
    public override string name => "help panel";
    public override float maxSeconds => 8f;
    public override bool CanStart(BotContext bot) => bot.eyes.alive && !bot.eyes.paused && !bot.eyes.helpOpen;
    public override float Weight(BotContext bot) => 0.3f;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        bot.hands.Tap("Key:F1");
        foreach (var s in BotMoves.WaitFor(bot, () => bot.eyes.helpOpen, 1f)) yield return s;
        foreach (var s in BotMoves.Wait(bot, bot.Range(1f, 3f))) yield return s;
        // The key toggles, so tapping it with the panel already shut would open it again.
        if (bot.eyes.helpOpen) bot.hands.Tap("Key:F1");
        foreach (var s in BotMoves.WaitFor(bot, () => !bot.eyes.helpOpen, 1f)) yield return s;
        if (bot.eyes.helpOpen) bot.Note("help: did not close");
    }
}
