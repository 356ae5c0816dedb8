using System.Globalization;
using System.Text.Json;

namespace OutbreakCity.Engine;

/// <summary>
/// The player's saved values: typed ints, floats and strings by key, kept in one JSON file in the data folder.
/// Every change reaches the disk by the end of the frame it was made in (and on <see cref="Flush"/> at quit),
/// written to a temporary file, flushed and renamed over the old one, so a crash at any moment leaves either
/// the old file or the new one. Nothing here throws into the game: a damaged file is kept aside and the
/// defaults are used; a disk that refuses writes keeps the values in memory and is retried every frame.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "preferences.json";
    internal const string TempFileName = "preferences.json.tmp";
    private const int FormatVersion = 1;
    private const long MaxFileBytes = 16 << 20;

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind kind, int intValue, float floatValue, string? stringValue);

    private static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private static string? folder;
    private static bool dirty, writeFailing;

    /// <summary>Test seam: runs after the new file is flushed and before it replaces the old one.</summary>
    internal static Action<string>? beforeReplace;

    /// <summary>The file in use; null until the store is first used or opened.</summary>
    public static string? filePath => folder is null ? null : Path.Combine(folder, FileName);

    /// <summary>True while a change has not reached the disk yet.</summary>
    public static bool hasUnsavedChanges => dirty;

    /// <summary>Uses the store in <paramref name="dataFolder"/> (created on the first write), saving the current one first.</summary>
    public static void Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        if (folder is not null) Flush();
        Abandon();
        folder = Path.GetFullPath(dataFolder);
        Load();
    }

    /// <summary>Saves what is pending and forgets the open store; the next use opens <see cref="DataFolder.path"/>.</summary>
    public static void Close()
    {
        if (folder is not null) Flush();
        Abandon();
    }

    /// <summary>Drops the store without saving, as a killed process would (tests).</summary>
    internal static void Abandon()
    {
        folder = null;
        entries.Clear();
        dirty = false;
        writeFailing = false;
    }

    private static void EnsureOpen()
    {
        if (folder is null) Open(DataFolder.path);
    }

    // ---- reading: an absent key (or one of another type) gives the default and creates nothing ----

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureOpen();
        return entries.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.intValue : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureOpen();
        return entries.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.floatValue : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureOpen();
        return entries.TryGetValue(key, out var e) && e.kind == Kind.String ? e.stringValue! : defaultValue;
    }

    public static bool HasKey(string key)
    {
        EnsureOpen();
        return entries.ContainsKey(key);
    }

    // ---- writing: a key holds one value of one type; setting replaces it -----------------------

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureOpen();
        if (entries.TryGetValue(key, out var old) && Same(old, entry)) return;
        entries[key] = entry;
        dirty = true;
    }

    private static bool Same(Entry a, Entry b) =>
        a.kind == b.kind && a.intValue == b.intValue && a.stringValue == b.stringValue &&
        BitConverter.SingleToInt32Bits(a.floatValue) == BitConverter.SingleToInt32Bits(b.floatValue);

    public static void DeleteKey(string key)
    {
        EnsureOpen();
        if (entries.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        EnsureOpen();
        if (entries.Count == 0) return;
        entries.Clear();
        dirty = true;
    }

    /// <summary>Writes pending changes now (they would otherwise go at the end of the frame).</summary>
    public static void Save() => Flush();

    /// <summary>Writes pending changes now; the host calls it on quit.</summary>
    public static void Flush()
    {
        if (dirty) Write();
    }

    /// <summary>End of every frame: at most one write, and only when something changed (or the last write failed).</summary>
    static PreferenceStore() => GameLoop.endOfFrameStep = FrameUpdate;

    internal static void FrameUpdate()
    {
        if (dirty && folder is not null) Write();
    }

    // ---- disk ---------------------------------------------------------------------------------

    private static void Write()
    {
        string dir = folder!;
        string target = Path.Combine(dir, FileName), temp = Path.Combine(dir, TempFileName);
        try
        {
            Directory.CreateDirectory(dir);
            byte[] bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
            dirty = false;
            if (writeFailing) Log.Warning($"preferences: saved again to {target}");
            writeFailing = false;
        }
        catch (Exception e)
        {
            // Values stay in memory and the write is retried next frame; say so once, not every frame.
            if (!writeFailing) Log.Warning($"preferences: cannot save to {target} ({e.Message}); keeping changes in memory and retrying");
            writeFailing = true;
            TryDelete(temp);
        }
    }

    private static void Load()
    {
        string target = Path.Combine(folder!, FileName), temp = Path.Combine(folder!, TempFileName);

        // A temp file outlives only a crash between its write and its rename: it is newer than the main file,
        // and used if it is complete; otherwise it is dropped and the main file, untouched, holds.
        if (File.Exists(temp))
        {
            if (TryRead(temp, out var fresh, out _, out _) && fresh is not null)
            {
                try
                {
                    File.Move(temp, target, overwrite: true);
                    Adopt(fresh);
                    Log.Warning("preferences: recovered the last save, interrupted before it was complete");
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Adopt(fresh);
                    dirty = true;
                    return;
                }
            }
            TryDelete(temp);
        }

        if (!File.Exists(target)) return;
        if (TryRead(target, out var loaded, out bool partly, out string? problem))
        {
            Adopt(loaded!);
            if (partly) KeepAside(target, problem!, copy: true);
            return;
        }
        KeepAside(target, problem!, copy: false);
    }

    private static void Adopt(Dictionary<string, Entry> loaded)
    {
        foreach (var (k, v) in loaded) entries[k] = v;
    }

    /// <summary>Moves (or copies, when good entries were still read) a damaged file out of the way, so it is never overwritten.</summary>
    private static void KeepAside(string file, string problem, bool copy)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path.Combine(folder!, $"preferences.corrupt-{stamp}.json");
        for (int n = 1; File.Exists(aside); n++) aside = Path.Combine(folder!, $"preferences.corrupt-{stamp}-{n}.json");
        try
        {
            if (copy) File.Copy(file, aside);
            else File.Move(file, aside);
            Log.Warning(copy
                ? $"preferences: {problem}; the readable values are used, the file is copied to {aside}"
                : $"preferences: {problem}; starting from defaults, the file is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences: {problem}; could not keep the file aside ({e.Message})");
        }
    }

    /// <summary>
    /// Reads a store file. False when it cannot be used at all; true with <paramref name="partly"/> when some
    /// entries had to be skipped.
    /// </summary>
    private static bool TryRead(string file, out Dictionary<string, Entry>? result, out bool partly, out string? problem)
    {
        result = null;
        partly = false;
        problem = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (info.Length > MaxFileBytes) { problem = $"{file} is too large ({info.Length} bytes)"; return false; }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {file} ({e.Message})";
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) ||
                !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = $"{file} is not a preferences file";
                return false;
            }
            if (v != FormatVersion)
            {
                problem = $"{file} has format version {v}, this build reads {FormatVersion}";
                return false;
            }
            result = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in list.EnumerateObject())
            {
                if (TryParseEntry(p.Value, out var entry)) result[p.Name] = entry;
                else partly = true;
            }
            if (partly) problem = $"{file} has unreadable entries";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            problem = $"{file} is damaged ({e.Message})";
            return false;
        }
    }

    private static bool TryParseEntry(JsonElement e, out Entry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type) || !e.TryGetProperty("value", out var value))
            return false;
        switch (type.ValueKind == JsonValueKind.String ? type.GetString() : null)
        {
            case "int":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i)) return false;
                entry = new Entry(Kind.Int, i, 0f, null);
                return true;
            case "float":
                float f;
                if (value.ValueKind == JsonValueKind.Number) { if (!value.TryGetSingle(out f)) return false; }
                else if (value.ValueKind != JsonValueKind.String ||
                         !float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return false;
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case "string":
                if (value.ValueKind != JsonValueKind.String) return false;
                entry = new Entry(Kind.String, 0, 0f, value.GetString());
                return true;
            default:
                return false;
        }
    }

    private static byte[] Serialize()
    {
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (string key in keys)
            {
                var e = entries[key];
                w.WriteStartObject(key);
                switch (e.kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.intValue);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        // JSON has no NaN or infinity: those are written as text.
                        if (float.IsFinite(e.floatValue)) w.WriteNumber("value", e.floatValue);
                        else w.WriteString("value", e.floatValue.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.stringValue);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
