using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Bot.Actions;

/// <summary>
/// Goes off the quay into the harbour, on foot or at the wheel: the deep water takes the player (and
/// sinks the car), and he comes back at a respawn. One of the ways the bot dies.
/// </summary>
public sealed class Drown : BotAction
{
    /// <summary>Farther than this from the water on foot, it is not worth the walk.</summary>
    public const float WalkReach = 300f;

    public override string name => "into the harbour";
    public override float maxSeconds => 150f;

    public override bool CanStart(BotContext bot)
    {
        if (bot.city is not { streetZ.Length: > 0 } city || bot.eyes.paused) return false;
        if (bot.eyes.seat is BotSeat.Car or BotSeat.Bike) return true;
        return bot.eyes.onFoot && bot.eyes.position.Z - city.quayZ < WalkReach;
    }

    public override float Weight(BotContext bot) => 0.15f;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        var city = bot.city!;
        var here = bot.eyes.seat is BotSeat.Car or BotSeat.Bike ? bot.eyes.vehicle!.position : bot.eyes.position;
        // Down the nearest north–south street to the quay, and on into the water.
        float x = city.streetX.OrderBy(sx => MathF.Abs(sx - here.X)).First();
        var edge = new Vector3(x, CityLayout.RoadY, city.quayZ + 5f);
        var water = new Vector3(x, CityLayout.RoadY, city.quayZ - 40f);
        var route = BotRoutes.Route(city, here, new Vector3(x, CityLayout.RoadY, city.streetZ[0]));
        route.Add(edge);
        route.Add(water);
        if (bot.eyes.onFoot)
            foreach (var s in BotMoves.Walk(bot, route, sprint: true, stop: () => !bot.eyes.alive)) yield return s;
        else
            foreach (var s in BotMoves.Drive(bot, route, 14f, stop: () => !bot.eyes.alive)) yield return s;
        foreach (var s in BotMoves.WaitFor(bot, () => !bot.eyes.alive, 8f)) yield return s;
        if (bot.eyes.alive) bot.Note("into the harbour: still alive");
    }
}
