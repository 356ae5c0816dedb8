/*
 * Checks what the game keeps between sessions: the typed keys in SaveKeys, and SavedProgress,
 * which saves, loads and resets the player through them. Progress is held under normal keys and
 * again under M_ keys, the snapshot a refused mission goes back to. Loading returns the stats,
 * outfit, flags and car as one record and writes ownership and rounds into the weapon slots it is
 * given. Out-of-range values are corrected on reading, so tests that need the raw entry ask
 * PreferenceStore directly. The last class takes the same path through a live PlayerManager.
 */
using System.Globalization;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Progress.Save;

public class SavedProgressTests
{
    // Every entry the game reads back, with the default a first run must see.
    public static TheoryData<string, SaveType, object> Defaults => new()
    {
        { "money", SaveType.Int, 0 }, { "health", SaveType.Int, 100 }, { "healthMax", SaveType.Int, 100 },
        { "armor", SaveType.Int, 0 }, { "stamina", SaveType.Float, 1f }, { "GodMod", SaveType.Int, 0 },
        { "NOAD", SaveType.Int, 0 }, { "Cloth", SaveType.Int, 0 }, { "Cloth1", SaveType.Int, 0 },
        { "Cloth2", SaveType.Int, 0 }, { "Car", SaveType.Int, 0 }, { "Day", SaveType.Int, 1 },
        { "LastGiftDate", SaveType.String, "" }, { "Kills", SaveType.Int, 0 }, { "KillsSes", SaveType.Int, 0 },
        { "DistTravel", SaveType.Float, 0f }, { "Rend", SaveType.Float, 0f }, { "Gearbox", SaveType.Int, 0 }, { "WeapBtn", SaveType.Int, 0 }, { "MapBtn", SaveType.Int, 0 },
        { "Mus", SaveType.Int, 0 }, { "PP", SaveType.Int, 0 }, { "GDPR", SaveType.Int, 0 },
        { "Graph", SaveType.Int, 0 }, { "TrP", SaveType.Int, 20 }, { "TrV", SaveType.Int, 20 }, { "SFX", SaveType.Float, -5f },
        { "Music", SaveType.Float, -5f }, { "Sens", SaveType.Float, 0.023f },
        { "Keys", SaveType.String, "" }, { "WinW", SaveType.Int, 0 }, { "WinH", SaveType.Int, 0 }, { "WinFull", SaveType.Int, 0 },
        { "M_healthMax", SaveType.Int, 100 }, { "M_health", SaveType.Int, 100 }, { "M_armor", SaveType.Int, 0 },
        { "M_stamina", SaveType.Float, 1f }, { "M_money", SaveType.Int, 0 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Every_key_reads_its_default_from_an_empty_store_and_creates_nothing(string name, SaveType type, object expected)
    {
        using var world = new TestWorld();
        // The lookup fails when the name is missing from the registry and also when it is there
        // twice.
        var key = Assert.Single(SaveKeys.All, k => k.name == name);
        Assert.True(key.isRead);
        Assert.Equal(type, key.type);
        Assert.Equal(expected, key.defaultValue);
        object read = key switch
        {
            IntKey i => i.Get(),
            FloatKey f => f.Get(),
            StringKey s => s.Get(),
            _ => throw new InvalidOperationException(),
        };
        Assert.Equal(expected, read);
        // Reading a default must not write it, or a first run would fill the store with values the
        // player never chose.
        Assert.False(PreferenceStore.HasKey(name));
    }

    [Fact]
    public void The_registry_names_each_key_once_and_the_table_above_covers_every_key_read()
    {
        // The name is what an entry is stored under, so two keys with one name would overwrite
        // each other.
        Assert.Equal(SaveKeys.All.Count, SaveKeys.All.Select(k => k.name).Distinct().Count());
        var listed = Defaults.Select(row => (string)row[0]).ToHashSet();
        // The sets must be equal, so a new key that is read back needs a row in Defaults, and a
        // row without such a key fails too.
        Assert.Equal(listed.Order(), SaveKeys.All.Where(k => k.isRead).Select(k => k.name).Order());
        // A family builds the entry name from its prefix and the index, so Weap[11] is stored as
        // "Weap11".
        Assert.Equal(("Weap11", "M_Ammo3", "CarHave0", "LastCash2"),
            (SaveKeys.Weap[11].name, SaveKeys.MAmmo[3].name, SaveKeys.CarHave[0].name, SaveKeys.LastCash[2].name));
        foreach (var family in new[] { SaveKeys.Weap, SaveKeys.Ammo, SaveKeys.CarHave, SaveKeys.MWeap })
            Assert.Equal(0, family[7].fallback);
    }

    /// <summary>
    /// An index outside its range becomes the default and not the nearest limit: Day 6 reads as 1,
    /// not 5. Mus has no upper limit when it is read without a playlist length, so 12 stays while
    /// -2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData("Car", 3, 3)]
    [InlineData("Car", 6, 0)]
    [InlineData("Car", -1, 0)]
    [InlineData("Cloth", 3, 3)]
    [InlineData("Cloth", 4, 0)]
    [InlineData("Day", 5, 5)]
    [InlineData("Day", 0, 1)]
    [InlineData("Day", 6, 1)]
    [InlineData("Graph", 3, 3)]
    [InlineData("Graph", 7, 0)]
    [InlineData("Mus", -2, 0)]
    [InlineData("Mus", 12, 12)]
    public void A_stored_index_out_of_its_range_reads_as_the_default(string name, int stored, int expected)
    {
        using var world = new TestWorld();
        PreferenceStore.SetInt(name, stored);
        Assert.Equal(expected, ((IntKey)SaveKeys.All.Single(k => k.name == name)).Get());
    }

    [Fact]
    public void A_track_index_is_bounded_by_the_playlist_known_at_run_time()
    {
        using var world = new TestWorld();
        SaveKeys.Mus.Set(2);
        Assert.Equal(2, SaveKeys.Mus.Get(4));
        SaveKeys.Mus.Set(9);
        // With 4 tracks the valid indexes are 0 to 3, so 9 reads as 0. An empty playlist gives 0
        // as well, so a caller must still check that there is a track to play.
        Assert.Equal(0, SaveKeys.Mus.Get(4));
        Assert.Equal(0, SaveKeys.Mus.Get(0));
    }

    /// <summary>
    /// The sum is held between 0 and int.MaxValue. In plain int arithmetic int.MaxValue - 5 + 100
    /// would wrap round to a negative number.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(100, -150, 0)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Cash_saturates_at_both_ends(int money, int change, int expected)
    {
        Assert.Equal(expected, SavedProgress.AddMoney(money, change));
    }

    [Fact]
    public void A_huge_reward_stores_the_largest_cash_instead_of_wrapping_round()
    {
        using var world = new TestWorld();
        var pm = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        // Only 10 units of room are left, so the reward of 1000 must stop at the maximum, both in
        // play and in the store.
        pm.money = int.MaxValue - 10;
        pm.TakeMoney(1000, false);
        Assert.Equal(int.MaxValue, SaveKeys.Money.Get());
        pm.TakeMoney(-int.MaxValue, false);
        // The cash is already 0 after the call before, so this one shows that a further charge
        // does not take it below.
        pm.TakeMoney(-5, false);
        Assert.Equal(0, PreferenceStore.GetInt("money", -1));
    }

    [Fact]
    public void Dates_round_trip_exactly_and_anything_unreadable_means_never()
    {
        using var world = new TestWorld();
        // One date is local with milliseconds and the other is UTC, so a format that dropped the
        // fraction or the kind would be noticed.
        foreach (var claimed in new[] { new DateTime(2026, 12, 23, 17, 5, 9, 123, DateTimeKind.Local), new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc) })
        {
            SaveKeys.LastGiftDate.SetDate(claimed);
            Assert.Equal(claimed.ToString("o", CultureInfo.InvariantCulture), PreferenceStore.GetString("LastGiftDate"));
            var back = SaveKeys.LastGiftDate.GetDate();
            // The kind is compared separately because DateTime equality looks only at the ticks
            // and ignores it.
            Assert.Equal((claimed, claimed.Kind), (back, back!.Value.Kind));
        }

        // The third text names a real day but in another format; it too must read as no date.
        foreach (string stored in new[] { "", "yesterday", "Wednesday, December 23, 2026", "9999-99-99" })
        {
            SaveKeys.LastGiftDate.Set(stored);
            Assert.Null(SaveKeys.LastGiftDate.GetDate());
        }
        SaveKeys.LastGiftDate.SetDate(null);
        // Setting null stores an empty text. If the entry were missing, the fallback "x" would
        // come back instead.
        Assert.Equal("", PreferenceStore.GetString("LastGiftDate", "x"));
    }

    /// <summary>
    /// The fists are left out because they have no entries of their own in the store.
    /// </summary>
    private static readonly int[] Weapons = WeaponCatalog.Ids.Where(id => id != WeaponCatalog.FistsId).ToArray();

    [Fact]
    public void A_new_game_resets_the_player_and_the_snapshot_and_keeps_everything_else()
    {
        using var world = new TestWorld();
        // A store full of an earlier game's values.
        foreach (var key in SaveKeys.All)
        {
            // The values 3, 3.5 and "old" differ from everything a new game writes, so an entry
            // that was reset can be told from one that was left alone. Set takes them even where
            // they make no sense for the key.
            switch (key)
            {
                case IntKey i: i.Set(3); break;
                case FloatKey f: f.Set(3.5f); break;
                case StringKey s: s.Set("old"); break;
            }
        }
        foreach (int id in Weapons)
            foreach (var family in new[] { SaveKeys.Weap, SaveKeys.Ammo, SaveKeys.MWeap, SaveKeys.MAmmo })
                family[id].Set(9);
        for (int n = 0; n < 6; n++) SaveKeys.CarHave[n].Set(1);
        for (int n = 0; n < 3; n++) { SaveKeys.LastCash[n].Set("55"); SaveKeys.Destroy[n].Set("66"); }

        SavedProgress.NewGame();

        // These are the entries a new game must write. A key that is not listed here is expected
        // to keep the value from the filling above, so a new key that should be reset needs a line
        // here.
        var reset = new Dictionary<string, object>
        {
            ["FirstPlay"] = 0, ["healthMax"] = 100, ["health"] = 100, ["armor"] = 0, ["stamina"] = 1f, ["money"] = 0,
            ["GodMod"] = 0, ["SaveID"] = -1, ["Cloth"] = 0, ["Cloth1"] = 0, ["Cloth2"] = 0, ["Day"] = 1, ["LastGiftDate"] = "",
            ["M_healthMax"] = 100, ["M_health"] = 100, ["M_armor"] = 0, ["M_stamina"] = 1f, ["M_money"] = 0,
        };
        foreach (var key in SaveKeys.All)
        {
            // The raw entries are read and not the keys' own Get, which would turn a bad value
            // into a default and hide it. The fallbacks -99 and "absent" make a deleted entry
            // fail.
            object stored = key switch
            {
                IntKey i => PreferenceStore.GetInt(i.name, -99),
                FloatKey f => PreferenceStore.GetFloat(f.name, -99f),
                _ => PreferenceStore.GetString(key.name, "absent"),
            };
            object kept = key.type switch { SaveType.Int => 3, SaveType.Float => 3.5f, _ => "old" };
            Assert.True(Equals(reset.GetValueOrDefault(key.name, kept), stored), $"{key.name} = {stored}");
        }
        foreach (int id in Weapons)
            foreach (var family in new[] { SaveKeys.Weap, SaveKeys.Ammo, SaveKeys.MWeap, SaveKeys.MAmmo })
                Assert.Equal(0, PreferenceStore.GetInt(family[id].name, -1));
        Assert.Equal(9, PreferenceStore.GetInt("Weap0", 9)); // the fists have no entry
        // Cars already owned survive a new game, while the LastCash and Destroy texts go back to
        // "0".
        for (int n = 0; n < 6; n++) Assert.Equal(1, SaveKeys.CarHave[n].Get());
        for (int n = 0; n < 3; n++) Assert.Equal(("0", "0"), (SaveKeys.LastCash[n].Get(), SaveKeys.Destroy[n].Get()));

        // Refusing a mission now restores the new game, not the earlier game's cash and weapons.
        var slots = Weapons.Select(id => new UIWeapon { ID = id, ammo = 7 }).ToList();
        var loaded = SavedProgress.Load(mission: true, slots);
        Assert.Equal(PlayerStats.NewGame, loaded.stats);
        Assert.All(slots, s => Assert.Equal((false, 0), (s.have, s.ammo)));
    }

    [Fact]
    public void A_save_comes_back_the_same_after_a_fresh_load_from_disk()
    {
        using var world = new TestWorld();
        SaveKeys.Cloth.Set(2);
        SaveKeys.NoAds.Set(true);
        SaveKeys.GodMod.Set(true);
        SaveKeys.Car.Set(4);
        // All these stats lie inside the ranges that loading enforces, so they must come back
        // unchanged.
        var stats = new PlayerStats(150, 120, 30, 1.4f, 987654);
        var slots = new List<UIWeapon>
        {
            new() { ID = WeaponCatalog.PistolId, have = true, ammo = 37 },
            new() { ID = WeaponCatalog.ShotgunId, have = false, ammo = 0 },
            new() { ID = WeaponCatalog.RpgId, have = true, ammo = 4 },
        };
        SavedProgress.Save(stats, slots, saveID: 12);

        // Closing and opening the store again makes the load depend on what reached the disk and
        // not on values still in memory.
        PreferenceStore.Close();
        PreferenceStore.Open(world.dataFolder);

        // The new slots own nothing and hold 99 rounds, so both ownership and rounds have to come
        // from the save, including the 0 of the shotgun.
        var fresh = slots.Select(s => new UIWeapon { ID = s.ID, ammo = 99 }).ToList();
        var loaded = SavedProgress.Load(mission: false, fresh);
        Assert.Equal(new LoadedProgress(2, true, true, stats, 4), loaded);
        Assert.Equal(slots.Select(s => (s.ID, s.have, s.ammo)), fresh.Select(s => (s.ID, s.have, s.ammo)));
        Assert.Equal(12, PreferenceStore.GetInt("SaveID"));
    }

    [Fact]
    public void Rounds_bought_in_the_menu_are_read_and_a_slot_with_none_stored_keeps_its_own()
    {
        using var world = new TestWorld();
        SaveKeys.Weap[WeaponCatalog.Ak47Id].Set(1);
        SaveKeys.Ammo[WeaponCatalog.Ak47Id].Set(90);
        // A negative count is stored but read as 0, unlike the pistol below, which has no entry
        // and keeps its 12.
        SaveKeys.Ammo[WeaponCatalog.UziId].Set(-4);
        var slots = new List<UIWeapon>
        {
            new() { ID = WeaponCatalog.Ak47Id, ammo = 30 },
            new() { ID = WeaponCatalog.PistolId, ammo = 12 },
            new() { ID = WeaponCatalog.UziId, ammo = 12 },
        };
        SavedProgress.Load(mission: false, slots);
        Assert.Equal(new[] { (true, 90), (false, 12), (false, 0) }, slots.Select(s => (s.have, s.ammo)));
    }

    /// <summary>
    /// Maximum health is held to 100 to 200, armour to 0 to 50 and stamina to 1 to 2, with NaN read
    /// as 1. Health is limited by the maximum after that has been corrected, so 180 of 120 gives
    /// 120. Health of zero or less comes back full: -20 of 100 gives 100.
    /// </summary>
    [Theory]
    [InlineData(150, 120, 30, 1.5f, 150, 120, 30, 1.5f)]
    [InlineData(100, 0, 0, 1f, 100, 100, 0, 1f)]
    [InlineData(100, -20, -5, -1f, 100, 100, 0, 1f)]
    [InlineData(0, 50, 0, 1f, 100, 50, 0, 1f)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, float.PositiveInfinity, 200, 200, 50, 2f)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue, float.NegativeInfinity, 100, 100, 0, 1f)]
    [InlineData(120, 180, 50, float.NaN, 120, 120, 50, 1f)]
    public void Stored_stats_are_brought_into_their_ranges_on_load(int healthMax, int health, int armor, float stamina,
        int loadedMax, int loadedHealth, int loadedArmor, float loadedStamina)
    {
        using var world = new TestWorld();
        foreach (bool mission in new[] { false, true })
        {
            // The same values go through the normal and the mission keys, so both sets must follow
            // the same ranges. The cash of -3 has to read as 0.
            var keys = SaveKeys.Player(mission);
            keys.healthMax.Set(healthMax);
            keys.health.Set(health);
            keys.armor.Set(armor);
            keys.stamina.Set(stamina);
            keys.money.Set(-3);
            var s = SavedProgress.Load(mission, []).stats;
            Assert.Equal(new PlayerStats(loadedMax, loadedHealth, loadedArmor, loadedStamina, 0), s);
        }
    }

    /// <summary>
    /// Zero or negative health is saved as full health: 0 of 150 is stored as 150, while a living
    /// 40 stays 40. When the maximum is 0 as well, 100 is stored.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 150)]
    [InlineData(-35, 120, 120)]
    [InlineData(0, 0, 100)]
    [InlineData(40, 150, 40)]
    public void A_dead_player_is_stored_as_the_respawn_brings_them_back(int health, int healthMax, int storedHealth)
    {
        using var world = new TestWorld();
        var stats = new PlayerStats(healthMax, health, 0, 1f, 500);
        SavedProgress.Save(stats, [], saveID: 1);
        Assert.Equal(storedHealth, SaveKeys.Health.Get());
        // The stored maximum must not be lower than the stored health, which matters in the case
        // that starts with a maximum of 0.
        Assert.True(SaveKeys.HealthMax.Get() >= storedHealth);
        SavedProgress.MissionSave(stats, []);
        Assert.Equal(storedHealth, SaveKeys.MHealth.Get());
        Assert.Equal(500, SaveKeys.MMoney.Get());
    }

    [Fact]
    public void The_snapshot_is_restored_in_mission_mode_while_outfit_car_and_flags_come_from_the_normal_keys()
    {
        using var world = new TestWorld();
        var slots = new List<UIWeapon> { new() { ID = WeaponCatalog.PistolId, have = true, ammo = 20 } };
        SavedProgress.MissionSave(new PlayerStats(110, 90, 10, 1.2f, 300), slots);
        // The normal save comes after the snapshot and differs in each stat and in the weapon, so
        // any value taken from the wrong set of keys shows up.
        SavedProgress.Save(new PlayerStats(200, 200, 50, 2f, 5000), [new UIWeapon { ID = WeaponCatalog.PistolId }], 3);
        SaveKeys.Cloth.Set(1);
        SaveKeys.Car.Set(2);

        var fresh = new List<UIWeapon> { new() { ID = WeaponCatalog.PistolId } };
        var loaded = SavedProgress.Load(mission: true, fresh);
        // Outfit 1 and car 2 were stored after the snapshot and still appear, because they have no
        // mission copy; the stats are those of the snapshot.
        Assert.Equal(new LoadedProgress(1, false, false, new PlayerStats(110, 90, 10, 1.2f, 300), 2), loaded);
        Assert.Equal((true, 20), (fresh[0].have, fresh[0].ammo));
        Assert.Equal(5000, SaveKeys.Money.Get()); // the snapshot is not copied back
    }
}

