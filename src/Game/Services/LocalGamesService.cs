using System.Globalization;
using System.Text.Json;

namespace OutbreakCity.Game.Services;

/// <summary>One posted leaderboard score; rank 1 is the best.</summary>
public readonly record struct LeaderboardScore(int rank, long value, DateTime date);

/// <summary>How far the player is with one achievement.</summary>
public readonly record struct AchievementState(AchievementDefinition definition, int steps, bool unlocked, DateTime? unlockedAt);

/// <summary>
/// The games service kept on this machine: sign-in state, achievements with their steps and leaderboards
/// with the best score and a history. Everything lives in one JSON file in the data folder, stored as the
/// preferences are (<see cref="StoredFile"/>: atomic, coalesced, off the game thread, one copy of the game
/// writing). A damaged file is treated as they are: a warning, the file kept aside, what is readable kept; a
/// file that cannot be read is left alone and nothing is saved; a disk that refuses writes keeps the state in memory.
/// </summary>
public sealed class LocalGamesService
{
    public const string FileName = "games-service.json";
    private const int FormatVersion = 1;
    private const long MaxFileBytes = 4 << 20;
    /// <summary>Scores kept per board; the best is kept apart, so dropping old ones loses nothing that ranks.</summary>
    public const int HistoryLimit = 100;

    private sealed class BoardRecord { public long best = long.MinValue; public List<(long score, DateTime at)> history = []; }
    private sealed class AchievementRecord { public int steps; public DateTime? unlockedAt; }

    private readonly StoredFile file;
    private Dictionary<string, AchievementRecord> achievements = new(StringComparer.Ordinal);
    private Dictionary<string, BoardRecord> boards = new(StringComparer.Ordinal);
    private bool signedOutByPlayer;

    /// <summary>Test seam: the clock that dates scores and unlocks.</summary>
    internal Func<DateTime> clock = () => DateTime.UtcNow;

    public LocalGamesService(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        file = new StoredFile(dataFolder, FileName, "games service", Serialize, MaxFileBytes);
        Load();
        file.Warm();
    }

    public string filePath => file.path;
    public bool isSignedIn { get; private set; }
    public bool hasUnsavedChanges => file.hasUnsavedChanges;
    /// <summary>The file's saving state and write counts.</summary>
    public StoredFile storedFile => file;

    /// <summary>
    /// Signs the local player in. An automatic sign-in at start-up respects an earlier sign-out; one the player
    /// asked for (opening a service screen) always succeeds.
    /// </summary>
    public bool Authenticate(bool interactive)
    {
        if (signedOutByPlayer && !interactive) return false;
        if (!isSignedIn || signedOutByPlayer) file.MarkChanged();
        isSignedIn = true;
        signedOutByPlayer = false;
        return true;
    }

    public void SignOut()
    {
        if (!isSignedIn) return;
        isSignedIn = false;
        signedOutByPlayer = true;
        file.MarkChanged();
    }

    // ---- achievements ------------------------------------------------------------------------------

    public AchievementState GetAchievement(AchievementDefinition def)
    {
        achievements.TryGetValue(def.id, out var r);
        return new AchievementState(def, r?.steps ?? 0, r?.unlockedAt is not null, r?.unlockedAt);
    }

    public IEnumerable<AchievementState> Achievements()
    {
        foreach (var def in GamesServiceCatalog.achievements) yield return GetAchievement(def);
    }

    /// <summary>Adds steps to an incremental achievement; it unlocks when the steps reach its total.</summary>
    public bool IncrementAchievement(string id, int steps)
    {
        var def = GamesServiceCatalog.Achievement(id);
        if (def is null || def.totalSteps <= 1 || steps <= 0) return false;
        var r = Record(id);
        SetSteps(def, r, (int)Math.Min(def.totalSteps, (long)r.steps + steps));
        return true;
    }

