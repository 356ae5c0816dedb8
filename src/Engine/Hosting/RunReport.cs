using System.Diagnostics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace OutbreakCity.Engine;

/// <summary>The JSON summary a run writes at the end (--report). Game systems add their own sections.</summary>
public static class RunReport
{
    private static readonly Dictionary<string, Func<object?>> sections = new();

    /// <summary>Adds a top-level key whose value is computed when the report is written.</summary>
    public static void AddSection(string key, Func<object?> value) => sections[key] = value;
    public static void RemoveSection(string key) => sections.Remove(key);
    static RunReport() => GameLoop.OnReset(Reset);

    internal static void Reset() => sections.Clear();

    private static readonly JsonSerializerOptions json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
        IncludeFields = true,
    };

    public sealed class Stats
    {
        public int seed;
        public int frames;
        public double wallSeconds;
        public readonly TimeHistogram frameMs = new();
        /// <summary>Simulation (everything but drawing) and drawing per frame.</summary>
        public readonly TimeHistogram simMs = new(), drawMs = new();
        /// <summary>Frame times from <see cref="settledFrom"/> on.</summary>
        public readonly TimeHistogram settledFrameMs = new();
        public double firstFrameSeconds;
        public int inputEvents;
        /// <summary>The first frame drawn once <see cref="SettledAfterSeconds"/> of the clock had passed (−1 before).</summary>
        public int settledFrom = -1;
        /// <summary>The process's processor time (every thread, the software renderer's too) when the settled frames began, and at the end.</summary>
        public double settledCpuMs, endCpuMs;
    }

    /// <summary>The first seconds after loading warm caches and code up; the settled figures leave them out.</summary>
    public const double SettledAfterSeconds = 2.0;

    public static JsonObject Build(Stats s)
    {
        var scene = SceneManager.activeScene;
        int objects = 0;
        foreach (var sc in SceneManager.loadedScenesAndPersistent) objects += sc.CountObjects();
        var o = new JsonObject
        {
            ["seed"] = s.seed,
            ["scene"] = scene.buildIndex,
            ["sceneName"] = scene.name,
            ["frames"] = s.frames,
            ["simSeconds"] = Math.Round(GameTime.realtimeSinceStartup, 4),
            ["wallSeconds"] = Math.Round(s.wallSeconds, 4),
            ["frameMsMedian"] = Math.Round(s.frameMs.Percentile(0.5), 4),
            ["frameMsP99"] = Math.Round(s.frameMs.Percentile(0.99), 4),
            ["simMsMedian"] = Math.Round(s.simMs.Percentile(0.5), 4),
            ["simMsP99"] = Math.Round(s.simMs.Percentile(0.99), 4),
            ["drawMsMedian"] = Math.Round(s.drawMs.Percentile(0.5), 4),
            ["drawMsP99"] = Math.Round(s.drawMs.Percentile(0.99), 4),
            ["frameMsMedianSettled"] = Math.Round(s.settledFrameMs.Percentile(0.5), 4),
            ["frameMsP99Settled"] = Math.Round(s.settledFrameMs.Percentile(0.99), 4),
            // What a frame costs the machine, whatever else runs on it: processor time of every thread per settled frame.
            ["cpuMsPerFrameSettled"] = s.settledFrom >= 0 && s.frames > s.settledFrom ? Math.Round((s.endCpuMs - s.settledCpuMs) / (s.frames - s.settledFrom), 3) : 0,
            ["fps"] = s.wallSeconds > 0 ? Math.Round(s.frames / s.wallSeconds, 2) : 0,
            ["firstFrameSeconds"] = Math.Round(s.firstFrameSeconds, 3),
            ["peakMemoryMb"] = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1),
            ["allocatedMb"] = Math.Round(GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0), 2),
            ["gen0Collections"] = GC.CollectionCount(0),
            ["gameObjects"] = objects,
            ["rigidBodies"] = EngineObject.FindObjectsOfType<Rigidbody>().Count,
            ["exceptions"] = GameLoop.exceptionCount,
            ["inputEvents"] = s.inputEvents,
        };
        foreach (var (key, f) in sections)
        {
            try { o[key] = JsonSerializer.SerializeToNode(f(), json); }
            catch (Exception e) { GameLoop.Report(e, null); o[key] = null; }
        }
        return o;
    }

    /// <summary>Writes through a temporary file so a crash never leaves half a report (<see cref="OutputFile"/>).</summary>
    public static void Write(string path, JsonObject report) => OutputFile.WriteAllText(path, report.ToJsonString(json));
}
