using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Bot;

/// <summary>
/// The moves actions are made of, each a frame at a time: waiting, turning the view, walking a route,
/// driving one, clicking an on-screen button. They only press controls and read what is on screen.
/// </summary>
public static class BotMoves
{
    /// <summary>The look axes of the touch pad: they turn the view whether or not the cursor is captured.</summary>
    public const string LookX = "CNMouseX", LookY = "CNMouseY";

    public static IEnumerable<object?> Wait(BotContext bot, float seconds)
    {
        double end = bot.time + seconds;
        while (bot.time < end) yield return null;
    }

    /// <summary>Waits until <paramref name="done"/> holds or the time is up; <see cref="BotContext.lastWaitMet"/> tells which.</summary>
    public static IEnumerable<object?> WaitFor(BotContext bot, Func<bool> done, float seconds)
    {
        double end = bot.time + seconds;
        bot.lastWaitMet = false;
        while (bot.time < end)
        {
            if (done()) { bot.lastWaitMet = true; yield break; }
            yield return null;
        }
        bot.lastWaitMet = done();
    }

    /// <summary>Turns the on-foot view towards a yaw (and a pitch, when given) this frame; the yaw still to turn, degrees.</summary>
    public static float Look(BotContext bot, float yaw, float? pitch = null)
    {
        float error = Mathf.DeltaAngle(bot.eyes.cameraYaw, yaw);
        bot.hands.Set(LookX, MathF.Abs(error) < 1.5f ? 0f : Math.Clamp(error / 35f, -1f, 1f));
        if (pitch is float p)
        {
            // Looking up is positive on the axis and lowers the tilt.
            float tilt = p - bot.eyes.cameraPitch;
            bot.hands.Set(LookY, MathF.Abs(tilt) < 1.5f ? 0f : Math.Clamp(-tilt / 20f, -1f, 1f));
        }
        return error;
    }

    public static void StopLooking(BotContext bot)
    {
        bot.hands.Release(LookX);
        bot.hands.Release(LookY);
    }

    /// <summary>Turns the view to a yaw and pitch, for at most a couple of seconds.</summary>
    public static IEnumerable<object?> TurnTo(BotContext bot, float yaw, float? pitch = null, float seconds = 2f)
    {
        double end = bot.time + seconds;
        while (bot.time < end && bot.eyes.alive)
        {
            float e = Look(bot, yaw, pitch);
            bool pitchDone = pitch is not float p || MathF.Abs(p - bot.eyes.cameraPitch) < 3f;
            if (MathF.Abs(e) < 3f && pitchDone) break;
            yield return null;
        }
        StopLooking(bot);
    }

