/*
 * Picks a destination and a route once, then leaves steering, getting unstuck and releasing the
 * controls to BotMoves.Walk.
 */
namespace OutbreakCity.Game.Bot.Actions;

/// <summary>Walks (or sprints, on the stamina meter) to a point along the streets.</summary>
public sealed class Walk : BotAction
{
    private readonly bool sprint;

    public Walk(bool sprint) { this.sprint = sprint; }

    public override string name => sprint ? "sprint" : "walk";
    public override float maxSeconds => 45f;
    public override bool CanStart(BotContext bot) => bot.eyes.onFoot && !bot.eyes.paused;
    public override float Weight(BotContext bot) => sprint ? 2f : 3f;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        // Run has no yield of its own, so goal and route are fixed from his position at the call;
        // only the returned walk is spread over frames.
        var to = BotRoutes.Somewhere(bot.city, bot.eyes.position, bot.random, 20f, sprint ? 140f : 80f);
        var route = BotRoutes.Route(bot.city, bot.eyes.position, to);
        return BotMoves.Walk(bot, route, sprint);
    }
}