    /// <summary>Progress in percent: an incremental achievement moves to that share of its steps (never back), any other unlocks at 100.</summary>
    public bool ReportProgress(string id, double percent)
    {
        var def = GamesServiceCatalog.Achievement(id);
        if (def is null || double.IsNaN(percent)) return false;
        var r = Record(id);
        if (def.totalSteps > 1)
        {
            int target = (int)Math.Clamp(Math.Floor(percent / 100.0 * def.totalSteps), 0, def.totalSteps);
            if (target > r.steps) SetSteps(def, r, target);
        }
        else if (percent >= 100.0) SetSteps(def, r, 1);
        return true;
    }

    private AchievementRecord Record(string id)
    {
        if (!achievements.TryGetValue(id, out var r)) achievements[id] = r = new AchievementRecord();
        return r;
    }

    private void SetSteps(AchievementDefinition def, AchievementRecord r, int steps)
    {
        if (steps == r.steps && (r.unlockedAt is not null || steps < def.totalSteps)) return;
        r.steps = steps;
        if (steps >= def.totalSteps && r.unlockedAt is null) r.unlockedAt = clock();
        file.MarkChanged();
    }

    // ---- leaderboards ------------------------------------------------------------------------------

    public bool ReportScore(string board, long score)
    {
        if (Array.FindIndex(GamesServiceCatalog.leaderboards, b => b.id == board) < 0) return false;
        if (!boards.TryGetValue(board, out var r)) boards[board] = r = new BoardRecord();
        r.best = Math.Max(r.best, score);
        r.history.Add((score, clock()));
        if (r.history.Count > HistoryLimit) r.history.RemoveRange(0, r.history.Count - HistoryLimit);
        file.MarkChanged();
        return true;
    }

    /// <summary>The best score ever posted to the board, or null when none was.</summary>
    public long? BestScore(string board) => boards.TryGetValue(board, out var r) && r.best != long.MinValue ? r.best : null;

    /// <summary>The board's kept scores, best first (ties: the earlier first).</summary>
    public List<LeaderboardScore> LoadScores(string board)
    {
        var list = new List<LeaderboardScore>();
        if (!boards.TryGetValue(board, out var r)) return list;
        var sorted = r.history.Select((h, i) => (h, i)).OrderByDescending(x => x.h.score).ThenBy(x => x.i);
        foreach (var (h, _) in sorted) list.Add(new LeaderboardScore(list.Count + 1, h.score, h.at));
        return list;
    }

    // ---- disk --------------------------------------------------------------------------------------

    /// <summary>Writes pending changes now and waits for the disk; false when they could not be saved (the state stays in memory).</summary>
    public bool Flush() => file.Flush();

    /// <summary>Saves what is pending and stops writing the file.</summary>
    public void Close() => file.Close();

    private sealed class Parsed
    {
        public bool signedIn, signedOutByPlayer;
        public readonly Dictionary<string, AchievementRecord> achievements = new(StringComparer.Ordinal);
        public readonly Dictionary<string, BoardRecord> boards = new(StringComparer.Ordinal);
        /// <summary>Why the file cannot be used at all; null when it can.</summary>
        public string? unusable;
        /// <summary>Some values had to be skipped.</summary>
        public bool partly;
    }

    private void Load()
    {
        var found = file.Load(bytes => Parse(bytes) is { unusable: null, partly: false });
        if (found.kind != StoredRead.Read) return;
        var p = Parse(found.bytes!);
        if (p.unusable is not null)
        {
            file.KeepAside(p.unusable, copy: false);
            return;
        }
        isSignedIn = p.signedIn;
        signedOutByPlayer = p.signedOutByPlayer;
        achievements = p.achievements;
        boards = p.boards;
        if (!p.partly) return;
        file.KeepAside("some values are unreadable", copy: true);
        // Written back clean soon, so the next start does not find the same damage.
        if (!file.savingOff) file.MarkChanged();
    }

