using System.Runtime.InteropServices;

namespace OutbreakCity.Engine;

/// <summary>
/// Files a run writes where the command line says (the report, the map, screenshots). Only a plain file
/// or a new name is written, through a temporary file of its own beside it that is flushed and renamed
/// over, so a reader never sees half a file; a device, a pipe, a symbolic link or a folder at the path is
/// refused, since renaming over it would replace it. A failed write leaves no temporary file behind.
/// </summary>
public static class OutputFile
{
    /// <summary>Null when <paramref name="path"/> may be written; otherwise why not, in a few words.</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { return "is not a usable file name"; }
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(full)) return "is a folder, not a file";
        return KindOf(full) switch
        {
            Kind.Missing or Kind.Regular => null,
            Kind.Link => "is a symbolic link; give the file itself",
            Kind.Device => "is a device, not a file",
            Kind.Pipe => "is a pipe, not a file",
            Kind.Folder => "is a folder, not a file",
            _ => "is not a plain file",
        };
    }

    /// <summary>
    /// Writes the file whole, or throws <see cref="IOException"/> (the path is refused, the folder cannot be
    /// made, the disk says no) and leaves what was there untouched.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        if (Problem(path) is { } why) throw new IOException($"{path} {why}");
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        // A name of its own, so two runs writing the same path never share a temporary file.
        string tmp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            // The path may have changed since it was checked; never rename over anything but a plain file.
            if (Problem(path) is { } now) throw new IOException($"{path} {now}");
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        Write(path, s => { using var w = new StreamWriter(s, leaveOpen: true); w.Write(text); });

    // ---- what is at a path -------------------------------------------------------------------------

    internal enum Kind { Missing, Regular, Folder, Link, Device, Pipe, Other }

    /// <summary>What is at a full path, without following a link.</summary>
    internal static Kind KindOf(string full)
    {
        var info = new FileInfo(full);
        if (info.LinkTarget is not null) return Kind.Link;
        if (Directory.Exists(full)) return Kind.Folder;
        if (!info.Exists) return Kind.Missing;
        if (OperatingSystem.IsWindows())
            return full.StartsWith(@"\\.\", StringComparison.Ordinal) || full.StartsWith(@"\\?\", StringComparison.Ordinal) ? Kind.Device : Kind.Regular;
        return UnixKind(full) ?? Kind.Regular;
    }

    private const int AtCurrentFolder = -100, AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 1;
    private static bool noStatx;

    // The file type bits of the entry itself; null where the system cannot say (no statx).
    private static unsafe Kind? UnixKind(string full)
    {
        if (noStatx) return null;
        // struct statx is the same on every Linux architecture: stx_mode is the 16 bits at byte 28.
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Native.statx(AtCurrentFolder, full, AtSymlinkNoFollow, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noStatx = true;
            return null;
        }
        return (*(ushort*)(buffer + 28) & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0xA000 => Kind.Link,
            0x2000 or 0x6000 => Kind.Device,
            0x1000 => Kind.Pipe,
            _ => Kind.Other,
        };
    }

    private static unsafe class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
    }
}
