using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Shops;

/// <summary>One card of the five-day cycle: its day, its money and the parts that show its state.</summary>
public sealed class DayGift
{
    public int day;
    public int money;
    public GameObject? imageReceived, btnTake, receivedText;
    public Button? btnBig;
}

/// <summary>What a card shows: the gift due today, one already taken, or one still to come.</summary>
public enum GiftState { Due, Taken, ToCome }

/// <summary>
/// A money gift once per calendar day, in a cycle of five days. A missed day does not restart the cycle:
/// the next gift taken is simply the next day of it. "Today" is the run's calendar day (--date sets it).
/// </summary>
public sealed class DailyGifts : Component, IGiftCheck
{
    public static readonly int[] DefaultMoney = [100, 200, 300, 500, 1000];

    public List<DayGift> dayGifts = new();
    public GameObject? panelGifts;
    /// <summary>The day of the cycle due next (the saved "Day", brought onto the cards).</summary>
    public int lastDay = 1;
    /// <summary>The calendar day of this run.</summary>
    public Func<DateTime> today = () => DateTime.Today;
    /// <summary>Where the money goes; the city's wallet, or straight into the saved money where there is none (the menu).</summary>
    public Action<int>? pay;

    private bool cursorWasLocked, unlocked, heldLastFrame;
    // The opening drive has the screen (and Enter skips it): the panel waits for it to end.
    private bool introPlaying, showWhenFree;

    protected override void Awake()
    {
        var session = GameSession.current;
        session.Set<IGiftCheck>(this);
        session.facts.Subscribe<IntroStarted>(_ => introPlaying = true, this);
        session.facts.Subscribe<IntroHandedOver>(_ => introPlaying = false, this);
    }

    protected override void OnDestroy()
    {
        if (GameSession.current.Get<IGiftCheck>() == this) GameSession.current.Set<IGiftCheck>(null);
    }

    public bool isOpen => panelGifts is { activeSelf: true };
    /// <summary>Escape is the screen's back stack's to give; the panel then leaves it alone.</summary>
    public bool backByStack;

    /// <summary>The day of the cycle due next, read from the store and kept on the cards there are (1 to <paramref name="days"/>).</summary>
    public static int DueDay(int days) => Math.Clamp(SaveKeys.Day.GetOr(1), 1, Math.Max(1, days));

    /// <summary>Whether a gift may be taken today: never taken, or last taken on an earlier calendar day.</summary>
    public bool GiftDue()
    {
        var last = SaveKeys.LastGiftDate.GetDate();
        return last is null || today().Date > last.Value.Date;
    }

    /// <summary>Shows the cards (the scene is set up, or a menu opens them); the panel hides when today's gift was taken.</summary>
    public void Init()
    {
        lastDay = DueDay(dayGifts.Count > 0 ? dayGifts.Max(g => g.day) : SaveKeys.GiftDays);
        bool due = GiftDue();
        Show(true);
        foreach (var gift in dayGifts)
        {
            if (gift.day == lastDay && !due)
            {
                Set(gift, GiftState.ToCome);
                Show(false);
                break;
            }
            Set(gift, gift.day == lastDay ? GiftState.Due : gift.day < lastDay ? GiftState.Taken : GiftState.ToCome);
        }
    }

    private static void Set(DayGift gift, GiftState state)
    {
        gift.btnTake?.SetActive(state == GiftState.Due);
        if (gift.btnBig is not null) gift.btnBig.interactable = state == GiftState.Due;
        gift.imageReceived?.SetActive(state == GiftState.Taken);
        gift.receivedText?.SetActive(state == GiftState.Taken);
    }

    /// <summary>What a card shows now.</summary>
    public static GiftState StateOf(DayGift gift) =>
        gift.btnTake is { activeSelf: true } ? GiftState.Due
        : gift.imageReceived is { activeSelf: true } ? GiftState.Taken : GiftState.ToCome;

    /// <summary>Takes today's gift: its money, the next day of the cycle, today's date, the panel away and a save.</summary>
    public void GiftBtn()
    {
        // Once a calendar day, whatever clicks or keys arrive.
        if (!GiftDue()) { Show(false); return; }
        var gift = dayGifts.FirstOrDefault(g => g.day == lastDay);
        if (gift is null) return;
        GameSession.current.sounds?.Click();
        int days = dayGifts.Max(g => g.day);
        SaveKeys.Day.Set(gift.day >= days ? 1 : gift.day + 1);
        SaveKeys.LastGiftDate.SetDate(today().Date);
        Pay(gift.money);
        Show(false);
        ShopTally.GiftTaken();
        GameSession.current.facts.Publish(new RewardGranted("gift", gift.money));
        if (GameSession.current.savePoint is { } save) save.Save(true);
        else PreferenceStore.Save();
    }

    private void Pay(int amount)
    {
        if (pay is not null) pay(amount);
        else if (GameSession.current.wallet is { } wallet) wallet.Credit(amount, true);
        else SaveKeys.Money.Set(SavedProgress.AddMoney(SaveKeys.Money.Get(), amount));
    }

    /// <summary>Puts the panel away without taking the gift (it stays due today).</summary>
    public void Later()
    {
        GameSession.current.sounds?.Click();
        Show(false);
    }

    private void Show(bool shown)
    {
        showWhenFree = shown && introPlaying;
        if (showWhenFree) return;
        panelGifts?.SetActive(shown);
        // The pointer is needed to take the gift; mouse look gets it back when the panel goes.
        if (shown && !unlocked)
        {
            cursorWasLocked = Input.cursorLocked;
            Input.cursorLocked = false;
            unlocked = true;
        }
        else if (!shown && unlocked)
        {
            Input.cursorLocked = cursorWasLocked;
            unlocked = false;
        }
    }

    protected override void Update()
    {
        if (showWhenFree && !introPlaying) Show(true);
        // The pointer stays free while the panel is up (mouse look takes it back when the panel goes).
        if (isOpen && Input.cursorLocked) Input.cursorLocked = false;
        // A screen that stops the game (the shop, an advertisement, the pause menu) is over the panel and has the keys,
        // including the one that closed it.
        bool held = PauseService.isPaused;
        bool skip = held || heldLastFrame;
        heldLastFrame = held;
        if (!isOpen || skip) return;
        if (Input.GetButtonDown("Submit")) GiftBtn();
        else if (!backByStack && Input.GetButtonDown("Cancel")) Later();
    }
}
