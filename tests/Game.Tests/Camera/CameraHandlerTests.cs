/*
 * Tests the hero camera from scripted input to the resulting rig. A test opens a TestWorld, builds
 * a HeroFixture, feeds input with Input.ApplyScripted, steps, and reads the angles, the rig's
 * transforms or the camera itself. A scripted value holds over the following steps until it is set
 * again, hence the resets to 0. Time scale, fog, pause and the obstacle switch are static and
 * shared with other systems, so several tests check that the camera hands them back properly.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.HeroCamera;

public class CameraHandlerTests
{
    /// <summary>
    /// Wrapped to a signed angle, so a turn of -60° reads -60 and not 300.
    /// </summary>
    private static float Yaw(Transform t) => Mathf.WrapAngle(Quat.ToEuler(t.rotation).Y);

    [Theory]
    [InlineData(1, 50f, 35f)]       // mouse down: look down to the limit
    [InlineData(17, 50f, 20f)]      // grenade
    [InlineData(18, 50f, 20f)]      // rocket launcher
    [InlineData(1, -50f, -35f)]     // mouse up
    [InlineData(17, -50f, -35f)]
    public void Pitch_is_clamped_and_held_higher_with_a_grenade_or_rocket_launcher(int weaponId, float pixelsPerFrame, float expected)
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        // The weapon id alone selects the limit: 17 and 18 stop the downward look at 20° instead
        // of 35°. The upward limit stays at -35°.
        f.states.curWeapon = new RuntimeWeapon { w_actual = new Weapon { id = weaponId } };
        Input.ApplyScripted("MouseY", pixelsPerFrame);
        // Sixty frames of 50 pixels add up to 3,000, far past either limit, so the result is the
        // limit itself.
        world.Step(60);
        Assert.Equal(expected, f.cam.TiltAngle, 3);
        // The limited angle must also reach the pivot. Wrapping makes an upward look read -35 and
        // not 325.
        Assert.Equal(expected, Mathf.WrapAngle(Quat.ToEuler(f.cam.pivot!.localRotation).X), 1);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]   // most frames run no physics step
    public void A_thousand_pixels_of_mouse_turn_about_half_a_circle_at_any_frame_rate(float fps)
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        float before = f.cam.LookAngle;
        // Half a second of frames: 15 at 30 fps, 72 at 144 fps. The 1,000 pixels are shared among
        // them, about 67 or 14 each, so the total is equal and input lost or counted twice between
        // physics steps would show.
        int frames = (int)(fps / 2);
        Input.ApplyScripted("MouseX", 1000f / frames);
        world.Step(frames, 1f / fps);
        Input.ApplyScripted("MouseX", 0f);
        world.Step((int)fps, 1f / fps);   // the smoothing settles
        // LookAngle may pass 360 and start again: from 350 to 170 is -180, which Repeat turns into
        // 180.
        float turned = Mathf.Repeat(f.cam.LookAngle - before, 360f);
        Assert.InRange(turned, 175f, 193f);
        Assert.Equal(f.cam.LookAngle, Mathf.Repeat(Quat.ToEuler(f.cam.transform.rotation).Y, 360f), 2);
    }

    [Fact]
    public void A_free_cursor_moves_over_the_interface_without_turning_the_view()
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        Input.cursorLocked = false;
        float before = f.cam.LookAngle;
        // Over 30 frames this is 1,200 pixels, more than half a circle if the cursor were locked.
        Input.ApplyScripted("MouseX", 40f);
        world.Step(30);
        Assert.Equal(before, f.cam.LookAngle, 3);
    }

    [Fact]
    public void Looking_around_while_the_game_is_paused_does_not_turn_the_view_when_it_resumes()
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        float before = f.cam.LookAngle;
        PauseService.Pause(PauseReason.PauseMenu);
        Input.ApplyScripted("MouseX", 40f);
        world.Step(30);
        // The mouse stops before the game resumes, so any turn after that could come only from
        // movement saved up during the pause.
        Input.ApplyScripted("MouseX", 0f);
        PauseService.Resume(PauseReason.PauseMenu);
        world.Step(60);
        Assert.Equal(before, f.cam.LookAngle, 3);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Held { Nothing, Keyboard, Mouse, RightButton }

    [Theory]
    [InlineData(Held.Nothing, true)]
    [InlineData(Held.Keyboard, false)]
    [InlineData(Held.Mouse, false)]
    [InlineData(Held.RightButton, false)]
    public void The_view_swings_behind_the_character_only_after_two_seconds_without_any_input(Held held, bool recentres)
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        // The character faces 90° and the view 0°, so re-centring shows as a yaw going from 0 to
        // 90.
        f.player.transform.rotation = Quat.Euler(0, 90, 0);
        f.cam.LookAngle = 0f;
        switch (held)
        {
            case Held.Keyboard: Input.ApplyScripted("Key:W", 1f); break;
            // So small that it hardly turns the view: at about 180° per 1,000 pixels, four seconds
            // of it give less than 1°. It still counts as input and must hold back the
            // re-centring.
            case Held.Mouse: Input.ApplyScripted("MouseX", 0.02f); break;
            case Held.RightButton: Input.ApplyScripted("Mouse:1", 1f); break;
        }
        // Stops just short of the two seconds; the next run passes them and leaves nearly two
        // seconds for the swing.
        world.RunSeconds(1.95f);
        Assert.True(MathF.Abs(Yaw(f.cam.transform)) < 1f, $"turned early: {Yaw(f.cam.transform)}");
        world.RunSeconds(2f);
        if (recentres) Assert.True(MathF.Abs(Yaw(f.cam.transform) - 90f) < 3f, $"not behind the character: {Yaw(f.cam.transform)}");
        else Assert.True(MathF.Abs(Yaw(f.cam.transform)) < 2f, $"re-centred while {held} went on: {Yaw(f.cam.transform)}");
    }

    public enum Blocker { None, Wall, FarWall, OwnPart, Trigger, Vehicle, Character }

    [Theory]
    [InlineData(Blocker.None, 0f)]
    [InlineData(Blocker.Wall, 1.6f)]        // camera to where the cast from the head meets the wall
    [InlineData(Blocker.FarWall, 4f)]       // would need 7 units: capped
    [InlineData(Blocker.OwnPart, 0f)]
    [InlineData(Blocker.Trigger, 0f)]
    [InlineData(Blocker.Vehicle, 1.6f)]
    [InlineData(Blocker.Character, 0f)]     // only the world and vehicles block the view
    public void A_wall_between_camera_and_head_pulls_the_camera_in_by_at_most_four_units(Blocker blocker, float pull)
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        float wallZ = -1.5f;
        if (blocker == Blocker.FarWall)
        {
            // Sets the camera 8 units back with the wall 1 unit behind the character, so clearing
            // it would take 7, more than the cap of 4.
            f.cam.values.normalZ = -8f;
            wallZ = -1f;
        }
        if (blocker != Blocker.None)
        {
            // The own part gets the world layer like an ordinary wall, so what exempts it is being
            // a child of the player. In the same way the trigger differs from the wall just by
            // isTrigger.
            var wall = GameObject.Create("Wall", blocker == Blocker.OwnPart ? f.player.transform : null, new Vector3(0, 1.5f, wallZ));
            wall.layer = blocker switch { Blocker.Vehicle => Layers.Vehicles, Blocker.Character => Layers.Characters, _ => Layers.World };
            wall.AddComponent<BoxCollider>(b => { b.size = new Vector3(6, 4, 0.2f); b.isTrigger = blocker == Blocker.Trigger; });
        }
        world.RunSeconds(2f);
        Assert.Equal(pull, f.cam.camObst!.localPosition.Z, 1);
        // The capped case is left out because the camera does stay behind that wall: -8 plus 4 is
        // -4, beyond -1.
        if (pull > 0f && blocker != Blocker.FarWall)
            Assert.True(f.cam.mainCamera!.transform.position.Z > wallZ, "the camera stays behind the wall");

        // The wall is still there, so the offset must go back to zero because of the switch alone.
        GameManager.canCheckObstcl = false;
        world.RunSeconds(1f);
        Assert.True(f.cam.camObst.localPosition.Length() < 1e-3f);
    }

    [Fact]
    public void The_scope_overlay_replaces_crosshair_and_buttons_only_once_the_view_has_nearly_closed_in()
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        var crouch = new GameObject("Crouch");
        var sprint = new GameObject("Sprint");
        f.cam.crouchBut = crouch;
        f.cam.sprintBut = sprint;
        var cam = f.cam.mainCamera!;
        var v = f.cam.values;
        world.Step();
        f.cam.isScope.value = true;
        int frames = 0;
        // Until the overlay appears, each frame must show the complete normal view. The count
        // equals the steps taken; if the overlay never came it would end at 301 and fail the range
        // below.
        while (!f.cam.scopeImage!.activeSelf && frames++ < 300)
        {
            Assert.True(f.cam.crosshair!.activeSelf && crouch.activeSelf && sprint.activeSelf);
            Assert.Equal(f.cam.normalMask, cam.cullingMask);
            world.Step();
        }
        // At least two steps proves that the overlay waits for the zoom and does not appear with
        // the flag.
        Assert.InRange(frames, 2, 120);
        // The switch happens within 2° of the final field of view.
        Assert.InRange(cam.fieldOfView, v.scopeFOV, v.scopeFOV + 2f);
        Assert.False(f.cam.crosshair!.activeSelf || crouch.activeSelf || sprint.activeSelf);
        Assert.Equal(f.cam.scopeMask, cam.cullingMask);

        f.cam.isScope.value = false;
        // Leaving is quicker than entering: the normal view is back within two steps.
        world.Step(2);
        Assert.False(f.cam.scopeImage.activeSelf);
        Assert.True(f.cam.crosshair.activeSelf && crouch.activeSelf && sprint.activeSelf);
        Assert.Equal(f.cam.normalMask, cam.cullingMask);
    }

    [Fact]
    public void Going_under_water_swaps_in_the_water_fog_and_coming_up_restores_the_scene_fog()
    {
        using var world = new TestWorld();
        // Scene values unlike the water's, set before the camera exists, so that the restored fog
        // can be told from the water fog.
        RenderSettings.fog = false;
        RenderSettings.fogColor = new Color(0.7f, 0.8f, 0.9f);
        RenderSettings.fogDensity = 0.002f;
        var f = new HeroFixture();
        world.RunSeconds(0.5f);
        Assert.False(f.cam.isUnderwater);

        f.player.transform.position = new Vector3(0, -4f, 0);   // camera about 2.4 under the surface
        world.RunSeconds(1f);
        Assert.True(f.cam.isUnderwater && RenderSettings.fog);
        Assert.Equal(f.cam.underwaterFogColor, RenderSettings.fogColor);
        RenderSettings.fogDensity = 0.05f;                       // changed by someone else while under
        world.RunSeconds(0.5f);
        Assert.Equal(0.05f, RenderSettings.fogDensity);          // only a change of state touches the fog

        f.player.transform.position = Vector3.Zero;
        world.RunSeconds(1f);
        Assert.False(f.cam.isUnderwater || RenderSettings.fog);
        Assert.Equal(new Color(0.7f, 0.8f, 0.9f), RenderSettings.fogColor);
        // The value from before the dive comes back, not the 0.05 written while under water.
        Assert.Equal(0.002f, RenderSettings.fogDensity);
    }

    [Fact]
    public void The_target_view_slows_the_game_for_its_real_seconds_and_never_resumes_behind_a_pause()
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        var point = GameObject.Create("Blast", null, new Vector3(20, 0, 20)).transform;
        // A zero duration must leave the time scale alone, since no countdown would follow to
        // restore it.
        f.cam.TargetCamera(point, 0f);                            // no time: nothing to wind down later
        Assert.Equal(1f, GameTime.timeScale);

        f.cam.TargetCamera(point, 1f);
        Assert.Equal(0.3f, GameTime.timeScale);
        Assert.False(GameManager.canCheckObstcl);
        world.Step(30);
        Assert.True(Vector3.Distance(f.cam.transform.position, point.position) < 0.5f);
        PauseService.Pause(PauseReason.PauseMenu);
        // Together with the 30 steps before, this makes 70 frames, over one second at 60 fps. The
        // view's clock therefore runs in real time, even while the game stands still.
        world.Step(40);                                           // the view ran out while paused
        Assert.Equal(0f, f.cam.t);
        // The end of the view must not set the time scale while the pause still holds it at 0.
        Assert.Equal(0f, GameTime.timeScale);
        PauseService.Resume(PauseReason.PauseMenu);
        // Resuming gives normal speed and not the 0.3 in force when the pause began, as the view
        // has ended since.
        Assert.Equal(1f, GameTime.timeScale);
        // The obstacle check stays off for a moment after the view ends and is back within 0.6 s.
        Assert.False(GameManager.canCheckObstcl);
        world.RunSeconds(0.6f);
        Assert.True(GameManager.canCheckObstcl);
    }

    [Fact]
    public void The_death_view_frames_the_body_after_half_a_second_and_a_respawn_before_then_cancels_it()
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        f.cam.DeathCamera(3.2f);
        world.RunSeconds(0.2f);
        // Comes 0.2 s into the half-second delay, so the pending death view must be dropped. The
        // next second runs past the moment at which it would have started.
        f.cam.ReInit();
        world.RunSeconds(1f);
        Assert.False(f.cam.dead);

        f.cam.DeathCamera(3.2f);
        world.RunSeconds(0.6f);
        Assert.True(f.cam.dead);
        Assert.False(f.cam.crosshair!.activeSelf);
        // The argument 3.2 becomes the distance behind the body; the height is 2.5.
        Assert.Equal(new Vector3(0, 2.5f, -3.2f), f.cam.camTrans!.localPosition);
        float yaw = Yaw(f.cam.transform);
        world.RunSeconds(2f);
        // Between 3° and 8° in two seconds, or 1.5° to 4° a second.
        Assert.InRange(Yaw(f.cam.transform) - yaw, 3f, 8f);      // a slow orbit

        // The checks that follow run without a step, so ReInit must restore the view by itself.
        f.cam.ReInit();
        Assert.False(f.cam.dead);
        Assert.True(f.cam.crosshair.activeSelf);
        Assert.Equal(new Vector3(0, 0, -2.5f), f.cam.camTrans.localPosition);
    }

    [Fact]
    public void Init_starts_behind_the_character_with_the_stored_sensitivity_and_shares_the_player_flags()
    {
        using var world = new TestWorld();
        // Stored before the fixture is built, because the camera reads its sensitivity during
        // set-up. NaN is not usable as a speed and gives the default.
        PreferenceStore.SetFloat(CameraHandler.sensitivityKey, float.NaN);
        var f = new HeroFixture();
        Assert.Equal(CameraHandler.defaultSensitivity, f.cam.rotateSpeed);

        PreferenceStore.SetFloat(CameraHandler.sensitivityKey, 0.05f);
        f.player.transform.SetPositionAndRotation(new Vector3(10, 0, 5), Quat.Euler(0, -60, 0));
        f.input.p_references = new PlayerReferences();
        // A second Init must place the camera at once; no step runs before the position is read,
        // so smoothing cannot help.
        f.cam.Init(f.input);
        Assert.Equal(0.05f, f.cam.rotateSpeed);
        Assert.Equal(new Vector3(10, 0, 5), f.cam.transform.position);
        Assert.Equal(-60f, Yaw(f.cam.transform), 2);
        // Checks for the same object, not an equal value: when one side changes the flag, the
        // other sees it without copying.
        Assert.Same(f.input.p_references.isAiming, f.cam.isAiming);
        Assert.Same(f.input.p_references.isScope, f.cam.isScope);
    }
}

/// <summary>
/// Checks that the shoulder view needs both the aim button and the aiming flag. The button is held
/// in both cases, so the flag alone decides between aimX and normalX.
/// </summary>
public class CameraAimZoomTests
{
    [Theory]
    [InlineData(true, true)]    // aiming: the shoulder view
    [InlineData(false, false)]  // the button held while sprinting, not aiming: the view stays out
    public void The_aim_button_pulls_the_view_to_the_shoulder_only_while_the_hero_aims(bool aiming, bool pulled)
    {
        using var world = new TestWorld();
        var f = new HeroFixture();
        var v = f.cam.values;
        world.Step();
        Input.ApplyScripted("Zoom", 1f);
        f.cam.isAiming.value = aiming;
        world.Step(90);
        // Released for cleanliness of the input; no step follows, so the pivot is still where it
        // was with the button held.
        Input.ApplyScripted("Zoom", 0f);
        // Compared without its sign, so the check does not depend on which shoulder the view sits
        // over.
        float x = MathF.Abs(f.cam.pivot!.localPosition.X);
        Assert.Equal(pulled ? MathF.Abs(v.aimX) : MathF.Abs(v.normalX), x, 2);
    }
}
