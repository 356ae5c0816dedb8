using System.Diagnostics;

namespace OutbreakCity.Engine;

/// <summary>
/// Where each frame's time goes: named sections timed with the stopwatch's ticks, each exclusive of the
/// sections entered inside it, so a frame's sections add up to the frame. Component callbacks count under the
/// section the game gives their type; the loop and the hosts enter the engine's own. Hosts also report counts a
/// frame (draw calls, triangles...). Off until a host run turns it on; nothing is allocated per frame beyond
/// the history it keeps for the report.
/// </summary>
public static class FrameProfile
{
    public const int MaxSections = 16, MaxCounters = 8;

    private static readonly string[] sectionNames = new string[MaxSections];
    private static readonly List<float>[] sectionHistory = new List<float>[MaxSections];
    private static readonly long[] ticks = new long[MaxSections];

    private static readonly string[] counterNames = new string[MaxCounters];
    private static readonly List<float>[] counterHistory = new List<float>[MaxCounters];
    private static readonly long[] counts = new long[MaxCounters];
    private static readonly bool[] counted = new bool[MaxCounters];
    private static int counterCount;

    private static readonly List<float> allocatedKb = new();
    private static int current;
    private static long since, allocatedAtStart;
    private static bool inFrame;
    private static readonly int[] collectionsAtStart = new int[3];
    private static Func<Type, string?>? classify;

    /// <summary>The engine's sections. Everything not entered elsewhere counts as <see cref="game"/>.</summary>
    public static readonly int game, physics, animation, ui, audio, drawing;

    static FrameProfile()
    {
        game = Section("game");
        physics = Section("physics");
        animation = Section("animation");
        ui = Section("interface");
        audio = Section("audio");
        drawing = Section("drawing");
        GameLoop.OnReset(Reset);
    }

    /// <summary>True while a host run measures its frames.</summary>
    public static bool enabled { get; private set; }

    /// <summary>The section of that name, registered on first use; the same name always gives the same id.</summary>
    public static int Section(string name)
    {
        for (int i = 0; i < sectionCount; i++)
            if (sectionNames[i] == name) return i;
        if (sectionCount == MaxSections) throw new InvalidOperationException($"no room for frame section '{name}' ({MaxSections} at most)");
        sectionNames[sectionCount] = name;
        // One entry a frame for every section: one that is new mid-run had nothing in the frames before.
        sectionHistory[sectionCount] = new List<float>(new float[allocatedKb.Count]);
        return sectionCount++;
    }

    /// <summary>How many sections there are; ids run from 0.</summary>
    public static int sectionCount { get; private set; }

    public static string SectionName(int section) => sectionNames[section];

    /// <summary>A per-frame count the host reports (draw calls, triangles...), registered on first use.</summary>
    public static int Counter(string name)
    {
        for (int i = 0; i < counterCount; i++)
            if (counterNames[i] == name) return i;
        if (counterCount == MaxCounters) throw new InvalidOperationException($"no room for frame counter '{name}' ({MaxCounters} at most)");
        counterNames[counterCount] = name;
        counterHistory[counterCount] = new List<float>();
        return counterCount++;
    }

    /// <summary>Sets this frame's value of a counter.</summary>
    public static void Count(int counter, long value)
    {
        counts[counter] = value;
        counted[counter] = true;
    }

    /// <summary>
    /// Which section a component type's callbacks count under (by its folder, say); null leaves it in
    /// <see cref="game"/>. Asked once per type, so give it before the first component is made.
    /// </summary>
    public static void ClassifyComponents(Func<Type, string?> classifier)
    {
        if (classify == classifier) return;
        classify = classifier;
        classification++;
    }

    /// <summary>Bumped whenever the classifier changes, so types cached under the old one are asked again.</summary>
    internal static int classification { get; private set; }

    internal static int SectionOf(Type t) => classify?.Invoke(t) is { } name ? Section(name) : game;

    /// <summary>Starts timing a section; returns the one that was running, to give back to <see cref="Leave"/>.</summary>
    public static int Enter(int section)
    {
        if (!inFrame || section == current) return current;
        long now = Stopwatch.GetTimestamp();
        ticks[current] += now - since;
        since = now;
        int previous = current;
        current = section;
        return previous;
    }

    /// <summary>Ends a section, back to the one <see cref="Enter"/> returned.</summary>
    public static void Leave(int previous) => Enter(previous);

