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
    /// <summary>Lines that move a control (the rest take pictures).</summary>
    public int controlLines => lines.Count(l => l.file is null);

    private InputScript(List<Line> lines) { this.lines = lines; }

    public static readonly string[] PhysicalForms =
        ["Key:<key name>", "Mouse:0", "Mouse:1", "Mouse:2", "MouseX", "MouseY", "MousePosX", "MousePosY", "Wheel", "Pad:<button>", "Pad:<axis>"];

    /// <summary>The largest script read: an hour of changes every frame fits many times over.</summary>
    public const int MaxBytes = 8 << 20;

    /// <summary>Longest piece of a bad line quoted back in an error.</summary>
    private const int QuoteLength = 40;

    /// <summary>Reads and parses a script file (a pipe too); on any problem returns null with one line saying why.</summary>
    public static InputScript? Load(string path, out string? error)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(path)) { error = "is a folder, not a script"; return null; }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Read no more than the limit and one byte, whatever the file claims (a pipe claims nothing).
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxBytes + 1L - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxBytes)
                {
                    error = $"is larger than {MaxBytes >> 20} MB; split it or leave out lines that change nothing";
                    return null;
                }
            }
            bytes = buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read it ({e.Message})";
            return null;
        }
        var text = bytes.AsSpan().StartsWith("\uFEFF"u8) ? System.Text.Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3) : System.Text.Encoding.UTF8.GetString(bytes);
        return Parse(text, out error);
    }

    /// <summary>Parses a script; on a bad line returns null with "line N: reason", the line quoted cut short.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        var list = new List<Line>();
        // Each name is kept once, however many lines use it.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        int number = 0;
        foreach (var span in text.AsSpan().EnumerateLines())
        {
            number++;
            var rowSpan = span;
            int hash = rowSpan.IndexOf('#');
            if (hash >= 0) rowSpan = rowSpan[..hash];
            rowSpan = rowSpan.Trim();
            if (rowSpan.Length == 0) continue;
            string row = rowSpan.ToString();
            var parts = row.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3) { error = $"line {number}: expected '<seconds> <name> <value>', got {Quote(row)}"; return null; }
            // NaN would sort nowhere and stop the script in silence.
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !(t >= 0) || double.IsInfinity(t))
            { error = $"line {number}: {Quote(parts[0])} is not a time in seconds"; return null; }
            if (parts[1] == ScreenshotVerb)
            {
                // The file is everything after the verb, so a name may hold spaces.
                string file = row[(row.IndexOf(ScreenshotVerb, StringComparison.Ordinal) + ScreenshotVerb.Length)..].Trim();
                if (OutputFile.Problem(file) is { } why) { error = $"line {number}: the picture {Quote(file)} {why}"; return null; }
                list.Add(new Line(t, ScreenshotVerb, 0f, number, file));
                continue;
            }
            if (!float.TryParse(parts[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            { error = $"line {number}: {Quote(parts[^1])} is not a number"; return null; }
            // Names may hold spaces ("Mouse X"): everything between the time and the value.
            string name = parts.Length == 3 ? parts[1] : string.Join(' ', parts[1..^1]);
            if (!names.TryGetValue(name, out var kept))
            {
                if (!IsKnown(name, v, out string? unknown)) { error = $"line {number}: {unknown}"; return null; }
                names[name] = kept = name;
            }
            else if (!IsKnown(kept, v, out string? bad)) { error = $"line {number}: {bad}"; return null; }
            list.Add(new Line(t, kept, v, number));
        }
        // Stable: lines at the same time keep their order.
        list.Sort((a, b) => a.time != b.time ? a.time.CompareTo(b.time) : a.lineNumber.CompareTo(b.lineNumber));
        error = null;
        return new InputScript(list);
    }

    /// <summary>A piece of a line as an error quotes it: cut short, with nothing that could move a terminal's cursor.</summary>
    public static string Quote(string text)
    {
        var cut = text.Length > QuoteLength ? text[..QuoteLength] + "…" : text;
        var b = new System.Text.StringBuilder(cut.Length + 2).Append('\'');
        foreach (char c in cut) b.Append(char.IsControl(c) ? '?' : c);
        return b.Append('\'').ToString();
    }

    private static bool IsKnown(string name, float value, out string? why)
    {
        why = null;
        if (name.StartsWith("Key:", StringComparison.Ordinal))
        {
            if (Enum.TryParse<Key>(name[4..], false, out var k) && k != Key.None && Enum.IsDefined(k)) return IsButton(value, name, out why);
            why = $"unknown key {Quote(name[4..])}";
            return false;
        }
        if (name.StartsWith("Mouse:", StringComparison.Ordinal))
        {
            if (name[6..] is "0" or "1" or "2") return IsButton(value, name, out why);
            why = $"unknown mouse button {Quote(name[6..])} (0, 1 or 2)";
            return false;
        }
        if (name.StartsWith("Pad:", StringComparison.Ordinal))
        {
            string rest = name[4..];
            if (Enum.TryParse<PadButton>(rest, false, out var b) && Enum.IsDefined(b)) return IsButton(value, name, out why);
            if (Enum.TryParse<PadAxis>(rest, false, out var a) && Enum.IsDefined(a)) return IsAxis(value, name, out why);
            why = $"unknown gamepad control {Quote(rest)}";
            return false;
        }
        if (name is "MouseX" or "MouseY" or "MousePosX" or "MousePosY" or "Wheel") return true;
        if (Input.IsKnownName(name)) return Input.IsButtonName(name) ? IsButton(value, name, out why) : IsAxis(value, name, out why);
        why = $"unknown input name {Quote(name)} (see --help)";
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
