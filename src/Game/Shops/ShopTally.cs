using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Shops;

/// <summary>What the run bought and was given, for the run report's "shop" and "gifts".</summary>
public static class ShopTally
{
    public static int purchases { get; private set; }
    public static long spent { get; private set; }
    public static int giftsTaken { get; private set; }

    static ShopTally() => GameLoop.OnReset(() => { purchases = 0; spent = 0; giftsTaken = 0; });

    public static void Purchased(int paid)
    {
        purchases++;
        spent += Math.Max(0, paid);
    }

    public static void GiftTaken() => giftsTaken++;

    /// <summary>The report's sections, for a scene that has a shop, the gifts or pickups.</summary>
    public static void Attach()
    {
        RunReport.AddSection("shop", () => new { purchases, spent });
        RunReport.AddSection("gifts", () => new { day = DailyGifts.DueDay(SaveKeys.GiftDays), taken = giftsTaken });
        RunReport.AddSection("pickups", () => new { taken = GameSession.current.facts.Count<PickupTaken>() });
    }
}
