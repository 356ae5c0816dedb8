using System.Globalization;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The main menu: a new game or the saved one, the garage (six cars on a turntable, bought for 5000 each),
/// the wardrobe (the outfits the player owns, on the character's turntable), the money, the settings and
/// controls, the privacy answer, the games-service screens. It works on the saved progress directly, and
/// every change is stored at once.
/// </summary>
public sealed class MenuManager : Component
{
    public const int CarPrice = 5000, FreeMoneyAmount = 250, DeveloperMoney = 100_000;

    public static MenuManager? inst { get; private set; }

    public Text? money;
    public GameObject? panelADFree, watchBtn, freeMoneyBtn;
    public Text? textAD;
    public CharacterOutfit? outfit;
    public GameObject? noAD, stopPanel, privacyPanel;
    public Text? privacyState;
    public Transform? carTr, plrTr;
    public Vector3 offsetCar = new(0f, 150f, 0f);
    public readonly List<GameObject> cars = new();
    public GameObject? carPanel, lockImage, buyBtn;
    public Text? carPrice, carName;
    public GameObject? clothPanel;
    public readonly List<Text> clothLabels = new();
    public GameObject? newGamePanel, exitPanel, settingsPanel;
    public ControlsPanel? controls;
    /// <summary>A short line at the foot of the screen: what a press did.</summary>
    public Text? message;
    /// <summary>The developer's money button (behind the developer option).</summary>
    public GameObject? developerBtn;
    public bool developer;

    public int car;
    public bool check, onCar;
    public float rotate, mRotate;
    private float messageUntil;

    public bool onCloth => clothPanel is { activeSelf: true };

