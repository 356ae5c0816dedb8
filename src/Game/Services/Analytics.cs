using System.Globalization;
using System.Text.Json;

namespace OutbreakCity.Game.Services;

/// <summary>The names of the events the game counts.</summary>
public static class AnalyticsEvent
{
    public const string PISTOL = "pistol", REVOLVER = "revolver", UZI = "uzi", SCORP = "scorp", APC9 = "apc9",
        SHOTGUN = "shotgun", AK47 = "ak47", M16 = "m16", SNIPER = "sniper", GRANEDE = "granede", FLAME = "flame",
        MINIGUN = "minigun", RPG = "rpg";
    public const string HEAL = "heal", ARMOR = "armor", HEALTH_UP = "health_up", STAMINA_UP = "stamina_up";
    public const string CLOTHES_1 = "clothes_1", CLOTHES_2 = "clothes_2";
    public const string CARGO_START = "cargo_start", CARGO_COMPLETE = "cargo_complete";
    public const string TAXI_START = "taxi_start", TAXI_COMPLETE = "taxi_complete";
    public const string DEATH_WITHOUT_MIS = "death_without_mis", DEATH_IN_CAR = "death_in_car", DEATH_FROM_WATER = "death_from_water";
    public const string WEAPON_BUTTON = "weapon_button", MAP_BUTTON = "map_button";
    public const string FREE_MONEY_GAME = "free_money_game", DOUBLE_MONEY = "double_money", FREE_MONEY_MENU = "free_money_menu";

    /// <summary>The event for finding hidden car 1..5; null for any other id.</summary>
    public static string? FoundCar(int id) => id switch
    {
        1 => "Found_F150", 2 => "Found_Ram", 3 => "Found_Challenger", 4 => "Found_Camaro", 5 => "Found_Escalade", _ => null,
    };
}

/// <summary>
/// Counted events, one JSON object a line in the data folder: the event's name, numeric parameters, the game
/// clock and an id drawn afresh each run. Nothing else is written: no paths, no names of people or machines,
/// and parameters are numbers only so no text can carry them. An event that cannot be written is dropped.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    internal const string PreviousFileName = "analytics.1.jsonl";
    /// <summary>Past this size the file is moved to the previous slot and a new one begun.</summary>
    internal const long MaxFileBytes = 1 << 20;
    private const int MaxNameLength = 64;

    /// <summary>Identifies this run's lines; random, so it says nothing about the player or the machine.</summary>
    public static string runId { get; private set; } = NewRunId();

    /// <summary>Where lines go; null: alongside the saved preferences.</summary>
    internal static string? folderOverride;
    private static bool writeFailing;

    static Analytics() => GameLoop.OnReset(() => { runId = NewRunId(); folderOverride = null; writeFailing = false; });

    private static string NewRunId() => Guid.NewGuid().ToString("N");

    public static string filePath => Path.Combine(folderOverride ?? ServiceFolder.path, FileName);

    /// <summary>Records the event; false when the name is not a plain event name or the line could not be written.</summary>
    public static bool Send(string name) => Send(name, []);

    public static bool Send(string name, params ReadOnlySpan<(string key, double value)> parameters)
    {
        if (!IsEventName(name))
        {
            Log.Warning($"analytics: dropped an event with an unusable name ({name?.Length ?? 0} characters)");
            return false;
        }
        foreach (var (key, _) in parameters)
            if (!IsEventName(key)) { Log.Warning($"analytics: dropped \"{name}\", a parameter name is unusable"); return false; }

        string file = filePath;
        try
        {
            byte[] line = Line(name, parameters);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var info = new FileInfo(file);
            if (info.Exists && info.Length + line.Length > MaxFileBytes)
                File.Move(file, Path.Combine(info.DirectoryName!, PreviousFileName), overwrite: true);
            // One write per line, so a crash leaves at most one incomplete last line.
            using (var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read))
                stream.Write(line);
            writeFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailing) Log.Warning($"analytics: cannot write {file} ({e.Message}); events are dropped");
            writeFailing = true;
            return false;
        }
    }

    /// <summary>Letters, digits and _ - . only: every name the game sends, and nothing that could be a path or a sentence.</summary>
    public static bool IsEventName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    private static byte[] Line(string name, ReadOnlySpan<(string key, double value)> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                // JSON has no NaN or infinity.
                if (double.IsFinite(value)) w.WriteNumber(key, value);
                else w.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteNumber("time", Math.Round(GameTime.time, 3));
            w.WriteString("run", runId);
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }
}

/// <summary>The folder the services keep their files in: next to the saved preferences, else the data folder.</summary>
internal static class ServiceFolder
{
    public static string path => Path.GetDirectoryName(PreferenceStore.filePath) is { Length: > 0 } dir ? dir : DataFolder.path;
}