    /// <summary>
    /// Walks (or sprints) through the points in turn, turning the view along. Gives up when no longer on
    /// foot, or stuck three times over; <see cref="BotContext.lastWaitMet"/> tells whether it arrived.
    /// </summary>
    public static IEnumerable<object?> Walk(BotContext bot, IReadOnlyList<Vector3> points, bool sprint, float arrive = 1.5f, Func<bool>? stop = null)
    {
        bot.lastWaitMet = false;
        int stuck = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var goal = points[i];
            float radius = i == points.Count - 1 ? arrive : 3f;
            var lastPlace = bot.eyes.position;
            double checkAt = bot.time + 2.0, sideUntil = 0;
            float side = 0f;
            while (true)
            {
                if (!bot.eyes.onFoot || stop?.Invoke() == true) { StopWalking(bot); yield break; }
                var to = goal - bot.eyes.position;
                to.Y = 0f;
                if (to.LengthSquared() < radius * radius) break;
                float error = Look(bot, BotEyes.YawOf(to));
                bot.hands.Set("Vertical", MathF.Abs(error) < 60f ? 1f : 0.2f);
                bot.hands.Set("Horizontal", bot.time < sideUntil ? side : 0f);
                if (sprint) bot.hands.Hold("Run"); else bot.hands.Release("Run");
                if (bot.time >= checkAt)
                {
                    var moved = bot.eyes.position - lastPlace;
                    moved.Y = 0f;
                    if (moved.LengthSquared() < 1f && !bot.eyes.paused)
                    {
                        // Stuck on a kerb, a car or a wall: a step aside, and after three, another way.
                        if (++stuck > 3) { StopWalking(bot); yield break; }
                        side = bot.Chance(0.5f) ? 1f : -1f;
                        sideUntil = bot.time + 1.0;
                        bot.Note("walk: stuck");
                    }
                    lastPlace = bot.eyes.position;
                    checkAt = bot.time + 2.0;
                }
                yield return null;
            }
        }
        StopWalking(bot);
        bot.lastWaitMet = true;
    }

    public static void StopWalking(BotContext bot)
    {
        bot.hands.Release("Vertical");
        bot.hands.Release("Horizontal");
        bot.hands.Release("Run");
        StopLooking(bot);
    }

    /// <summary>
    /// Drives a car or a motorbike through the points, slowing for corners, backing out when stuck;
    /// <see cref="BotContext.lastWaitMet"/> tells whether it arrived.
    /// </summary>
    public static IEnumerable<object?> Drive(BotContext bot, IReadOnlyList<Vector3> points, float cruise, float arrive = 6f, Func<bool>? stop = null)
    {
        bot.lastWaitMet = false;
        int stuck = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var goal = points[i];
            bool last = i == points.Count - 1;
            float radius = last ? arrive : 7f;
            double slowSince = double.NaN;
            while (true)
            {
                if (bot.eyes.vehicle is not { } v || bot.eyes.seat is not (BotSeat.Car or BotSeat.Bike) || stop?.Invoke() == true)
                {
                    StopDriving(bot);
                    yield break;
                }
                var to = goal - v.position;
                to.Y = 0f;
                float distance = to.Length();
                if (distance < radius) break;
                float error = Mathf.DeltaAngle(BotEyes.YawOf(v.forward), BotEyes.YawOf(to));
                // Slow for the corner ahead and for the goal itself.
                float turn = i + 1 < points.Count ? MathF.Abs(Mathf.DeltaAngle(BotEyes.YawOf(to), BotEyes.YawOf(points[i + 1] - goal))) : 0f;
                float target = cruise;
                if (last || turn > 30f) target = MathF.Min(cruise, 4f + distance * 0.35f);
                if (MathF.Abs(error) > 45f) target = MathF.Min(target, 5f);
                float speed = bot.vehicleSpeed;
                if (MathF.Abs(error) > 110f && speed < 4f && bot.eyes.seat == BotSeat.Car)
                {
                    // Facing away on a narrow street: back round first, the nose swinging towards the goal;
                    // tried a few times, then this way is given up.
                    if (++stuck > 5) { StopDriving(bot); yield break; }
                    double until = bot.time + 3.0;
                    bot.Note("drive: backing round");
                    while (bot.time < until && bot.eyes.vehicle is { } w)
                    {
                        var away = goal - w.position;
                        float e = Mathf.DeltaAngle(BotEyes.YawOf(w.forward), BotEyes.YawOf(away));
                        if (MathF.Abs(e) < 70f) break;
                        bot.hands.Set("Vertical", -1f);
                        bot.hands.Set("Horizontal", -MathF.Sign(e));
                        yield return null;
                    }
                    slowSince = double.NaN;
                    continue;
                }
                bot.hands.Set("Horizontal", Math.Clamp(error / 25f, -1f, 1f));
                bot.hands.Set("Vertical", speed < target ? 1f : speed > target + 3f ? -0.7f : 0f);
                bot.hands.Release("HandBrake");
                if (speed < 1.0f && !bot.eyes.paused)
                {
                    if (double.IsNaN(slowSince)) slowSince = bot.time;
                    else if (bot.time - slowSince > 3.0)
                    {
                        if (++stuck > 3) { StopDriving(bot); yield break; }
                        bot.Note("drive: stuck");
                        // Back out, steering the other way, then try again.
                        double until = bot.time + 2.0;
                        while (bot.time < until && bot.eyes.vehicle is not null)
                        {
                            bot.hands.Set("Vertical", -1f);
                            bot.hands.Set("Horizontal", -Math.Sign(error == 0f ? 1f : error));
                            yield return null;
                        }
                        slowSince = double.NaN;
                    }
                }
                else slowSince = double.NaN;
                yield return null;
            }
        }
        bot.lastWaitMet = true;
        StopDriving(bot);
    }

    /// <summary>Off the pedals and the wheel, the hand brake on until stopped.</summary>
    public static void StopDriving(BotContext bot)
    {
        bot.hands.Release("Vertical");
        bot.hands.Release("Horizontal");
        bot.hands.Release("Boost");
    }

    /// <summary>Brakes to a stop (hand brake and pedal), for at most a few seconds.</summary>
    public static IEnumerable<object?> Stop(BotContext bot, float seconds = 6f)
    {
        double end = bot.time + seconds;
        while (bot.time < end && bot.eyes.vehicle is not null && bot.vehicleSpeed > 0.8f)
        {
            bot.hands.Release("Horizontal");
            bot.hands.Hold("HandBrake");
            bot.hands.Set("Vertical", bot.vehicleForwardSpeed > 0.5f ? -1f : bot.vehicleForwardSpeed < -0.5f ? 1f : 0f);
            yield return null;
        }
        bot.hands.Release("HandBrake");
        bot.hands.Release("Vertical");
    }

    /// <summary>Gets out by the get-in/out control, once it answers; <see cref="BotContext.lastWaitMet"/> tells whether he is out.</summary>
    public static IEnumerable<object?> GetOut(BotContext bot)
    {
        foreach (var s in WaitFor(bot, () => bot.eyes.seatLock <= 0f, 4f)) yield return s;
        if (bot.Chance(0.3f) && bot.eyes.seat is BotSeat.Car or BotSeat.Bike or BotSeat.Tank)
            foreach (var s in Click(bot, "Get Out")) yield return s;
        else bot.hands.Tap("Use");
        foreach (var s in WaitFor(bot, () => bot.eyes.onFoot || !bot.eyes.alive, 6f)) yield return s;
    }

    /// <summary>
    /// Clicks an on-screen button by its name, as a mouse player does: the cursor freed (Escape twice), moved over
    /// the button, the left button pressed and let go, then (on foot) the view captured again with a right
    /// click. Nothing happens when no such button shows; <see cref="BotContext.lastWaitMet"/> tells.
    /// </summary>
    public static IEnumerable<object?> Click(BotContext bot, string button, bool captureAfter = true)
    {
        var target = OnScreen(button);
        bot.lastWaitMet = target is not null;
        if (target is null) yield break;
        bool wasLocked = Input.cursorLocked;
        if (wasLocked)
        {
            // As a player frees the pointer: Escape pauses and lets the cursor go, Escape again plays on
            // with the cursor still free until a click into the world.
            bot.hands.Tap("Key:Escape");
            yield return null;
            yield return null;
            if (bot.eyes.paused)
            {
                bot.hands.Tap("Key:Escape");
                yield return null;
                yield return null;
            }
        }
        var r = target.screenRect;
        bot.hands.Set("MousePosX", r.x + r.width * 0.5f);
        bot.hands.Set("MousePosY", r.y + r.height * 0.5f);
        yield return null;
        bot.Trace($"bot: click {button} at {r.x + r.width * 0.5f:0},{r.y + r.height * 0.5f:0}: under it {UISystem.Raycast(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f))?.name ?? "nothing"}, locked {Input.cursorLocked}");
        bot.hands.Tap("Mouse:0");
        yield return null;
        yield return null;
        bot.Note("clicked " + button);
        if (captureAfter && bot.eyes.onFoot && !bot.eyes.paused)
            foreach (var s in Capture(bot)) yield return s;
    }

    /// <summary>Back into the world: a right click in the middle of the screen captures the view again.</summary>
    public static IEnumerable<object?> Capture(BotContext bot)
    {
        bot.hands.Set("MousePosX", UIDraw.screenWidth * 0.5f);
        bot.hands.Set("MousePosY", UIDraw.screenHeight * 0.45f);
        yield return null;
        bot.hands.Tap("Mouse:1");
        yield return null;
    }

    /// <summary>The showing, clickable button of that name, if any.</summary>
    public static RectTransform? OnScreen(string name)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
            if (b.name == name && b.isActiveAndEnabled && b.gameObject.activeInHierarchy && b.GetComponent<RectTransform>() is { } rt)
                return rt;
        return null;
    }

    private static readonly string[] numberKeys =
        ["Key:Alpha1", "Key:Alpha2", "Key:Alpha3", "Key:Alpha4", "Key:Alpha5", "Key:Alpha6", "Key:Alpha7", "Key:Alpha8", "Key:Alpha9", "Key:Alpha0"];

    /// <summary>
    /// Takes a weapon in hand as a player does: its number key (the n-th weapon owned), else the next-weapon
    /// key until it comes up; <see cref="BotContext.lastWaitMet"/> tells whether it is in hand.
    /// </summary>
    public static IEnumerable<object?> Equip(BotContext bot, int id)
    {
        bot.lastWaitMet = bot.eyes.weaponId == id;
        if (bot.lastWaitMet || !bot.eyes.Owns(id)) yield break;
        int n = 0;
        foreach (int w in WeaponCatalog.Ids)
        {
            if (w == id) break;
            if (bot.eyes.Owns(w)) n++;
        }
        if (n < numberKeys.Length && bot.Chance(0.7f))
        {
            bot.hands.Tap(numberKeys[n]);
            foreach (var s in WaitFor(bot, () => bot.eyes.weaponId == id, 0.8f)) yield return s;
            if (bot.lastWaitMet) yield break;
        }
        for (int tries = 0; tries < 16 && bot.eyes.onFoot; tries++)
        {
            bot.hands.Tap(bot.Chance(0.5f) ? "Switch" : "Key:Tab");
            foreach (var s in Wait(bot, 0.45f)) yield return s;
            if (bot.eyes.weaponId == id) { bot.lastWaitMet = true; yield break; }
        }
    }
}