    /// <summary>A host run starts measuring: the history is cleared; <paramref name="expectedFrames"/> sizes it.</summary>
    public static void BeginRun(int expectedFrames = 0)
    {
        Clear();
        enabled = true;
        int capacity = Math.Clamp(expectedFrames, 0, 1 << 20);
        for (int i = 0; i < sectionCount; i++) sectionHistory[i].Capacity = Math.Max(sectionHistory[i].Capacity, capacity);
        for (int i = 0; i < counterCount; i++) counterHistory[i].Capacity = Math.Max(counterHistory[i].Capacity, capacity);
        allocatedKb.Capacity = Math.Max(allocatedKb.Capacity, capacity);
        for (int g = 0; g < 3; g++) collectionsAtStart[g] = GC.CollectionCount(g);
    }

    public static void BeginFrame()
    {
        if (!enabled) return;
        Array.Clear(ticks);
        Array.Clear(counted);
        current = game;
        inFrame = true;
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        since = Stopwatch.GetTimestamp();
    }

    public static void EndFrame()
    {
        if (!inFrame) return;
        ticks[current] += Stopwatch.GetTimestamp() - since;
        inFrame = false;
        double toMs = 1000.0 / Stopwatch.Frequency;
        for (int i = 0; i < sectionCount; i++) sectionHistory[i].Add((float)(ticks[i] * toMs));
        for (int i = 0; i < counterCount; i++)
            if (counted[i]) counterHistory[i].Add(counts[i]);
        allocatedKb.Add((GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / 1024f);
    }

    /// <summary>The milliseconds of a section in every frame measured so far.</summary>
    public static IReadOnlyList<float> History(int section) => sectionHistory[section];

    /// <summary>The report's breakdown: median, 99th percentile and mean a frame of every section and counter,
    /// the game thread's allocation a frame and the collections since the run began.</summary>
    public static object? Report()
    {
        if (!enabled) return null;
        var sections = new Dictionary<string, Summary>();
        for (int i = 0; i < sectionCount; i++) sections[sectionNames[i]] = Summarize(sectionHistory[i]);
        var counters = new Dictionary<string, Summary>();
        for (int i = 0; i < counterCount; i++)
            if (counterHistory[i].Count > 0) counters[counterNames[i]] = Summarize(counterHistory[i]);
        return new
        {
            frames = allocatedKb.Count,
            sectionsMs = sections,
            firstSeconds = FirstSeconds(),
            counters,
            allocatedKbPerFrame = Summarize(allocatedKb),
            collections = new
            {
                gen0 = GC.CollectionCount(0) - collectionsAtStart[0],
                gen1 = GC.CollectionCount(1) - collectionsAtStart[1],
                gen2 = GC.CollectionCount(2) - collectionsAtStart[2],
            },
        };
    }

    public readonly record struct Summary(double median, double p99, double mean, double max);

    /// <summary>One stretch of 60 frames (a second headless) of the start: the frame's and the physics' median and worst.</summary>
    public readonly record struct Stretch(double frameMedian, double frameMax, double physicsMedian, double physicsMax);

    /// <summary>The run's first ten stretches of 60 frames: how long the start stays slow while code warms up.</summary>
    private static List<Stretch> FirstSeconds()
    {
        var list = new List<Stretch>();
        int frames = allocatedKb.Count;
        for (int start = 0; start + 60 <= frames && list.Count < 10; start += 60)
        {
            var frame = new List<float>(60);
            var physicsPart = sectionHistory[physics].GetRange(start, 60);
            for (int f = start; f < start + 60; f++)
            {
                float sum = 0f;
                for (int i = 0; i < sectionCount; i++) sum += sectionHistory[i][f];
                frame.Add(sum);
            }
            var a = Summarize(frame);
            var b = Summarize(physicsPart);
            list.Add(new Stretch(a.median, a.max, b.median, b.max));
        }
        return list;
    }

    private static Summary Summarize(List<float> values)
    {
        if (values.Count == 0) return default;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var v in sorted) sum += v;
        double R(double v) => Math.Round(v, 4);
        return new Summary(R(At(sorted, 0.5)), R(At(sorted, 0.99)), R(sum / sorted.Length), R(sorted[^1]));
    }

    private static float At(float[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static void Clear()
    {
        for (int i = 0; i < sectionCount; i++) sectionHistory[i].Clear();
        for (int i = 0; i < counterCount; i++) counterHistory[i].Clear();
        allocatedKb.Clear();
        inFrame = false;
        current = game;
    }

    private static void Reset()
    {
        Clear();
        enabled = false;
    }
}