/// <summary>
/// Runs the round trip with a started player, where stats, stamina and weapons live in several
/// components and Init has to put each back.
/// </summary>
public class SavedPlayerTests
{
    [Fact]
    public void A_save_of_the_live_player_is_what_the_next_init_puts_back()
    {
        using var world = new TestWorld();
        var c = OutbreakCity.Game.Tests.Combat.Weapons.WeaponInventoryTests.Started(world);
        var m = c.manager!;
        c.states.maxHealth = 170;
        c.states.curHealth = 95;
        c.states.curArmor = 40;
        // The slider's maximum is where the player's stamina is held, and it is also what the save
        // below takes as the stamina.
        m.sprintUI.sliderSp!.maxValue = 1.7f;
        m.TakeMoney(4321, false);
        m.TakeWeapon(WeaponCatalog.Ak47Id, 2, true, false);
        m.UpdateAmmo();
        // The rounds are read back from the manager and not written as a number, so the test does
        // not depend on how many TakeWeapon grants.
        m.HaveWeapon(WeaponCatalog.Ak47Id, out int rounds);
        SavedProgress.Save(new PlayerStats(c.states.maxHealth, c.states.curHealth, c.states.curArmor, m.sprintUI.sliderSp.maxValue, m.money), m.weapons, 5);

        PreferenceStore.Close();
        PreferenceStore.Open(world.dataFolder);
        // The live values are spoiled after the save, so the ones checked below can only be right
        // if Init loads them again.
        c.states.curHealth = 1;
        c.states.curArmor = 0;
        m.money = 0;
        foreach (var slot in m.weapons) slot.have = false;
        m.Init(false, false);

        Assert.Equal((170, 95, 40, 4321), (c.states.maxHealth, c.states.curHealth, c.states.curArmor, m.money));
        Assert.Equal(1.7f, m.sprintUI.sliderSp.maxValue);
        Assert.True(m.HaveWeapon(WeaponCatalog.Ak47Id, out int back));
        Assert.Equal(rounds, back);
        // The pistol was not owned when the save was made, so loading must not hand it out.
        Assert.False(m.HaveWeapon(WeaponCatalog.PistolId, out _));
    }
}
