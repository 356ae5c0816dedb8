/*
 * Exercises PlayerManager through dying, refusing a mission, respawning cars and drawing the HUD.
 * Build sets up the ground, the messages, a GameManager and a player, lets the test change the
 * PlayerManager through a callback, and only then steps the world. Anything the manager reads as
 * it starts, such as stored choices, car places or an outfit, must therefore be set before Build
 * or inside that callback. Later changes take effect through calls such as Init, Death and
 * TakeMoney, or as frames pass.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Progress;

public class PlayerFlowTests
{
    private sealed record Scene(TestCharacter c, PlayerManager pm, GameManager gm, MessagesUI ui);

    private static Scene Build(TestWorld world, Action<PlayerManager>? before = null)
    {
        TestCharacter.Ground();
        var ui = MessagesUI.Build(null);
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.TPS_UI = new GameObject("TPS_UI");
        var c = TestCharacter.Player(Vector3.Zero);
        var pm = c.manager!;
        pm.zombieText = RectTransform.Create("Kills", null).gameObject.AddComponent<Text>();
        // The callback runs once the components exist but before the first step, so the manager
        // starts with whatever the test has put in place.
        before?.Invoke(pm);
        world.Step(3);
        return new Scene(c, pm, gm, ui);
    }

    /// <summary>
    /// In the first case 1000 loses 150 and becomes 850; in the second 100 ends at 0 and not below
    /// it. The inCar flag goes with the text "Wasted" in place of "Eated".
    /// </summary>
    [Theory]
    [InlineData(1000, false, 850, "Eated")]
    [InlineData(100, true, 0, "Wasted")]
    public void A_death_shows_its_text_fades_and_respawns_healed_poorer_and_saved(int cash, bool inCar, int after, string text)
    {
        using var world = new TestWorld();
        var s = Build(world);
        s.pm.TakeMoney(cash, false);
        for (int i = 0; i < 3; i++) s.pm.ZombieUpdate();
        Assert.Equal("3", s.pm.zombieText!.text);

        s.c.states.curHealth = 0;
        s.pm.Death(inCar);
        world.Step();
        Assert.Equal(text, s.ui.massiveLabel!.text);
        Assert.True(s.ui.massiveText!.activeSelf);
        Assert.False(s.gm.TPS_UI!.activeSelf);
        // The respawn is checked in two stages: after 2.2 seconds the screen is black and the cash
        // untouched, and 1.5 seconds later the payment, the healing and the save are all done.
        world.RunSeconds(2.2f);
        Assert.True(s.ui.blackPanel!.gameObject.activeSelf);
        Assert.Equal(cash, PreferenceStore.GetInt("money")); // nothing paid before the screen is black

        world.RunSeconds(1.5f);
        Assert.Equal(after, s.pm.money);
        // The fallback of -1 tells a stored 0 from a missing entry, which matters in the case that
        // ends with no cash.
        Assert.Equal(after, PreferenceStore.GetInt("money", -1));
        Assert.Equal(100, PreferenceStore.GetInt("health", -1));
        Assert.Equal(100, s.c.states.curHealth);
        Assert.True(s.gm.TPS_UI.activeSelf);
        Assert.False(s.ui.blackPanel.gameObject.activeSelf);
        Assert.Equal(1, s.pm.deaths);

        // The counter shows 0 until the next kill, which counts every kill since the scene was loaded.
        Assert.Equal("0", s.pm.zombieText.text);
        s.pm.ZombieUpdate();
        Assert.Equal("4", s.pm.zombieText.text);
    }

    [Fact]
    public void A_refusal_goes_back_to_the_mission_snapshot_without_a_penalty()
    {
        using var world = new TestWorld();
        var s = Build(world);
        s.pm.TakeMoney(400, false);
        s.pm.MissionSave();
        // The cash is now 1100 while the snapshot holds 400. Ending at exactly 400 shows both that
        // the later 700 is dropped and that no death penalty is taken.
        s.pm.TakeMoney(700, false);
        s.c.states.curHealth = 30;
        s.pm.RefuseMission();
        world.RunSeconds(2f);
        Assert.Equal(400, s.pm.money);
        Assert.Equal(100, s.c.states.curHealth);
        Assert.Equal(0, s.pm.deaths);
        Assert.False(s.ui.blackPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void Each_respawn_places_the_same_cars_again_and_replaces_only_wrecks_and_a_changed_choice()
    {
        using var world = new TestWorld();
        var made = new List<(string kind, GameObject go)>();
        // The choice has to be stored before Build, because the first cars are made during its
        // steps.
        SaveKeys.Car.Set(2);
        var places = Enumerable.Range(0, 3).Select(i => GameObject.Create("Place" + i, null, new Vector3(10f * i, 0f, 20f)).transform).ToList();
        var s = Build(world, pm =>
        {
            pm.respOurCar.AddRange(places);
            // The factory stands in for the real car building and records each call, so the length
            // of the list tells whether a respawn made a car or used one again. Each car gets an
            // AIVehicle so that the test can later mark it dead.
            pm.carFactory = (kind, pos, rot) =>
            {
                var go = GameObject.Create(kind, null, pos);
                go.AddComponent<AIVehicle>();
                made.Add((kind, go));
                return go;
            };
        });
        // The kinds are sorted before comparing, so the order in which the places are filled is
        // left open.
        Assert.Equal(["car1", "car2", "car2"], made.Select(m => m.kind).Order());
        var atBase = s.pm.placedCars[0]!;
        // The car is moved far off so that finding it at its place again proves Init moved this
        // same object back.
        atBase.transform.position = new Vector3(500f, 0f, 500f);

        s.pm.Init(false, false);
        s.pm.Init(false, false);
        Assert.Equal(3, made.Count);
        Assert.Equal(places[0].position, atBase.transform.position);

        // Two things change before the next Init: one car is a wreck and the stored choice goes
        // from 2 to 3. That leads to two new cars, a car1 and a car3, while the remaining car2 is
        // kept.
        s.pm.placedCars[1]!.GetComponent<AIVehicle>()!.dead = true;
        SaveKeys.Car.Set(3);
        s.pm.Init(false, false);
        world.Step();
        Assert.Equal(["car1", "car3"], made.Skip(3).Select(m => m.kind).Order());
        // Five cars have been made in all, and three still exist, one for each place.
        Assert.Equal(3, made.Count(m => !m.go.destroyed));
    }

    /// <summary>
    /// The limits 2000, 200 and 20 belong to the smaller step: 2000 left moves by 100, and 2001 by
    /// 1000. The sign does not change the size of the step.
    /// </summary>
    [Theory]
    [InlineData(2001, 1000)]
    [InlineData(2000, 100)]
    [InlineData(201, 100)]
    [InlineData(200, 10)]
    [InlineData(21, 10)]
    [InlineData(20, 1)]
    [InlineData(1, 1)]
    public void The_cash_counter_steps_by_the_size_of_what_is_left_either_way(int left, int step)
    {
        Assert.Equal(step, PlayerManager.CountStep(left));
        Assert.Equal(step, PlayerManager.CountStep(-left));
    }

    [Fact]
    public void The_cash_counter_moves_one_step_a_frame_until_it_shows_the_cash()
    {
        using var world = new TestWorld();
        var pm = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        pm.moneyText = RectTransform.Create("Money", null).gameObject.AddComponent<Text>();
        pm.TakeMoney(2500, false);
        Assert.True(pm.cash);
        // TakeMoney itself makes the first step: with 2500 left it moves by 1000 before any frame
        // has run.
        Assert.Equal(1000, pm.uiMoney);
        world.Step();
        Assert.Equal(1100, pm.uiMoney); // 1500 left: steps of 100
        // From 1100 the counter needs 12 steps of 100 to reach 2300, 18 of 10 to reach 2480 and 20
        // of 1, which is 50 frames and fits into a second at 60 frames a second.
        world.RunSeconds(1f);
        Assert.Equal((2500, false, "$2500"), (pm.uiMoney, pm.cash, pm.moneyText.text));

        // 2500 - 2479 leaves 21, and the counter has to run down to it through the same sizes of
        // step.
        pm.TakeMoney(-2479, false);
        world.RunSeconds(1f);
        Assert.Equal((21, "$21"), (pm.uiMoney, pm.moneyText.text));
        Assert.Equal(21, PreferenceStore.GetInt("money"));
    }

    /// <summary>
    /// Health fills its share times 0.25, so 50 of 200 gives 0.0625. Armour fills its share of 50
    /// times 0.125, so 25 gives 0.0625. Values above the maximum, 120 of 100 and 99 of 50, stop at
    /// the full fill.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0.25f, 50, 0.125f)]
    [InlineData(50, 200, 0.0625f, 25, 0.0625f)]
    [InlineData(0, 0, 0f, 0, 0f)]      // an empty maximum divides by nothing
    [InlineData(120, 100, 0.25f, 99, 0.125f)]
    public void Bars_fill_a_quarter_for_full_health_and_an_eighth_for_full_armour(int health, int max, float healthFill, int armor, float armorFill)
    {
        using var world = new TestWorld();
        var s = Build(world, pm =>
        {
            pm.healthBar = new GameObject("Health").AddComponent<Image>();
            pm.armorBar = new GameObject("Armor").AddComponent<Image>();
        });
        s.c.states.maxHealth = max;
        s.c.states.curHealth = health;
        s.c.states.maxArmor = 50;
        s.c.states.curArmor = armor;
        world.Step();
        Assert.Equal(healthFill, s.pm.healthBar!.fillAmount, 4);
        Assert.Equal(armorFill, s.pm.armorBar!.fillAmount, 4);
    }

    [Fact]
    public void The_rounds_read_magazine_over_capacity_and_nothing_for_melee()
    {
        // The 90 rounds carried outside the magazine are set so that the test would notice if they
        // got into the text.
        static RuntimeWeapon W(WeaponType type, int cur, int mag) =>
            new() { w_actual = new Weapon { weaponType = type, magazineAmmo = mag }, curAmmo = cur, curCarrying = 90 };
        Assert.Equal("", PlayerManager.AmmoText(null));
        Assert.Equal("", PlayerManager.AmmoText(W(WeaponType.melee, 0, 0)));
        Assert.Equal("7/12", PlayerManager.AmmoText(W(WeaponType.pistol, 7, 12)));
    }

    /// <summary>
    /// Outfit 1 shows parts 0 and 1, outfit 2 shows parts 3 and 4, and the stored 9 falls back to
    /// the outfit that shows part 2 alone.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, true, false, false, false })]
    [InlineData(2, new[] { false, false, false, true, true })]
    [InlineData(9, new[] { false, false, true, false, false })] // out of range: the default outfit
    public void The_player_wears_the_stored_outfit(int cloth, bool[] on)
    {
        using var world = new TestWorld();
        SaveKeys.Cloth.Set(cloth);
        GameObject[] parts = [];
        Build(world, pm =>
        {
            // The outfit hangs under the player's states object and gets its parts in the
            // callback, so it is complete before the manager starts.
            var outfit = new GameObject("Outfit", pm.states!.transform).AddComponent<CharacterOutfit>();
            parts = Enumerable.Range(0, 5).Select(i => new GameObject("Part" + i, outfit.transform)).ToArray();
            for (int i = 0; i < 5; i++) outfit.clothes[i] = parts[i];
        });
        Assert.Equal(on, parts.Select(p => p.activeSelf));
    }
}
