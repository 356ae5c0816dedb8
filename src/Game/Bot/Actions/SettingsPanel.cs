namespace OutbreakCity.Game.Bot.Actions;

/// <summary>
/// Opens the settings (F10 or O; the game stops), looks them over and closes them: the key again, Escape,
/// or the panel's own Cancel and OK buttons.
/// </summary>
public sealed class SettingsPanel : BotAction
{
    public override string name => "settings panel";
    public override float maxSeconds => 10f;
    public override bool CanStart(BotContext bot) => bot.eyes.alive && !bot.eyes.paused && bot.eyes.settingsPanel is not null;
    public override float Weight(BotContext bot) => 0.3f;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        bot.hands.Tap(bot.Chance(0.7f) ? "Key:F10" : "Key:O");
        foreach (var s in BotMoves.WaitFor(bot, () => bot.eyes.settingsOpen, 1f)) yield return s;
        if (!bot.lastWaitMet) { bot.Note("settings: did not open"); yield break; }
        foreach (var s in BotMoves.Wait(bot, bot.Range(0.5f, 2.5f))) yield return s;
        switch (bot.Range(0, 4))
        {
            case 0: bot.hands.Tap("Key:F10"); break;
            case 1: bot.hands.Tap("Key:Escape"); break;
            case 2: foreach (var s in BotMoves.Click(bot, "Cancel")) yield return s; break;
            default: foreach (var s in BotMoves.Click(bot, "OK")) yield return s; break;
        }
        foreach (var s in BotMoves.WaitFor(bot, () => !bot.eyes.settingsOpen && !bot.eyes.paused, 1f)) yield return s;
        if (!bot.lastWaitMet)
        {
            bot.Note("settings: did not close");
            // Never leave the game stopped behind a panel.
            bot.hands.Tap("Key:F10");
            yield return null;
        }
        if (bot.eyes.onFoot) foreach (var s in BotMoves.Capture(bot)) yield return s;
    }
}
