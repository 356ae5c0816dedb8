/*
 * Checks how a character moves: speed in each mode, facing, the crouched capsule, the sprint meter
 * and the timing of footsteps. Players are driven through scripted input, which passes through
 * InputHandler to StatesManager, while AI characters get a TestDriver that writes the move and
 * ticks them every frame. Scripted values stay in force until they are set again, so a held axis
 * lasts across many steps. Distances are compared with speed times time, measured from a position
 * taken after the character has settled.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Tests.Player;

public class LocomotionTests
{
    /// <summary>
    /// A name that the input refuses fails the test at once with that name as the message, instead
    /// of showing up later as a character that does not move.
    /// </summary>
    private static void Hold(string name, float value) => Assert.True(Input.SetScripted(name, value), name);

    /// <summary>
    /// One frame down and one frame up, so the game sees a complete press and a later one counts as
    /// new.
    /// </summary>
    private static void Press(TestWorld world, string name)
    {
        Hold(name, 1f);
        world.Step();
        Hold(name, 0f);
        world.Step();
    }

    /// <summary>
    /// Expected distances are three seconds of speed: 4 u/s walking gives 12, 6 sprinting gives 18,
    /// and 2 crouching or aiming gives 6. Half a stick halves the walk, whereas a tenth of it while
    /// aiming still gives the full 6.
    /// </summary>
    [Theory]
    [InlineData("walk", 0f, 1f, 12f)]
    [InlineData("half stick", 0f, 0.5f, 6f)]
    [InlineData("sprint", 0f, 1f, 18f)]
    [InlineData("crouch", 0f, 1f, 6f)]
    // Strafing while aiming goes at the aim speed whatever the deflection.
    [InlineData("aim", 0.1f, 0f, 6f)]
    [InlineData("aim", 1f, 0f, 6f)]
    public void The_player_covers_its_speed_times_three_seconds(string mode, float horizontal, float vertical, float expected)
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        world.Step(30);
        // The modes are entered by key or mouse button rather than by action name, so the bindings
        // are tested too. Nothing releases them during the run.
        if (mode == "crouch") Assert.True(Input.ApplyScripted("Key:C", 1f));
        if (mode == "sprint") Assert.True(Input.ApplyScripted("Key:LeftShift", 1f));
        if (mode == "aim") Assert.True(Input.ApplyScripted("Mouse:1", 1f));
        var start = c.position;
        Hold("Horizontal", horizontal);
        Hold("Vertical", vertical);
        world.RunSeconds(3f);

        Assert.Equal(expected, TestCharacter.Horizontal(c.position, start), expected * 0.05f);
        // Each flag must be on in its own mode and off in the others, so a mode that leaks into
        // another fails here.
        Assert.Equal(mode == "crouch", c.states.states.isCrouching);
        Assert.Equal(mode == "sprint", c.states.states.isRunning);
        Assert.Equal(mode == "aim", c.states.states.isAiming);
        // Walking on the ground is what the report counts.
        Assert.Equal(TestCharacter.Horizontal(c.position, start), c.states.distanceWalked, 0.3f);
        if (mode == "aim")
        {
            // Strafing sideways: still facing ahead, moved to the right.
            Assert.True(c.position.X - start.X > expected * 0.9f);
            Assert.True(Vector3.Dot(c.go.transform.forward, Vector3.UnitZ) > 0.99f);
        }
    }

    [Fact]
    public void An_AI_driver_writing_a_move_amount_of_1_1_moves_ten_percent_faster()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var normal = TestCharacter.AI(Vector3.Zero);
        // Five units to the side, and both walk along Z, so they cannot get in each other's way.
        var faster = TestCharacter.AI(new Vector3(5f, 0f, 0f));
        world.Step(10);
        var starts = (normal.position, faster.position);
        normal.go.AddComponent<TestDriver>(d => { d.states = normal.states; d.moveAmount = 1f; });
        faster.go.AddComponent<TestDriver>(d => { d.states = faster.states; d.moveAmount = 1.1f; });
        world.RunSeconds(2f);
        float a = TestCharacter.Horizontal(normal.position, starts.Item1), b = TestCharacter.Horizontal(faster.position, starts.Item2);
        Assert.Equal(8f, a, 0.4f);
        // Both run through the same frames, so the time spent getting up to speed largely cancels
        // out in the ratio. A move amount cut to 1 would give 1.0 here.
        Assert.Equal(1.1f, b / a, 0.01f);
    }

    [Fact]
    public void Without_input_the_character_keeps_facing_where_it_faced_and_a_hook_on_the_model_is_initialised()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        c.go.transform.rotation = Quat.Euler(0f, 70f, 0f);
        // Added before the first frame, so it is already there when the input starts the
        // character; start-up has to take this one over.
        var hook = c.anim.gameObject.AddComponent<AnimatorHook>();
        world.RunSeconds(1f);
        Assert.Equal(70f, c.go.transform.eulerAngles.Y, 0.5f);
        // A hook placed on the model in advance is the character's, and initialised.
        Assert.Same(hook, c.states.a_hook);
        Assert.Same(c.states, hook.states);
        Assert.True(c.body.velocity.Flat().Length() < 0.01f);
    }

    [Fact]
    public void Crouching_changes_the_capsule_once_per_change_and_a_respawn_stands_it_up()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        world.Step(5);
        Assert.Equal(1.8f, c.capsule.height);

        Press(world, "Crouch");
        Assert.True(c.states.states.isCrouching);
        Assert.Equal(1.2f, c.capsule.height);
        // The centre is half the height in both postures, 0.6 of 1.2 and 0.9 of 1.8, which keeps
        // the bottom of the capsule at the feet.
        Assert.Equal(new Vector3(0f, 0.6f, 0f), c.capsule.center);
        // Not applied again while the posture holds.
        c.capsule.height = 1.3f;
        world.Step(20);
        Assert.Equal(1.3f, c.capsule.height);
        // Puts the true crouched height back, so the restart below begins from a real crouch and
        // not from the marker value.
        c.capsule.height = 1.2f;

        // A respawn while crouched: start-up must not take the crouched shape as the standing one.
        c.states.Init();
        c.input!.ReInit();
        world.Step(2);
        Assert.False(c.states.states.isCrouching);
        Assert.Equal(1.8f, c.capsule.height);
        Assert.Equal(new Vector3(0f, 0.9f, 0f), c.capsule.center);
    }

    [Fact]
    public void Sprint_needs_movement_drains_the_meter_and_stops_when_it_is_empty()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        world.Step(5);
        var meter = c.manager!.sprintUI;
        Assert.Equal(1f, meter.sliderSp!.value);

        // Run is held from here to the end. Standing still it must neither start a sprint nor use
        // the meter.
        Hold("Run", 1f);
        world.RunSeconds(1f);
        Assert.False(c.states.states.isRunning);
        Assert.Equal(1f, meter.sliderSp.value);

        Hold("Vertical", 1f);
        world.RunSeconds(1f);
        Assert.True(c.states.states.isRunning);
        Assert.Equal(0.7f, meter.sliderSp.value, 0.02f);

        // 1.0 of stamina lasts 3.3 s; then walking until the meter is full again.
        world.RunSeconds(2.5f);
        // One second used 0.3, so the meter is empty after about 3.3 s, and 3.5 s have passed by
        // now.
        Assert.False(meter.canSp);
        Assert.False(c.states.states.isRunning);
        world.RunSeconds(9f);
        // An empty meter bars sprinting until it is full, not merely above zero. Refilling takes
        // about ten seconds: 9.2 s are not enough and 10.7 s are.
        Assert.False(meter.canSp);
        world.RunSeconds(1.5f);
        Assert.True(meter.canSp);
        Assert.True(c.states.states.isRunning);
    }

    [Fact]
    public void Footsteps_play_at_a_tenth_and_six_tenths_of_the_stride()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        world.Step(5);
        var feet = new List<float>();
        float last = c.states.lastFoot;
        Hold("Vertical", 1f);
        for (int i = 0; i < 120; i++)
        {
            world.Step();
            // A change of lastFoot is the sign that a footstep was just played; frames without one
            // are skipped.
            if (c.states.lastFoot == last) continue;
            last = c.states.lastFoot;
            // The normalised time also counts finished loops, so the whole part is removed: 1.62
            // becomes 0.62 of the stride.
            float t = c.anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
            feet.Add(t - MathF.Floor(t));
        }
        Assert.True(feet.Count >= 3, $"{feet.Count} footsteps in two strides");
        // A step is noticed on the first frame past its mark, so each window opens at the mark and
        // allows a little lateness. Two strides hold four steps, and three are enough wherever the
        // stride began.
        Assert.All(feet, p => Assert.True(p is > 0.1f and < 0.2f or > 0.6f and < 0.7f, $"footstep at {p}"));
    }
}
