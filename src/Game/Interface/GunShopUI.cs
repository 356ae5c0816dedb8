/*
 * Assembles the gun shop's screen from code and opens it for the city or the main menu.
 * OpenCityShop and OpenMenuShop look for a shop that already exists, call Build when there is
 * none, hand over the objects that belong to the caller, and then call Open. Build makes the root
 * and the panel, adds the shop component, and lets Header, List, Preview, Info and Footer create
 * the widgets and store them in that component's fields. The shop's logic stays in the ShopPanel
 * subclass; the only state that changes here between calls is the count of preview stages.
 * DoorPrompt separately makes the button that leads in from the door.
 */
using System.Globalization;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Ui;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Shops;
using static OutbreakCity.Game.Interface.HudWidgets;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The gun shop's screen at the 1280×720 reference: the category tabs and the list of items on the left, the
/// turning preview in the middle, the info, the bars and the Buy button on the right, the money on top. The
/// same screen serves the city's shop (<see cref="GunShop"/>) and the main menu's (<see cref="GunShopMenu"/>).
/// The pause menu and the main menu open it with <see cref="OpenCityShop"/> and <see cref="OpenMenuShop"/>.
/// </summary>
public static class GunShopUI
{
    /// <summary>
    /// Used when the shop has a canvas of its own; it must stay above the door prompt's 11 so that
    /// the shop covers the prompt.
    /// </summary>
    public const int SortOrder = 70;
    /// <summary>Where the preview's stage stands: far out of any camera's reach but its own.</summary>
    public static readonly Vector3 StageAt = new(0f, 4000f, 0f);
    public const int PreviewSize = 512;
    /// <summary>
    /// Counts the stages built, for both kinds of shop. Preview takes it modulo 50 and multiplies
    /// by 20, so the first stage stands at x = 0, the fourth at 60 and the fiftieth at 980; the
    /// fifty-first is back at 0.
    /// </summary>
    private static int stages;

    private static readonly Color Tab = new(0.16f, 0.18f, 0.22f, 0.98f), Entry = new(0.13f, 0.15f, 0.18f, 0.98f),
        BuyColor = new(0.2f, 0.5f, 0.28f, 1f), Highlight = new(0.95f, 0.75f, 0.2f, 0.3f), Cash = new(0.45f, 0.95f, 0.45f);

    /// <summary>
    /// Opens the city's shop: the one already in the scene, or one built now on <paramref name="screen"/> (its own
    /// canvas when null). <paramref name="hidden"/> are shown again when it closes (the HUD, the minimap).
    /// </summary>
    public static GunShop OpenCityShop(Transform? screen = null, params GameObject?[] hidden)
    {
        // The screen matters only when a shop has to be built; an existing one stays where it is.
        var shop = GunShop.inst ?? Build<GunShop>(screen);
        // The hidden objects go by position: the first is the HUD, the second the minimap, and
        // later ones are ignored. Passing one clears the minimap, while passing none, as the pause
        // menu does, keeps what an earlier call set.
        if (hidden.Length > 0) { shop.canvasUI = hidden[0]; shop.minimap = hidden.Length > 1 ? hidden[1] : null; }
        shop.Open();
        return shop;
    }

    /// <summary>
    /// Opens the main menu's shop on <paramref name="screen"/>, hiding <paramref name="menuPanel"/> meanwhile; the menu's
    /// money readout and no-advertisements item follow what is bought, and <paramref name="carsChanged"/> hears the bundle.
    /// </summary>
    public static GunShopMenu OpenMenuShop(Transform? screen, GameObject? menuPanel, Text? menuMoney = null, GameObject? menuNoAd = null, Action? carsChanged = null)
    {
        // The search covers just the given screen, so a null screen finds nothing and leads to a
        // new shop.
        var existing = screen?.GetComponentInChildren<GunShopMenu>(true);
        var shop = existing ?? Build<GunShopMenu>(screen);
        // These four are overwritten on each call, so an argument left out clears the value from
        // the call before. They are set ahead of Open so that it already works with this caller's
        // objects.
        shop.canvasUI = menuPanel;
        shop.menuMoney = menuMoney;
        shop.menuNoAd = menuNoAd;
        shop.carsChanged = carsChanged;
        shop.Open();
        return shop;
    }

