using System.Globalization;

namespace OutbreakCity.Engine;

/// <summary>
/// Scripted input: one change a line, "&lt;seconds&gt; &lt;name&gt; &lt;value&gt;", '#' starts a comment.
/// A name is a virtual axis or button ("Vertical", "Fire") or a physical control
/// (Key:LeftShift, Mouse:0, Mouse:1, MouseX/MouseY in pixels per frame, MousePosX/MousePosY in
/// window pixels, Wheel in notches per frame, Pad:A, Pad:LeftX). A line "&lt;seconds&gt; Screenshot FILE"
/// writes a picture of that frame (window runs), so one script can shoot a sequence.
/// </summary>
public sealed class InputScript
{
    public readonly record struct Line(double time, string name, float value, int lineNumber, string? file = null);

    /// <summary>The script verb that takes a picture instead of moving a control.</summary>
    public const string ScreenshotVerb = "Screenshot";

    private readonly List<Line> lines;
    private int next;

    /// <summary>Pictures asked for by the lines applied last; the host writes them once the frame is drawn.</summary>
    public readonly List<string> screenshotsDue = new();

    /// <summary>Lines applied so far.</summary>
    public int applied { get; private set; }
    public int count => lines.Count;

    private InputScript(List<Line> lines) { this.lines = lines; }

    public static readonly string[] PhysicalForms =
        ["Key:<key name>", "Mouse:0", "Mouse:1", "Mouse:2", "MouseX", "MouseY", "MousePosX", "MousePosY", "Wheel", "Pad:<button>", "Pad:<axis>"];

    /// <summary>Parses a script; on a bad line returns null with "line N: reason".</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        var list = new List<Line>();
        var rows = text.Split('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            string row = rows[i];
            int hash = row.IndexOf('#');
            if (hash >= 0) row = row[..hash];
            row = row.Trim();
            if (row.Length == 0) continue;
            var parts = row.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3) { error = $"line {i + 1}: expected '<seconds> <name> <value>', got '{row}'"; return null; }
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || t < 0 || double.IsInfinity(t))
            { error = $"line {i + 1}: '{parts[0]}' is not a time in seconds"; return null; }
            if (parts[1] == ScreenshotVerb)
            {
                // The file is everything after the verb, so a name may hold spaces.
                string file = row[(row.IndexOf(ScreenshotVerb, StringComparison.Ordinal) + ScreenshotVerb.Length)..].Trim();
                list.Add(new Line(t, ScreenshotVerb, 0f, i + 1, file));
                continue;
            }
            if (!float.TryParse(parts[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            { error = $"line {i + 1}: '{parts[^1]}' is not a number"; return null; }
            // Names may hold spaces ("Mouse X"): everything between the time and the value.
            string name = string.Join(' ', parts[1..^1]);
            if (!IsKnown(name, v, out string? why)) { error = $"line {i + 1}: {why}"; return null; }
            list.Add(new Line(t, name, v, i + 1));
        }
        // Stable: lines at the same time keep their order.
        var sorted = list.Select((l, idx) => (l, idx)).OrderBy(x => x.l.time).ThenBy(x => x.idx).Select(x => x.l).ToList();
        error = null;
        return new InputScript(sorted);
    }

    private static bool IsKnown(string name, float value, out string? why)
    {
        why = null;
        if (name.StartsWith("Key:", StringComparison.Ordinal))
        {
            if (Enum.TryParse<Key>(name[4..], false, out var k) && k != Key.None && Enum.IsDefined(k)) return IsButton(value, name, out why);
            why = $"unknown key '{name[4..]}'";
            return false;
        }
        if (name.StartsWith("Mouse:", StringComparison.Ordinal))
        {
            if (name[6..] is "0" or "1" or "2") return IsButton(value, name, out why);
            why = $"unknown mouse button '{name[6..]}' (0, 1 or 2)";
            return false;
        }
        if (name.StartsWith("Pad:", StringComparison.Ordinal))
        {
            string rest = name[4..];
            if (Enum.TryParse<PadButton>(rest, false, out var b) && Enum.IsDefined(b)) return IsButton(value, name, out why);
            if (Enum.TryParse<PadAxis>(rest, false, out var a) && Enum.IsDefined(a)) return IsAxis(value, name, out why);
            why = $"unknown gamepad control '{rest}'";
            return false;
        }
        if (name is "MouseX" or "MouseY" or "MousePosX" or "MousePosY" or "Wheel") return true;
        if (Input.IsKnownName(name)) return Input.IsButtonName(name) ? IsButton(value, name, out why) : IsAxis(value, name, out why);
        why = $"unknown input name '{name}' (see --help)";
        return false;
    }

    private static bool IsButton(float v, string name, out string? why)
    {
        why = v is 0f or 1f ? null : $"{name} is a button: its value must be 0 or 1";
        return why is null;
    }

    private static bool IsAxis(float v, string name, out string? why)
    {
        why = v is >= -1f and <= 1f ? null : $"{name} is an axis: its value must be within -1..1";
        return why is null;
    }

    // Names changed in this frame's lines.
    private readonly HashSet<string> changedThisFrame = new(StringComparer.Ordinal);

    /// <summary>
    /// Applies every line due by the given clock; each value holds until the next line for its name. A second
    /// change to the same name waits for the next frame (with the lines after it), so a tap is seen even when
    /// one long frame covers both its press and its release.
    /// </summary>
    public void Apply(double now)
    {
        changedThisFrame.Clear();
        while (next < lines.Count && lines[next].time <= now + 1e-9)
        {
            var l = lines[next];
            if (l.file is null && !changedThisFrame.Add(l.name)) break;
            next++;
            applied++;
            if (l.file is not null) screenshotsDue.Add(l.file);
            else Input.ApplyScripted(l.name, l.value);
        }
    }
}
