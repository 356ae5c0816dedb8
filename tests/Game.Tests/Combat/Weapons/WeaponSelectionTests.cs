/*
 * Covers the ways a player picks a weapon and what the screen and sound show for it: keys, the
 * selector with its pages, the crosshair and the minigun's spin. Key tests go through Press, which
 * waits until the change of weapon is over. The selector and crosshair tests first build the
 * interface with WeaponUI.Build, then step the world where the display has to catch up with the
 * state.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Tests.Player;

namespace OutbreakCity.Game.Tests.Combat.Weapons;

public class WeaponSelectionTests
{
    private static int InHand(TestCharacter c) => c.states.curWeapon!.w_actual.id;

    private static void Press(TestWorld world, string control)
    {
        // The control is down for one step and let go before the wait, so pressing the same key
        // again counts as a new press.
        Input.ApplyScripted(control, 1f);
        world.Step();
        Input.ApplyScripted(control, 0f);
        // Past the change of weapon.
        world.RunSeconds(0.4f);
    }

    [Fact]
    public void Tab_and_the_number_keys_only_reach_owned_weapons_in_catalogue_order()
    {
        using var world = new TestWorld();
        var c = WeaponInventoryTests.Started(world);
        Press(world, "Key:Tab");
        Assert.Equal(WeaponCatalog.FistsId, InHand(c));
        Assert.False(c.states.states.isInteracting);

        // The shotgun is granted before the pistol, yet Tab reaches the pistol first: the order
        // comes from the catalogue, not from the purchases. The fourth press shows the wrap back
        // to the start.
        c.manager!.TakeWeapon(WeaponCatalog.ShotgunId, 1, true, false);
        c.manager.TakeWeapon(WeaponCatalog.PistolId, 1, true, false);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Press(world, "Key:Tab");
            seen.Add(InHand(c));
        }
        Assert.Equal([1, 5, 0, 1], seen);

        // The number keys count owned weapons, so 3 means the third one owned, the shotgun with id
        // 5. Keys 5 and 0 have no weapon behind them and leave the pistol from key 2 in hand.
        foreach (var (key, id) in new[] { ("Alpha3", 5), ("Alpha1", 0), ("Alpha2", 1), ("Alpha5", 1), ("Alpha0", 1) })
        {
            Press(world, "Key:" + key);
            Assert.Equal(id, InHand(c));
        }
    }

    [Fact]
    public void The_selector_opens_one_page_at_a_time_and_its_buttons_equip_owned_weapons_only()
    {
        using var world = new TestWorld();
        var c = WeaponInventoryTests.Started(world);
        var selector = WeaponUI.Build(c.input!, c.manager, null);
        world.Step();
        var rpgSlot = c.manager!.Slot(WeaponCatalog.RpgId)!;
        Assert.False(rpgSlot.weapUI!.activeSelf);

        selector.GetComponent<Button>()!.Click();
        Assert.True(selector.WT);
        // Heavy is called while the light page is open and has to close it, leaving index 3 as the
        // one open page.
        selector.Light();
        selector.Heavy();
        Assert.Equal([false, false, false, true], Enumerable.Range(0, 4).Select(selector.PageOpen));
        Assert.True(selector.pages[AnimationWeapon.HeavyPage]!.activeInHierarchy);
        Assert.False(selector.pages[AnimationWeapon.LightPage]!.activeInHierarchy);

        // A button of a weapon not owned does nothing, even when clicked from code.
        var rpgButton = rpgSlot.weapUI.GetComponent<WeaponUIButton>()!;
        // Clicking the WeaponUIButton directly leaves out the Button component, so the ownership
        // check has to sit in the weapon button itself. A refused click also leaves the selector
        // open.
        rpgButton.Click();
        Assert.Equal(WeaponCatalog.FistsId, InHand(c));
        Assert.True(selector.WT);

        c.manager.TakeWeapon(WeaponCatalog.RpgId, 2, true, false);
        // The button appears as soon as the weapon is granted, with no step in between.
        Assert.True(rpgSlot.weapUI.activeSelf);
        rpgSlot.weapUI.GetComponent<Button>()!.Click();
        Assert.Equal(WeaponCatalog.RpgId, InHand(c));
        Assert.False(selector.WT);
        Assert.False(selector.panel!.activeSelf);
        // The click equips and closes at once, but the icon and the text are read after a step.
        // Two magazines of one round give "1/1".
        world.Step();
        Assert.Same(WeaponModels.Icon(WeaponCatalog.RpgId), selector.curWeap!.sprite);
        Assert.Equal("1/1", selector.ammoText!.text);

        selector.ReInit();
        Assert.Same(selector.fist, selector.curWeap.sprite);
    }

    [Fact]
    public void The_crosshair_clamps_by_width_and_relaxes_while_its_picture_is_hidden()
    {
        using var world = new TestWorld();
        var c = WeaponInventoryTests.Started(world);
        var cam = CameraRig.Build();
        WeaponUI.Build(c.input!, c.manager, cam);
        var spread = c.input!.p_references!.targetSpread;
        var cross = cam.crosshair!.GetComponent<RectTransform>()!;
        world.Step();
        Assert.Equal(new Vector2(80f, 80f), cross.sizeDelta);

        // Scoped: the picture is hidden, the size still clamps and relaxes.
        cam.crosshair.SetActive(false);
        // A width of 170 is under the limit of 180, so the height of 900 is left to relax slowly
        // and is still far above 180 after one step.
        spread.value = new Vector2(170f, 900f);
        world.Step();
        Assert.True(spread.value.Y > 180f, "only the width is clamped");
        // A width of 400 is over the limit and sets off the clamp, which acts on both axes: the
        // height jumps from 20 to above 170.
        spread.value = new Vector2(400f, 20f);
        world.Step();
        Assert.True(spread.value.X <= 180f && spread.value.Y > 170f, $"{spread.value}");
        world.RunSeconds(5f);
        // The width eases back towards its resting size of 80; the 2 units of slack allow for an
        // approach that has not quite arrived.
        Assert.InRange(spread.value.X, 80f, 82f);
        cam.crosshair.SetActive(true);
        // Once shown again, the picture takes the size that went on relaxing while it was hidden.
        world.Step();
        Assert.InRange(cross.sizeDelta.X, 80f, 82f);
    }

    [Fact]
    public void The_minigun_spins_up_loops_and_spins_down_and_a_short_burst_never_loops()
    {
        using var world = new TestWorld();
        var c = WeaponInventoryTests.Started(world);
        c.manager!.TakeWeapon(WeaponCatalog.MinigunId, 500, false, true);
        world.RunSeconds(0.4f);
        var model = c.states.curWeapon!.m_instance!;
        var source = model.GetComponent<AudioSource>()!;
        // The clips are used by position: 0 spins up, 1 loops, 2 spins down.
        var clips = model.GetComponent<MinigunSound>()!.gunClips;

        Input.ApplyScripted("Mouse:0", 1f);
        // After 0.3 s the barrels are still spinning up, so letting go has to lead straight from
        // clip 0 to clip 2.
        world.RunSeconds(0.3f);
        Assert.Same(clips[0], source.clip);
        Input.ApplyScripted("Mouse:0", 0f);
        world.Step();
        Assert.Same(clips[2], source.clip);
        Assert.False(source.loop);

        Input.ApplyScripted("Mouse:0", 1f);
        world.RunSeconds(1f);
        Assert.Same(clips[1], source.clip);
        Assert.True(source.loop);
        Input.ApplyScripted("Mouse:0", 0f);
        world.Step();
        Assert.Same(clips[2], source.clip);
        // The loop flag must be cleared along with the change of clip, or the spin-down would
        // repeat without end.
        Assert.False(source.loop);
    }
}
