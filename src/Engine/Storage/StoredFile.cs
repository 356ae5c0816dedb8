using System.Diagnostics;
using System.Globalization;

namespace OutbreakCity.Engine;

/// <summary>How a stored file was found at start.</summary>
public enum StoredRead
{
    /// <summary>There is none yet.</summary>
    Missing,
    /// <summary>Its bytes are in <see cref="StoredFile.LoadResult.bytes"/>.</summary>
    Read,
    /// <summary>It is there but cannot be read (permission, a folder in its place, the disk): left as it is, saving is off.</summary>
    Unreadable,
}

/// <summary>
/// One of the player's files in the data folder, read once at start and written whole. A write goes to a
/// temporary file of its own, is flushed to the disk and renamed over the old file, so a crash at any moment
/// leaves the old file or the new one; a complete temporary file left by a crash is taken up at the next start.
/// Changes are coalesced: a changed file is written at most every <see cref="WriteInterval"/> seconds, and at
/// once at a save point, a scene change and quit, and the disk work runs on a worker thread. A refused write
/// is tried again later and later, never every frame. Only the copy of the game holding the data folder
/// (<see cref="DataFolderLock"/>) writes: another copy on the same folder reads it and saves nothing.
/// Every method but the worker's is for the game thread.
/// </summary>
public sealed class StoredFile
{
    /// <summary>Least real seconds between two writes of a file that keeps changing.</summary>
    public const double WriteInterval = 3.0;
    private const double FirstRetry = 1.0, LongestRetry = 60.0;
    /// <summary>How long quit waits for the disk before saying the session was not saved.</summary>
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    public readonly record struct LoadResult(StoredRead kind, byte[]? bytes);

    public string folder { get; }
    public string fileName { get; }
    public string path { get; }
    /// <summary>How the log names it ("preferences").</summary>
    public string label { get; }

    private readonly Func<byte[]> serialize;
    private readonly long maxBytes;
    private readonly bool keepOnReset;

    // Game thread. Changes are counted; a write carries the count it was taken at.
    private long changes, saved;
    private bool inFlight, saveRequested, failing, checkedSinceLoad, existedAtLoad;
    private double lastSubmit = double.NegativeInfinity, retryAt, retryDelay;
    private string? failure;
    private bool toldUnsaved;

    // Shared with the worker, under the gate.
    private readonly object gate = new();
    private (byte[] bytes, long count)? pending;
    private bool busy;
    private readonly List<(long count, string? error, double diskMs)> outcomes = new();

    /// <summary>Writes that reached the disk, and writes refused.</summary>
    public int writes { get; private set; }
    public int failedWrites { get; private set; }
    /// <summary>Milliseconds the worker spent on the disk, and the game thread on handing writes over, over the run.</summary>
    public double diskMs { get; private set; }
    public double gameThreadMs { get; private set; }
    public double longestDiskMs { get; private set; }
    public double longestGameThreadMs { get; private set; }
    private int submits;

    /// <summary>Mean milliseconds of one write on the disk (the worker) and on the game thread.</summary>
    public double meanDiskMs => writes + failedWrites > 0 ? diskMs / (writes + failedWrites) : 0;
    public double meanGameThreadMs => submits > 0 ? gameThreadMs / submits : 0;

    /// <summary>Why nothing is written this session (another copy holds the folder, the file could not be read); null while saving.</summary>
    public string? savingOffReason { get; private set; }
    public bool savingOff => savingOffReason is not null;
    public bool hasUnsavedChanges => changes != saved;
    /// <summary>Why the last write failed, while writes are failing.</summary>
    public string? lastFailure => failing ? failure : null;

    /// <summary>Test seam: runs on the worker after the new file is flushed and before it replaces the old one.</summary>
    internal static Action<string>? beforeReplace;

    private static readonly List<StoredFile> open = new();

    static StoredFile() => GameLoop.resetHooks += ResetAll;

