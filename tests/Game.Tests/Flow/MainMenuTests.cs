/*
 * Drives the main menu scene through its MenuManager and compares the garage, outfits, new game,
 * turntable and free-money offer with the values held in SaveKeys. Each test opens a TestWorld and
 * then calls Menu, which registers the scenes, loads the menu and runs one frame before it returns
 * MenuManager.inst. Saved values or an advertising service that the menu must find as it opens are
 * therefore set between those two calls. After that the tests call the manager's methods directly
 * and read both the saved keys and the interface objects.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Flow;

public class MainMenuTests
{
    /// <summary>
    /// The developer flag reaches the menu through the options captured by the scene builder. City
    /// and Loading are registered too, because starting a game travels through them.
    /// </summary>
    private static MenuManager Menu(TestWorld world, bool developer = false)
    {
        var options = new StartOptions { developer = developer };
        SceneManager.Register(SceneIndex.MainMenu, "MainMenu", scene => MainMenuScene.Build(scene, options));
        SceneManager.Register(SceneIndex.City, "City", PlaceholderScene.Build);
        SceneManager.Register(SceneIndex.Loading, "Loading", LoadingScene.Build);
        SceneManager.LoadSceneNow(SceneIndex.MainMenu);
        world.Step();
        return MenuManager.inst!;
    }

    [Fact]
    public void The_garage_shows_the_first_car_owned_and_sells_the_others_for_5000_only_to_who_has_it()
    {
        using var world = new TestWorld();
        var m = Menu(world);
        Assert.True(SaveKeys.CarHave[0].IsOne());
        Assert.Equal(("$0", false, 0), (m.money!.text, m.lockImage!.activeSelf, m.car));
        Assert.False(m.developerBtn!.activeSelf);

        // A car not owned is shown, but the car driven out stays the last owned one.
        m.TakeCar(3);
        Assert.Equal((true, true, 0), (m.lockImage.activeSelf, m.buyBtn!.activeSelf, SaveKeys.Car.Get()));
        // Exactly one model may be active, so showing car 3 has to switch the previous one off.
        Assert.Single(m.cars, c => c.activeSelf);

        // 4999 is one short of the price; the refusal must leave both the money and the ownership
        // as they were.
        SaveKeys.Money.Set(4999);
        m.BuyCar();
        Assert.Equal((4999, false), (SaveKeys.Money.Get(), SaveKeys.CarHave[3].IsOne()));
        Assert.Contains("Not enough money", m.message!.text);

        // The exact price is enough: 5000 - 5000 leaves 0. BuyCar takes no index, it buys the car
        // last shown by TakeCar, and the purchase also makes that car the one driven out.
        SaveKeys.Money.Set(5000);
        m.BuyCar();
        Assert.Equal((0, true, 3), (SaveKeys.Money.Get(), SaveKeys.CarHave[3].IsOne(), SaveKeys.Car.Get()));
        Assert.Equal(("$0", false), (m.money.text, m.lockImage.activeSelf));

        // The money button is the developer's alone.
        m.TakeMoney();
        // The call went past the hidden button, so the method itself has to refuse.
        Assert.Equal(0, SaveKeys.Money.Get());
    }

    [Fact]
    public void Only_outfits_the_player_owns_can_be_worn()
    {
        using var world = new TestWorld();
        // A stored outfit that was never bought is not put on.
        SaveKeys.Cloth.Set(2);
        var m = Menu(world);
        Assert.Equal(0, m.outfit!.current);

        m.TakeCloth(1);
        // A refusal writes nothing: the saved choice stays at the 2 stored above and the body
        // stays in outfit 0.
        Assert.Equal((2, 0), (SaveKeys.Cloth.Get(), m.outfit.current));
        m.TakeCloth(3);
        Assert.Equal((3, 3), (SaveKeys.Cloth.Get(), m.outfit.current));
        // Ownership is read again at each try, so a key set while the menu is open counts at the
        // next TakeCloth.
        SaveKeys.Cloth1.Set(1);
        m.TakeCloth(1);
        Assert.Equal((1, 1), (SaveKeys.Cloth.Get(), m.outfit.current));
        Assert.Contains("(worn)", m.clothLabels[1].text);
        Assert.Contains("(locked)", m.clothLabels[2].text);
    }

    [Fact]
    public void A_new_game_asks_first_when_it_would_throw_progress_away_and_keeps_the_cars()
    {
        using var world = new TestWorld();
        SaveKeys.Money.Set(1234);
        SaveKeys.CarHave[2].Set(1);
        SaveKeys.Car.Set(2);
        SaveKeys.NoAds.Set(1);
        var m = Menu(world, developer: true);
        Assert.True(m.developerBtn!.activeSelf);

        // NewGame only opens the question here; the money is wiped by StartNewGame, while the
        // cars, the chosen car and NoAds outlast it.
        m.NewGame();
        Assert.True(m.newGamePanel!.activeSelf);
        Assert.Equal(1234, SaveKeys.Money.Get());
        m.StartNewGame();
        Assert.Equal((0, true, 2, 1), (SaveKeys.Money.Get(), SaveKeys.CarHave[2].IsOne(), SaveKeys.Car.Get(), SaveKeys.NoAds.Get()));
        world.Step();
        Assert.Equal("Loading", SceneManager.activeScene.name);
        world.RunSeconds(2f);
        Assert.Equal("City", SceneManager.activeScene.name);
    }

    [Fact]
    public void The_turntable_coasts_to_a_stop_after_the_key_is_let_go()
    {
        using var world = new TestWorld();
        var m = Menu(world);
        var table = m.plrTr!;
        Input.ApplyScripted("Key:D", 1f);
        world.RunSeconds(0.5f);
        Input.ApplyScripted("Key:D", 0f);
        // Taken after the key is released but before a frame runs, so the difference below is
        // coasting alone.
        float before = table.eulerAngles.Y;
        world.Step();
        // DeltaAngle gives the shortest turn, so going from 359° to 1° counts as 2° and not 358°.
        float oneFrame = MathF.Abs(Mathf.DeltaAngle(before, table.eulerAngles.Y));
        float held = MathF.Abs(m.mRotate);
        world.RunSeconds(0.5f);
        Assert.True(oneFrame > 0.5f, $"the table stopped dead ({oneFrame}° in the frame after the key)");
        Assert.InRange(MathF.Abs(m.mRotate), 0f, held * 0.8f);
        world.RunSeconds(2f);
        Assert.InRange(MathF.Abs(m.mRotate), 0f, 0.001f);
    }

    /// <summary>
    /// Has a video ready at once and reports it as watched inside the call, so a test can check the
    /// reward without running a frame.
    /// </summary>
    private sealed class ReadyAds : IAdvertising
    {
        public void Init(bool consent) { }
        public void SetConsent(bool consent) { }
        public bool CheckVideo() => true;
        public void ShowAdsReward(Action<bool> finished) => finished(true);
    }

    [Fact]
    public void Without_an_advertising_stand_in_free_money_is_hidden_and_offers_no_video()
    {
        using var world = new TestWorld();
        var m = Menu(world);
        Assert.False(m.freeMoneyBtn!.activeSelf);
        m.CheckVideo();
        Assert.Equal((FreeMoneyOffer.NotReady, false), (m.textAD!.text, m.watchBtn!.activeSelf));
    }

    [Fact]
    public void A_watched_video_pays_250_in_the_menu()
    {
        using var world = new TestWorld();
        // Set before the menu is built, so that the menu already finds a video when it decides
        // whether to show the button.
        Advertising.manager = new ReadyAds();
        var m = Menu(world);
        Assert.True(m.freeMoneyBtn!.activeSelf);
        m.CheckVideo();
        Assert.Equal((FreeMoneyOffer.Ready, true), (m.textAD!.text, m.watchBtn!.activeSelf));
        m.FreeMoneyButton();
        Assert.Equal((250, false, "$250"), (SaveKeys.Money.Get(), m.panelADFree!.activeSelf, m.money!.text));
    }
}
