using System.Globalization;
using System.Text.Json;

namespace OutbreakCity.Engine;

/// <summary>
/// The player's saved values: typed ints, floats and strings by key, kept in one JSON file in the data folder
/// (<see cref="StoredFile"/>: written whole and atomically, coalesced, off the game thread). A change reaches
/// the disk within a few seconds, at once at a save point (<see cref="Save"/>) and a scene change, and at quit.
/// Nothing here throws into the game: a damaged file is kept aside and the defaults (or the readable entries)
/// are used; a file that cannot be read is left alone and nothing is saved; a disk that refuses writes keeps
/// the values in memory and is tried again later and later.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "preferences.json";
    private const int FormatVersion = 1;
    private const long MaxFileBytes = 16 << 20;

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind kind, int intValue, float floatValue, string? stringValue);

    private static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private static StoredFile? file;

    /// <summary>Test seam: runs on the writer after the new file is flushed and before it replaces the old one.</summary>
    internal static Action<string>? beforeReplace
    {
        get => StoredFile.beforeReplace;
        set => StoredFile.beforeReplace = value;
    }

    /// <summary>The file in use; null until the store is first used or opened.</summary>
    public static string? filePath => file?.path;

    /// <summary>The open store's file (its saving state and write counts); null until the store is first used or opened.</summary>
    public static StoredFile? storedFile => file;

    /// <summary>True while a change has not reached the disk yet.</summary>
    public static bool hasUnsavedChanges => file?.hasUnsavedChanges ?? false;

    /// <summary>Uses the store in <paramref name="dataFolder"/> (created on the first write), saving the current one first.</summary>
    public static void Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        if (file is not null) Close();
        file = new StoredFile(dataFolder, FileName, "preferences", Serialize, MaxFileBytes, keepOnReset: true);
        Load();
        file.Warm();
    }

    /// <summary>Saves what is pending and forgets the open store; the next use opens <see cref="DataFolder.path"/>.</summary>
    public static void Close()
    {
        if (file is null) return;
        file.Close();
        Forget();
    }

    /// <summary>Drops the store without saving, as a killed process would (tests).</summary>
    internal static void Abandon()
    {
        file?.Abandon();
        Forget();
    }

    private static void Forget()
    {
        if (file is not null) DataFolderLock.Release(file.folder);
        file = null;
        entries.Clear();
    }

    private static void EnsureOpen()
    {
        if (file is null) Open(DataFolder.path);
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
        file!.MarkChanged();
    }

    private static bool Same(Entry a, Entry b) =>
        a.kind == b.kind && a.intValue == b.intValue && a.stringValue == b.stringValue &&
        BitConverter.SingleToInt32Bits(a.floatValue) == BitConverter.SingleToInt32Bits(b.floatValue);

    public static void DeleteKey(string key)
    {
        EnsureOpen();
        if (entries.Remove(key)) file!.MarkChanged();
    }

    public static void DeleteAll()
    {
        EnsureOpen();
        if (entries.Count == 0) return;
        entries.Clear();
        file!.MarkChanged();
    }

    /// <summary>A save point: everything that changed (here and in the other stored files) is written at the end of this frame.</summary>
    public static void Save() => StoredFile.SavePoint();

    /// <summary>Writes pending changes now and waits for the disk; false when they could not be saved.</summary>
    public static bool Flush() => file?.Flush() ?? true;

    static PreferenceStore() => GameLoop.endOfFrameStep = FrameUpdate;

    /// <summary>End of every frame: the stored files hand what changed to the writer when it is due.</summary>
    internal static void FrameUpdate() => StoredFile.UpdateAll(GameTime.realtimeSinceStartup);

    // ---- disk ---------------------------------------------------------------------------------

    /// <summary>
    /// Whether the file on disk loads back to what the store holds: null when it does (or when nothing is
    /// saved this session, or a change is still on its way), otherwise what is wrong.
    /// </summary>
    public static string? CheckSavedCopy()
    {
        if (file is null || file.savingOff || file.hasUnsavedChanges) return null;
        byte[] bytes;
        try
        {
            if (!File.Exists(file.path)) return entries.Count == 0 ? null : $"{file.path} is missing";
            bytes = File.ReadAllBytes(file.path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{file.path} cannot be read ({e.Message})"; }
        if (bytes.AsSpan().StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!TryRead(bytes, out var loaded, out bool partly, out string? problem) || partly) return $"{file.path} does not load: {problem}";
        foreach (var (key, e) in entries)
        {
            if (!loaded!.TryGetValue(key, out var back)) return $"{file.path} has no \"{key}\"";
            bool same = Same(e, back) || (e.kind == Kind.Float && back.kind == Kind.Float && float.IsNaN(e.floatValue) && float.IsNaN(back.floatValue));
            if (!same) return $"{file.path} holds another \"{key}\" than the game";
        }
        return loaded!.Count == entries.Count ? null : $"{file.path} holds {loaded.Count} values, the game {entries.Count}";
    }

    private static void Load()
    {
        var found = file!.Load(IsWhole);
        if (found.kind != StoredRead.Read) return;
        if (TryRead(found.bytes!, out var loaded, out bool partly, out string? problem))
        {
            foreach (var (k, v) in loaded!) entries[k] = v;
            if (!partly) return;
            file.KeepAside(problem!, copy: true);
            // Written back clean soon, so the next start does not find the same damage.
            if (!file.savingOff) file.MarkChanged();
            return;
        }
        file.KeepAside(problem!, copy: false);
    }

    private static bool IsWhole(byte[] bytes) => TryRead(bytes, out _, out bool partly, out _) && !partly;

    /// <summary>
    /// Reads a store file's bytes. False when they cannot be used at all; true with <paramref name="partly"/>
    /// when some entries had to be skipped.
    /// </summary>
    private static bool TryRead(byte[] bytes, out Dictionary<string, Entry>? result, out bool partly, out string? problem)
    {
        result = null;
        partly = false;
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("version", out var version) ||
                version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) ||
                !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = "not a preferences file";
                return false;
            }
            if (v != FormatVersion)
            {
                problem = $"format version {v} (this build reads {FormatVersion})";
                return false;
            }
            result = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in list.EnumerateObject())
            {
                if (TryParseEntry(p.Value, out var entry)) result[p.Name] = entry;
                else partly = true;
            }
            if (partly) problem = "some entries are unreadable";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            problem = $"damaged ({e.Message})";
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
}
