namespace OutbreakCity.Game.Bot.Actions;

/// <summary>
/// Flies the helicopter: lifts off, climbs over the roofs, turns and flies to a street some way off (or to
/// the vehicle it is riding towards), comes down on it and lets the engine die.
/// </summary>
public sealed class Fly : BotAction
{
    /// <summary>Cruising height, over the tallest roofs.</summary>
    public const float CruiseHeight = 75f;

    public override string name => "fly";
    public override float maxSeconds => 180f;
    public override bool CanStart(BotContext bot) => bot.eyes.seat == BotSeat.Heli && !bot.eyes.paused;
    public override float Weight(BotContext bot) => 4f;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        var heli = bot.eyes.vehicle!;
        // Down on a street: beside the vehicle it rides towards, or some way off.
        var to = bot.journey is { } j ? BotRoutes.WaysIn(bot.city, heli.position, j.position).DefaultIfEmpty(j.position).First()
            : BotRoutes.Somewhere(bot.city, heli.position, bot.random, 200f, 700f);
        float height = CruiseHeight + bot.Range(-10f, 15f);
        // Up first, then over, then down.
        double climbUntil = bot.time + 40.0;
        while (bot.time < climbUntil && Seated(bot) && bot.eyes.vehicle!.position.Y < height - 10f)
        {
            Hold(bot, height);
            yield return null;
        }
        while (Seated(bot))
        {
            var p = bot.eyes.vehicle!.position;
            var d = to - p;
            d.Y = 0f;
            if (d.LengthSquared() < 30f * 30f) break;
            Hold(bot, height);
            float error = Steer(bot, BotEyes.YawOf(d));
            bot.hands.Set("HForward", MathF.Abs(error) < 25f ? 1f : 0f);
            yield return null;
        }
        bot.hands.Release("HForward");
        foreach (var s in Land(bot)) yield return s;
        if (bot.journey is not null && Seated(bot)) foreach (var s in BotMoves.GetOut(bot)) yield return s;
    }

    private static bool Seated(BotContext bot) => bot.eyes.seat == BotSeat.Heli && bot.eyes.vehicle is not null;

    /// <summary>Slows down, comes straight down and lets the rotor run down on the ground.</summary>
    public static IEnumerable<object?> Land(BotContext bot)
    {
        bot.hands.Release("HForward");
        double end = bot.time + 60.0;
        while (bot.time < end && Seated(bot))
        {
            bool onGround = bot.eyes.drive?.heli?.IsOnGround == true;
            if (onGround)
            {
                var heli = bot.eyes.drive!.heli!;
                bot.hands.Release("HUp");
                if (heli.EngineForce <= 5f) break;
                bot.hands.Hold("HDown");
            }
            else
            {
                // A steady way down; slower for the last stretch.
                float y = bot.eyes.vehicle!.position.Y;
                Climb(bot, y > 15f ? -4f : -1.5f);
            }
            yield return null;
        }
        bot.hands.Release("HUp");
        bot.hands.Release("HDown");
        bot.hands.Release("HTurnLeft");
        bot.hands.Release("HTurnRight");
    }

    // Holds a height by asking for a rate of climb.
    private static void Hold(BotContext bot, float height)
    {
        float y = bot.eyes.vehicle!.position.Y;
        Climb(bot, Math.Clamp((height - y) * 0.4f, -4f, 4f));
    }

    private static void Climb(BotContext bot, float rate)
    {
        float climb = bot.vehicleClimb;
        bot.hands.Set("HUp", climb < rate - 0.3f ? 1f : 0f);
        bot.hands.Set("HDown", climb > rate + 0.3f ? 1f : 0f);
    }

    // Turns towards a yaw, easing off before it gets there; the yaw still to turn.
    private static float Steer(BotContext bot, float yaw)
    {
        float error = Mathf.DeltaAngle(BotEyes.YawOf(bot.eyes.vehicle!.forward), yaw);
        float ahead = error - bot.vehicleTurnRate * 0.8f;
        bot.hands.Set("HTurnRight", ahead > 8f ? 1f : 0f);
        bot.hands.Set("HTurnLeft", ahead < -8f ? 1f : 0f);
        return error;
    }
}
