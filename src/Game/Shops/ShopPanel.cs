using System.Collections;
using System.Globalization;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Shops;

/// <summary>
/// The gun shop's screen and rules, shared by the in-game shop (<see cref="GunShop"/>, on the live player)
/// and the main-menu shop (<see cref="GunShopMenu"/>, on the saved progress): the categories and their
/// items, the Buy button's state, the info panel and its bars, the preview, the money count-up and the
/// message pop-up. What a purchase does to the player is each shop's own.
/// </summary>
public abstract partial class ShopPanel : Component
{
    public static readonly string[] Messages = ["Purchase Complete", "Max Ammo", "Maximized", "Changed", "Already wearing"];
    public const string HasAlready = "Has already", GetChanged = "Get changed";
    /// <summary>Real seconds between two steps of the money count-up.</summary>
    public const float CountStepSeconds = 0.01f;

    // ---- the screen (set by the builder) ----
    public GameObject? gunShop;
    /// <summary>Hidden while the shop is open (the minimap and the HUD of the game, or the main menu's panel).</summary>
    public GameObject? minimap, canvasUI;
    public GameObject? mesShop;
    public Text? mesText;
    public Text? itemName, money;
    public GameObject? panelItem;
    public ScrollView? scrollItem;
    /// <summary>The category contents, in tab order.</summary>
    public readonly List<RectTransform> itemContents = new();
    public readonly List<Button> tabs = new();
    /// <summary>Each item's entry in the list, by item id.</summary>
    public readonly Dictionary<int, Button> entries = new();
    public Button? buttonBuy;
    public Text? gameMoneyText;
    /// <summary>More ammunition for a weapon already owned.</summary>
    public Button? buttonAmmo;
    public Text? ammoText;
    /// <summary>Preview objects by item id; the character for the outfits is <see cref="previewCharacter"/>.</summary>
    public readonly Dictionary<int, GameObject> models = new();
    public GameObject? previewCharacter;
    public CharacterOutfit? previewOutfit;
    public GameObject? panelInfo, info, sliders;
    public Text? infoText;
    public Slider? damageSlider, rateOfFireSlider;
    public Image? damageColor, rofColor;
    public Color low = new(0.85f, 0.25f, 0.2f), middle = new(0.95f, 0.75f, 0.2f), high = new(0.35f, 0.85f, 0.35f);
    public GameObject? donateShop;
    public GameObject? btn2K, btn5K, btn10K, btn100K, btnNoAD, btnAll;
    public GameObject? noADItem;
    /// <summary>Frames moved under the selected tab and item.</summary>
    public RectTransform? tipsTarget, itemsTarget;

    // ---- the records ----
    public List<WeaponShopSrpt> weapons = ShopCatalog.WeaponItems();
    public List<StatsShopSrpt> stats = ShopCatalog.StatItems();
    public List<ClothShopSrpt> clothes = ShopCatalog.ClothItems();
    /// <summary>The store that takes real money for the special offers; none in this build, so they stay hidden.</summary>
    public IStore? store;

    // ---- working state ----
    public readonly List<ItemShopSrpt> allItems = new();
    public ItemShopSrpt? currentItem;
    public int currentCategory;
    public int uiMoney;
    public bool cash;
    private Routine? countUp, messageRoutine;
    private bool cursorWasLocked;

    public bool isOpen => gunShop is { activeSelf: true };
    /// <summary>Escape is the screen's back stack's to give (it closes whatever is on top); the shop then leaves it alone.</summary>
    public bool backByStack;
    /// <summary>Purchases completed and game money spent since the panel was made.</summary>
    public int purchases { get; private set; }

    /// <summary>The player's money as this shop sees it.</summary>
    public abstract int playerMoney { get; }

    protected override void Awake() => Collect();

    /// <summary>Every record, weapons first, then the stats, then the outfits.</summary>
    private void Collect()
    {
        allItems.Clear();
        allItems.AddRange(weapons);
        allItems.AddRange(stats);
        allItems.AddRange(clothes);
    }

    protected override void Start() =>
        // Money that comes in from elsewhere while the shop is open (a kill's reward) is counted up too.
        GameSession.current.facts.Subscribe<MoneyEarned>(_ => { if (isOpen) StartCountUp(); }, this);

    protected override void OnDisable()
    {
        // Leaving the scene with the shop open must not leave the game stopped.
        if (isOpen) PauseService.Resume(PauseReason.Shop);
    }

