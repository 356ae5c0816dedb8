using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Flow;

public class KeyBindingTests
{
    private static RebindableAction A(string id) => ControlTable.Action(id)!;
    private static string Keys(string id) => string.Join(",", KeyBindings.KeysOf(A(id)));

    [Fact]
    public void A_rebound_key_works_is_saved_and_comes_back_at_the_next_start()
    {
        string folder = Directory.CreateTempSubdirectory("oc-keys-").FullName;
        try
        {
            GameLoop.Reset();
            PreferenceStore.Open(folder);
            var r = KeyBindings.Rebind(A("reload"), Key.T);
            Assert.True(r.done);
            Assert.Equal("T", Keys("reload"));
            KeyBindings.Save();

            Input.ApplyScripted("Key:T", 1f);
            GameLoop.Step(1, 1f / 60f);
            Assert.True(Input.GetButton("Reload"));
            Input.ApplyScripted("Key:T", 0f);
            Input.ApplyScripted("Key:R", 1f);
            GameLoop.Step(1, 1f / 60f);
            Assert.False(Input.GetButton("Reload"));

            // The next start: the game's own keys until the stored ones are put back.
            PreferenceStore.Close();
            GameLoop.Reset();
            PreferenceStore.Open(folder);
            Assert.Equal("R", Keys("reload"));
            Assert.True(KeyBindings.LoadStored());
            Assert.Equal("T", Keys("reload"));
            // Moving forward is one key on foot, in the car, the helicopter and the tank.
            KeyBindings.Rebind(A("forward"), Key.I);
            foreach (var row in new[] { "Vertical", "Throttle", "HForward", "TankVer" })
                Assert.Equal(Key.I, Input.bindings.Find(b => b.name == row)!.positiveKeys[0]);
            KeyBindings.ResetToDefaults();
            Assert.Equal(("R", "W,Up", ""), (Keys("reload"), Keys("forward"), SaveKeys.Bindings.Get()));
        }
        finally
        {
            GameLoop.Reset();
            PreferenceStore.Close();
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    // action, key, what it ends with, who had the key, what that one is on now
    [InlineData("switch", Key.R, "R", "reload", "Tab")]        // a swap on foot
    [InlineData("crouch", Key.R, "R,C", "reload", "LeftControl")]
    [InlineData("horn", Key.Space, "Space", "handbrake", "H")]  // a swap in the car
    [InlineData("reload", Key.H, "H", null, null)]              // the horn is in the car: both keep H
    [InlineData("sprint", Key.W, "W", "forward", "Up")]         // W's old owner cannot take Shift (the car's boost has it): it keeps its other key
    public void A_key_another_action_has_is_swapped_or_shared_as_the_screen_says(string id, Key key, string keys, string? moved, string? movedKeys)
    {
        using var world = new TestWorld();
        var r = KeyBindings.Rebind(A(id), key);
        Assert.True(r.done);
        Assert.Equal(keys, Keys(id));
        Assert.Equal(moved, r.moved?.id);
        if (moved is not null)
        {
            Assert.Equal(movedKeys, Keys(moved).Split(',')[0]);
            Assert.Contains($"{A(moved).label} is now on", r.message);
        }
        // No two actions that cannot share a key share one.
        foreach (var a in ControlTable.Actions)
            foreach (var b in ControlTable.Actions)
                if (a.ClashesWith(b))
                    Assert.Empty(KeyBindings.KeysOf(a).Intersect(KeyBindings.KeysOf(b)));
    }

    [Fact]
    public void Menu_keys_are_refused_and_a_damaged_stored_entry_leaves_the_rest_working()
    {
        using var world = new TestWorld();
        var r = KeyBindings.Rebind(A("reload"), Key.Escape);
        Assert.False(r.done);
        Assert.Contains("menus", r.message);
        Assert.Equal("R", Keys("reload"));

        SaveKeys.Bindings.Set("Reload+=J;Switch+=Escape;Nothing+=K;Run+=NotAKey,B;Crouch=K");
        Assert.False(KeyBindings.LoadStored());
        Assert.Equal(("J", "Tab", "B"), (Keys("reload"), Keys("switch"), Keys("sprint")));
        // The help says what the keys are now.
        Assert.Contains("B  -  sprint     Left Ctrl / C  -  crouch     J  -  reload", LiveHelp.Lines());
        Assert.Equal(Hud.Controls.Length, LiveHelp.Lines().Length);
    }

    [Fact]
    public void On_the_controls_screen_the_next_key_goes_to_the_chosen_action_and_moves_nothing_else()
    {
        using var world = new TestWorld();
        var canvas = new GameObject("Panels").AddComponent<Canvas>();
        var panel = ControlsPanel.Build(canvas.transform);
        panel.Open();
        world.Step(2);
        int focused = panel.focus!.index;
        panel.Begin(A("reload"));
        world.Step();
        Input.ApplyScripted("Key:Down", 1f);
        world.Step();
        Input.ApplyScripted("Key:Down", 0f);
        world.Step();
        Assert.Null(panel.capturing);
        Assert.Equal("Down", Keys("reload"));
        // The arrow that was taken did not also move the focus, and Down is no longer also "back".
        Assert.Equal(focused, panel.focus.index);
        Assert.Equal("S", Keys("back"));
        Assert.Contains("Reload: Down", panel.status!.text);
        Assert.Contains("Down", SaveKeys.Bindings.Get());
    }
}
