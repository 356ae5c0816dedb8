/*
 * Steers the tank through a list of route points by setting its axes anew each frame, with turret
 * swings and shots on their own timers inside the same loop. Every few seconds the position is
 * compared with the last one noted, and a tank that has hardly moved is backed off. Reaching the
 * end, losing the seat or getting stuck too often all lead to the same release of the axes.
 */
namespace OutbreakCity.Game.Bot.Actions;

/// <summary>Drives the tank a way down the street, swinging the turret and firing its guns (the keys or the buttons on screen).</summary>
public sealed class DriveTank : BotAction
{
    public override string name => "drive tank";
    public override float maxSeconds => 90f;
    public override bool CanStart(BotContext bot) => bot.eyes.seat == BotSeat.Tank && !bot.eyes.paused;
    public override float Weight(BotContext bot) => 4f;

    public override IEnumerable<object?> Run(BotContext bot)
    {
        var tank = bot.eyes.vehicle!;
        var to = bot.journey is { } j ? j.position : BotRoutes.Somewhere(bot.city, tank.position, bot.random, 40f, 150f);
        var route = BotRoutes.Route(bot.city, tank.position, to);
        // Zero makes the first pass pick a turret swing at once.
        double nextShot = bot.time + bot.Range(2f, 6f), turretUntil = 0;
        float turret = 0f;
        var lastPlace = tank.position;
        double checkAt = bot.time + 4.0;
        int stuck = 0;
        foreach (var goal in route)
        {
            // Once the seat is lost this loop is skipped for each remaining point, so the route
            // runs out without another frame.
            while (bot.eyes.seat == BotSeat.Tank && bot.eyes.vehicle is { } v)
            {
                var d = goal - v.position;
                d.Y = 0f;
                // Squared distance on the flat: a point counts as reached within 6 units.
                if (d.LengthSquared() < 36f) break;
                float error = Mathf.DeltaAngle(BotEyes.YawOf(v.forward), BotEyes.YawOf(d));
                // Steering is proportional: 10 degrees off gives 0.5, and 20 or more gives full
                // lock.
                bot.hands.Set("TankHor", Math.Clamp(error / 20f, -1f, 1f));
                // From 40 degrees off, the tank gets no throttle and only turns.
                bot.hands.Set("TankVer", MathF.Abs(error) < 40f ? 1f : 0f);
                if (bot.time >= turretUntil)
                {
                    turret = bot.Range(-1f, 1f);
                    turretUntil = bot.time + bot.Range(0.5f, 2f);
                }
                bot.hands.Set("TankHor2", turret);
                if (bot.time >= nextShot)
                {
                    nextShot = bot.time + bot.Range(2f, 6f);
                    switch (bot.Range(0, 4))
                    {
                        case 0: foreach (var s in BotMoves.Click(bot, "Fire")) yield return s; break;
                        case 1: bot.hands.Tap(bot.Chance(0.5f) ? "SwitchGunTank" : "Key:Tab"); bot.Note("tank: switch gun"); break;
                        default: bot.hands.Tap("FireTank"); bot.Note("tank: fire"); break;
                    }
                }
                if (bot.time >= checkAt)
                {
                    if (Vector3.DistanceSquared(v.position, lastPlace) < 1f)
                    {
                        // Against a wall: back off and turn away; after a few, this way is done.
                        bot.Note("tank: stuck");
                        // The count covers the whole route and is not reset by progress, so the
                        // fourth time ends the drive.
                        if (++stuck > 3) goto done;
                        double until = bot.time + 2.5;
                        float turn = bot.Chance(0.5f) ? 1f : -1f;
                        while (bot.time < until && bot.eyes.seat == BotSeat.Tank)
                        {
                            bot.hands.Set("TankVer", -1f);
                            bot.hands.Set("TankHor", turn);
                            yield return null;
                        }
                    }
                    // The seat may have been lost while backing off; the old place then stands in
                    // for the missing vehicle.
                    lastPlace = bot.eyes.vehicle?.position ?? lastPlace;
                    checkAt = bot.time + 4.0;
                }
                yield return null;
            }
        }
    done:
        bot.hands.Release("TankHor");
        bot.hands.Release("TankVer");
        bot.hands.Release("TankHor2");
        // The journey stays set, which raises the weight of GetIn once the bot is on foot.
        if (bot.journey is not null && bot.eyes.seat == BotSeat.Tank) foreach (var s in BotMoves.GetOut(bot)) yield return s;
    }
}
