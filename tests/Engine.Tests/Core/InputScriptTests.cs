using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class InputScriptTests
{
    [Theory]
    [InlineData("0 Vertical", "line 1: expected")]
    [InlineData("# fine\nx Vertical 1", "line 2: 'x' is not a time")]
    [InlineData("0 Vertical fast", "line 1: 'fast' is not a number")]
    [InlineData("0 Jetpack 1", "line 1: unknown input name 'Jetpack'")]
    [InlineData("0 Key:Hyperspace 1", "line 1: unknown key 'Hyperspace'")]
    [InlineData("0 Fire 0.5", "line 1: Fire is a button")]
    [InlineData("0 Vertical 2", "line 1: Vertical is an axis")]
    [InlineData("-1 Vertical 1", "line 1: '-1' is not a time")]
    public void Bad_lines_are_refused_with_their_line_number(string text, string expected)
    {
        Assert.Null(InputScript.Parse(text, out var error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void Lines_apply_in_time_order_and_physical_controls_hold_until_changed()
    {
        using var world = new TestWorld();
        var s = InputScript.Parse("1.0 Key:LeftShift 0\n0 Key:LeftShift 1  # sprint\n0.5 MouseX 4\n0.5 Mouse X 0.3\n2 Mouse:1 1", out var err)!;
        Assert.Null(err);
        var raw = new RawInput();
        s.Apply(0.0, raw);
        Assert.True(raw[Key.LeftShift]);
        Assert.Equal(1, s.applied);
        raw = new RawInput();
        s.Apply(0.5, raw);
        Assert.True(raw[Key.LeftShift]);
        Assert.Equal(4f, raw.mouseDelta.X);
        raw = new RawInput();
        s.Apply(1.0, raw);
        Assert.False(raw[Key.LeftShift]);
        s.Apply(5.0, raw);
        Assert.True(raw.mouseButtons[1]);
        Assert.Equal(5, s.applied);
    }
}

public class HeadlessInputTests
{
    [Fact]
    public void A_released_scripted_key_is_up_on_the_next_headless_frame()
    {
        using var world = new TestWorld();
        var s = InputScript.Parse("0 Key:W 1\n0.1 Key:W 0", out _)!;
        var platform = new HeadlessPlatform();
        var seen = new List<bool>();
        for (int frame = 1; frame <= 12; frame++)
        {
            platform.PollInput(Input.raw);
            s.Apply(frame / 60.0, Input.raw);
            seen.Add(Input.raw[Key.W]);
        }
        Assert.True(seen[0]);
        Assert.False(seen[^1]);
    }
}
