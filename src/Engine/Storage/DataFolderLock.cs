namespace OutbreakCity.Engine;

/// <summary>What <see cref="DataFolderLock.Hold"/> found.</summary>
public enum FolderHold
{
    /// <summary>This process holds the folder: it may write there.</summary>
    Held,
    /// <summary>Another copy of the game holds it: read, never write.</summary>
    InUse,
    /// <summary>The folder does not exist yet (and was not to be made).</summary>
    Absent,
    /// <summary>The folder or its lock file could not be made (a file in the way, no permission).</summary>
    Failed,
}

/// <summary>
/// One copy of the game at a time writes to a data folder: the first takes an exclusive lock on a file in it
/// and keeps it for the run; a second copy finds it taken and saves nothing. The lock is the operating system's,
/// so it goes with the process, even a killed one. Game-thread only.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "instance.lock";

    private static readonly Dictionary<string, FileStream> held = new(StringComparer.Ordinal);
    // Once another copy was found, this run never writes there: what it loaded may be older than what the other saved.
    private static readonly HashSet<string> inUse = new(StringComparer.Ordinal);

    static DataFolderLock() => GameLoop.resetHooks += Reset;

    /// <summary>Holds <paramref name="folder"/> for this process, making it first when <paramref name="create"/> is set.</summary>
    public static FolderHold Hold(string folder, bool create, out string? problem)
    {
        problem = null;
        folder = Path.GetFullPath(folder);
        if (held.ContainsKey(folder)) return FolderHold.Held;
        if (inUse.Contains(folder))
        {
            problem = InUseText(folder);
            return FolderHold.InUse;
        }
        try
        {
            if (!Directory.Exists(folder))
            {
                if (!create) return FolderHold.Absent;
                Directory.CreateDirectory(folder);
            }
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows: either way a second
            // process cannot open the file while the first has it.
            var stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held[folder] = stream;
            return FolderHold.Held;
        }
        catch (IOException e) when (IsSharingViolation(e, folder))
        {
            inUse.Add(folder);
            problem = InUseText(folder);
            return FolderHold.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return FolderHold.Failed;
        }
    }

    private static string InUseText(string folder) => $"{folder} is in use by another copy of the game";

    /// <summary>True when another copy of the game was found holding the folder.</summary>
    public static bool IsInUse(string folder) => inUse.Contains(Path.GetFullPath(folder));

    /// <summary>Lets the folder go (the store that used it is closed).</summary>
    public static void Release(string folder)
    {
        folder = Path.GetFullPath(folder);
        if (held.Remove(folder, out var stream)) stream.Dispose();
    }

    internal static void Reset()
    {
        foreach (var s in held.Values) s.Dispose();
        held.Clear();
        inUse.Clear();
    }

    // The lock file exists and opening it was refused: someone holds it. Any other error is a plain failure.
    private static bool IsSharingViolation(IOException e, string folder) =>
        e is not (DirectoryNotFoundException or FileNotFoundException or PathTooLongException) &&
        File.Exists(Path.Combine(folder, FileName)) && !Directory.Exists(Path.Combine(folder, FileName)) &&
        CannotOpen(Path.Combine(folder, FileName));

    private static bool CannotOpen(string file)
    {
        try
        {
            // Opening for reading with others allowed fails only while someone holds it exclusively.
            using var probe = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
