namespace OutbreakCity.Game.Bot.Actions;

/// <summary>
/// Walks to a vehicle and gets in when the game offers it (the get-in key or the button on screen). It
/// goes for the kinds driven least; one too far to walk to is reached in another vehicle first (see
/// <see cref="BotContext.journey"/>).
/// </summary>
public sealed class GetIn : BotAction
{
    /// <summary>Farther than this the bot rides there instead of walking.</summary>
    public const float WalkingReach = 250f;
    /// <summary>How far the bot walks to a car to ride in towards one farther off.</summary>
    public const float RideReach = 700f;

    public override string name => "get in";
    public override float maxSeconds => 240f;
    public override bool CanStart(BotContext bot) => bot.eyes.onFoot && !bot.eyes.paused && Choose(bot, dryRun: true) is not null;
    public override float Weight(BotContext bot) => bot.journey is not null ? 6f : 2.5f;

    /// <summary>The vehicle to go for now: the wanted one if near, else one close by to ride there in.</summary>
    private static BotVehicle? Choose(BotContext bot, bool dryRun)
    {
        var here = bot.eyes.position;
        BotVehicle? wanted = null, near = null;
        float wantedScore = float.MaxValue, nearD = float.MaxValue;
        foreach (var v in bot.eyes.Vehicles(bot.time))
        {
            if (!v.usable || v.avoidUntil > bot.time || !v.root) continue;
            float d = Vector3.Distance(here, v.position);
            // Kinds driven least first, then the nearest of them.
            float score = bot.Entered(v.kind) * 2000f + d;
            if (bot.journey == v) score = -1f;
            if (score < wantedScore) { wantedScore = score; wanted = v; }
            // Anything but the slow tank will do to ride in.
            if (d < nearD && v.kind != "tank") { nearD = d; near = v; }
        }
        if (wanted is null) return null;
        if (Vector3.Distance(here, wanted.position) <= WalkingReach) return wanted;
        if (near is not null && nearD <= RideReach)
        {
            if (!dryRun) bot.journey = wanted;
            return near;
        }
        return wanted;
    }

    public override IEnumerable<object?> Run(BotContext bot)
    {
        var v = Choose(bot, dryRun: false);
        if (v is null) yield break;
        // Only this one's seat: walking past another vehicle is no reason to take it.
        bool Offered() => bot.eyes.Offers(v.root);
        if (v == bot.journey) bot.journey = null;
        bot.Trace($"bot: going for the {v.kind} {Vector3.Distance(bot.eyes.position, v.position):0} units off{(bot.journey is { } j ? $", to ride to the {j.kind}" : "")}");
        // Out to the street round its block that is nearest, then straight at it; another way in if that one is blocked.
        bool sprint = Vector3.Distance(bot.eyes.position, v.position) > 60f;
        foreach (var way in BotRoutes.WaysIn(bot.city, bot.eyes.position, v.position).Take(3))
        {
            if (Offered() || !bot.eyes.onFoot || !v.root) break;
            var route = BotRoutes.Route(bot.city, bot.eyes.position, way);
            route.Add(v.root.transform.position);
            foreach (var s in BotMoves.Walk(bot, route, sprint, arrive: 2.5f, stop: () => Offered())) yield return s;
            if (bot.lastWaitMet) break;
            bot.Note("get in: another way in");
        }
        // The doors are on its sides: up to the nearer one, then round to the other.
        if (!Offered() && v.root)
        {
            var t = v.root.transform;
            float sideOf = Vector3.Dot(bot.eyes.position - t.position, t.right) >= 0f ? 1f : -1f;
            for (int side = 0; side < 2 && !Offered() && bot.eyes.onFoot; side++, sideOf = -sideOf)
            {
                var door = new List<Vector3> { t.position + t.right * (5f * sideOf), t.position + t.right * (1.6f * sideOf) };
                foreach (var s in BotMoves.Walk(bot, door, false, arrive: 0.8f, stop: () => Offered())) yield return s;
            }
        }
        if (!Offered())
        {
            Fail(bot, v, "no seat offered");
            yield break;
        }
        foreach (var s in BotMoves.WaitFor(bot, () => bot.eyes.seatLock <= 0f, 4f)) yield return s;
        if (bot.Chance(0.3f)) foreach (var s in BotMoves.Click(bot, "Get In")) yield return s;
        else bot.hands.Tap("Use");
        foreach (var s in BotMoves.WaitFor(bot, () => bot.eyes.seat is not (BotSeat.OnFoot or BotSeat.Dead), 10f)) yield return s;
        if (!bot.lastWaitMet) Fail(bot, v, "did not get in");
    }

    private static void Fail(BotContext bot, BotVehicle v, string why)
    {
        var p = bot.eyes.position;
        var c = v.root ? v.root.transform.position : v.position;
        bot.Trace($"bot: get in {v.kind} failed ({why}) at {p.X:0.0},{p.Z:0.0}, the vehicle at {c.X:0.0},{c.Z:0.0}");
        v.avoidUntil = bot.time + 120.0;
        bot.Note($"get in: {why} ({v.kind})");
        if (bot.journey == v) bot.journey = null;
    }
}
