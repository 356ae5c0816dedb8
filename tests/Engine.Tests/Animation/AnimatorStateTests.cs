/*
 * Checks the animator's state machine: transitions and their conditions, cross-fades, parameters,
 * clocks and how it treats mistakes. Each test builds a small controller whose states mostly turn
 * the spine to a fixed yaw, so that the angle on the bone tells which state, or which mix of two,
 * is showing. The world advances in frames of 1/60 s, so durations turn into frame counts, and
 * assertions a frame or two on either side pin down when a fade ends. A layer begins in the first
 * state added to it, and the order of the AddState calls therefore matters.
 */
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class AnimatorStateTests
{
    /// <summary>
    /// Two states joined by a bool in both directions, with half-second fades. Idle holds the spine
    /// at 0° and Walk at 90°, so the yaw divided by 90 is how far the fade has come.
    /// </summary>
    private static (Animator anim, Transform spine) Locomotion(out AnimatorState idle, out AnimatorState walk)
    {
        var c = new AnimatorController("Human").AddBool("walk").AddFloat("mult", 1f);
        var layer = c.AddLayer("Base");
        idle = layer.AddState("Idle", TestRig.Yaw("idle", 0f, length: 2f));
        walk = layer.AddState("Walk", TestRig.Yaw("walk", 90f));
        idle.AddTransition(walk).If("walk").Duration(0.5f);
        walk.AddTransition(idle).IfNot("walk").Duration(0.5f);
        var go = TestRig.Build();
        var anim = TestRig.Animate(go, c);
        return (anim, anim.GetBoneTransform(HumanBone.Spine)!);
    }

    [Fact]
    public void Bool_transition_cross_fades_from_the_old_pose_to_the_new_over_its_duration()
    {
        using var world = new TestWorld();
        var (anim, spine) = Locomotion(out _, out _);
        world.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, TestRig.YawOf(spine), 2);

        anim.SetBool("walk", true);
        world.Step();
        Assert.True(anim.IsInTransition(0));
        // While a fade runs, the old state is still the current one and the target is the next.
        // They change roles only when the fade is over.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("Walk"));

        var yaws = new List<float>();
        // 32 steps outlast the 30 frames of the fade.
        for (int i = 0; i < 32; i++) { world.Step(); yaws.Add(TestRig.YawOf(spine)); }
        // The small tolerance allows for rounding in the angles; a real step back would mean that
        // the fade had restarted.
        for (int i = 1; i < yaws.Count; i++) Assert.True(yaws[i] >= yaws[i - 1] - 1e-3f, $"the fade went back at frame {i}");
        Assert.InRange(yaws[14], 40f, 50f);          // half way through 0.5 s
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        // With no fade running, the next-state info must not go on naming the state just entered.
        Assert.False(anim.GetNextAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(90f, TestRig.YawOf(spine), 1);
    }

    /// <summary>
    /// The expected value is frames / 60 × the three speeds / the 2 s length. With a multiplier of
    /// 3, for example, 1 s of play covers 3 s of clip, which is 1.5 cycles.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 60, 0.5f)]      // 1 s of a 2 s state
    [InlineData(2f, 1f, 1f, 60, 1f)]        // animator speed
    [InlineData(1f, 0.5f, 1f, 60, 0.25f)]   // state speed
    [InlineData(1f, 1f, 3f, 60, 1.5f)]      // speed parameter
    [InlineData(1f, 1f, 1f, 300, 2.5f)]     // a looping state keeps counting past 1
    public void Normalised_time_advances_with_delta_time_and_speeds(float animatorSpeed, float stateSpeed, float multiplier, int frames, float expected)
    {
        using var world = new TestWorld();
        var c = new AnimatorController("c").AddFloat("mult", 1f);
        var s = c.AddLayer("Base").AddState("Idle", TestRig.Yaw("idle", 0f, length: 2f));
        s.speed = stateSpeed;
        s.speedParameter = "mult";
        var anim = TestRig.Animate(TestRig.Build(), c);
        anim.speed = animatorSpeed;
        anim.SetFloat("mult", multiplier);
        world.Step(frames);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(expected, info.normalizedTime, 3);
        // The length stays that of the clip: speeds change how fast it is played, not the length
        // reported.
        Assert.Equal(2f, info.length);
        Assert.True(info.loop);
    }

    [Fact]
    public void Paused_game_freezes_game_time_animators_while_real_time_ones_go_on()
    {
        using var world = new TestWorld();
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Idle", TestRig.Yaw("idle", 0f));
        var game = TestRig.Animate(TestRig.Build("a"), c);
        var menu = TestRig.Animate(TestRig.Build("b"), c);
        menu.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Stops scaled time only. The menu animator, on unscaled time, still covers half of its
        // clip in 30 frames.
        GameTime.timeScale = 0f;
        world.Step(30);
        Assert.Equal(0f, game.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0.5f, menu.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        using var world = new TestWorld();
        var c = new AnimatorController("c").AddTrigger("damage");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", TestRig.Yaw("idle", 0f));
        var hit = layer.AddState("Hit", TestRig.Yaw("hit", 30f, length: 0.5f, loop: false));
        // An any-state transition can fire from Hit too, so a trigger left set would lead into Hit
        // again.
        layer.AddAnyStateTransition(hit).If("damage").Duration(0f);
        hit.AddTransition(idle).ExitTime(1f).Duration(0f);
        var anim = TestRig.Animate(TestRig.Build(), c);

        anim.SetTrigger("damage");
        // Entries are counted on the change into Hit, so the frames spent there count as one. In 2
        // s the half-second clip has time to end and return to Idle, and a trigger that was not
        // consumed would show up as a second entry.
        int entries = 0;
        bool wasHit = false;
        for (int i = 0; i < 120; i++)
        {
            world.Step();
            bool isHit = anim.GetCurrentAnimatorStateInfo(0).IsName("Hit");
            if (isHit && !wasHit) entries++;
            wasHit = isHit;
        }
        Assert.Equal(1, entries);
        Assert.False(anim.GetBool("damage"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        anim.SetTrigger("damage");
        // Cleared before a step could read it, so no transition may fire.
        anim.ResetTrigger("damage");
        world.Step(5);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Int_and_float_conditions_pick_the_transition()
    {
        using var world = new TestWorld();
        var c = new AnimatorController("c").AddInt("weaponType").AddFloat("vertical");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle");
        var rifle = layer.AddState("Rifle");
        var run = layer.AddState("Run");
        // All transitions take no time, so one step after a parameter changes the new state is
        // already the current one.
        idle.AddTransition(rifle).EqualTo("weaponType", 2).Duration(0f);
        rifle.AddTransition(idle).NotEqualTo("weaponType", 2).Duration(0f);
        idle.AddTransition(run).Greater("vertical", 0.5f).Duration(0f);
        run.AddTransition(idle).Less("vertical", 0.5f).Duration(0f);
        var anim = TestRig.Animate(TestRig.Build(), c);

        (Action set, string state)[] steps =
        [
            (() => anim.SetInteger("weaponType", 1), "Idle"),
            (() => anim.SetInteger("weaponType", 2), "Rifle"),
            (() => anim.SetInteger("weaponType", 0), "Idle"),
            (() => anim.SetFloat("vertical", 0.9f), "Run"),
            (() => anim.SetFloat("vertical", 0.1f), "Idle"),
        ];
        // The steps build on each other: each starts in the state the previous one reached, with
        // the other parameter still at its last value. Reordering them changes the expected
        // states.
        foreach (var (set, state) in steps)
        {
            set();
            world.Step();
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(state), $"expected {state}");
        }
    }

    [Fact]
    public void CrossFade_finds_the_named_state_on_its_layer_and_restarts_the_current_one()
    {
        using var world = new TestWorld();
        var c = new AnimatorController("c");
        var baseLayer = c.AddLayer("Base");
        baseLayer.AddState("Idle", TestRig.Yaw("idle", 0f, length: 2f));
        baseLayer.AddState("Run", TestRig.Yaw("run", 60f));
        // The first state has no clip and is the one the layer starts in, so nothing plays here
        // until the cross-fade below.
        c.AddLayer("Vehicle", 1f, AvatarMask.All).AddState("Empty");
        c.layers[1].AddState("Drive Car", TestRig.Yaw("drive", 10f, length: 1f, loop: false)).tag = "Seated";
        var anim = TestRig.Animate(TestRig.Build(), c);
        world.Step();

        anim.CrossFade("Run", 0.25f);                    // a quarter of Idle's 2 s
        world.Step();
        // A state also answers to its name with the layer's name in front.
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("Base.Run"));
        // CrossFade takes its duration as a share of the current state's length, here 0.25 × 2 s =
        // 30 frames. 29 have now run, and three more finish the fade.
        world.Step(28);
        Assert.True(anim.IsInTransition(0));
        world.Step(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Run"));

        anim.CrossFade("Drive Car", 0f);                // found on layer 1, switched at once
        // 1.5 s on a clip of 1 s, so its end is well behind.
        world.Step(90);
        var seated = anim.GetCurrentAnimatorStateInfo(1);
        Assert.True(seated.IsName("Drive Car") && seated.IsTag("Seated"));
        Assert.True(seated.normalizedTime >= 1f);        // a clip that does not loop still counts on
        anim.CrossFade("Drive Car", 0f);
        // Read without a step in between: fading to the state already playing, with no duration,
        // sets it back to its start at once.
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(1).normalizedTime);

        // This call takes seconds instead of a share of the length: 0.2 s are 12 frames, so the
        // fade is still on after 11 and over after 13. The last argument is the layer.
        anim.CrossFadeInFixedTime("Idle", 0.2f, 0);
        world.Step(11);
        Assert.True(anim.IsInTransition(0));
        world.Step(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Starts by hash and from the middle of the clip, and the new time can be read before the
        // next step.
        anim.Play(Animator.StringToHash("Run"), 0, 0.5f);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void A_cross_fade_interrupted_half_way_fades_on_from_the_pose_on_screen()
    {
        using var world = new TestWorld();
        var c = new AnimatorController("c");
        var layer = c.AddLayer("Base");
        layer.AddState("A", TestRig.Yaw("a", 0f));
        layer.AddState("B", TestRig.Yaw("b", 80f));
        layer.AddState("C", TestRig.Yaw("c", 40f));
        var anim = TestRig.Animate(TestRig.Build(), c);
        var spine = anim.GetBoneTransform(HumanBone.Spine)!;
        world.Step();
        anim.CrossFadeInFixedTime("B", 1f);
        // About half of the one-second fade from 0° to 80°, so the spine shows roughly 40°.
        world.Step(31);
        float shown = TestRig.YawOf(spine);
        Assert.InRange(shown, 35f, 45f);
        anim.CrossFadeInFixedTime("C", 0.5f);
        world.Step();
        // Starting the new fade from A's or B's own pose would throw the spine to about 0° or 80°.
        // It has to start from the mix that was showing.
        Assert.InRange(TestRig.YawOf(spine), shown - 2f, shown + 2f);  // no jump
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("C"));
        // With the step above, 32 frames against the 30 of the half-second fade.
        world.Step(31);
        Assert.Equal(40f, TestRig.YawOf(spine), 1);
    }

    [Fact]
    public void Damped_float_converges_on_the_target_without_overshoot()
    {
        using var world = new TestWorld();
        var c = new AnimatorController("c").AddFloat("vertical");
        c.AddLayer("Base").AddState("Idle");
        var anim = TestRig.Animate(TestRig.Build(), c);
        // Up first and then down, so that overshoot is looked for on both sides. The second round
        // starts from where the first one ended.
        foreach (float target in new[] { 1f, 0f })
        {
            float previous = anim.GetFloat("vertical");
            // 90 frames are 1.5 s, ten times the damping time, which leaves a remainder too small
            // to show in two decimals. The damping happens in SetFloat itself, so the world need
            // not step.
            for (int i = 0; i < 90; i++)
            {
                anim.SetFloat("vertical", target, 0.15f, 1f / 60f);
                float v = anim.GetFloat("vertical");
                Assert.True(target > 0 ? v >= previous && v <= target : v <= previous && v >= target, $"frame {i}: {v}");
                previous = v;
            }
            Assert.Equal(target, previous, 2);
        }
        anim.SetFloat("vertical", 0.7f, 0.15f, 0f);       // no time passed: no change
        Assert.Equal(0f, anim.GetFloat("vertical"), 2);
        anim.SetFloat("vertical", 0.7f, 0f, 1f / 60f);    // no damping: at once
        Assert.Equal(0.7f, anim.GetFloat("vertical"));
    }

    [Fact]
    public void Unknown_parameters_and_states_are_ignored_with_one_warning_each()
    {
        using var world = new TestWorld();
        using var log = new LogCapture();
        var c = new AnimatorController("c").AddFloat("vertical");
        c.AddLayer("Base").AddState("Idle");
        var anim = TestRig.Animate(TestRig.Build(), c);
        // A hash instead of a string, yet the warning expected below still has to give the
        // readable name.
        int missing = Animator.StringToHash("missing");
        // Each bad call is made three times, so that a warning repeated per call would fail the
        // checks for a single line.
        for (int i = 0; i < 3; i++)
        {
            anim.SetBool("nope", true);
            anim.SetTrigger(missing);
            anim.SetInteger("vertical", 3);                // wrong kind
            // NaN is refused and the old value kept, as the check for 0 after the loop shows. A
            // stored NaN would spread into blend weights and bones.
            anim.SetFloat("vertical", float.NaN);          // not a number
            anim.CrossFade("Nowhere", 0.1f);
            Assert.Equal(0f, anim.GetFloat("nope"));
            // An index past the last layer gives a state info that matches no name, and reading it
            // does not throw.
            Assert.False(anim.GetCurrentAnimatorStateInfo(4).IsName("Idle"));   // no layer 4
        }
        world.Step(3);
        Assert.Equal(0f, anim.GetFloat("vertical"));
        Assert.Equal(0, GameLoop.exceptionCount);
        Assert.Single(log.lines, l => l.Contains("'nope'"));
        Assert.Single(log.lines, l => l.Contains("'missing'"));
        Assert.Single(log.lines, l => l.Contains("not a Int"));
        Assert.Single(log.lines, l => l.Contains("'Nowhere'"));
        Assert.Single(log.lines, l => l.Contains("no layer 4"));

        // An animator without a controller has to accept the same calls, and a step, without an
        // exception.
        var bare = new GameObject("bare").AddComponent<Animator>();
        bare.SetBool("x", true);
        bare.CrossFade("y", 0f);
        world.Step();
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void Controller_mistakes_are_reported_when_the_controller_is_assigned()
    {
        using var world = new TestWorld();
        var go = TestRig.Build();

        var unknown = new AnimatorController("unknown");
        var l1 = unknown.AddLayer("Base");
        l1.AddState("A").AddTransition(l1.AddState("B")).If("jump");
        // The controller is checked when it is assigned, so a misspelt parameter is reported with
        // its name at set-up and not later during play.
        var e = Assert.Throws<InvalidOperationException>(() => TestRig.Animate(go, unknown));
        Assert.Contains("'jump'", e.Message);

        var always = new AnimatorController("always");
        var l2 = always.AddLayer("Base");
        // A transition with neither a condition nor an exit time is refused.
        l2.AddState("A").AddTransition(l2.AddState("B"));
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Animator>().controller = always);

        var wrongKind = new AnimatorController("kind").AddFloat("speed");
        var l3 = wrongKind.AddLayer("Base");
        // If needs a bool or a trigger; a float has to be tested with Greater or Less.
        l3.AddState("A").AddTransition(l3.AddState("B")).If("speed");
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Animator>().controller = wrongKind);

        var fine = new AnimatorController("fine");
        fine.AddLayer("Base").AddState("A");
        go.AddComponent<Animator>().controller = fine;
        // Once an animator uses a controller, its parameter list is closed, so they must all be
        // added before the assignment.
        Assert.Throws<InvalidOperationException>(() => fine.AddFloat("late"));
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_and_starts_over_when_enabled_again()
    {
        using var world = new TestWorld();
        var (anim, spine) = Locomotion(out _, out _);
        anim.SetBool("walk", true);
        world.Step(60);
        Assert.Equal(90f, TestRig.YawOf(spine), 1);

        // While disabled, the animator writes no bones, so changes made from outside, here to both
        // rotation and position, must survive the steps that follow.
        anim.enabled = false;
        spine.localRotation = Quat.Euler(0, 10, 0);        // a ragdoll moved it
        spine.localPosition += new System.Numerics.Vector3(0.3f, 0, 0);
        world.Step(5);
        Assert.Equal(10f, TestRig.YawOf(spine), 1);

        anim.enabled = true;
        // Enabling resets the parameters to their defaults, so the walk flag set earlier is gone
        // and the animator will not head back to Walk.
        Assert.False(anim.GetBool("walk"));
        // The bind position is back before any step. The clips only rotate the spine, so without
        // this restore the 0.3 shift would stay for good.
        Assert.Equal(0.15f, spine.localPosition.Y, 4);
        Assert.Equal(0f, spine.localPosition.X, 4);
        world.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, TestRig.YawOf(spine), 1);
    }
}