    /// <summary>Opens (or closes) the shop: fresh each time, the game stopped behind it and the pointer free.</summary>
    public void OnOffGunShop(bool value)
    {
        if (value == isOpen) return;
        Init();
        Click();
        gunShop?.SetActive(value);
        minimap?.SetActive(!value);
        canvasUI?.SetActive(!value);
        if (value)
        {
            Input.ResetButtons();
            cursorWasLocked = Input.cursorLocked;
            Input.cursorLocked = false;
            PauseService.Pause(PauseReason.Shop);
        }
        else
        {
            Input.cursorLocked = cursorWasLocked;
            PauseService.Resume(PauseReason.Shop);
        }
    }

    public void Open() => OnOffGunShop(true);
    public void Close() => OnOffGunShop(false);

    /// <summary>Everything as a fresh opening shows it.</summary>
    public virtual void Init()
    {
        if (allItems.Count == 0) Collect();
        currentItem = null;
        StopRoutine(countUp);
        countUp = null;
        cash = false;
        uiMoney = playerMoney;
        ShowMoney();
        if (itemName is not null) itemName.text = "";
        panelItem?.SetActive(false);
        buttonBuy?.gameObject.SetActive(false);
        buttonAmmo?.gameObject.SetActive(false);
        panelInfo?.SetActive(false);
        mesShop?.SetActive(false);
        HideOfferButtons();
        noADItem?.SetActive(!SaveKeys.NoAds.IsSet());
        HideModels();
        if (store is not null && (AdsManager.Instance?.market ?? Market.GooglePlay) == Market.GooglePlay)
        {
            donateShop?.SetActive(true);
            OnPanelItems(ShopCatalog.OffersCategory);
            OnItemShop(ShopCatalog.UnlockAll);
        }
        else
        {
            // No store to take real money: the offers are not shown at all (never free).
            donateShop?.SetActive(false);
            OnPanelItems(0);
            OnItemShop(0);
        }
    }

    // ---- categories and items -------------------------------------------------------------

    public void OnPanelItemsClick(int id) { Click(); OnPanelItems(id); }

    /// <summary>Shows category <paramref name="id"/>; the others are hidden.</summary>
    public void OnPanelItems(int id)
    {
        if (id < 0 || id >= Math.Max(itemContents.Count, ShopCatalog.Categories.Length)) return;
        currentCategory = id;
        panelItem?.SetActive(true);
        for (int i = 0; i < itemContents.Count; i++) itemContents[i].gameObject.SetActive(i == id);
        if (id < itemContents.Count && scrollItem is not null)
        {
            scrollItem.content = itemContents[id];
            scrollItem.normalizedPosition = new Vector2(0f, 1f);
        }
        if (id < tabs.Count) Highlight(tipsTarget, tabs[id].transform);
    }

    public void OnItemShopClick(int id) { Click(); OnItemShop(id); }

    /// <summary>Selects item <paramref name="id"/>: its title, preview, info and the state of the Buy button.</summary>
    public void OnItemShop(int id)
    {
        var item = Find(id);
        if (item is null) return;
        HideOfferButtons();
        buttonBuy?.gameObject.SetActive(true);
        buttonAmmo?.gameObject.SetActive(false);
        panelInfo?.SetActive(true);
        currentItem = item;
        if (itemName is not null) itemName.text = item.name;
        if (entries.TryGetValue(id, out var entry)) { Highlight(itemsTarget, entry.transform); Reveal(entry); }

        if (item is ClothShopSrpt cloth)
        {
            panelInfo?.SetActive(false);
            HideModels();
            previewCharacter?.SetActive(true);
            previewOutfit?.Dress(cloth.cloth);
            if (OutfitOwned(item.id)) SetBuy(GetChanged, true);
            else SetBuy(PriceText(item), item.price <= playerMoney);
            return;
        }
        HideModels();
        if (models.TryGetValue(id, out var model)) model.SetActive(true);
        switch (item)
        {
            case WeaponShopSrpt w:
                info?.SetActive(false);
                sliders?.SetActive(true);
                Bar(damageSlider, damageColor, w.damage);
                Bar(rateOfFireSlider, rofColor, w.rof);
                CheckMoney();
                CheckWeapon(w, w.weaponID);
                break;
            case StatsShopSrpt s:
                if (s.real)
                {
                    buttonBuy?.gameObject.SetActive(false);
                    OfferButton(s.id)?.SetActive(true);
                }
                else SetBuy(PriceText(s), s.price <= playerMoney);
                info?.SetActive(true);
                if (infoText is not null) infoText.text = s.description;
                sliders?.SetActive(false);
                break;
        }
    }

