using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Flow;

/// <summary>The pause menu and the back stack in the real city.</summary>
public class PauseMenuTests
{
    private static GameMenu City(TestWorld world)
    {
        GameSetup.RegisterScenes(new StartOptions { noIntro = true });
        // Today's gift already taken: no gift panel over the city at the start.
        SaveKeys.LastGiftDate.SetDate(DateTime.Today);
        SceneManager.Register(SceneIndex.MainMenu, "MainMenu", PlaceholderScene.Build);
        SceneManager.LoadSceneNow(SceneIndex.City);
        world.Step(3);
        return GameMenu.inst!;
    }

    private static void Press(TestWorld world, string control)
    {
        Input.ApplyScripted(control, 1f);
        world.Step();
        Input.ApplyScripted(control, 0f);
        world.Step();
    }

    private static (bool paused, string reasons, string? top) State() =>
        (PauseService.isPaused, string.Join(",", PauseService.reasons.Select(r => r.ToString()).Order()), BackStack.inst?.topName);

    [Fact]
    public void Escape_walks_back_through_the_open_panels_then_pauses_and_resumes()
    {
        using var world = new TestWorld();
        var menu = City(world);
        Assert.Equal((false, "", (string?)null), State());

        Press(world, "Key:F10");
        Assert.Equal((true, "Settings", "settings"), State());
        Press(world, "Key:Escape");
        Assert.Equal((false, "", (string?)null), State());

        Press(world, "Key:Escape");
        Assert.Equal((true, "PauseMenu", "pause"), State());
        Assert.False(Input.cursorLocked);
        // From the pause menu: the controls screen, then a key capture on it; Escape undoes one at a time.
        menu.OpenControls();
        menu.controls!.Begin(ControlTable.Actions[0]);
        world.Step();
        Assert.Equal("rebind", State().top);
        Press(world, "Key:Escape");
        Assert.Equal(("controls", (RebindableAction?)null), (State().top, menu.controls.capturing));
        Press(world, "Key:Escape");
        Assert.Equal("pause", State().top);

        // M opens the map over the menu; Escape takes the map away, then the menu.
        Press(world, "Key:M");
        Assert.Equal((true, "map"), (menu.mapOpen, State().top));
        Press(world, "Key:Escape");
        Assert.Equal((false, "pause"), (menu.mapOpen, State().top));
        Press(world, "Key:Escape");
        Assert.Equal((false, "", (string?)null), State());
        Assert.Equal(1f, GameTime.timeScale);
        // The first opening of the pause map is remembered.
        Assert.True(SaveKeys.MapBtn.IsSet());
    }

    [Fact]
    public void The_shop_entry_hands_the_pause_from_the_menu_to_the_shop_and_Escape_closes_it()
    {
        using var world = new TestWorld();
        var menu = City(world);
        Press(world, "Key:Escape");
        menu.OpenShop();
        world.Step();
        Assert.Equal((true, "Shop"), (State().paused, State().reasons));
        Assert.True(Game.Shops.GunShop.inst!.isOpen);
        Press(world, "Key:Escape");
        Assert.Equal((false, "", (string?)null), State());
        Assert.False(Game.Shops.GunShop.inst!.isOpen);
    }

    [Fact]
    public void A_screen_that_ends_while_the_menu_is_open_does_not_resume_the_game_behind_it()
    {
        using var world = new TestWorld();
        var menu = City(world);
        menu.MenuUp();
        // A full-screen advertisement comes and goes over the menu.
        PauseService.Pause(PauseReason.FullScreenAd);
        Assert.Equal("FullScreenAd,PauseMenu", State().reasons);
        PauseService.Resume(PauseReason.FullScreenAd);
        Assert.Equal((true, "PauseMenu"), (State().paused, State().reasons));
        Assert.Equal(0f, GameTime.timeScale);
        // And the other way round: the menu closes while the advertisement holds the game.
        PauseService.Pause(PauseReason.FullScreenAd);
        menu.MenuDown();
        Assert.Equal((true, "FullScreenAd"), (State().paused, State().reasons));
        PauseService.Resume(PauseReason.FullScreenAd);
        Assert.Equal(1f, GameTime.timeScale);
    }

    [Fact]
    public void The_main_menu_button_saves_before_it_leaves_and_the_menu_starts_running()
    {
        using var world = new TestWorld();
        var menu = City(world);
        var pm = PlayerManager.inst!;
        pm.states!.curHealth = 37;
        Assert.NotEqual(37, SaveKeys.Health.Get());
        menu.MenuUp();
        menu.MainMenu();
        Assert.Equal(37, SaveKeys.Health.Get());
        world.RunSeconds(3f);
        Assert.Equal(("MainMenu", 1f), (SceneManager.activeScene.name, GameTime.timeScale));
        Assert.Empty(PauseService.reasons);
    }
}