    /// <summary>Reads what it can: a value of the wrong kind is skipped (and noted), never thrown past the loader.</summary>
    private static Parsed Parse(byte[] bytes)
    {
        var p = new Parsed();
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var v) ||
                v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version))
                p.unusable = "not a games-service file";
            else if (version != FormatVersion)
                p.unusable = $"format version {version} (this build reads {FormatVersion})";
            else
                Read(root, p);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            p.unusable = $"damaged ({e.Message})";
        }
        return p;
    }

    private static void Read(JsonElement root, Parsed p)
    {
        p.signedIn = Flag(root, "signedIn", p);
        p.signedOutByPlayer = Flag(root, "signedOutByPlayer", p);
        foreach (var a in Members(root, "achievements", p))
        {
            var def = GamesServiceCatalog.Achievement(a.Name);
            if (def is null) continue; // retired by a newer configuration
            if (a.Value.ValueKind != JsonValueKind.Object || !a.Value.TryGetProperty("steps", out var st) ||
                st.ValueKind != JsonValueKind.Number || !st.TryGetInt64(out long steps))
            {
                p.partly = true;
                continue;
            }
            var r = new AchievementRecord { steps = (int)Math.Clamp(steps, 0, def.totalSteps) };
            if (a.Value.TryGetProperty("unlockedAt", out var at) && at.ValueKind != JsonValueKind.Null)
            {
                if (TryDate(at, out var when)) r.unlockedAt = when;
                else p.partly = true;
            }
            if (r.steps >= def.totalSteps) r.unlockedAt ??= DateTime.UnixEpoch;
            p.achievements[a.Name] = r;
        }
        foreach (var b in Members(root, "leaderboards", p))
        {
            if (b.Value.ValueKind != JsonValueKind.Object) { p.partly = true; continue; }
            var r = new BoardRecord();
            if (b.Value.TryGetProperty("best", out var best))
            {
                if (best.ValueKind == JsonValueKind.Number && best.TryGetInt64(out long n)) r.best = n;
                else p.partly = true;
            }
            if (b.Value.TryGetProperty("history", out var history) && history.ValueKind == JsonValueKind.Array)
            {
                foreach (var h in history.EnumerateArray())
                {
                    if (h.ValueKind == JsonValueKind.Object && h.TryGetProperty("score", out var sc) && sc.ValueKind == JsonValueKind.Number &&
                        sc.TryGetInt64(out long score) && h.TryGetProperty("at", out var at) && TryDate(at, out var when))
                        r.history.Add((score, when));
                    else p.partly = true;
                }
            }
            else p.partly = true;
            if (r.history.Count > HistoryLimit) r.history.RemoveRange(0, r.history.Count - HistoryLimit);
            foreach (var (sc, _) in r.history) r.best = Math.Max(r.best, sc);
            if (r.best != long.MinValue || r.history.Count > 0) p.boards[b.Name] = r;
        }
    }

    private static bool Flag(JsonElement root, string name, Parsed p)
    {
        if (root.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        p.partly = true;
        return false;
    }

    private static IEnumerable<JsonProperty> Members(JsonElement root, string name, Parsed p)
    {
        if (root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object) return v.EnumerateObject();
        p.partly = true;
        return [];
    }

    private static bool TryDate(JsonElement e, out DateTime date)
    {
        date = default;
        return e.ValueKind == JsonValueKind.String &&
               DateTime.TryParseExact(e.GetString(), "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date);
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteBoolean("signedIn", isSignedIn);
            w.WriteBoolean("signedOutByPlayer", signedOutByPlayer);
            w.WriteStartObject("achievements");
            foreach (var (id, r) in achievements.OrderBy(a => a.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(id);
                w.WriteNumber("steps", r.steps);
                if (r.unlockedAt is { } at) w.WriteString("unlockedAt", at.ToString("O", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("leaderboards");
            foreach (var (id, r) in boards.OrderBy(b => b.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(id);
                w.WriteNumber("best", r.best);
                w.WriteStartArray("history");
                foreach (var (score, at) in r.history)
                {
                    w.WriteStartObject();
                    w.WriteNumber("score", score);
                    w.WriteString("at", at.ToString("O", CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
