/*
 * Checks the weapon definitions one by one, then as a set, and then as characters carry them. The
 * theory creates a weapon from its id and looks at its figures, recoil, sounds and model. The
 * other tests compare the catalogue with itself and with the runtime weapons built for a player
 * and an AI. WeaponCatalog.Ids gives the expected order, so a change there reaches several of
 * these checks.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Combat.Weapons;

public class WeaponCatalogTests
{
    /// <summary>
    /// The ids have gaps, for example from 6 to 10, so an id must not be used as a position in a
    /// list. A new weapon needs a row here to be covered by the theory.
    /// </summary>
    public static TheoryData<int, string, WeaponType> Entries => new()
    {
        { 0, "fists", WeaponType.melee }, { 1, "pistol", WeaponType.pistol }, { 2, "revolver", WeaponType.pistol },
        { 3, "uzi", WeaponType.rifle }, { 4, "scorp", WeaponType.rifle }, { 5, "shotgun", WeaponType.rifle },
        { 6, "apc9", WeaponType.rifle }, { 10, "m16", WeaponType.rifle }, { 11, "ak47", WeaponType.rifle },
        { 15, "sniper", WeaponType.rifle }, { 17, "granede", WeaponType.pistol }, { 18, "rpg", WeaponType.rocket },
        { 19, "flame", WeaponType.flame }, { 20, "minigun", WeaponType.minigun },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_entry_has_its_name_type_flags_model_and_sounds(int id, string name, WeaponType type)
    {
        using var world = new TestWorld();
        var w = WeaponCatalog.Create(id);
        Assert.Equal((id, name, type), (w.id, w.name, w.weaponType));
        // The special cases are tied to ids: 17 and 18 set useGren, 15 has the scope, and 5 fires
        // eight bullets where the others fire one.
        Assert.Equal(id is 17 or 18, w.useGren);
        Assert.Equal(id == 15, w.scope);
        Assert.Equal(id == 5 ? 8 : 1, w.bulletAmount);
        Assert.True(w.magazineAmmo > 0 && w.maxAmmo >= 0 && w.fireRate > 0f && w.range > 0f && w.damage > 0f);
        // Recoil has to start and end at zero, to four decimals, or the weapon would not come back
        // to rest after the kick.
        foreach (var curve in new[] { w.recoilY, w.recoilZ })
        {
            Assert.Equal(0f, curve.Evaluate(0f), 4);
            Assert.Equal(0f, curve.Evaluate(1f), 4);
        }
        // The fists have no model, so the test ends here for id 0, before the sound and model
        // checks.
        if (id == 0)
        {
            Assert.Null(w.modelPrefab);
            return;
        }
        Assert.NotEmpty(w.audio.firing.clips);
        Assert.NotEmpty(w.audio.reload.clips);
        Assert.NotEmpty(w.audio.empty.clips);
        var model = w.modelPrefab!.Instantiate();
        // The body must be the first child, because the scope test below reaches a weapon's parts
        // through GetChild(0).
        Assert.Equal("body", model.transform.GetChild(0).name);
        Assert.NotNull(model.transform.Find("muzzle"));
        var hook = model.GetComponent<WeaponHook>()!;
        // The hook has to point at the model's own grip, the very same transform and not one like
        // it.
        Assert.Same(model.transform.Find("grip"), hook.leftHandIK);
        Assert.Equal(id == 20, model.GetComponent<MinigunSound>() is not null);
    }

    [Fact]
    public void The_catalogue_is_in_id_order_and_its_weapons_differ()
    {
        var all = WeaponCatalog.CreateResources().all_weapons;
        Assert.Equal(WeaponCatalog.Ids, all.Select(w => w.id));
        // Two weapons may agree in some of these four figures but not in all of them at once.
        Assert.Equal(all.Count, all.Select(w => (w.damage, w.fireRate, w.magazineAmmo, w.spread)).Distinct().Count());
        // Each kind sounds like itself: no two weapons share a firing clip.
        var clips = all.SelectMany(w => w.audio.firing.clips).ToList();
        Assert.Equal(clips.Count, clips.Distinct().Count());
        Assert.Equal([WeaponCatalog.FistsId, WeaponCatalog.PistolId], WeaponCatalog.CreateAIResources().all_weapons.Select(w => w.id));
        // 7 lies in the gap between 6 and 10, and an unknown id throws instead of giving a default
        // weapon.
        Assert.Throws<ArgumentOutOfRangeException>(() => WeaponCatalog.Create(7));
    }

    [Fact]
    public void The_player_carries_the_whole_catalogue_the_AI_the_fists_and_pistol_and_the_sniper_scope_hides_by_layer()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var player = TestCharacter.Player(Vector3.Zero);
        var ai = TestCharacter.AI(new Vector3(5f, 0f, 0f), WeaponCatalog.PistolId);
        world.Step(2);
        Assert.Equal(WeaponCatalog.Ids, player.states.runtime!.runtime_weapons.Select(r => r.w_actual.id));
        Assert.Equal([0, 1], ai.states.runtime!.runtime_weapons.Select(r => r.w_actual.id));

        var sniper = player.states.runtime.runtime_weapons.Single(r => r.w_actual.id == WeaponCatalog.SniperId).m_instance!;
        var parts = sniper.transform.GetChild(0).Children.ToList();
        // The count comes first because Assert.All passes on an empty list, which would hide a
        // scope without parts.
        Assert.Equal(2, parts.Count);
        Assert.All(parts, p => Assert.Equal(Layers.ScopeParts, p.gameObject.layer));
        var pistol = player.states.runtime.runtime_weapons[1].m_instance!;
        Assert.All(pistol.transform.GetChild(0).Children, p => Assert.NotEqual(Layers.ScopeParts, p.gameObject.layer));
    }
}