    /// <summary>The Buy button is enabled exactly when the price is affordable.</summary>
    public void CheckMoney()
    {
        if (currentItem is null || buttonBuy is null) return;
        buttonBuy.interactable = currentItem.price <= playerMoney;
    }

    /// <summary>An owned weapon reads "Has already" (disabled) and offers its ammunition; otherwise the price.</summary>
    public void CheckWeapon(WeaponShopSrpt ws, int id)
    {
        if (OwnsWeapon(id, out _))
        {
            SetBuy(HasAlready, false);
            if (buttonAmmo is not null)
            {
                buttonAmmo.gameObject.SetActive(true);
                buttonAmmo.interactable = ShopCatalog.AmmoPrice(ws) <= playerMoney;
                if (ammoText is not null) ammoText.text = "Ammo  " + ShopCatalog.AmmoPrice(ws).ToString(CultureInfo.InvariantCulture);
            }
        }
        else if (gameMoneyText is not null) gameMoneyText.text = PriceText(ws);
    }

    /// <summary>The price as the shop writes it: the cost in its shortest decimal form.</summary>
    public static string PriceText(ItemShopSrpt item) => item.cost.ToString(CultureInfo.InvariantCulture);

    public ItemShopSrpt? Find(int id)
    {
        if (allItems.Count == 0) Collect();
        foreach (var item in allItems) if (item.id == id) return item;
        return null;
    }

    // ---- the keyboard and the pad ---------------------------------------------------------

    /// <summary>The next (or previous) item of the category shown, wrapping round.</summary>
    public void StepItem(int step)
    {
        var ids = VisibleItems(currentCategory);
        if (ids.Count == 0) return;
        int at = currentItem is null ? -1 : ids.IndexOf(currentItem.id);
        int next = at < 0 ? 0 : ((at + step) % ids.Count + ids.Count) % ids.Count;
        OnItemShopClick(ids[next]);
    }

    /// <summary>The next (or previous) category that is shown, with its first item selected.</summary>
    public void StepCategory(int step)
    {
        int n = ShopCatalog.Categories.Length;
        for (int k = 1; k <= n; k++)
        {
            int c = ((currentCategory + step * k) % n + n) % n;
            if (c < tabs.Count && !tabs[c].gameObject.activeInHierarchy && gunShop is { activeInHierarchy: true }) continue;
            if (c == ShopCatalog.OffersCategory && donateShop is { activeSelf: false }) continue;
            if (VisibleItems(c).Count == 0) continue;
            OnPanelItemsClick(c);
            OnItemShop(VisibleItems(c)[0]);
            return;
        }
    }

    /// <summary>The items of a category whose entries show (the no-advertisements entry hides once owned).</summary>
    public List<int> VisibleItems(int category)
    {
        var list = new List<int>();
        if (category < 0 || category >= ShopCatalog.Categories.Length) return list;
        foreach (int id in ShopCatalog.Categories[category].items)
        {
            if (Find(id) is null) continue;
            if (entries.TryGetValue(id, out var e) && !e.gameObject.activeSelf) continue;
            list.Add(id);
        }
        return list;
    }

    protected override void Update()
    {
        // The video of the free-money button plays over the shop and takes the keys meanwhile.
        if (!isOpen || AdsManager.Instance is { isShowing: true }) return;
        if (!backByStack && Input.GetButtonDown("Cancel")) { Close(); return; }
        if (Input.GetButtonDown("Vertical")) StepItem(Input.GetAxisRaw("Vertical") > 0f ? -1 : 1);
        if (Input.GetButtonDown("Horizontal")) StepCategory(Input.GetAxisRaw("Horizontal") > 0f ? 1 : -1);
        if (Input.GetPadButtonDown(PadButton.RightBumper)) StepCategory(1);
        if (Input.GetPadButtonDown(PadButton.LeftBumper)) StepCategory(-1);
        if (Input.GetButtonDown("Submit")) buttonBuy?.Click();
        if (Input.GetButtonDown("Reload") && buttonAmmo is { gameObject.activeSelf: true }) buttonAmmo.Click();
    }

    // ---- money ------------------------------------------------------------------------------

    /// <summary>How far the shop's money display moves in one step: bigger steps for bigger gaps; no 100 000 step downwards.</summary>
    public static int CountStep(long difference)
    {
        long d = Math.Abs(difference);
        if (difference > 200_000) return 100_000;
        return d > 20_000 ? 10_000 : d > 2_000 ? 1_000 : d > 200 ? 100 : d >= 21 ? 10 : 1;
    }

