/*
 * Checks the five-day gift cycle: which card is due, what is paid, which day is stored next and
 * when the panel opens. The Gifts helper builds the panel with a fixed date and a list in place of
 * the wallet, so a test needs no real clock or player. Init compares the date with the saved day
 * and last gift date, and GiftBtn then pays and advances them. The last two tests cover payment
 * into a live PlayerManager and the wait for the intro drive.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Shops;

namespace OutbreakCity.Game.Tests.Shops;

public class DailyGiftsTests
{
    /// <summary>
    /// The date and payment hooks must be replaced before Init, which decides from today whether a
    /// gift is due. Paid amounts are appended in order, so a double payment would show as a second
    /// entry.
    /// </summary>
    private static DailyGifts Gifts(DateTime today, List<int> paid)
    {
        var gifts = DailyGiftsUI.Build(null);
        gifts.today = () => today;
        gifts.pay = paid.Add;
        return gifts;
    }

    [Fact]
    public void The_first_gift_is_due_at_once_is_paid_once_and_the_panel_stays_away_the_rest_of_the_day()
    {
        using var world = new TestWorld();
        var paid = new List<int>();
        var day = new DateTime(2024, 3, 10);
        var gifts = Gifts(day, paid);
        gifts.Init();
        Assert.True(gifts.isOpen);
        Assert.Equal([GiftState.Due, GiftState.ToCome, GiftState.ToCome, GiftState.ToCome, GiftState.ToCome], gifts.dayGifts.Select(DailyGifts.StateOf));

        // Pressed twice on purpose: the first press pays and closes the panel, and the second must
        // find nothing due.
        gifts.GiftBtn();
        gifts.GiftBtn();
        Assert.Equal([DailyGifts.DefaultMoney[0]], paid);
        Assert.Equal(2, SaveKeys.Day.Get());
        Assert.Equal(day, SaveKeys.LastGiftDate.GetDate());
        Assert.False(gifts.isOpen);
        Assert.Equal(1, ShopTally.giftsTaken);
        Assert.Equal(1, GameSession.current.facts.Count<RewardGranted>());

        // Started again the same day (even late in the evening): nothing is due.
        gifts.today = () => day.AddHours(23);
        gifts.Init();
        Assert.False(gifts.isOpen);
    }

    /// <summary>
    /// Day 5 wraps to 1. A stored 9 is held to card 5 and so also leads to 1, while -2 is held to
    /// card 1 and leads to 2. Nineteen days away still gives day 4, and a clock set back one day
    /// gives nothing.
    /// </summary>
    [Theory]
    // Day stored, last gift taken (empty: never), today, the day due (0: none today), the day stored after taking it.
    [InlineData(1, "", "2024-03-10", 1, 2)]
    [InlineData(3, "2024-03-10", "2024-03-11", 3, 4)]
    [InlineData(5, "2024-03-10", "2024-03-11", 5, 1)]
    [InlineData(2, "2023-12-31", "2024-01-01", 2, 3)]
    [InlineData(4, "2024-03-01", "2024-03-20", 4, 5)]
    [InlineData(4, "2024-03-10", "2024-03-09", 0, 4)]
    [InlineData(9, "2024-03-10", "2024-03-11", 5, 1)]
    [InlineData(-2, "2024-03-10", "2024-03-11", 1, 2)]
    public void The_cycle_runs_by_calendar_day_missed_days_do_not_restart_it_and_a_stored_day_off_the_cards_is_kept_on_them(
        int storedDay, string last, string today, int due, int dayAfter)
    {
        using var world = new TestWorld();
        PreferenceStore.SetInt("Day", storedDay);
        SaveKeys.LastGiftDate.SetDate(last == "" ? null : DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture));
        var paid = new List<int>();
        var gifts = Gifts(DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture), paid);
        gifts.Init();

        Assert.Equal(due != 0, gifts.isOpen);
        // Days count from 1 and cards from 0. With due 3, cards 0 and 1 are taken, card 2 is due,
        // and cards 3 and 4 are to come.
        if (due != 0)
        {
            Assert.Equal(GiftState.Due, DailyGifts.StateOf(gifts.dayGifts[due - 1]));
            Assert.All(gifts.dayGifts.Take(due - 1), g => Assert.Equal(GiftState.Taken, DailyGifts.StateOf(g)));
            Assert.All(gifts.dayGifts.Skip(due), g => Assert.Equal(GiftState.ToCome, DailyGifts.StateOf(g)));
        }
        // Pressed even when nothing is due, in which case the payment list stays empty and the
        // stored day does not move.
        gifts.GiftBtn();
        Assert.Equal(due == 0 ? [] : [DailyGifts.DefaultMoney[due - 1]], paid);
        Assert.Equal(dayAfter, SaveKeys.Day.Get());
    }

    [Fact]
    public void In_the_city_the_gift_goes_to_the_wallet_and_the_progress_is_saved()
    {
        using var world = new TestWorld();
        // The payment hook is left as built here, so the money takes the normal route to the live
        // manager.
        var pm = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        var gifts = DailyGiftsUI.Build(null);
        gifts.today = () => new DateTime(2030, 1, 1);
        gifts.Init();
        gifts.GiftBtn();
        world.Step();
        Assert.Equal(DailyGifts.DefaultMoney[0], pm.money);
        Assert.Equal(DailyGifts.DefaultMoney[0], SaveKeys.Money.Get());
    }

    [Fact]
    public void The_panel_waits_for_the_opening_drive_to_end_and_keeps_the_pointer_free_while_it_is_up()
    {
        using var world = new TestWorld();
        var gifts = Gifts(new DateTime(2030, 1, 1), new List<int>());
        world.Step();
        var facts = GameSession.current.facts;
        // Published before Init, so the check finds the drive under way and holds the panel back.
        facts.Publish(new IntroStarted(new GameObject("Intro car")));
        GameSession.current.Get<IGiftCheck>()!.Init();
        world.Step(3);
        Assert.False(gifts.isOpen);
        facts.Publish(new IntroHandedOver(null, true));
        // Locked again after the hand-over, so the step has to both open the panel and release the
        // pointer.
        Input.cursorLocked = true;
        world.Step();
        Assert.True(gifts.isOpen);
        Assert.False(Input.cursorLocked);
    }
}
