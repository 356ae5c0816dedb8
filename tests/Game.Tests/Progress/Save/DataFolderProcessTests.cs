using System.Diagnostics;
using System.Text.Json;
using OutbreakCity.Engine;
using OutbreakCity.Game.Services;

namespace OutbreakCity.Game.Tests.Progress.Save;

/// <summary>Real copies of the game on one data folder: two at once, a polite kill, and kill -9 in the middle of play.</summary>
public sealed class DataFolderProcessTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("oc-folder-").FullName;
    private string data => Path.Combine(dir, "data");
    private string Prefs => Path.Combine(data, PreferenceStore.FileName);
    private string Service => Path.Combine(data, LocalGamesService.FileName);

    public void Dispose()
    {
        GameLoop.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A copy of the game driving down the straight road for as long as it is let, writing mileage as it goes.</summary>
    private Process StartDriving(params string[] extra)
    {
        string script = Path.Combine(dir, "drive.txt");
        File.WriteAllText(script, "0.2 Vertical 1\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Nobody on the road: someone run over would pay the driver and change the money this test follows.
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "OutbreakCity.dll"), "--headless", "--scene", "2", "--seconds", "3000",
                     "--in-vehicle", "car0", "--zombies", "0", "--pedestrians", "0", "--play", script, "--data-dir", data, .. extra])
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    private readonly List<string> errors = new();

    /// <summary>Waits until the running copy has stored some mileage.</summary>
    private void WaitForMileage(Process p, float atLeast)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            if (ReadWhole(Prefs) is { } doc && doc.RootElement.GetProperty("entries").TryGetProperty("DistTravel", out var d) &&
                d.GetProperty("value").GetSingle() >= atLeast)
                return;
            Thread.Sleep(50);
        }
        Assert.Fail($"no mileage was stored (exited: {p.HasExited}): {string.Join('\n', errors)}");
    }

    /// <summary>The file as a whole JSON document of ours, or null when it is missing or torn.</summary>
    private static JsonDocument? ReadWhole(string file)
    {
        try
        {
            var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            return doc.RootElement.GetProperty("version").GetInt32() == 1 ? doc : null;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException) { return null; }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_saves_nothing_and_the_first_loses_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        string firstReport = Path.Combine(dir, "first.json"), secondReport = Path.Combine(dir, "second.json");
        using var first = StartDriving("--new-game", "--give-money", "500", "--report", firstReport);
        try
        {
            WaitForMileage(first, 50f);

            var err = new StringWriter();
            int code = OutbreakCity.Program.Run(["--headless", "--scene", "2", "--seconds", "2", "--data-dir", data, "--give-money", "250", "--report", secondReport],
                new StringWriter(), err);
            Log.sink = line => Console.Error.WriteLine(line);
            Assert.True(code == 0, err.ToString());
            Assert.Contains($"saving is off for this session: {data} is in use by another copy of the game", err.ToString());
            Assert.Contains("this session was not saved", err.ToString());
            // Once for each file, naming the folder each time.
            Assert.Equal(2, err.ToString().Split('\n').Count(l => l.Contains("saving is off")));
            Assert.Contains($"games service: saving is off for this session: {data} is in use", err.ToString());
            using (var second = JsonDocument.Parse(File.ReadAllText(secondReport)))
            {
                var root = second.RootElement;
                Assert.Contains($"Saving is off: another copy of the game is using {data}", root.GetProperty("notices").EnumerateArray().Select(n => n.GetString()));
                Assert.False(root.GetProperty("storage").GetProperty(PreferenceStore.FileName).GetProperty("saving").GetBoolean());
                // It plays with the first copy's progress.
                Assert.Equal(750, root.GetProperty("progress").GetProperty("money").GetInt32());
            }

            // A polite kill is a quit: the first copy saves its last changes and says nothing went wrong.
            Process.Start("kill", ["-TERM", first.Id.ToString()])!.WaitForExit();
            Assert.True(first.WaitForExit(30_000), "the first copy did not quit");
            first.WaitForExit();
            Assert.True(first.ExitCode == 0, string.Join('\n', errors));
            lock (errors) Assert.DoesNotContain(errors, l => l.StartsWith("warning") || l.StartsWith("error"));
            using (var report = JsonDocument.Parse(File.ReadAllText(firstReport)))
                foreach (var f in report.RootElement.GetProperty("storage").EnumerateObject())
                {
                    Assert.True(f.Value.GetProperty("saving").GetBoolean(), f.Name);
                    Assert.False(f.Value.GetProperty("unsaved").GetBoolean(), f.Name);
                }
        }
        finally { if (!first.HasExited) first.Kill(); }

        using var prefs = ReadWhole(Prefs)!;
        var entries = prefs.RootElement.GetProperty("entries");
        Assert.Equal(500, entries.GetProperty("money").GetProperty("value").GetInt32());
        // Every 50 units driven were stored and posted: the two files agree on the last one.
        float mileage = entries.GetProperty("DistTravel").GetProperty("value").GetSingle();
        using var service = ReadWhole(Service)!;
        var history = service.RootElement.GetProperty("leaderboards").GetProperty(GPGSIds.leaderboard_total_mileage).GetProperty("history");
        Assert.Equal(Math.Min((int)(mileage / 50f), LocalGamesService.HistoryLimit), history.GetArrayLength());
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        Assert.Empty(Directory.GetFiles(data, "*corrupt*"));
    }

    [Fact]
    public void Killed_in_the_middle_of_play_the_files_are_always_whole()
    {
        if (!OperatingSystem.IsLinux()) return;
        var random = new Random(3);
        float stored = 0f;
        for (int run = 0; run < 3; run++)
        {
            using var p = StartDriving();
            try
            {
                WaitForMileage(p, stored + 50f);
                Thread.Sleep(random.Next(50, 600));
            }
            finally { p.Kill(); }
            p.WaitForExit();

            // Whatever moment the kill came at, each file is the old one or the new one.
            using var prefs = ReadWhole(Prefs);
            Assert.NotNull(prefs);
            Assert.NotNull(ReadWhole(Service));
            float now = prefs!.RootElement.GetProperty("entries").GetProperty("DistTravel").GetProperty("value").GetSingle();
            Assert.True(now >= stored, $"mileage went back from {stored} to {now}");
            stored = now;
        }

        // The next start finds nothing damaged.
        var err = new StringWriter();
        int code = OutbreakCity.Program.Run(["--headless", "--scene", "2", "--seconds", "1", "--data-dir", data], new StringWriter(), err);
        Log.sink = line => Console.Error.WriteLine(line);
        Assert.True(code == 0, err.ToString());
        Assert.DoesNotContain("damaged", err.ToString());
        Assert.Empty(Directory.GetFiles(data, "*corrupt*"));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }
}
