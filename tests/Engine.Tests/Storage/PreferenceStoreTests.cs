using System.Text.Json;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "outbreak-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();
    private readonly Action<string> oldSink = Log.sink;

    public PreferenceStoreTests()
    {
        Log.sink = log.Add;
        PreferenceStore.Open(folder);
    }

    public void Dispose()
    {
        PreferenceStore.beforeReplace = null;
        world.Dispose();
        Log.sink = oldSink;
        if (File.Exists(folder)) File.Delete(folder);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private string StoreFile => Path.Combine(folder, PreferenceStore.FileName);
    private string TempFile => Path.Combine(folder, PreferenceStore.TempFileName);

    /// <summary>Reads the store back from disk as a new run would.</summary>
    private void Reload()
    {
        PreferenceStore.Close();
        PreferenceStore.Open(folder);
    }

    private string[] CorruptCopies() => Directory.GetFiles(folder, "preferences.corrupt-*.json");

    [Fact]
    public void Every_type_survives_a_reload_from_disk()
    {
        string[] awkward = { "money", "Ключ \"quoted\"\n\ttab", "😀 emoji / slash \\ back", "", "日本語", "a\u0000b" };
        for (int i = 0; i < awkward.Length; i++)
        {
            PreferenceStore.SetInt("i" + awkward[i], i == 0 ? int.MinValue : int.MaxValue - i);
            PreferenceStore.SetString("s" + awkward[i], awkward[(i + 1) % awkward.Length] + "\r\n\"}");
        }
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
            Assert.Equal(i == 0 ? int.MinValue : int.MaxValue - i, PreferenceStore.GetInt("i" + awkward[i], 7));
            Assert.Equal(awkward[(i + 1) % awkward.Length] + "\r\n\"}", PreferenceStore.GetString("s" + awkward[i], "none"));
        }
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
        world.Step(3);
        Assert.False(PreferenceStore.hasUnsavedChanges);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_key_holds_one_type_and_deletes_are_kept()
    {
        PreferenceStore.SetInt("k", 3);
        PreferenceStore.SetString("k", "three");
        Assert.Equal(-1, PreferenceStore.GetInt("k", -1));
        Assert.Equal("three", PreferenceStore.GetString("k"));
        PreferenceStore.SetInt("gone", 1);
        PreferenceStore.SetInt("other", 2);
        PreferenceStore.DeleteKey("gone");
        Reload();
        Assert.False(PreferenceStore.HasKey("gone"));
        Assert.Equal("three", PreferenceStore.GetString("k"));
        Assert.Equal(2, PreferenceStore.GetInt("other"));

        PreferenceStore.DeleteAll();
        Reload();
        Assert.False(PreferenceStore.HasKey("k"));
        Assert.False(PreferenceStore.HasKey("other"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_loses_nothing()
    {
        PreferenceStore.SetInt("money", 100);
        PreferenceStore.Save();

        // Killed mid-write: a torn temp file beside the old one. The old file holds.
        File.WriteAllText(TempFile, "{\"version\":1,\"entries\":{\"money\":{\"type\":\"int\",\"va");
        Reload();
        Assert.Equal(100, PreferenceStore.GetInt("money"));
        Assert.False(File.Exists(TempFile));

        // Killed after the flush, before the rename: the old file is intact at that moment,
        // and the complete new file is picked up on the next start.
        PreferenceStore.SetInt("money", 250);
        PreferenceStore.beforeReplace = temp =>
        {
            using (var old = JsonDocument.Parse(File.ReadAllBytes(StoreFile)))
                Assert.Equal(100, old.RootElement.GetProperty("entries").GetProperty("money").GetProperty("value").GetInt32());
            File.Copy(temp, temp + ".left");
            throw new IOException("simulated crash");
        };
        PreferenceStore.Save();
        PreferenceStore.beforeReplace = null;
        File.Move(TempFile + ".left", TempFile);
        PreferenceStore.Abandon();
        PreferenceStore.Open(folder);
        Assert.Equal(250, PreferenceStore.GetInt("money"));
        Assert.Empty(CorruptCopies());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"entries\":{\"money\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"entries\":[]}")]
    [InlineData("{\"version\":99,\"entries\":{}}")]
    public void A_damaged_file_gives_defaults_and_is_kept_aside(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StoreFile, content);
        Reload();

        Assert.Equal(0, PreferenceStore.GetInt("money", 0));
        var aside = Assert.Single(CorruptCopies());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log, l => l.StartsWith("warning: preferences:") && l.Contains(Path.GetFileName(aside)));

        // The store works on as new.
        PreferenceStore.SetInt("money", 5);
        Reload();
        Assert.Equal(5, PreferenceStore.GetInt("money"));
        Assert.Single(CorruptCopies());
    }

    [Fact]
    public void Readable_entries_of_a_partly_damaged_file_are_kept_and_the_file_copied_aside()
    {
        Directory.CreateDirectory(folder);
        const string content = "{\"version\":1,\"entries\":{\"money\":{\"type\":\"int\",\"value\":70}," +
                               "\"health\":{\"type\":\"int\",\"value\":1.5},\"x\":{\"type\":\"blob\",\"value\":1}}}";
        File.WriteAllText(StoreFile, content);
        Reload();
        Assert.Equal(70, PreferenceStore.GetInt("money"));
        Assert.Equal(100, PreferenceStore.GetInt("health", 100));
        Assert.Equal(content, File.ReadAllText(Assert.Single(CorruptCopies())));
    }

    [Fact]
    public void A_refused_write_keeps_values_in_memory_logs_once_and_retries_each_frame()
    {
        PreferenceStore.Close();
        File.WriteAllText(folder, "a file where the folder should be");
        PreferenceStore.Open(folder);

        PreferenceStore.SetInt("money", 9);
        world.Step(5);
        Assert.Equal(9, PreferenceStore.GetInt("money"));
        Assert.True(PreferenceStore.hasUnsavedChanges);
        Assert.Single(log, l => l.Contains("cannot save"));

        File.Delete(folder);
        world.Step();
        Assert.False(PreferenceStore.hasUnsavedChanges);
        Reload();
        Assert.Equal(9, PreferenceStore.GetInt("money"));
    }

    [Fact]
    public void Data_folder_follows_host_flag_then_environment_then_xdg_then_home()
    {
        string? oldEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            DataFolder.Override(null);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "outbreak-city"), DataFolder.path);

            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.Equal(Path.Combine(home, ".local", "share", "outbreak-city"), DataFolder.path);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg");
            Assert.Equal("/xdg/outbreak-city", DataFolder.path);

            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/env");
            Assert.Equal("/env", DataFolder.path);

            DataFolder.Override("/flag");
            Assert.Equal("/flag", DataFolder.path);
        }
        finally
        {
            DataFolder.Override(null);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
