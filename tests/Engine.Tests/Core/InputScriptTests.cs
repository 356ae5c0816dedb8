/*
 * Checks how a timed input script is parsed, loaded and played back. Parsing and loading hand back
 * either a script or null with a message in the out parameter. Playback is driven by hand: each
 * loop applies the script for a given time in seconds, steps a headless world, and then reads
 * Input as game code would. The asserts therefore see the key state of the frame just stepped.
 */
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
    [InlineData("NaN Vertical 1", "line 1: 'NaN' is not a time")]
    [InlineData("0 Vertical 1\n-Infinity Vertical 1", "line 2: '-Infinity' is not a time")]
    [InlineData("0 Vertical 1\n1 Fire NaN", "line 2: 'NaN' is not a number")]
    [InlineData("0 Screenshot /dev/null", "line 1: the picture '/dev/null' is a device")]
    public void Bad_lines_are_refused_with_their_line_number(string text, string expected)
    {
        Assert.Null(InputScript.Parse(text, out var error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void Lines_apply_in_time_order_and_hold_until_changed()
    {
        using var world = new TestWorld();
        // The lines are deliberately out of time order, and both spellings, MouseX and Mouse X,
        // must parse. The trailing # text is a comment.
        var s = InputScript.Parse("1.0 Key:LeftShift 0\n0 Key:LeftShift 1  # sprint\n0.5 MouseX 4\n0.5 Mouse X 0.3\n2 Mouse:1 1", out var err)!;
        Assert.Null(err);
        var platform = new HeadlessPlatform();
        var held = new List<bool>();
        // 150 frames at 1/60 s reach 2.5 s, past the last line at 2 s.
        for (int frame = 1; frame <= 150; frame++)
        {
            platform.PollInput(Input.raw);
            s.Apply(frame / 60.0);
            world.Step();
            held.Add(Input.GetKey(Key.LeftShift));
        }
        // Index 58 is frame 59, at about 0.983 s, just before the release at 1.0 s. Index 60 is
        // frame 61, just after it.
        Assert.True(held[0] && held[58]);
        Assert.False(held[60]);
        Assert.True(Input.GetMouseButton(1));
        Assert.Equal(5, s.applied);
    }

    [Fact]
    public void A_tap_is_seen_even_when_one_long_frame_covers_its_press_and_release()
    {
        using var world = new TestWorld();
        var s = InputScript.Parse("1.0 Key:Escape 1\n1.1 Key:Escape 0\n1.1 Key:M 1\n1.2 Key:M 0", out _)!;
        var downs = new List<string>();
        // One frame of half a second swallows all four lines at once; the next frames take them in turn.
        foreach (double now in new[] { 0.5, 1.5, 1.51, 1.52, 1.53 })
        {
            s.Apply(now);
            world.Step();
            if (Input.GetKeyDown(Key.Escape)) downs.Add("Escape");
            if (Input.GetKeyDown(Key.M)) downs.Add("M");
        }
        // Exact equality means each press shows as down in one frame only, in script order,
        // although all four lines were already due at 1.5 s.
        Assert.Equal(["Escape", "M"], downs);
        Assert.Equal(4, s.applied);
        Assert.False(Input.GetKey(Key.Escape) || Input.GetKey(Key.M));
    }

    [Fact]
    public void A_bad_line_is_quoted_cut_short_and_without_control_characters()
    {
        string junk = "\u001b[2J" + new string('x', 100000);
        Assert.Null(InputScript.Parse("0 " + junk + " 1", out var error));
        Assert.StartsWith("line 1: unknown input name '?[2Jxxx", error);
        // The quoted name has 100,004 characters, so this range proves it was cut.
        Assert.InRange(error!.Length, 40, 120);
        Assert.DoesNotContain('\u001b', error);
    }

    [Fact]
    public void A_script_past_the_size_limit_is_refused_before_it_is_parsed()
    {
        string file = Path.GetTempFileName();
        try
        {
            var line = "0.5 Vertical 1\n"u8.ToArray();
            // Whole valid 15-byte lines are written until the total passes MaxBytes, so size is
            // the only ground for refusal.
            using (var f = File.Create(file))
                for (long written = 0; written <= InputScript.MaxBytes; written += line.Length) f.Write(line);
            Assert.Null(InputScript.Load(file, out var error));
            Assert.Contains("larger than 8 MB", error);

            File.WriteAllText(file, "\uFEFF0 Vertical 1\n");
            Assert.Equal(1, InputScript.Load(file, out error)!.count);
            Assert.Null(InputScript.Load(Path.GetTempPath(), out error));
            Assert.Contains("folder", error);
        }
        finally { File.Delete(file); }
    }
}
