/*
 * Checks that preferences survive reloads, crashes, damaged files, locked or unwritable folders
 * and a second running copy, and that DataFolder picks its path in the right order.
 * PreferenceStore is static, so each test opens it on a folder of its own, with the log caught in
 * a list, and Dispose puts the shared state back. Changes are held in memory and written at the
 * end of a world step, or at once by Flush, FlushAll or Close; Abandon drops the store without
 * writing. Reload is the usual way to prove that a value really came from disk.
 */
using System.Text.Json;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TestWorld world = new();
    /// <summary>
    /// Only a name is made here, not the folder: one test asserts that reading alone never creates
    /// it, and another puts a file in its place.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "outbreak-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink from before the
    /// constructor replaces it.
    /// </summary>
    private readonly Action<string> oldSink = Log.sink;

    public PreferenceStoreTests()
    {
        // The sink is swapped before Open so that messages from opening are caught too.
        Log.sink = log.Add;
        PreferenceStore.Open(folder);
    }

    public void Dispose()
    {
        // The hook is static and would otherwise still run in later tests if this one stopped
        // before clearing it.
        PreferenceStore.beforeReplace = null;
        world.Dispose();
        Log.sink = oldSink;
        // The path can be a plain file, left by the refused-write test when it ends early.
        if (File.Exists(folder)) File.Delete(folder);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private string StoreFile => Path.Combine(folder, PreferenceStore.FileName);
    /// <summary>
    /// Named after the store file and ending in .tmp, so the store takes it for one of its own
    /// unfinished writes when it opens.
    /// </summary>
    private string TempFile => Path.Combine(folder, PreferenceStore.FileName + ".crashed.tmp");

    /// <summary>Reads the store back from disk as a new run would.</summary>
    private void Reload()
    {
        // Close writes pending changes first; several tests set values and come straight here
        // without saving.
        PreferenceStore.Close();
        PreferenceStore.Open(folder);
    }

    private string[] CorruptCopies() => Directory.GetFiles(folder, "preferences.corrupt-*.json");

    [Fact]
    public void Every_type_survives_a_reload_from_disk()
    {
        // Covers quotes, line breaks, tabs, backslashes, non-Latin text, a character outside the
        // 16-bit range, an empty string and a null character, used both as keys and as values.
        string[] awkward = { "money", "Ключ \"quoted\"\n\ttab", "😀 emoji / slash \\ back", "", "日本語", "a\u0000b" };
        for (int i = 0; i < awkward.Length; i++)
        {
            // Each index gets its own number, from int.MinValue at 0 to int.MaxValue - 5 at 5, so
            // mixed-up keys would show. The prefixes i, s and f keep the types apart, as a key
            // holds only one.
            PreferenceStore.SetInt("i" + awkward[i], i == 0 ? int.MinValue : int.MaxValue - i);
            // The value is the next string in the ring, so the last key gets "money". The added
            // ending would close a JSON string and object early if it were not escaped.
            PreferenceStore.SetString("s" + awkward[i], awkward[(i + 1) % awkward.Length] + "\r\n\"}");
        }
        // NaN and the infinities have no JSON number form, so they need another way to be stored;
        // negative zero and Epsilon show whether precision or sign is lost.
        float[] floats = { 1.1f, -0f, float.MaxValue, float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        for (int i = 0; i < floats.Length; i++) PreferenceStore.SetFloat("f" + i, floats[i]);

        // Written by the end of the frame, without an explicit save.
        Assert.False(File.Exists(StoreFile));
        world.Step();
        Assert.True(File.Exists(StoreFile));
        Assert.False(PreferenceStore.hasUnsavedChanges);

        Reload();
        for (int i = 0; i < awkward.Length; i++)
        {
            // The default 7, like "none" and 42 below, matches no stored value, so a lost key
            // cannot pass.
            Assert.Equal(i == 0 ? int.MinValue : int.MaxValue - i, PreferenceStore.GetInt("i" + awkward[i], 7));
            Assert.Equal(awkward[(i + 1) % awkward.Length] + "\r\n\"}", PreferenceStore.GetString("s" + awkward[i], "none"));
        }
        // Bits are compared because -0 equals 0 as a float, which would hide a lost sign.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(PreferenceStore.GetFloat("f" + i, 42f)));
        Assert.Empty(log);
    }

    [Fact]
    public void Absent_reads_give_the_default_and_create_nothing()
    {
        Assert.Equal(100, PreferenceStore.GetInt("health", 100));
        Assert.Equal(-5f, PreferenceStore.GetFloat("SFX", -5f));
        Assert.Equal("", PreferenceStore.GetString("LastGiftDate", ""));
        Assert.False(PreferenceStore.HasKey("health"));
        // Frames are run to give the end-of-frame write its chance; with nothing changed it must
        // not happen.
        world.Step(3);
        Assert.False(PreferenceStore.hasUnsavedChanges);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_key_holds_one_type_and_deletes_are_kept()
    {
        PreferenceStore.SetInt("k", 3);
        PreferenceStore.SetString("k", "three");
        // The later SetString took over the key, and reading it as an int gives the default
        // instead of converting.
        Assert.Equal(-1, PreferenceStore.GetInt("k", -1));
        Assert.Equal("three", PreferenceStore.GetString("k"));
        PreferenceStore.SetInt("gone", 1);
        PreferenceStore.SetInt("other", 2);
        PreferenceStore.DeleteKey("gone");
        Reload();
        Assert.False(PreferenceStore.HasKey("gone"));
        Assert.Equal("three", PreferenceStore.GetString("k"));
        Assert.Equal(2, PreferenceStore.GetInt("other"));

        // An emptied store must be written as well, or the old entries would come back on the
        // reload.
        PreferenceStore.DeleteAll();
        Reload();
        Assert.False(PreferenceStore.HasKey("k"));
        Assert.False(PreferenceStore.HasKey("other"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_loses_nothing()
    {
        PreferenceStore.SetInt("money", 100);
        // Puts 100 on disk as the old file that the simulated crashes must not harm.
        Assert.True(PreferenceStore.Flush());

        // Killed mid-write: a torn temp file beside the old one. The old file holds.
        File.WriteAllText(TempFile, "{\"version\":1,\"entries\":{\"money\":{\"type\":\"int\",\"va");
        Reload();
        // The torn file cannot be parsed, so it is passed over and removed, and 100 is read from
        // the store file.
        Assert.Equal(100, PreferenceStore.GetInt("money"));
        Assert.False(File.Exists(TempFile));

        // Killed after the flush, before the rename: the old file is intact at that moment,
        // and the complete new file is picked up on the next start.
        PreferenceStore.SetInt("money", 250);
        int oldMoney = 0;
        // The hook is called with the path of the finished temporary file just before it would
        // replace the store. It reads the old value, keeps a copy of the new file under the test's
        // own name, then throws to stop the replacement.
        PreferenceStore.beforeReplace = temp =>
        {
            using (var old = JsonDocument.Parse(File.ReadAllBytes(StoreFile)))
                oldMoney = old.RootElement.GetProperty("entries").GetProperty("money").GetProperty("value").GetInt32();
            File.Copy(temp, TempFile);
            throw new IOException("simulated crash");
        };
        // An IOException on the way is turned into a false result and does not reach the caller.
        Assert.False(PreferenceStore.Flush());
        PreferenceStore.beforeReplace = null;
        Assert.Equal(100, oldMoney);
        // Close would write the 250 still in memory and prove nothing; Abandon leaves the copied
        // file as its only source.
        PreferenceStore.Abandon();
        PreferenceStore.Open(folder);
        Assert.Equal(250, PreferenceStore.GetInt("money"));
        // Picking up the finished file is a normal recovery: no corrupt copy is made and the .tmp
        // is used up.
        Assert.Empty(CorruptCopies());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // A complete temp file older than the file it would replace is a leftover, not the last save.
        File.Copy(StoreFile, TempFile);
        PreferenceStore.SetInt("money", 300);
        Assert.True(PreferenceStore.Flush());
        // The time is set back a full hour so the result does not hang on how finely the disk
        // keeps times. The leftover holds 250 and the store 300, so reading 250 would mean the
        // stale file had won.
        File.SetLastWriteTimeUtc(TempFile, DateTime.UtcNow.AddHours(-1));
        Reload();
        Assert.Equal(300, PreferenceStore.GetInt("money"));
        Assert.False(File.Exists(TempFile));
    }

    /// <summary>
    /// The cases are empty or broken text, valid JSON of the wrong shape, and a version that is
    /// text, unknown or too large for an int. Each one makes the whole file unusable, unlike the
    /// single bad entries in the next test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"version\":1,\"entries\":{\"money\":")]
    [InlineData("not json at all")]
    [InlineData("\uFEFFnot json behind a byte-order mark")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"entries\":[]}")]
    [InlineData("{\"version\":1,\"entries\":null}")]
    [InlineData("{\"version\":\"1\",\"entries\":{}}")]
    [InlineData("{\"version\":99,\"entries\":{}}")]
    [InlineData("{\"version\":1e40,\"entries\":{}}")]
    public void A_damaged_file_gives_defaults_and_is_kept_aside(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StoreFile, content);
        // Nothing has been set yet, so the Close inside Reload has no change to write over the
        // file just planted.
        Reload();

        Assert.Equal(0, PreferenceStore.GetInt("money", 0));
        var aside = Assert.Single(CorruptCopies());
        // Compared as bytes, because reading as text would drop a leading byte-order mark and hide
        // a difference.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(aside));
        Assert.Contains(log, l => l.StartsWith("warning: preferences:") && l.Contains(Path.GetFileName(aside)));
        // The player is told on screen, not only the log.
        Assert.Contains("The saved preferences file was damaged and starts afresh; the old one is kept aside", Notices.posted);

        // The store works on as new.
        PreferenceStore.SetInt("money", 5);
        Reload();
        Assert.Equal(5, PreferenceStore.GetInt("money"));
        // Still one copy: the file written after the damage is sound, so the second reload sets
        // nothing aside.
        Assert.Single(CorruptCopies());
    }

    /// <summary>
    /// Each row spoils the health entry alone: null, a fraction, text or an oversized number for an
    /// int (99999999999 is above 2147483647), an unknown, null or missing type, or an array in
    /// place of an object.
    /// </summary>
    [Theory]
    [InlineData("\"health\":null")]
    [InlineData("\"health\":{\"type\":\"int\",\"value\":1.5}")]
    [InlineData("\"health\":{\"type\":\"int\",\"value\":\"12\"}")]
    [InlineData("\"health\":{\"type\":\"int\",\"value\":1e40}")]
    [InlineData("\"health\":{\"type\":\"int\",\"value\":99999999999}")]
    [InlineData("\"health\":{\"type\":\"blob\",\"value\":1}")]
    [InlineData("\"health\":{\"type\":null,\"value\":1}")]
    [InlineData("\"health\":{\"value\":1}")]
    [InlineData("\"health\":[1]")]
    public void Readable_entries_of_a_partly_damaged_file_are_kept_and_the_file_copied_aside(string badEntry)
    {
        Directory.CreateDirectory(folder);
        // The bad entry sits between two good ones, so stamina is found only if reading goes on
        // past it.
        string content = "{\"version\":1,\"entries\":{\"money\":{\"type\":\"int\",\"value\":-70}," + badEntry + "," +
                         "\"stamina\":{\"type\":\"float\",\"value\":\"NaN\"}}}";
        File.WriteAllText(StoreFile, content);
        Reload();
        // Kept as stored: the readers bound what they use.
        Assert.Equal(-70, PreferenceStore.GetInt("money"));
        // The default is 1, so NaN here must have come from the file, where it is stored as text.
        Assert.True(float.IsNaN(PreferenceStore.GetFloat("stamina", 1f)));
        Assert.Equal(100, PreferenceStore.GetInt("health", 100));
        Assert.Equal(content, File.ReadAllText(Assert.Single(CorruptCopies())));
        // The store file stays in place beside its copy, as part of it is still in use.
        Assert.True(File.Exists(StoreFile));
        Assert.Contains("The saved preferences file was damaged: what could be read is kept", Notices.posted);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads_as_any_other()
    {
        Directory.CreateDirectory(folder);
        // The true argument makes the encoding write the mark EF BB BF; the next check confirms it
        // is really there before the reading is judged.
        File.WriteAllText(StoreFile, "{\"version\":1,\"entries\":{\"money\":{\"type\":\"int\",\"value\":42}}}", new System.Text.UTF8Encoding(true));
        Assert.Equal(0xEF, File.ReadAllBytes(StoreFile)[0]);
        Reload();
        Assert.Equal(42, PreferenceStore.GetInt("money"));
        Assert.Empty(CorruptCopies());
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("held open by another program")]
    public void A_file_that_cannot_be_read_is_left_alone_and_nothing_is_saved(string how)
    {
        Directory.CreateDirectory(folder);
        FileStream? holder = null;
        // A folder under the file's own name exists but cannot be opened as a file.
        if (how.StartsWith("a folder")) Directory.CreateDirectory(StoreFile);
        else
        {
            File.WriteAllText(StoreFile, "{\"version\":1,\"entries\":{\"money\":{\"type\":\"int\",\"value\":42}}}");
            // FileShare.None makes other opens fail while this stream lives, so it must be open
            // before Reload and closed before the file is read at the end.
            holder = new FileStream(StoreFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        try
        {
            Reload();
            // The 42 in the file cannot be reached, so the default is given.
            Assert.Equal(0, PreferenceStore.GetInt("money"));
            Assert.Contains(log, l => l.Contains("saving is off") && l.Contains(StoreFile));
            Assert.Contains("Saving is off: the saved preferences cannot be read", Notices.posted);

            // Play goes on in memory; the file is never replaced by defaults.
            PreferenceStore.SetInt("money", 7);
            // Longer than one frame on purpose: neither the frame's end nor a later retry may
            // write the 7.
            world.RunSeconds(5);
            Assert.Equal(7, PreferenceStore.GetInt("money"));
            // False tells the caller at quit that the 7 set in memory reached no file.
            Assert.False(StoredFile.FlushAll());
            Assert.Contains(log, l => l.Contains("this session was not saved"));
        }
        finally { holder?.Dispose(); }
        // A file that cannot be read is not treated as damaged, so no copy is set aside.
        Assert.Empty(CorruptCopies());
        if (how.StartsWith("a folder")) Assert.True(Directory.Exists(StoreFile));
        else Assert.Contains("\"value\":42", File.ReadAllText(StoreFile));
    }

    [Fact]
    public void Another_copy_of_the_game_holding_the_folder_turns_saving_off_and_leaves_its_files_alone()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StoreFile, "{\"version\":1,\"entries\":{\"money\":{\"type\":\"int\",\"value\":500}}}");
        // The other copy's write in progress, and its lock.
        File.WriteAllText(TempFile, "{\"version\":1,\"entries\":{\"money\":{\"type\":\"int\",\"value\":600}}}");
        byte[] saved = File.ReadAllBytes(StoreFile);
        // Holding the lock file open without sharing plays the part of the other copy for the
        // whole block.
        using (new FileStream(Path.Combine(folder, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // Taken once the lock file exists, so it is in the list, and sorted because the order
            // of GetFiles is not guaranteed.
            string[] before = Directory.GetFiles(folder).Order().ToArray();
            Reload();
            // Reading still works without the lock. 600 would mean the other copy's unfinished
            // write had been adopted.
            Assert.Equal(500, PreferenceStore.GetInt("money"));
            Assert.Contains(log, l => l.Contains("saving is off") && l.Contains(folder) && l.Contains("another copy"));
            Assert.Contains(Notices.posted, n => n.StartsWith("Saving is off") && n.Contains(folder));

            PreferenceStore.SetInt("money", 1);
            // An explicit save must be held back as well as the timed one.
            PreferenceStore.Save();
            world.RunSeconds(5);
            Assert.False(StoredFile.FlushAll());
            Assert.Contains(log, l => l.Contains("this session was not saved"));
            Assert.Equal(saved, File.ReadAllBytes(StoreFile));
            Assert.Equal(before, Directory.GetFiles(folder).Order().ToArray());
        }
    }

    [Fact]
    public void Changes_are_written_at_most_every_few_seconds_and_the_last_one_at_quit()
    {
        var file = PreferenceStore.storedFile!;
        // Mileage stored every frame for ten seconds of play.
        for (int frame = 1; frame <= 600; frame++)
        {
            // The value differs on each frame, so there is always something to write and only the
            // interval holds writes back.
            PreferenceStore.SetFloat("DistTravel", frame * 50f);
            world.Step();
        }
        // 600 frames are ten seconds. The upper bound is the whole intervals that fit in them,
        // plus one for a first write that waits for none.
        Assert.InRange(file.writes, 2, (int)(10 / StoredFile.WriteInterval) + 1);
        // The latest distances came after the last timed write and are still waiting.
        Assert.True(PreferenceStore.hasUnsavedChanges);

        // A save point does not wait for the interval.
        PreferenceStore.SetInt("money", 12);
        PreferenceStore.Save();
        world.Step();
        Assert.False(PreferenceStore.hasUnsavedChanges);

        PreferenceStore.SetFloat("DistTravel", 1e6f);
        Assert.True(StoredFile.FlushAll());
        // Dropping the store without a write shows that the values read next were put on disk by
        // FlushAll.
        PreferenceStore.Abandon();
        PreferenceStore.Open(folder);
        Assert.Equal(1e6f, PreferenceStore.GetFloat("DistTravel"));
        Assert.Equal(12, PreferenceStore.GetInt("money"));
    }

    [Fact]
    public void A_refused_write_keeps_values_in_memory_backs_off_and_says_at_quit_that_nothing_was_saved()
    {
        PreferenceStore.Close();
        // A plain file at this path means the data folder cannot be created, so each write fails
        // until the file is deleted.
        File.WriteAllText(folder, "a file where the folder should be");
        PreferenceStore.Open(folder);

        PreferenceStore.SetInt("money", 9);
        world.RunSeconds(10);
        Assert.Equal(9, PreferenceStore.GetInt("money"));
        Assert.True(PreferenceStore.hasUnsavedChanges);
        // Exactly one message, though several tries fail in these ten seconds.
        Assert.Single(log, l => l.Contains("cannot save"));
        Assert.Contains("Progress cannot be saved right now; the game keeps trying", Notices.posted);
        // Tried again 1, 2 and 4 seconds later, not on each of 600 frames.
        Assert.InRange(PreferenceStore.storedFile!.failedWrites, 3, 5);

        // Quit now: the last try fails too, and the log says so.
        Assert.False(StoredFile.FlushAll());
        Assert.Single(log, l => l.Contains("this session was not saved"));

        File.Delete(folder);
        // The waits have grown by now, so the run must be long enough for the next try to come
        // round.
        world.RunSeconds(20);
        Assert.False(PreferenceStore.hasUnsavedChanges);
        Assert.Contains(log, l => l.Contains("saved again"));
        Reload();
        Assert.Equal(9, PreferenceStore.GetInt("money"));
    }

    [Fact]
    public void Data_folder_follows_host_flag_then_environment_then_xdg_then_home()
    {
        // Environment variables belong to the whole process, so the old values are kept here and
        // put back in the finally.
        string? oldEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Setting null removes a variable. With each higher source cleared, the home folder is
            // what remains; the steps below then add sources from weakest to strongest while the
            // weaker ones stay set.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            DataFolder.Override(null);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "outbreak-city"), DataFolder.path);

            // A relative path does not count, so the choice falls through to home as if the
            // variable were unset.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.Equal(Path.Combine(home, ".local", "share", "outbreak-city"), DataFolder.path);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg");
            Assert.Equal("/xdg/outbreak-city", DataFolder.path);

            // This path is used as it stands, while the XDG one gets the game's folder name added.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/env");
            Assert.Equal("/env", DataFolder.path);

            DataFolder.Override("/flag");
            Assert.Equal("/flag", DataFolder.path);
        }
        finally
        {
            // Clearing the override matters as much as the variables: it outranks them and is
            // static, so /flag would stay in force for later tests.
            DataFolder.Override(null);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