    /// <summary>The shop's screen, closed, with its logic of kind <typeparamref name="T"/>.</summary>
    public static T Build<T>(Transform? screen) where T : ShopPanel, new()
    {
        // Without a screen the shop gets a root and a canvas of its own; with one it becomes a
        // stretched child, and the host's canvas decides the scaling and the drawing order.
        var root = screen is null ? new GameObject("Gun Shop") : RectTransform.Create("Gun Shop", screen).Stretch().gameObject;
        if (screen is null) root.AddComponent<Canvas>(c => { c.sortOrder = SortOrder; c.matchWidthOrHeight = 1f; });
        var panel = Box("Shop", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f), new Color(0.08f, 0.09f, 0.11f, 1f));
        panel.Stretch();
        // The background takes the pointer, so a click between the widgets does not reach what
        // lies behind the shop.
        panel.GetComponent<Image>()!.raycastTarget = true;
        // The sections run inside the initialiser, so the fields they fill are set by the time
        // AddComponent returns. Their order also decides what draws on top, since they share one
        // parent and later siblings cover earlier ones.
        var shop = root.AddComponent<T>(s =>
        {
            s.gunShop = panel.gameObject;
            Header(s, panel.transform);
            List(s, panel.transform);
            Preview(s, panel.transform);
            Info(s, panel.transform);
            Footer(s, panel.transform);
        });
        // Only the panel is switched off. The root stays active, because it carries the shop, the
        // back-stack link and the ActiveWhen watchers, which must go on working while the shop is
        // closed.
        panel.gameObject.SetActive(false);
        // Where the screen has a back stack, Escape closes the shop through it (and never also opens the pause menu).
        root.AddComponent<JoinBackStack>(j => { j.panel = "shop"; j.isOpen = () => shop && shop.isOpen; j.close = () => shop.Close(); j.joined = () => shop.backByStack = true; });
        return shop;
    }

    /// <summary>
    /// The money box ends 180 from the right edge: 20 of margin, 140 for the Close button and 20
    /// between them. A wider Close button means moving the box too.
    /// </summary>
    private static void Header(ShopPanel s, Transform panel)
    {
        var title = RectTransform.Create("Title", panel).Place(new Vector2(0f, 1f), new Vector2(30f, -14f), new Vector2(400f, 50f), new Vector2(0f, 1f));
        Label(title.transform, "Text", 36, TextAnchor.MiddleLeft, Accent, "GUN SHOP");
        var cash = Box("Money", panel, new Vector2(1f, 1f), new Vector2(-180f, -16f), new Vector2(230f, 46f), Backing, new Vector2(1f, 1f));
        s.money = Label(cash.transform, "Text", 32, TextAnchor.MiddleRight, Cash, "$0");
        TextButton(panel, "Close", new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(140f, 46f), "Close  Esc", s.Close, new Vector2(1f, 1f));
    }

    /// <summary>The tabs and, under them, one content per category in a clipped, scrolling list.</summary>
    private static void List(ShopPanel s, Transform panel)
    {
        var cats = ShopCatalog.Categories;
        // Tabs step by 85, so the third starts at 24 + 2 * 85 = 194, and a fifth would end at 444,
        // level with the list's right edge. Rows step by 50 and are 44 high: with three items the
        // content is 158 high and the last row covers 106 to 150, leaving 8 below it.
        const float tabW = 80f, listW = 420f, rowH = 50f;
        for (int c = 0; c < cats.Length; c++)
        {
            // A for loop's variable is shared by the lambdas made in it, so without this copy each
            // tab would pass the final value of c when clicked.
            int id = c;
            var tab = TextButton(panel, "Tab " + cats[c].title, new Vector2(0f, 1f), new Vector2(24f + c * (tabW + 5f), -80f), new Vector2(tabW, 40f), cats[c].title, () => s.OnPanelItemsClick(id), new Vector2(0f, 1f));
            tab.GetComponent<Image>()!.color = Tab;
            s.tabs.Add(tab);
            if (c == ShopCatalog.OffersCategory) s.donateShop = tab.gameObject;
        }
        var view = Box("Items", panel, new Vector2(0f, 1f), new Vector2(24f, -130f), new Vector2(listW, 500f), Backing, new Vector2(0f, 1f), pointer: true);
        s.panelItem = view.gameObject;
        s.scrollItem = view.gameObject.AddComponent<ScrollView>(v => { v.horizontal = false; v.viewport = view; });
        // The contents are added in the same order as the tabs, so one category number indexes
        // both lists. They overlap at the top left of the viewport.
        for (int c = 0; c < cats.Length; c++)
        {
            var content = RectTransform.Create("Content " + cats[c].title, view.transform).Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(listW, cats[c].items.Length * rowH + 8f), new Vector2(0f, 1f));
            s.itemContents.Add(content);
            for (int k = 0; k < cats[c].items.Length; k++)
            {
                int item = cats[c].items[k];
                // An id without a record gets no row, but k still advances, so its place in the
                // list stays blank.
                if (s.Find(item) is not { } record) continue;
                var entry = TextButton(content.transform, "Item " + record.name, new Vector2(0f, 1f), new Vector2(6f, -6f - k * rowH), new Vector2(listW - 12f, rowH - 6f), "", () => s.OnItemShopClick(item), new Vector2(0f, 1f));
                entry.GetComponent<Image>()!.color = Entry;
                var caption = entry.transform.Find("Caption")!;
                // The button's built-in caption is replaced by two labels, the name on the left
                // and the price on the right.
                caption.gameObject.SetActive(false);
                Label(entry.transform, "Name", 22, TextAnchor.MiddleLeft, LabelColor, record.name);
                var price = Label(entry.transform, "Price", 20, TextAnchor.MiddleRight, Cash,
                    record is StatsShopSrpt { real: true } ? "" : record.price == 0 ? "free" : "$" + ShopPanel.PriceText(record));
                price.transform.parent!.GetComponent<RectTransform>()!.Stretch(8f, 2f, 14f, 2f);
                // Keyed by item id, not by row, so an entry can be found whatever its category or
                // position.
                s.entries[item] = entry;
                if (item == ShopCatalog.NoAds) s.noADItem = entry.gameObject;
            }
        }
        // Both frames are made after the tabs and the list so that they draw over them.
        s.tipsTarget = Frame("Tab Frame", panel);
        s.itemsTarget = Frame("Item Frame", panel);
    }

    /// <summary>
    /// A highlight with no place or size yet. It is translucent and ignores the pointer, so the tab
    /// or row beneath stays readable and clickable.
    /// </summary>
    private static RectTransform Frame(string name, Transform parent)
    {
        var r = RectTransform.Create(name, parent);
        r.gameObject.AddComponent<Image>(i => { i.color = Highlight; i.raycastTarget = false; });
        return r;
    }

    /// <summary>The turning table on a stage of its own, seen by a camera that draws only it into the picture shown here.</summary>
    private static void Preview(ShopPanel s, Transform panel)
    {
        var frame = Box("Preview", panel, new Vector2(0.5f, 0.5f), new Vector2(60f, -20f), new Vector2(460f, 460f), new Color(0.05f, 0.06f, 0.07f, 1f), null, pointer: true);
        var name = RectTransform.Create("Item Name", panel).Place(new Vector2(0.5f, 1f), new Vector2(60f, -80f), new Vector2(460f, 46f), new Vector2(0.5f, 1f));
        s.itemName = Label(name.transform, "Text", 30, TextAnchor.MiddleCenter, LabelColor);
        var hint = RectTransform.Create("Turn Hint", frame.transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(460f, 26f), new Vector2(0.5f, 0f));
        Label(hint.transform, "Text", 16, TextAnchor.MiddleCenter, new Color(0.7f, 0.72f, 0.76f), "drag, [ ] or the right stick to turn");

        // The camera draws into this texture and the RawImage shows it. Texture and picture are
        // both square (the 460 frame less 4 on each side gives 452), so the model is not
        // distorted.
        var picture = new RenderTexture(PreviewSize, PreviewSize);
        var image = RectTransform.Create("Picture", frame.transform).Stretch(4f, 4f, 4f, 4f);
        image.gameObject.AddComponent<RawImage>(r => { r.renderTexture = picture; r.raycastTarget = false; });
        // The touch pad sits on the frame, which takes the pointer; the picture above it does not,
        // so drags pass through to the pad and move the CNShopX axis.
        frame.gameObject.AddComponent<OnScreenTouchPad>(t => { t.horizontalAxis = "CNShopX"; t.sensitivity = 0.5f; });

        // Each shop's stage apart from any other's (the menu's and the city's never meet, but a test may make several).
        var stage = GameObject.Create("Shop Preview Stage", null, StageAt + new Vector3(stages++ % 50 * 20f, 0f, 0f));
        var cam = GameObject.Create("Preview Camera", stage.transform, new Vector3(0f, 1.0f, -2.6f));
        cam.transform.rotation = Quat.Euler(10f, 0f, 0f);
        cam.AddComponent<Camera>(c =>
        {
            c.targetTexture = picture;
            // Models must be on the ShopPreview layer to appear in the picture. Neighbouring
            // stages share that layer but stand 20 apart sideways, while a 40 degree view reaches
            // only about 7.3 to each side at the far plane.
            c.cullingMask = 1 << Layers.ShopPreview;
            c.fieldOfView = 40f;
            c.nearClipPlane = 0.1f;
            c.farClipPlane = 20f;
            c.solidBackground = true;
            c.backgroundColor = new Color(0.1f, 0.11f, 0.13f);
        });
        var table = new GameObject("Turntable", stage.transform);
        table.AddComponent<RotateItemShop>();
        // Weapons are stored under their item id but modelled from weaponID; the two numbers are
        // not interchangeable. The models share the turntable as parent, so they turn together.
        foreach (var w in s.weapons) s.models[w.id] = ShopModels.Weapon(w.weaponID, table.transform);
        s.models[ShopCatalog.Heal] = ShopModels.FirstAid(table.transform);
        s.models[ShopCatalog.Armor] = ShopModels.Armour(table.transform);
        s.models[ShopCatalog.HealthUp] = ShopModels.HealthUp(table.transform);
        s.models[ShopCatalog.StaminaUp] = ShopModels.StaminaUp(table.transform);
        s.models[ShopCatalog.Money2K] = ShopModels.Money(2, table.transform);
        s.models[ShopCatalog.Money5K] = ShopModels.Money(4, table.transform);
        s.models[ShopCatalog.Money10K] = ShopModels.Money(6, table.transform);
        s.models[ShopCatalog.Money100K] = ShopModels.Money(9, table.transform);
        s.models[ShopCatalog.NoAds] = ShopModels.NoAds(table.transform);
        s.models[ShopCatalog.UnlockAll] = ShopModels.Bundle(table.transform);
        var (character, outfit) = ShopModels.Character(table.transform);
        // The character is kept in fields of its own instead of in the models table, which is
        // looked up by item id.
        s.previewCharacter = character;
        s.previewOutfit = outfit;
        // The stage draws only while the shop shows.
        s.gameObject.AddComponent<ActiveWhen>(w => { w.target = stage; w.condition = () => s.isOpen; });
    }

    private static void Info(ShopPanel s, Transform panel)
    {
        var info = Box("Info", panel, new Vector2(1f, 1f), new Vector2(-24f, -130f), new Vector2(300f, 300f), Backing, new Vector2(1f, 1f));
        s.panelInfo = info.gameObject;
        var text = RectTransform.Create("Description", info.transform).Stretch(14f, 14f, 14f, 14f);
        s.info = text.gameObject;
        s.infoText = text.gameObject.AddComponent<Text>(t => { t.fontSize = 22; t.color = LabelColor; t.wrap = true; t.alignment = TextAnchor.UpperLeft; });

        var bars = RectTransform.Create("Bars", info.transform).Stretch().gameObject;
        // The description and the bars fill the same box, and each has its own field so that the
        // shop can switch them separately.
        s.sliders = bars;
        (s.damageSlider, s.damageColor) = Bar(bars.transform, "Damage", -20f);
        (s.rateOfFireSlider, s.rofColor) = Bar(bars.transform, "Rate of fire", -110f);

        s.buttonBuy = TextButton(panel, "Buy", new Vector2(1f, 1f), new Vector2(-24f, -450f), new Vector2(300f, 64f), "", s.Buy, new Vector2(1f, 1f));
        s.buttonBuy.GetComponent<Image>()!.color = BuyColor;
        // The caption, built empty, is the text the shop fills in, so the fixed word BUY below
        // needs a label of its own.
        s.gameMoneyText = s.buttonBuy.GetComponentInChildren<ShadowedText>()!.front;
        s.gameMoneyText!.fontSize = 30;
        var word = RectTransform.Create("Word", s.buttonBuy.transform).Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(80f, 40f), new Vector2(0f, 0.5f));
        Label(word.transform, "Text", 20, TextAnchor.MiddleLeft, new Color(0.85f, 0.95f, 0.85f), "BUY");
        s.buttonAmmo = TextButton(panel, "Ammo", new Vector2(1f, 1f), new Vector2(-24f, -524f), new Vector2(300f, 50f), "", s.BuyAmmo, new Vector2(1f, 1f));
        s.ammoText = s.buttonAmmo.GetComponentInChildren<ShadowedText>()!.front;

        // Makes a store button in exactly the Buy button's place and leaves it hidden, so the shop
        // can show one offer there instead of Buy. Moving or resizing Buy means changing the
        // numbers here as well.
        GameObject Offer(string name, Action buy)
        {
            var b = TextButton(panel, name, new Vector2(1f, 1f), new Vector2(-24f, -450f), new Vector2(300f, 64f), "Buy with the store", buy, new Vector2(1f, 1f));
            b.GetComponent<Image>()!.color = new Color(0.45f, 0.3f, 0.6f, 1f);
            b.gameObject.SetActive(false);
            return b.gameObject;
        }
        s.btn2K = Offer("Buy 2K", s.OnBtn2K);
        s.btn5K = Offer("Buy 5K", s.OnBtn5K);
        s.btn10K = Offer("Buy 10K", s.OnBtn10K);
        s.btn100K = Offer("Buy 100K", s.OnBtn100K);
        s.btnNoAD = Offer("Buy No Ads", s.OnBtnNoAD);
        s.btnAll = Offer("Buy All", s.OnBtnAll);

        // Made after the preview, so the message draws over it.
        var pop = Box("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(60f, 40f), new Vector2(420f, 70f), new Color(0.05f, 0.06f, 0.08f, 0.92f));
        s.mesShop = pop.gameObject;
        s.mesText = Label(pop.transform, "Text", 32, TextAnchor.MiddleCenter, Accent, ShopPanel.Messages[0]);
        pop.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a read-only gauge from 0 to 1 and returns the slider for its value and the fill image
    /// for its colour. The bar starts 52 below the label's top: for y = -20 the label ends at -52
    /// and the bar runs from -72 to -90, which leaves 20 before the next label at -110.
    /// </summary>
    private static (Slider, Image) Bar(Transform parent, string name, float y)
    {
        var label = RectTransform.Create(name, parent).Place(new Vector2(0f, 1f), new Vector2(14f, y), new Vector2(270f, 32f), new Vector2(0f, 1f));
        Label(label.transform, "Text", 22, TextAnchor.MiddleLeft, LabelColor, name);
        var slider = HudWidgets.Slider(parent, name + " Bar", new Vector2(0f, 1f), new Vector2(14f, y - 52f), new Vector2(270f, 18f), 0f, 1f, false, Accent);
        slider.interactable = false;
        // Keeps the slider's own state colours off the fill, whose colour belongs to the shop.
        slider.colorTransition = false;
        var fill = slider.fillRect!.GetComponent<Image>()!;
        slider.handleRect!.gameObject.SetActive(false);
        return (slider, fill);
    }

    private static void Footer(ShopPanel s, Transform panel)
    {
        var keys = RectTransform.Create("Keys", panel).Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(1200f, 30f), new Vector2(0.5f, 0f));
        Label(keys.transform, "Text", 18, TextAnchor.MiddleCenter, new Color(0.7f, 0.72f, 0.76f),
            "Up / Down  item     Left / Right  category     Enter  buy     R  ammunition     Esc  close     (pad: stick, bumpers, A, X, B)");
        // A rewarded video for money, when a network has one.
        var free = TextButton(panel, "Free Money", new Vector2(1f, 0f), new Vector2(-24f, 56f), new Vector2(300f, 46f),
            "Free $" + AdsManager.FreeMoneyReward.ToString(CultureInfo.InvariantCulture) + ": watch a video",
            // The shop keeps the game stopped while the video plays over it.
            () => AdsManager.Instance?.WatchForFreeMoney(fromMenu: true), new Vector2(1f, 0f));
        // The watcher sits on the shop's root and not on the button, since a button that is
        // switched off could not turn itself on again.
        s.gameObject.AddComponent<ActiveWhen>(w =>
        {
            w.target = free.gameObject;
            // The shop is tested first, so while it is closed the advertising and the connection
            // are not asked.
            w.condition = () => s.isOpen && AdsManager.Instance is { } ads && ads.CheckVideo() && !ads.isShowing && InternetCheck.reachable;
        });
    }

    /// <summary>The offer shown at the shop's door: a button that opens the shop, with its key.</summary>
    public static GameObject DoorPrompt(GunShopDoor door)
    {
        var root = new GameObject("Gun Shop Offer");
        root.AddComponent<Canvas>(c => { c.sortOrder = 11; c.matchWidthOrHeight = 1f; });
        var b = TextButton(root.transform, "Enter", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 54f), "Gun shop   E / pad Y", door.Enter, new Vector2(0.5f, 0f));
        b.GetComponent<Image>()!.color = new Color(0.55f, 0.12f, 0.1f, 0.95f);
        // The canvas stays active and just the button is hidden; the door receives the button as
        // its prompt and can show it when needed.
        b.gameObject.SetActive(false);
        door.prompt = b.gameObject;
        return root;
    }
}
