using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Bot.Actions;

/// <summary>Changes weapon: the next-weapon key, the mouse wheel, a number key, or the weapon selector on screen.</summary>
public sealed class SwitchWeapon : BotAction
{
    public override string name => "switch weapon";
    public override float maxSeconds => 6f;
    public override bool CanStart(BotContext bot) => bot.eyes.onFoot && !bot.eyes.paused;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        switch (bot.Range(0, 4))
        {
            case 0:
                bot.hands.Tap("Switch");
                break;
            case 1:
                // The wheel turns weapons only while the view is captured.
                if (!Input.cursorLocked) goto case 0;
                bot.hands.Set("Wheel", bot.Chance(0.5f) ? 1f : -1f);
                yield return null;
                bot.hands.Release("Wheel");
                break;
            case 2:
                var owned = WeaponCatalog.Ids.Where(bot.eyes.Owns).ToArray();
                foreach (var s in BotMoves.Equip(bot, owned[bot.Range(0, owned.Length)])) yield return s;
                break;
            default:
                foreach (var s in Selector(bot)) yield return s;
                break;
        }
        foreach (var s in BotMoves.Wait(bot, 0.5f)) yield return s;
    }

    private static readonly string[] pages = ["Melee", "Pistols", "Light", "Heavy"];

    // The selector: its button opens it, a tab shows a page, a weapon's button takes it.
    private static IEnumerable<object?> Selector(BotContext bot)
    {
        foreach (var s in BotMoves.Click(bot, "Weapon Button", captureAfter: false)) yield return s;
        if (!bot.lastWaitMet) yield break;
        foreach (var s in BotMoves.Wait(bot, 0.3f)) yield return s;
        foreach (var s in BotMoves.Click(bot, pages[bot.Range(0, pages.Length)], captureAfter: false)) yield return s;
        foreach (var s in BotMoves.Wait(bot, 0.3f)) yield return s;
        var shown = EngineObject.FindObjectsOfType<WeaponUIButton>().Where(b => b.isActiveAndEnabled).Select(b => b.name).ToArray();
        if (shown.Length > 0)
        {
            foreach (var s in BotMoves.Click(bot, shown[bot.Range(0, shown.Length)], captureAfter: false)) yield return s;
            foreach (var s in BotMoves.Wait(bot, 0.3f)) yield return s;
        }
        // Closed again if it is still open; the view is captured again either way.
        if (BotMoves.OnScreen("Melee") is not null)
            foreach (var s in BotMoves.Click(bot, "Weapon Button")) yield return s;
        else
            foreach (var s in BotMoves.Capture(bot)) yield return s;
    }
}
