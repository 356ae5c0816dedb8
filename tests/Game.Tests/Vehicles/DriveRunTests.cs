/*
 * Runs the whole program headless through Program.Run and checks its exit code, its error text and
 * the JSON report it writes. The runs of one test share a throwaway directory, which serves as the
 * data directory and holds the input script and the report. Run hands the parsed report to the
 * test, which disposes it. Dispose resets GameLoop because its state is static and would otherwise
 * reach the next test.
 */
using System.Text.Json;
using OutbreakCity.Engine;
using Xunit;

namespace OutbreakCity.Game.Tests.Vehicles;

/// <summary>Whole headless runs that start seated (--in-vehicle) and read the report.</summary>
public sealed class DriveRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("oc-drive-").FullName;

    public void Dispose()
    {
        GameLoop.Reset();
        // A delete that fails on a file still held is ignored, so leftovers on disk cannot fail a
        // test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Script lines read as time, control and value. The report is null when no file was written,
    /// so callers check the exit code first and show the error text if it is wrong.
    /// </summary>
    private (int code, string errors, JsonDocument? report) Run(string script, params string[] args)
    {
        string file = Path.Combine(dir, "script.txt"), report = Path.Combine(dir, "report.json");
        File.WriteAllText(file, script);
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(["--headless", "--scene", "2", "--data-dir", dir, "--play", file, "--report", report, .. args], o, e);
        // The log sink is static, so it is pointed back at the console once the run is over.
        Log.sink = line => Console.Error.WriteLine(line);
        return (code, e.ToString(), File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)) : null);
    }

    [Fact]
    public void A_run_starts_seated_drives_off_along_the_straight_and_gets_out_on_the_key()
    {
        var (code, errors, doc) = Run("0.2 Vertical 1\n", "--seconds", "4", "--in-vehicle", "car0");
        Assert.True(code == 0, errors);
        using (doc)
        {
            var root = doc!.RootElement;
            Assert.True(root.GetProperty("driving").GetBoolean());
            var v = root.GetProperty("vehicle");
            Assert.Equal("car0", v.GetProperty("kind").GetString());
            Assert.Equal("Player", v.GetProperty("vehicleStatus").GetString());
            Assert.True(v.GetProperty("speed").GetDouble() > 10.0);
            Assert.True(v.GetProperty("currentGear").GetInt32() >= 1);
            Assert.Equal(3, v.GetProperty("position").GetArrayLength());
            Assert.Equal("car", root.GetProperty("player").GetProperty("curState").GetString());
        }

        (code, errors, doc) = Run("3 Use 1\n3.1 Use 0\n", "--seconds", "5.5", "--in-vehicle", "police");
        // Use goes down at 3 s and up at 3.1 s; running to 5.5 s leaves over two seconds for the
        // way out to finish before the report is made.
        Assert.True(code == 0, errors);
        using (doc)
        {
            var root = doc!.RootElement;
            Assert.False(root.GetProperty("driving").GetBoolean());
            Assert.Equal(JsonValueKind.Null, root.GetProperty("vehicle").ValueKind);
            Assert.Equal("normal", root.GetProperty("player").GetProperty("curState").GetString());
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        }
    }

    [Theory]
    [InlineData("--in-vehicle")]
    [InlineData("--in-vehicle", "boat")]
    public void An_unknown_vehicle_kind_is_one_line_and_exit_code_2(params string[] args)
    {
        var e = new StringWriter();
        // A missing kind and an unknown one must end alike, with a message that names a valid
        // kind.
        Assert.Equal(2, Program.Run(["--headless", .. args], new StringWriter(), e));
        Assert.Single(e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("car0", e.ToString());
    }
}
