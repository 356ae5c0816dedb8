/*
 * Follows what the player owns and how many rounds each weapon has, through purchases, pickups,
 * saving, loading and sequences. The runtime weapons exist whether owned or not; the manager's
 * slots decide ownership, and TakeWeapon changes both. Rounds are split between magazine and
 * reserve on the runtime weapon, while HaveWeapon reports their sum. Tests begin with Started,
 * which hands over a player with bare fists, and reach ammunition through Carried.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Tests.Player;

namespace OutbreakCity.Game.Tests.Combat.Weapons;

public class WeaponInventoryTests
{
    /// <summary>The player started with the fists, owning nothing else.</summary>
    internal static TestCharacter Started(TestWorld world)
    {
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        world.RunSeconds(0.5f);
        return c;
    }

    /// <summary>
    /// Looks the weapon up by id, since ids and list positions differ. Single throws if the id is
    /// missing or there twice. A result does not mean the weapon is owned.
    /// </summary>
    private static RuntimeWeapon Carried(TestCharacter c, int id) => c.states.runtime!.runtime_weapons.Single(r => r.w_actual.id == id);

    /// <summary>
    /// Three uzi magazines are 3 × 32 = 96 rounds: 32 loaded and 64 in reserve. Minigun counts are
    /// single rounds, so 300 gives 200 loaded and 100 in reserve.
    /// </summary>
    public static TheoryData<int, bool, int, bool, int, int, int> Purchases => new()
    {
        // id, owned first, count, magazines?, then: magazine, reserve, slot rounds
        { WeaponCatalog.UziId, false, 1, true, 32, 0, 32 },
        { WeaponCatalog.UziId, false, 3, true, 32, 64, 96 },
        { WeaponCatalog.UziId, true, 1, true, 32, 32, 64 },
        { WeaponCatalog.MinigunId, false, 300, false, 200, 100, 300 },
        { WeaponCatalog.FlameId, false, 150, false, 150, 0, 150 },
        { WeaponCatalog.MinigunId, true, 50, false, 200, 50, 250 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void TakeWeapon_fills_the_magazine_of_a_new_weapon_and_adds_to_the_reserve_of_an_owned_one(
        int id, bool ownedFirst, int count, bool magazines, int magazine, int reserve, int slotRounds)
    {
        using var world = new TestWorld();
        var c = Started(world);
        var m = c.manager!;
        // Owned first: one magazine bought earlier.
        if (ownedFirst) m.TakeWeapon(id, magazines ? 1 : Carried(c, id).w_actual.magazineAmmo, magazines, false);
        // For an owned weapon the whole grant goes to the reserve. The uzi starts at 32 and 0, and
        // one more magazine makes it 32 and 32.
        m.TakeWeapon(id, count, magazines, false);
        var rw = Carried(c, id);
        Assert.Equal((magazine, reserve), (rw.curAmmo, rw.curCarrying));
        Assert.True(m.HaveWeapon(id, out int ammo));
        Assert.Equal(slotRounds, ammo);
        // The last argument of TakeWeapon was false, so the fists must still be in hand.
        Assert.Equal(WeaponCatalog.FistsId, c.states.curWeapon!.w_actual.id);
    }

    [Fact]
    public void HaveWeapon_and_bad_grants_own_nothing()
    {
        using var world = new TestWorld();
        var c = Started(world);
        var m = c.manager!;
        // 7 is not in the catalogue, while the pistol is but is not owned. Both give false and set
        // the ammunition to zero.
        Assert.False(m.HaveWeapon(7, out int ammo));
        Assert.Equal(0, ammo);
        Assert.False(m.HaveWeapon(WeaponCatalog.PistolId, out ammo));
        Assert.Equal(0, ammo);
        // An unknown id, a count of zero and a negative count are ignored without an exception.
        // They ask for a switch too, so a grant that slipped through would also show in the hand.
        m.TakeWeapon(7, 2, true, true);
        m.TakeWeapon(WeaponCatalog.PistolId, 0, true, true);
        m.TakeWeapon(WeaponCatalog.PistolId, -5, false, true);
        Assert.False(m.HaveWeapon(WeaponCatalog.PistolId, out _));
        Assert.Equal(WeaponCatalog.FistsId, c.states.curWeapon!.w_actual.id);

        // A weapon picked up in the world: one magazine, then one more in reserve.
        var uzi = WeaponCatalog.Create(WeaponCatalog.UziId);
        m.TakeWeapon(uzi);
        m.TakeWeapon(uzi);
        Assert.Equal((32, 32), (Carried(c, 3).curAmmo, Carried(c, 3).curCarrying));
        Assert.True(m.HaveWeapon(3, out ammo));
        Assert.Equal(64, ammo);
    }

    [Fact]
    public void A_grant_at_start_equips_the_weapon_and_the_combat_report_shows_it()
    {
        using var world = new TestWorld();
        var c = Started(world);
        c.manager!.TakeWeapon(WeaponCatalog.M16Id, magazine: 2, isMagazine: true, switchWeapon: true);
        // Lets the change of weapon finish, so that isInteracting is clear again before the shot.
        world.RunSeconds(0.4f);
        var s = c.states;
        Assert.Equal(WeaponCatalog.M16Id, s.curWeapon!.w_actual.id);
        Assert.True(s.curWeapon.m_instance!.activeSelf);
        Assert.False(s.states.isInteracting);
        Assert.Equal((30, 30), (s.curWeapon.curAmmo, s.curWeapon.curCarrying));

        // The time lies five seconds ahead of the clock, which keeps the fire rate out of the way.
        // One shot takes the magazine from 30 to 29 and leaves the reserve at 30.
        Assert.True(s.ShootWeapon(GameTime.realtimeSinceStartup + 5.0));
        var combat = RunReport.Build(new RunReport.Stats())["combat"]!.AsObject();
        Assert.Equal(10, (int)combat["weaponId"]!);
        Assert.Equal(29, (int)combat["curAmmo"]!);
        Assert.Equal(30, (int)combat["carryingAmmo"]!);
        Assert.Equal(1, (int)combat["shotsFired"]!);
    }

    [Fact]
    public void Weapons_saved_are_loaded_back_and_a_mission_snapshot_has_keys_of_its_own()
    {
        using var world = new TestWorld();
        var c = Started(world);
        var m = c.manager!;
        m.TakeWeapon(WeaponCatalog.ShotgunId, 2, true, false);
        // Two magazines give 8 loaded and 8 in reserve. With 3 left in the magazine the sum is 11,
        // and that sum is what gets saved.
        Carried(c, 5).curAmmo = 3;
        m.SaveWeapons();
        Assert.Equal(1, PreferenceStore.GetInt("Weap5"));
        Assert.Equal(11, PreferenceStore.GetInt("Ammo5"));
        Assert.Equal(0, PreferenceStore.GetInt("Weap1"));
        // The snapshot goes to keys starting with M_, beside the normal save.
        m.SaveWeapons(mission: true);
        Assert.Equal(11, PreferenceStore.GetInt("M_Ammo5"));

        // More bought after the snapshot; refusing the mission brings the snapshot back.
        m.TakeWeapon(WeaponCatalog.PistolId, 1, true, false);
        m.TakeWeapon(WeaponCatalog.ShotgunId, 1, true, false);
        m.Init(false, mission: true);
        Assert.False(m.HaveWeapon(WeaponCatalog.PistolId, out _));
        Assert.True(m.HaveWeapon(WeaponCatalog.ShotgunId, out int ammo));
        Assert.Equal(11, ammo);
        // Just the sum of 11 is stored, so loading deals it out afresh: a full magazine of 8 and 3
        // in reserve, not the 3 and 8 held when saving.
        Assert.Equal((8, 3), (Carried(c, 5).curAmmo, Carried(c, 5).curCarrying));

        PlayerManager.ClearSavedWeapons();
        m.Init(false, false);
        Assert.False(m.HaveWeapon(WeaponCatalog.ShotgunId, out _));
    }

    [Fact]
    public void A_weapon_given_for_a_sequence_is_the_only_one_besides_the_fists()
    {
        using var world = new TestWorld();
        var c = Started(world);
        var m = c.manager!;
        m.TakeWeapon(WeaponCatalog.PistolId, 1, true, true);
        // The save must come before GiveWeaponForTime, because the load at the end takes the
        // pistol from it.
        m.SaveWeapons();
        world.RunSeconds(0.4f);
        m.GiveWeaponForTime(WeaponCatalog.RpgId, 3);
        var s = c.states;
        Assert.Equal(WeaponCatalog.FistsId, s.curWeapon!.w_actual.id);
        // The 3 given go to the reserve, on top of the one round already loaded.
        Assert.Equal((1, 3), (Carried(c, 18).curAmmo, Carried(c, 18).curCarrying));
        world.RunSeconds(0.4f);
        // Cycling goes from the fists to the rocket launcher and back, passing over the pistol
        // bought earlier. Each change is given 0.4 s to finish before the next one.
        s.EquipNextRuntimeWeapon();
        Assert.Equal(WeaponCatalog.RpgId, s.curWeapon.w_actual.id);
        world.RunSeconds(0.4f);
        s.EquipNextRuntimeWeapon();
        Assert.Equal(WeaponCatalog.FistsId, s.curWeapon.w_actual.id);
        Assert.False(s.EquipOwnedRuntimeWeapon(WeaponCatalog.PistolId));

        // The sequence ends with the next load: the saved pistol is back.
        m.Init(false, false);
        Assert.True(m.Owns(WeaponCatalog.PistolId));
        Assert.False(m.Owns(WeaponCatalog.RpgId));
    }
}