    /// <param name="keepOnReset">True for a store that outlives a reset of the loop (the preferences, opened and closed on their own).</param>
    public StoredFile(string folder, string fileName, string label, Func<byte[]> serialize, long maxBytes, bool keepOnReset = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        this.folder = Path.GetFullPath(folder);
        this.fileName = fileName;
        this.label = label;
        this.serialize = serialize;
        this.maxBytes = maxBytes;
        this.keepOnReset = keepOnReset;
        path = Path.Combine(this.folder, fileName);
        open.Add(this);
    }

    /// <summary>The files in use.</summary>
    public static IReadOnlyList<StoredFile> openFiles => open;

    // ---- reading -------------------------------------------------------------------------------------

    /// <summary>
    /// Takes the folder when it can, picks up a complete write a crash left behind, and reads the file.
    /// <paramref name="isWhole"/> tells a complete file of this kind from a torn one.
    /// </summary>
    public LoadResult Load(Func<byte[], bool> isWhole)
    {
        var hold = DataFolderLock.Hold(folder, create: false, out string? why);
        existedAtLoad = hold != FolderHold.Absent;
        checkedSinceLoad = hold == FolderHold.Held;
        if (hold == FolderHold.InUse) SaveNothing(why!, $"Saving is off: another copy of the game is using {folder}");
        if (hold == FolderHold.Held) RecoverInterruptedWrite(isWhole);

        if (Directory.Exists(path))
        {
            SaveNothing($"{path} is a folder, not a file; it is left as it is", CannotReadNotice());
            return new LoadResult(StoredRead.Unreadable, null);
        }
        if (!File.Exists(path)) return new LoadResult(StoredRead.Missing, null);
        try
        {
            if (ReadBytes(path) is { } bytes) return new LoadResult(StoredRead.Read, bytes);
            KeepAside($"too large to be one of ours ({new FileInfo(path).Length} bytes)", copy: false);
            return new LoadResult(StoredRead.Missing, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SaveNothing($"cannot read {path} ({e.Message}); it is left as it is", CannotReadNotice());
            return new LoadResult(StoredRead.Unreadable, null);
        }
    }

    /// <summary>The file's bytes without a byte-order mark; null past the size limit.</summary>
    private byte[]? ReadBytes(string file)
    {
        if (new FileInfo(file).Length > maxBytes) return null;
        byte[] bytes = File.ReadAllBytes(file);
        return bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
    }

    private string CannotReadNotice() => $"Saving is off: the saved {label} cannot be read";

    /// <summary>A temporary file outlives only a crash between its write and its rename: complete and newest, it is the last save.</summary>
    private void RecoverInterruptedWrite(Func<byte[], bool> isWhole)
    {
        string[] temps;
        try { temps = Directory.GetFiles(folder, fileName + ".*tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (temps.Length == 0) return;

        DateTime mainTime = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        string? best = null;
        DateTime bestTime = DateTime.MinValue;
        foreach (string t in temps)
        {
            try
            {
                var time = File.GetLastWriteTimeUtc(t);
                if (time >= mainTime && time >= bestTime && ReadBytes(t) is { } b && isWhole(b)) { best = t; bestTime = time; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (best is not null)
        {
            try
            {
                File.Move(best, path, overwrite: true);
                Log.Warning($"{label}: recovered the last save, interrupted before it was complete");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{label}: could not put the last, interrupted save in place ({e.Message})");
            }
        }
        foreach (string t in temps) if (t != best) TryDelete(t);
    }

    /// <summary>
    /// Moves (or copies, when good entries were still read) a damaged file out of the way, so it is never
    /// overwritten. A copy of the game that does not hold the folder leaves it where it is.
    /// </summary>
    public void KeepAside(string problem, bool copy)
    {
        if (DataFolderLock.IsInUse(folder))
        {
            Log.Warning($"{label}: {path}: {problem}; left as it is, another copy of the game is using the folder");
            return;
        }
        string stem = Path.GetFileNameWithoutExtension(fileName), ext = Path.GetExtension(fileName);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path.Combine(folder, $"{stem}.corrupt-{stamp}{ext}");
        for (int n = 1; File.Exists(aside); n++) aside = Path.Combine(folder, $"{stem}.corrupt-{stamp}-{n}{ext}");
        try
        {
            if (copy) File.Copy(path, aside);
            else File.Move(path, aside);
            Log.Warning(copy
                ? $"{label}: {path}: {problem}; the readable values are used, the file is copied to {aside}"
                : $"{label}: {path}: {problem}; starting from defaults, the file is kept as {aside}");
            // The player sees it too: progress that went missing must not pass without a word.
            Notices.Post(copy
                ? $"The saved {label} file was damaged: what could be read is kept"
                : $"The saved {label} file was damaged and starts afresh; the old one is kept aside");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Overwriting it later would lose what may still be recovered by hand.
            SaveNothing($"{path}: {problem}, and it could not be kept aside ({e.Message})", CannotReadNotice());
        }
    }

    /// <summary>Serializes once and throws the bytes away, so the first save in play does not pay for compiling the writer.</summary>
    public void Warm()
    {
        try { serialize(); }
        catch (Exception e) { GameLoop.Report(e, null); }
    }

    // ---- writing -------------------------------------------------------------------------------------

    /// <summary>Something to store changed.</summary>
    public void MarkChanged() => changes++;

    /// <summary>Write what changed at the end of this frame, whatever the interval says.</summary>
    public void RequestSave() => saveRequested = true;

    /// <summary>Every open file writes what changed at the end of this frame (a save point, a scene change).</summary>
    public static void SavePoint()
    {
        foreach (var f in open) f.RequestSave();
    }

    /// <summary>End of every frame: results from the worker, and at most one write handed to it per file.</summary>
    public static void UpdateAll(double now)
    {
        for (int i = 0; i < open.Count; i++) open[i].Update(now);
    }

    private void Update(double now)
    {
        Collect(now);
        if (savingOff || changes == saved) { saveRequested = false; return; }
        if (inFlight) return;
        // Backing off; a clock that went back (a reset) does not hold a retry for longer than the longest wait.
        if (failing && now < retryAt && retryAt - now <= LongestRetry) return;
        // A clock that went back (a reset) counts as due.
        if (!saveRequested && now >= lastSubmit && now - lastSubmit < WriteInterval) return;
        Submit(now);
    }

    private void Submit(double now)
    {
        long t0 = Stopwatch.GetTimestamp();
        saveRequested = false;
        var hold = DataFolderLock.Hold(folder, create: true, out string? why);
        if (hold == FolderHold.InUse) { SaveNothing(why!, $"Saving is off: another copy of the game is using {folder}"); return; }
        if (hold != FolderHold.Held) { Failed($"cannot make {folder} ({why})", now); return; }
        if (!checkedSinceLoad)
        {
            // The folder was not there at start; if the file is now, someone else wrote it meanwhile.
            checkedSinceLoad = true;
            if (!existedAtLoad && (File.Exists(path) || Directory.Exists(path)))
            {
                SaveNothing($"{path} was written by another copy of the game after this one started", $"Saving is off: another copy of the game saved to {folder}");
                return;
            }
        }
        byte[] bytes;
        try { bytes = serialize(); }
        catch (Exception e) { GameLoop.Report(e, null); Failed(e.Message, now); return; }
        lastSubmit = now;
        inFlight = true;
        lock (gate)
        {
            pending = (bytes, changes);
            if (!busy)
            {
                busy = true;
                ThreadPool.UnsafeQueueUserWorkItem(static f => f.Drain(), this, preferLocal: false);
            }
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        submits++;
        gameThreadMs += ms;
        longestGameThreadMs = Math.Max(longestGameThreadMs, ms);
    }

    /// <summary>The worker: writes the pending bytes until there are none.</summary>
    private void Drain()
    {
        while (true)
        {
            (byte[] bytes, long count) job;
            lock (gate)
            {
                if (pending is null) { busy = false; Monitor.PulseAll(gate); return; }
                job = pending.Value;
                pending = null;
            }
            long t0 = Stopwatch.GetTimestamp();
            string? error = null;
            try { WriteAtomically(path, job.bytes); }
            catch (Exception e) { error = e.Message; }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            lock (gate) outcomes.Add((job.count, error, ms));
        }
    }

    /// <summary>A temporary file of a name no other writer uses, flushed to the disk, then renamed over the target.</summary>
    private static void WriteAtomically(string target, byte[] bytes)
    {
        string temp = $"{target}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private void Collect(double now)
    {
        lock (gate)
        {
            if (outcomes.Count == 0) return;
            foreach (var (count, error, ms) in outcomes)
            {
                inFlight = false;
                diskMs += ms;
                longestDiskMs = Math.Max(longestDiskMs, ms);
                if (error is null)
                {
                    writes++;
                    saved = Math.Max(saved, count);
                    if (failing) Log.Warning($"{label}: saved again to {path}");
                    failing = false;
                    toldUnsaved = false;
                    retryDelay = 0;
                }
                else Failed(error, now);
            }
            outcomes.Clear();
        }
    }

    private void Failed(string error, double now)
    {
        failedWrites++;
        if (!failing)
        {
            Log.Warning($"{label}: cannot save to {path} ({error}); keeping the changes in memory and trying again later");
            if (failedWrites == 1) Notices.Post("Progress cannot be saved right now; the game keeps trying");
        }
        failing = true;
        failure = error;
        // Later and later, so a disk that refuses never costs a write every frame.
        retryDelay = retryDelay <= 0 ? FirstRetry : Math.Min(retryDelay * 2, LongestRetry);
        retryAt = now + retryDelay;
    }

    private void SaveNothing(string reason, string notice)
    {
        if (savingOff) return;
        savingOffReason = reason;
        Log.Warning($"{label}: saving is off for this session: {reason}");
        Notices.Post(notice);
    }

    /// <summary>Writes what changed now and waits for the disk; false when it is not saved.</summary>
    public bool Flush() => Flush(QuitWait);

    private bool Flush(TimeSpan wait)
    {
        double now = GameTime.realtimeSinceStartup;
        WaitIdle(wait);
        Collect(now);
        if (changes == saved) return true;
        if (savingOff) return false;
        Submit(now);
        WaitIdle(wait);
        Collect(now);
        return changes == saved;
    }

    /// <summary>Waits until every write handed to the workers has landed, and takes in the results (tests, benchmarks).</summary>
    public static void WaitForWriters()
    {
        foreach (var f in open)
        {
            f.WaitIdle(QuitWait);
            f.Collect(GameTime.realtimeSinceStartup);
        }
    }

    private bool WaitIdle(TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        lock (gate)
        {
            while (busy)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return false;
            }
        }
        return true;
    }

    /// <summary>Saves what is pending and stops using the file; says so when this session's changes could not be kept.</summary>
    public bool Close()
    {
        bool ok = FlushOrSay();
        open.Remove(this);
        return ok;
    }

    private bool FlushOrSay()
    {
        bool ok = Flush();
        if (!ok && !toldUnsaved)
        {
            toldUnsaved = true;
            Log.Warning($"{label}: this session was not saved ({savingOffReason ?? failure ?? "the disk did not answer in time"})");
        }
        return ok;
    }

    /// <summary>Quit: every open file saves and waits for the disk, and says so when it could not; false when any could not.</summary>
    public static bool FlushAll()
    {
        bool ok = true;
        foreach (var f in open.ToArray()) ok &= f.FlushOrSay();
        return ok;
    }

    /// <summary>Stops using the file without writing, as a killed process would (a write already under way ends first).</summary>
    public void Abandon()
    {
        WaitIdle(QuitWait);
        open.Remove(this);
    }

    /// <summary>A reset forgets the files of the old world (tests); a write under way ends first.</summary>
    private static void ResetAll()
    {
        foreach (var f in open.ToArray())
            if (!f.keepOnReset) f.Abandon();
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