    protected override void Awake()
    {
        inst = this;
        SaveKeys.CarHave[0].Set(1);
        // No-ads is a shop item; the shop comes with the advertising stand-in.
        noAD?.SetActive(!SaveKeys.NoAds.IsSet() && Advertising.manager is not null && Advertising.market == Market.GooglePlay);
        freeMoneyBtn?.SetActive(Advertising.manager is not null);
        developerBtn?.SetActive(developer);
        ShowMoney();
        car = SaveKeys.Car.Get(SaveKeys.CarCount);
        ShowCar(car);
        int cloth = SaveKeys.Cloth.Get();
        outfit?.Dress(OutfitOwned(cloth) ? cloth : 0);
        ShowOutfits();
        ShowPrivacy();
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    public void Click() => GameSession.current.sounds?.Click();

    private void ShowMoney()
    {
        if (money is not null) money.text = "$" + SaveKeys.Money.Get().ToString("N0", CultureInfo.InvariantCulture);
    }

    public void Say(string text, float seconds = 3f)
    {
        if (message is null) return;
        message.text = text;
        messageUntil = GameTime.unscaledTime + seconds;
    }

    // ---- the garage ------------------------------------------------------------------------

    /// <summary>Shows car <paramref name="id"/>; an owned one becomes the player's car at once.</summary>
    public void TakeCar(int id)
    {
        Click();
        ShowCar(id);
    }

    public void NextCar(int step) => TakeCar(((car + step) % SaveKeys.CarCount + SaveKeys.CarCount) % SaveKeys.CarCount);

    private void ShowCar(int id)
    {
        car = Math.Clamp(id, 0, SaveKeys.CarCount - 1);
        for (int i = 0; i < cars.Count; i++) cars[i].SetActive(i == car);
        if (carTr is not null) carTr.localEulerAngles = offsetCar;
        bool owned = SaveKeys.CarHave[car].IsOne();
        lockImage?.SetActive(!owned);
        buyBtn?.SetActive(!owned);
        if (carPrice is not null) carPrice.text = owned ? "" : CarPrice.ToString("N0", CultureInfo.InvariantCulture) + " $";
        if (carName is not null) carName.text = $"Car {car + 1} of {SaveKeys.CarCount}" + (owned ? (SaveKeys.Car.Get() == car ? "  -  yours, you drive out in it" : "  -  yours") : "  -  for sale");
        if (owned) SaveKeys.Car.Set(car);
    }

    public void BuyCar()
    {
        Click();
        int cash = SaveKeys.Money.Get();
        if (SaveKeys.CarHave[car].IsOne()) return;
        if (cash < CarPrice)
        {
            Say($"Not enough money: this car costs {CarPrice.ToString("N0", CultureInfo.InvariantCulture)} $");
            return;
        }
        SaveKeys.Money.Set(cash - CarPrice);
        SaveKeys.CarHave[car].Set(1);
        SaveKeys.Car.Set(car);
        PreferenceStore.Save();
        ShowMoney();
        ShowCar(car);
        Say("The car is yours");
    }

    public void OpenCloseCarPanel()
    {
        Click();
        if (carPanel is null) return;
        onCar = !carPanel.activeSelf;
        carPanel.SetActive(onCar);
        if (onCar && carTr is not null) carTr.localEulerAngles = offsetCar;
        if (!onCar) ShowCar(SaveKeys.Car.Get(SaveKeys.CarCount));
    }

    // ---- the wardrobe ----------------------------------------------------------------------

    /// <summary>The outfits the player may wear: the first and the last are everyone's, 1 and 2 once bought.</summary>
    public static bool OutfitOwned(int id) => id switch
    {
        0 or 3 => true,
        1 => SaveKeys.Cloth1.IsOne(),
        2 => SaveKeys.Cloth2.IsOne(),
        _ => false,
    };

    /// <summary>Puts on outfit <paramref name="id"/> when the player owns it; one that is not his stays in the shop.</summary>
    public void TakeCloth(int id)
    {
        Click();
        if (!OutfitOwned(id))
        {
            Say("That outfit is not yours yet: it is sold in the shop");
            return;
        }
        SaveKeys.Cloth.Set(id);
        outfit?.Dress(id);
        ShowOutfits();
    }

    /// <summary>The column of choices, hidden while the shop is over it, and the screen the shop is built on.</summary>
    public GameObject? choices;
    public Transform? screen;

    /// <summary>The main menu's shop: the money shown here and the no-advertisements button follow what is bought there.</summary>
    public void OpenShop()
    {
        Click();
        GunShopUI.OpenMenuShop(screen, choices, money, noAD, () => ShowCar(car));
    }

    public void OpenCloseClothPanel()
    {
        Click();
        clothPanel?.SetActive(!onCloth);
        ShowOutfits();
    }

    private void ShowOutfits()
    {
        int worn = SaveKeys.Cloth.Get();
        for (int i = 0; i < clothLabels.Count; i++)
            clothLabels[i].text = $"Outfit {i + 1}" + (!OutfitOwned(i) ? "   (locked)" : worn == i ? "   (worn)" : "");
    }

    // ---- play ------------------------------------------------------------------------------

    /// <summary>Anything a new game would throw away: money, weapons, a bought outfit.</summary>
    public static bool HasProgress()
    {
        if (SaveKeys.Money.Get() > 0 || SaveKeys.Cloth1.IsSet() || SaveKeys.Cloth2.IsSet()) return true;
        foreach (int id in WeaponCatalog.Ids)
            if (id != WeaponCatalog.FistsId && SaveKeys.Weap[id].IsSet()) return true;
        return false;
    }

    /// <summary>A new game; asked first when it would throw progress away.</summary>
    public void NewGame()
    {
        Click();
        if (HasProgress() && newGamePanel is not null && !newGamePanel.activeSelf) { newGamePanel.SetActive(true); return; }
        StartNewGame();
    }

    public void StartNewGame()
    {
        newGamePanel?.SetActive(false);
        SavedProgress.NewGame();
        PreferenceStore.Save();
        LoadingManager.LoadScene(SceneIndex.City);
    }

    public void Continue()
    {
        Click();
        LoadingManager.LoadScene(SceneIndex.City);
    }

    // ---- money -----------------------------------------------------------------------------

    public void CheckVideo()
    {
        if (check) return;
        check = true;
        Click();
        FreeMoneyOffer.Show(textAD, watchBtn, panelADFree);
        check = false;
    }

    public void FreeMoneyButton()
    {
        Click();
        stopPanel?.SetActive(true);
        Advertising.manager?.ShowAdsReward(watched =>
        {
            stopPanel?.SetActive(false);
            if (watched) FreeMoney();
        });
    }

    /// <summary>A rewarded video was watched: 250 more.</summary>
    public void FreeMoney()
    {
        SaveKeys.Money.Set(SavedProgress.AddMoney(SaveKeys.Money.Get(), FreeMoneyAmount));
        PreferenceStore.Save();
        ShowMoney();
        panelADFree?.SetActive(false);
        Analytics.Send(AnalyticsEvent.FREE_MONEY_MENU);
    }

    public void NoAD()
    {
        SaveKeys.NoAds.Set(1);
        noAD?.SetActive(false);
    }

    /// <summary>The developer's grant: only with the developer option.</summary>
    public void TakeMoney()
    {
        if (!developer) return;
        SaveKeys.Money.Set(SavedProgress.AddMoney(SaveKeys.Money.Get(), DeveloperMoney));
        ShowMoney();
    }

    // ---- the rest --------------------------------------------------------------------------

    public void Exit()
    {
        Click();
        PreferenceStore.Save();
        HostRunner.RequestQuit();
    }

    public void AskExit()
    {
        Click();
        exitPanel?.SetActive(true);
    }

    public void OpenAchiv()
    {
        Click();
        SocialInstance.Instance?.ShowAchievements();
    }

    public void OpenLeadBoard()
    {
        Click();
        SocialInstance.Instance?.ShowLeaderboards();
    }

    public void OpenSettings()
    {
        Click();
        settingsPanel?.SetActive(true);
    }

    public void OpenControls() => controls?.Open();

    public void OpenPrivacy()
    {
        Click();
        ShowPrivacy();
        privacyPanel?.SetActive(true);
    }

    /// <summary>Personalised advertising allowed, from now on.</summary>
    public void Accept() => Privacy(true);

    /// <summary>Personalised advertising not allowed: a consent given before is withdrawn.</summary>
    public void Renouncement() => Privacy(false);

    private void Privacy(bool allow)
    {
        Consent.Answer(allow);
        ShowPrivacy();
        privacyPanel?.SetActive(false);
        Click();
        Say(allow ? "Advertisements may be chosen for you" : "Advertisements will not be chosen for you");
    }

    private void ShowPrivacy()
    {
        if (privacyState is not null)
            privacyState.text = !Consent.answered ? "You have not answered yet." : Consent.given ? "Now: allowed." : "Now: not allowed.";
    }

    public void OpenStorePage()
    {
        Click();
        if (!GameLinks.OpenGameUrl()) Say("The store page could not be opened");
    }

    protected override void Update()
    {
        if (message is not null && message.text.Length > 0 && GameTime.unscaledTime > messageUntil) message.text = "";
        // The turntable: the move keys or stick, or a drag across the picture; it coasts to a stop.
        float h = Input.GetAxis("Horizontal");
        float target = MathF.Abs(h) > 0.1f ? Math.Clamp(h, -1f, 1f) : 0f;
        if (Input.GetMouseButton(0) && !UISystem.IsPointerOverInterface())
            target = Math.Clamp(-Input.mouseDelta.X * 0.15f, -3f, 3f);
        float dt = GameTime.unscaledDeltaTime;
        mRotate = Mathf.Lerp(mRotate, target, Math.Clamp(dt * 5f, 0f, 1f));
        rotate = target;
        var table = onCar ? carTr : plrTr;
        // Three degrees a frame at 60 frames a second, whatever the frame rate.
        table?.Rotate(Vector3.UnitY, mRotate * 3f * dt * 60f);
    }
}
