/*
 * Checks that OutputFile writes only to plain files or new names, refuses links, pipes, devices
 * and folders with a readable reason, and leaves no temporary file behind when a write fails. Each
 * test works in a fresh temporary folder that Dispose removes. OutputFile.Problem gives the reason
 * without writing, or null when the path is fine, and the write methods must agree with it.
 */
using System.Diagnostics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Storage;

public sealed class OutputFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("oc-out-").FullName;

    public void Dispose()
    {
        // Attributes are reset before deleting, because a read-only file can make the delete fail
        // on some platforms.
        foreach (var f in Directory.EnumerateFileSystemEntries(dir)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Subfolders are searched as well, since a temporary file may lie beside a target in a new
    /// folder.
    /// </summary>
    private string[] Temps() => Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories);

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        // A failed mkfifo stops the test here, so a missing pipe is not taken for a new name.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The second value is null where the write must succeed; otherwise it is the start of the
    /// reason from Problem and must also appear in the exception's message.
    /// </summary>
    [Theory]
    [InlineData("new name in a new folder", null)]
    [InlineData("plain file", null)]
    [InlineData("symbolic link", "is a symbolic link")]
    [InlineData("pipe", "is a pipe")]
    [InlineData("device", "is a device")]
    [InlineData("folder", "is a folder")]
    [InlineData("name ending in a slash", "is a folder")]
    public void Only_a_plain_file_or_a_new_name_is_written_and_nothing_else_is_touched(string what, string? refused)
    {
        if (what is "pipe" or "device" && !OperatingSystem.IsLinux()) return;
        // Present in every case, and the link points at it, so a write that followed the link
        // would change the text checked at the end.
        string target = Path.Combine(dir, "target.txt");
        File.WriteAllText(target, "kept");
        // The folders a and b are left unmade, so the write itself has to create them. The last
        // arm is the name ending in a slash, which refers to the same folder as the case before
        // it.
        string path = what switch
        {
            "new name in a new folder" => Path.Combine(dir, "a", "b", "out.json"),
            "plain file" => Path.Combine(dir, "old.json"),
            "symbolic link" => Path.Combine(dir, "link.json"),
            "pipe" => Path.Combine(dir, "fifo"),
            "device" => "/dev/null",
            "folder" => Path.Combine(dir, "sub"),
            _ => Path.Combine(dir, "sub") + "/",
        };
        if (what == "plain file") File.WriteAllText(path, "old");
        if (what == "symbolic link") File.CreateSymbolicLink(path, target);
        if (what == "pipe") MakeFifo(path);
        if (what is "folder" or "name ending in a slash") Directory.CreateDirectory(Path.Combine(dir, "sub"));

        var problem = OutputFile.Problem(path);
        if (refused is null)
        {
            Assert.Null(problem);
            OutputFile.WriteAllText(path, "new");
            Assert.Equal("new", File.ReadAllText(path));
        }
        else
        {
            Assert.StartsWith(refused, problem);
            // ThrowsAny also accepts classes derived from IOException.
            var e = Assert.ThrowsAny<IOException>(() => OutputFile.WriteAllText(path, "new"));
            Assert.Contains(refused, e.Message);
            // The link must still be a link; a rename over it would have put a plain file in its
            // place.
            if (what == "symbolic link") Assert.NotNull(new FileInfo(path).LinkTarget);
        }
        Assert.Equal("kept", File.ReadAllText(target));
        Assert.Empty(Temps());
    }

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_old_file_and_no_temporary_one()
    {
        string path = Path.Combine(dir, "report.json");
        File.WriteAllText(path, "old");
        // Four bytes are written before the callback throws. Throws demands this exact type, so
        // the callback's exception must come through unwrapped.
        Assert.Throws<InvalidOperationException>(() => OutputFile.Write(path, s =>
        {
            s.Write("half"u8);
            throw new InvalidOperationException("the disk is gone");
        }));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Temps());

        // A folder that refuses new files: nothing is made, nothing is left.
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return;
        // Root is left out above because permission bits do not stop it from making files.
        var locked = Directory.CreateDirectory(Path.Combine(dir, "locked")).FullName;
        // Read and execute without write lets the folder be listed and entered, but no file can be
        // made in it. The finally below gives write back, or Dispose could not delete the folder.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try { Assert.ThrowsAny<UnauthorizedAccessException>(() => OutputFile.WriteAllText(Path.Combine(locked, "r.json"), "x")); }
        finally { File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        Assert.Empty(Temps());
    }
}
