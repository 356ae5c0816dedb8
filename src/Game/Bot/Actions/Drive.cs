using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Bot.Actions;

/// <summary>
/// Drives the car or motorbike along the streets: to the vehicle it is riding towards, else somewhere
/// down the road; boosts, sounds the horn, changes the view and the gears on the way, and pulls up.
/// </summary>
public sealed class Drive : BotAction
{
    public override string name => "drive";
    public override float maxSeconds => 150f;
    public override bool CanStart(BotContext bot) => bot.eyes.seat is BotSeat.Car or BotSeat.Bike && !bot.eyes.paused;
    public override float Weight(BotContext bot) => 4f;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        var from = bot.eyes.vehicle!.position;
        // To the vehicle it rides towards: up to the street beside it, where it can pull up.
        var to = bot.journey is { } j ? BotRoutes.WaysIn(bot.city, from, j.position).DefaultIfEmpty(j.position).First()
            : BotRoutes.Somewhere(bot.city, from, bot.random, 150f, 600f);
        var route = BotRoutes.Route(bot.city, from, to, keepRight: bot.city is null ? 0f : CityLayout.TwoWayWidth * 0.25f);
        float cruise = bot.Range(10f, 22f);
        if (Log.verbose) bot.Trace($"bot: route {string.Join(" ", route.Select(p => FormattableString.Invariant($"({p.X:0},{p.Z:0})")))}");
        var driving = BotMoves.Drive(bot, route, cruise).GetEnumerator();
        double nextExtra = bot.time + bot.Range(3f, 8f);
        while (driving.MoveNext())
        {
            if (bot.time >= nextExtra)
            {
                nextExtra = bot.time + bot.Range(3f, 10f);
                Extra(bot);
            }
            yield return null;
        }
        bool arrived = bot.lastWaitMet;
        foreach (var s in BotMoves.Stop(bot)) yield return s;
        if (bot.journey is not { } ride || bot.eyes.seat is not (BotSeat.Car or BotSeat.Bike)) yield break;
        if (arrived && bot.eyes.vehicle is { } v && Vector3.Distance(v.position, ride.position) < GetIn.WalkingReach)
        {
            foreach (var s in BotMoves.GetOut(bot)) yield return s;
            yield break;
        }
        // No way through, or it stands elsewhere now: that vehicle is for another time.
        bot.Note("drive: gave up the ride");
        ride.avoidUntil = bot.time + 300.0;
        bot.journey = null;
    }

    // What else a driver does now and then.
    private static void Extra(BotContext bot)
    {
        switch (bot.Range(0, 6))
        {
            case 0: bot.hands.Tap("Horn"); bot.Note("drive: horn"); break;
            case 1: bot.hands.Tap("CameraView"); bot.Note("drive: camera view"); break;
            case 2: bot.hands.Tap(bot.Chance(0.5f) ? "GearUp" : "GearDown"); bot.Note("drive: gear"); break;
            case 3: bot.hands.Hold("Boost"); bot.Note("drive: boost"); break;
            default: bot.hands.Release("Boost"); break;
        }
    }
}
