/*
 * Checks how GameManager queues reward popups, limits living zombies and locks vehicle changes for
 * a while. Hub puts a GameManager and a PlayerManager into a TestWorld that must already be open.
 * ListScore only queues a reward; stepping the world shows it and pays the PlayerManager. The
 * driving flags are static on GameManager, so they are read from the class and not from the
 * instance that Hub returns.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Progress;

public class GameManagerTests
{
    private static (GameManager gm, PlayerManager pm) Hub()
    {
        var hub = new GameObject("GameManager");
        hub.AddComponent<Settings>();
        var gm = hub.AddComponent<GameManager>();
        var pm = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        return (gm, pm);
    }

    [Fact]
    public void Ten_rewards_in_one_frame_show_one_popup_a_frame_at_most_a_tenth_apart_each_credited_as_it_shows()
    {
        using var world = new TestWorld();
        var (gm, pm) = Hub();
        var layer = RectTransform.Create("Scores", null);
        gm.floatingScore = RectTransform.Create("Floating Score", layer.transform);
        gm.floatingScore.gameObject.AddComponent<Text>();
        // The template stays hidden. Its name is "Floating Score", so the later search for "Score"
        // can only meet the popups made from it.
        gm.floatingScore.gameObject.SetActive(false);
        gm.origin = RectTransform.Create("Origin", layer.transform);
        gm.target = RectTransform.Create("Target", layer.transform);
        gm.target.anchoredPosition = new(300f, 200f);

        for (int i = 0; i < 10; i++) gm.ListScore(15);
        var shownAt = new List<int>();
        for (int frame = 0; frame < 90; frame++)
        {
            int before = gm.shownScores;
            world.Step();
            Assert.InRange(gm.shownScores - before, 0, 1);
            if (gm.shownScores > before) shownAt.Add(frame);
            // Credited when shown, never when queued.
            Assert.Equal(gm.shownScores * 15, pm.money);
        }
        Assert.Equal(10, shownAt.Count);
        // Each showing frame is paired with the next one. At 60 frames a second a tenth of a
        // second is 6 frames, and 7 allows for rounding; nine gaps of 7 make 63 frames, so the 90
        // frames of the loop are enough.
        Assert.All(shownAt.Zip(shownAt.Skip(1)), p => Assert.InRange(p.Second - p.First, 6, 7));
        Assert.Equal(150, PreferenceStore.GetInt("money"));

        // A popup reads " + 15$", flies to the target and is gone after its flight and half a second.
        var popup = layer.transform.Find("Score")!;
        Assert.Equal(" + 15$", popup.GetComponentInChildren<Text>()!.text);
        world.RunSeconds(2.6f);
        Assert.Null(layer.transform.Find("Score"));
    }

    [Theory]
    [InlineData(true, false, 15)]   // in a car that is not the starting car
    [InlineData(true, true, 10)]
    [InlineData(false, false, 10)]  // the car interface is hidden
    public void A_reward_earned_from_a_car_other_than_the_starting_one_is_raised_by_five(bool carUi, bool startCar, int queued)
    {
        using var world = new TestWorld();
        var (gm, _) = Hub();
        gm.Car_UI = new GameObject("Car UI");
        gm.Car_UI.SetActive(carUi);
        // startCar is set in the AddComponent callback. Only a shown interface together with a car
        // that is not the starting one gives 10 + 5 = 15.
        gm.AIVehicleComponent = new GameObject("Car").AddComponent<AIVehicle>(v => v.startCar = startCar);
        gm.ListScore(10);
        Assert.Equal([queued], gm.scores);
    }

    [Fact]
    public void Without_a_shown_vehicle_the_car_interface_adds_nothing_and_the_popup_still_credits()
    {
        using var world = new TestWorld();
        var (gm, pm) = Hub();
        gm.Car_UI = new GameObject("Car UI");
        gm.ListScore(10);
        // AIVehicleComponent is left unset here although Car_UI is active, so the reward must pass
        // through at its plain 10.
        world.Step();
        Assert.Equal(10, pm.money);
    }

    [Fact]
    public void Bodies_go_early_only_while_more_zombies_live_than_the_cap()
    {
        using var world = new TestWorld();
        var (gm, _) = Hub();
        Assert.Equal(20, gm.maxZombie); // the stored zombie count replaces the default 8
        gm.maxZombie = 8;
        gm.currentZombie = 8;
        // The comparison is strict: 8 living zombies against a cap of 8 leave the flag off, and
        // the ninth sets it.
        gm.TooManyZombie();
        Assert.False(gm.needDestroyBody);
        gm.currentZombie = 9;
        gm.TooManyZombie();
        Assert.True(gm.needDestroyBody);
    }

    [Fact]
    public void Get_in_and_out_requests_are_locked_for_a_while_after_each_change()
    {
        using var world = new TestWorld();
        var (gm, _) = Hub();
        gm.GetInOut(6);
        // Request 6 leaves the timer at zero, so the request to get in that follows at once is not
        // locked out.
        Assert.Equal(0f, gm.drivingTimer);
        gm.GetInOut(0);
        Assert.True(GameManager.driving);
        world.RunSeconds(2f);
        gm.GetInOut(1); // two seconds after getting in: ignored
        Assert.True(GameManager.driving);
        // This makes 3.1 seconds since getting in. The request ignored at 2 seconds must not have
        // restarted the lock, or this one would be refused too.
        world.RunSeconds(1.1f);
        gm.GetInOut(1);
        Assert.False(GameManager.driving);
        world.RunSeconds(3.1f);
        gm.GetInOut(2);
        world.RunSeconds(1.1f);
        gm.GetInOut(4);
        Assert.True(GameManager.helicFlying && GameManager.tank);
    }
}
