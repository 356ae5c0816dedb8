using System.Globalization;
using System.Text.Json;

namespace OutbreakCity.Game.Services;

/// <summary>One posted leaderboard score; rank 1 is the best.</summary>
public readonly record struct LeaderboardScore(int rank, long value, DateTime date);

/// <summary>How far the player is with one achievement.</summary>
public readonly record struct AchievementState(AchievementDefinition definition, int steps, bool unlocked, DateTime? unlockedAt);

/// <summary>
/// The games service kept on this machine: sign-in state, achievements with their steps and leaderboards
/// with the best score and a history. Everything lives in one JSON file in the data folder, written to a
/// temporary file, flushed and renamed, so a crash leaves the old file or the new one. A damaged file is
/// kept aside and the service starts fresh; a disk that refuses writes keeps the state in memory.
/// </summary>
public sealed class LocalGamesService
{
    public const string FileName = "games-service.json";
    private const string TempFileName = FileName + ".tmp";
    private const int FormatVersion = 1;
    private const long MaxFileBytes = 4 << 20;
    /// <summary>Scores kept per board; the best is kept apart, so dropping old ones loses nothing that ranks.</summary>
    public const int HistoryLimit = 100;

    private sealed class BoardRecord { public long best = long.MinValue; public List<(long score, DateTime at)> history = []; }
    private sealed class AchievementRecord { public int steps; public DateTime? unlockedAt; }

    private readonly string folder;
    private readonly Dictionary<string, AchievementRecord> achievements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BoardRecord> boards = new(StringComparer.Ordinal);
    private bool signedOutByPlayer, dirty, writeFailing;

    /// <summary>Test seam: the clock that dates scores and unlocks.</summary>
    internal Func<DateTime> clock = () => DateTime.UtcNow;

    public LocalGamesService(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        folder = Path.GetFullPath(dataFolder);
        Load();
    }

    public string filePath => Path.Combine(folder, FileName);
    public bool isSignedIn { get; private set; }
    public bool hasUnsavedChanges => dirty;

    /// <summary>
    /// Signs the local player in. An automatic sign-in at start-up respects an earlier sign-out; one the player
    /// asked for (opening a service screen) always succeeds.
    /// </summary>
    public bool Authenticate(bool interactive)
    {
        if (signedOutByPlayer && !interactive) return false;
        if (!isSignedIn || signedOutByPlayer) dirty = true;
        isSignedIn = true;
        signedOutByPlayer = false;
        return true;
    }

    public void SignOut()
    {
        if (!isSignedIn) return;
        isSignedIn = false;
        signedOutByPlayer = true;
        dirty = true;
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
        dirty = true;
    }

    // ---- leaderboards ------------------------------------------------------------------------------

    public bool ReportScore(string board, long score)
    {
        if (Array.FindIndex(GamesServiceCatalog.leaderboards, b => b.id == board) < 0) return false;
        if (!boards.TryGetValue(board, out var r)) boards[board] = r = new BoardRecord();
        r.best = Math.Max(r.best, score);
        r.history.Add((score, clock()));
        if (r.history.Count > HistoryLimit) r.history.RemoveRange(0, r.history.Count - HistoryLimit);
        dirty = true;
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

    /// <summary>Writes pending changes; false when the disk refused (the state stays in memory for the next try).</summary>
    public bool Flush()
    {
        if (!dirty) return true;
        string target = filePath, temp = Path.Combine(folder, TempFileName);
        try
        {
            Directory.CreateDirectory(folder);
            byte[] bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            dirty = false;
            writeFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailing) Log.Warning($"games service: cannot save to {target} ({e.Message}); keeping it in memory");
            writeFailing = true;
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Load()
    {
        string target = filePath, temp = Path.Combine(folder, TempFileName);
        // A leftover temp file is an interrupted write: the main file, untouched, holds.
        try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (!File.Exists(target)) return;
        string? problem;
        try
        {
            if (new FileInfo(target).Length > MaxFileBytes) problem = "the file is too large";
            else
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(target), new JsonDocumentOptions { MaxDepth = 16 });
                problem = Read(doc.RootElement);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            problem = e.Message;
        }
        if (problem is null) return;

        achievements.Clear();
        boards.Clear();
        isSignedIn = signedOutByPlayer = false;
        KeepAside(target, problem);
    }

    /// <summary>Reads the whole state; a message when the file is not ours or not whole (nothing half-read is kept).</summary>
    private string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version))
            return "not a games-service file";
        if (version != FormatVersion) return $"format version {version}, this build reads {FormatVersion}";
        isSignedIn = root.GetProperty("signedIn").GetBoolean();
        signedOutByPlayer = root.GetProperty("signedOutByPlayer").GetBoolean();
        foreach (var p in root.GetProperty("achievements").EnumerateObject())
        {
            var def = GamesServiceCatalog.Achievement(p.Name);
            if (def is null) continue; // retired by a newer configuration
            var r = new AchievementRecord { steps = Math.Clamp(p.Value.GetProperty("steps").GetInt32(), 0, def.totalSteps) };
            if (p.Value.TryGetProperty("unlockedAt", out var at) && at.ValueKind == JsonValueKind.String) r.unlockedAt = ParseDate(at);
            if (r.steps >= def.totalSteps) r.unlockedAt ??= DateTime.UnixEpoch;
            achievements[p.Name] = r;
        }
        foreach (var p in root.GetProperty("leaderboards").EnumerateObject())
        {
            var r = new BoardRecord { best = p.Value.GetProperty("best").GetInt64() };
            foreach (var h in p.Value.GetProperty("history").EnumerateArray())
                r.history.Add((h.GetProperty("score").GetInt64(), ParseDate(h.GetProperty("at"))));
            if (r.history.Count > HistoryLimit) r.history.RemoveRange(0, r.history.Count - HistoryLimit);
            foreach (var (s, _) in r.history) r.best = Math.Max(r.best, s);
            boards[p.Name] = r;
        }
        return null;
    }

    private static DateTime ParseDate(JsonElement e) =>
        DateTime.ParseExact(e.GetString()!, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    private void KeepAside(string file, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path.Combine(folder, $"games-service.corrupt-{stamp}.json");
        for (int n = 1; File.Exists(aside); n++) aside = Path.Combine(folder, $"games-service.corrupt-{stamp}-{n}.json");
        try
        {
            File.Move(file, aside);
            Log.Warning($"games service: {file} is damaged ({problem}); starting fresh, the file is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"games service: {file} is damaged ({problem}) and could not be kept aside ({e.Message})");
        }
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