    /// <summary>The count-up of the display toward the player's money, one at a time; a running one follows a new target.</summary>
    protected void StartCountUp()
    {
        if (!cash) countUp = StartRoutine(TakeMoneyIE());
    }

    private IEnumerator TakeMoneyIE()
    {
        cash = true;
        while (uiMoney != playerMoney)
        {
            long diff = (long)playerMoney - uiMoney;
            int step = CountStep(diff);
            uiMoney = diff > 0 ? uiMoney + step : uiMoney - step;
            ShowMoney();
            yield return new WaitForSecondsRealtime(CountStepSeconds);
        }
        cash = false;
    }

    private void ShowMoney()
    {
        if (money is not null) money.text = "$" + uiMoney.ToString(CultureInfo.InvariantCulture);
    }

    // ---- messages ---------------------------------------------------------------------------

    /// <summary>The pop-up with a message of the table; an id outside it leaves the text as it was.</summary>
    public void MessageShop(int textID)
    {
        if (mesText is not null && textID >= 0 && textID < Messages.Length) mesText.text = Messages[textID];
        if (mesShop is null) return;
        mesShop.SetActive(true);
        StopRoutine(messageRoutine);
        messageRoutine = StartRoutine(HideMessage());
    }

    private IEnumerator HideMessage()
    {
        yield return new WaitForSecondsRealtime(1.6f);
        mesShop?.SetActive(false);
    }

    /// <summary>The text the pop-up shows now.</summary>
    public string shownMessage => mesText?.text ?? "";

    // ---- helpers ----------------------------------------------------------------------------

    protected static void Click() => GameSession.current.sounds?.Click();

    protected void SetBuy(string text, bool enabled)
    {
        if (gameMoneyText is not null) gameMoneyText.text = text;
        if (buttonBuy is not null) buttonBuy.interactable = enabled;
    }

    private void Bar(Slider? slider, Image? fill, float value)
    {
        if (slider is not null) slider.value = value;
        if (fill is not null) fill.color = value <= 0.2f ? low : value <= 0.7f ? middle : high;
    }

    private void HideModels()
    {
        foreach (var m in models.Values) m.SetActive(false);
        previewCharacter?.SetActive(false);
    }

    private void HideOfferButtons()
    {
        foreach (var b in (GameObject?[])[btn2K, btn5K, btn10K, btn100K, btnNoAD, btnAll]) b?.SetActive(false);
    }

    private GameObject? OfferButton(int id) => id switch
    {
        ShopCatalog.Money2K => btn2K, ShopCatalog.Money5K => btn5K, ShopCatalog.Money10K => btn10K,
        ShopCatalog.Money100K => btn100K, ShopCatalog.NoAds => btnNoAD, ShopCatalog.UnlockAll => btnAll, _ => null,
    };

    private static void Highlight(RectTransform? frame, Transform under)
    {
        if (frame is null) return;
        frame.transform.SetParent(under, false);
        frame.Stretch(-3f, -3f, -3f, -3f);
        frame.transform.SetAsFirstSibling();
    }

    /// <summary>Scrolls the list so that a selected entry is in view.</summary>
    private void Reveal(Button entry)
    {
        if (scrollItem?.content is not { } content || entry.transform.parent != content.transform) return;
        var ids = VisibleItems(currentCategory);
        if (currentItem is null || ids.Count < 2) return;
        int at = ids.IndexOf(currentItem.id);
        if (at >= 0) scrollItem.verticalNormalizedPosition = 1f - (float)at / (ids.Count - 1);
    }

    /// <summary>Hides the no-advertisements entry, the flag stored.</summary>
    protected void NoAdsBought()
    {
        SaveKeys.NoAds.Set(1);
        noADItem?.SetActive(false);
    }

    protected static bool OutfitOwned(int id) => id switch
    {
        ShopCatalog.DefaultOutfit => true,
        ShopCatalog.Outfit1 => SaveKeys.Cloth1.IsOne(),
        ShopCatalog.Outfit2 => SaveKeys.Cloth2.IsOne(),
        _ => false,
    };

    /// <summary>A purchase completed: the pop-up, the tally, the fact.</summary>
    protected void Completed(ItemShopSrpt item, int paid)
    {
        MessageShop(0);
        purchases++;
        ShopTally.Purchased(paid);
        GameSession.current.facts.Publish(new ItemPurchased(item.id, item.name, paid));
    }
}
