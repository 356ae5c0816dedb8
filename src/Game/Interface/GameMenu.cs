using OutbreakCity.Game.Common;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The pause menu: it stops the game through the pause service, mutes the game's effects, shows the big map
/// of this moment and the menu; from it the player resumes, opens the map full size, the settings, the
/// controls and the help, the games-service screens, goes to the main menu (saving first) or quits (asked
/// first, saving first). M opens it on the map.
/// </summary>
public sealed class GameMenu : Component
{
    public const float MutedDb = -80f;
    public const int FreeMoney = 200;

    public static GameMenu? inst { get; private set; }

    public GameObject? menu_UI;
    public GameObject? panelADFree;
    public Text? textAD;
    public GameObject? watchBtn, freeMoneyBtn;
    public GameObject? exitPanel;
    public Text? textExit;
    public GameObject? exitBtn, menuBtn;
    /// <summary>The shop's entries: hidden until the shop comes.</summary>
    public GameObject? shopButton, shopIcon;
    public bool check;

    public MapView? mapView;
    /// <summary>The big map's frame in the menu; full size while <see cref="mapOpen"/>.</summary>
    public RectTransform? mapFrame;
    public GameObject? mapCloseBtn;
    public Settings? settings;
    public GameObject? helpPanel;
    public ControlsPanel? controls;
    public AudioMixer mixer = AudioMixer.main;

    public bool mapOpen { get; private set; }
    private bool openedForMap, cursorWasLocked;
    private Vector2 frameAt, frameSize;

    public bool isOpen => menu_UI is { activeSelf: true };

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    protected override void OnDisable()
    {
        // Leaving the city with the menu up must not leave the next scene stopped or silent.
        if (!isOpen) return;
        PauseService.Resume(PauseReason.PauseMenu);
        settings?.SFXVolumeInGame();
    }

    protected override void Update()
    {
        if (!Input.GetButtonDown("Map") || ControlsPanel.anyCapturing) return;
        if (!isOpen) { MenuUp(); OpenMap(); openedForMap = true; }
        else if (mapOpen && openedForMap) MenuDown();
        else if (mapOpen) CloseMap();
        else OpenMap();
    }

    /// <summary>Opens the pause menu (the play screen's pause button, Escape, the pad's Start).</summary>
    public void MenuUp()
    {
        if (isOpen || menu_UI is null) return;
        if (!SaveKeys.MapBtn.IsSet())
        {
            SaveKeys.MapBtn.Set(1);
            Analytics.Send(AnalyticsEvent.MAP_BUTTON);
        }
        GameSession.current.sounds?.Click();
        mixer.SetFloat("SFX", MutedDb);
        PlayerManager.inst?.UpdateAmmo();
        PauseService.Pause(PauseReason.PauseMenu);
        var player = GameSession.current.playerTransform;
        mapView?.Show(player?.position, player?.eulerAngles.Y ?? 0f);
        openedForMap = false;
        menu_UI.SetActive(true);
        freeMoneyBtn?.SetActive(Advertising.manager is not null);
        cursorWasLocked = Input.cursorLocked;
        Input.cursorLocked = false;
    }

    /// <summary>Back to the game.</summary>
    public void MenuDown()
    {
        if (!isOpen) return;
        GameSession.current.sounds?.Click();
        CloseMap();
        exitPanel?.SetActive(false);
        panelADFree?.SetActive(false);
        controls?.Close();
        if (settings is { isOpen: true }) settings.Cancel();
        menu_UI!.SetActive(false);
        PauseService.Resume(PauseReason.PauseMenu);
        settings?.SFXVolumeInGame();
        Input.cursorLocked = cursorWasLocked;
    }

    public void OpenMap()
    {
        if (mapFrame is null || mapOpen) return;
        mapOpen = true;
        frameAt = mapFrame.anchoredPosition;
        frameSize = mapFrame.sizeDelta;
        mapFrame.Stretch(20f, 20f, 20f, 20f);
        mapCloseBtn?.SetActive(true);
        mapFrame.transform.SetAsLastSibling();
        mapView?.Fit();
    }

    public void CloseMap()
    {
        if (mapFrame is null || !mapOpen) return;
        mapOpen = false;
        mapFrame.Place(new Vector2(1f, 0.5f), frameAt, frameSize, new Vector2(1f, 0.5f));
        mapCloseBtn?.SetActive(false);
        mapView?.Fit();
    }

    /// <summary>The main menu, at once: the progress is saved first.</summary>
    public void MainMenu() => OpenExitMenu(false);

    /// <summary>Leaving: asked first (<paramref name="exit"/>), or straight to the main menu after a save.</summary>
    public void OpenExitMenu(bool exit)
    {
        GameSession.current.sounds?.Click();
        if (exit)
        {
            if (textExit is not null) textExit.text = "Exit";
            exitBtn?.SetActive(true);
            menuBtn?.SetActive(false);
            exitPanel?.SetActive(true);
            return;
        }
        GameSession.current.savePoint?.Save(false);
        LoadingManager.LoadScene(SceneIndex.MainMenu);
    }

    /// <summary>Quits the game after a save.</summary>
    public void Exit()
    {
        GameSession.current.savePoint?.Save(false);
        PreferenceStore.Save();
        HostRunner.RequestQuit();
    }

    public void CloseExitPanel()
    {
        GameSession.current.sounds?.Click();
        exitPanel?.SetActive(false);
    }

    public void OpenAchiv()
    {
        GameSession.current.sounds?.Click();
        SocialInstance.Instance?.ShowAchievements();
    }

    public void OpenLeadBoard()
    {
        GameSession.current.sounds?.Click();
        SocialInstance.Instance?.ShowLeaderboards();
    }

    public void OpenSettings() => settings?.OpenSettings();

    public void OpenControls() => controls?.Open();

    /// <summary>The gun shop, from the pause menu: the menu closes and the shop takes over the pause.</summary>
    public void OpenShop()
    {
        MenuDown();
        GunShopUI.OpenCityShop();
    }

    public void OpenHelp()
    {
        GameSession.current.sounds?.Click();
        helpPanel?.SetActive(true);
    }

    // ---- free money, through the advertising stand-in once there is one ---------------------

    public void CheckVideo()
    {
        if (check) return;
        check = true;
        GameSession.current.sounds?.Click();
        FreeMoneyOffer.Show(textAD, watchBtn, panelADFree);
        check = false;
    }

    public void WatchForMoney()
    {
        GameSession.current.sounds?.Click();
        panelADFree?.SetActive(false);
        Input.ResetButtons();
        Advertising.manager?.ShowAdsReward(watched =>
        {
            if (!watched) return;
            GameSession.current.wallet?.Credit(FreeMoney, true);
            Analytics.Send(AnalyticsEvent.FREE_MONEY_GAME);
        });
    }

    public void CloseFreePanel()
    {
        GameSession.current.sounds?.Click();
        panelADFree?.SetActive(false);
    }
}
