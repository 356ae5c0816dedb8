using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Bot;

/// <summary>
/// The rules a long run must keep, watched while the bot plays; each one broken goes to
/// <see cref="RunGuards"/> (the report's violations and exit code 4), said once with when and how.
/// </summary>
public sealed class BotGuards
{
    public const int MaxRigidBodies = 600;
    public const int MaxParticles = 5000;
    /// <summary>Objects may grow to this many times the count after loading.</summary>
    public const float MaxObjectGrowth = 2f;
    /// <summary>The managed heap may grow this much from minute 5 to the end.</summary>
    public const float MaxHeapGrowth = 0.05f;
    /// <summary>When the heap is first measured, and how long a run must be for the heap to be judged.</summary>
    public const double HeapFrom = 300.0, HeapJudgedAfter = 600.0;

    private const double BodyCheckInterval = 0.5, CountInterval = 1.0, SaveCheckInterval = 60.0;

    private double nextBodies, nextCounts, nextSave = SaveCheckInterval;
    private List<Rigidbody> bodies = new();
    private readonly HashSet<string> brokenKinds = new();

    /// <summary>Objects when the bot began; the peaks seen since.</summary>
    public int objectsAfterLoading, peakObjects, peakBodies, peakParticles, peakSkidQuads;
    /// <summary>Managed heap after a full collection at minute 5 and at the end, in bytes (0 until measured).</summary>
    public long heapAtFive, heapAtEnd;
    public int saveChecks;

    public void Begin() => objectsAfterLoading = peakObjects = SceneManager.CountObjects();

    public void Tick(double now)
    {
        if (now >= nextBodies)
        {
            nextBodies = now + BodyCheckInterval;
            CheckBodies(now);
        }
        if (now >= nextCounts)
        {
            nextCounts = now + CountInterval;
            CheckCounts(now);
        }
        if (heapAtFive == 0 && now >= HeapFrom) heapAtFive = Heap();
        if (now >= nextSave)
        {
            nextSave = now + SaveCheckInterval;
            CheckSave(now);
        }
    }

    /// <summary>The last checks, once the run is over and its files are on disk.</summary>
    public void End(double now)
    {
        CheckBodies(now);
        CheckCounts(now);
        if (GameLoop.exceptionCount > 0)
            Broken("exception", $"{GameLoop.exceptionCount} exception(s) reached the loop; the first: {FirstLine(GameLoop.firstException)}");
        if (heapAtFive > 0 && now > HeapJudgedAfter)
        {
            heapAtEnd = Heap();
            double growth = (heapAtEnd - heapAtFive) / (double)heapAtFive;
            if (growth > MaxHeapGrowth)
                Broken("heap", FormattableString.Invariant($"the managed heap grew {growth * 100:0.#} % from minute 5 ({heapAtFive / 1048576.0:0.#} MB) to the end ({heapAtEnd / 1048576.0:0.#} MB), more than {MaxHeapGrowth * 100:0} %"));
        }
        CheckSave(now);
    }

    private void CheckBodies(double now)
    {
        // The list is taken again every second with the counts.
        if (bodies.Count == 0) bodies = EngineObject.FindObjectsOfType<Rigidbody>();
        foreach (var rb in bodies)
        {
            if (!rb) continue;
            var p = rb.position;
            var v = rb.velocity;
            if (Finite(p) && Finite(v)) continue;
            Broken("nan", FormattableString.Invariant($"the body '{rb.name}' had a position {p} and a velocity {v} that are not numbers at {now:0.0} s"));
        }
    }

    private void CheckCounts(double now)
    {
        int objects = SceneManager.CountObjects();
        peakObjects = Math.Max(peakObjects, objects);
        if (objectsAfterLoading > 0 && objects > MaxObjectGrowth * objectsAfterLoading)
            Broken("objects", FormattableString.Invariant($"{objects} game objects at {now:0} s, more than twice the {objectsAfterLoading} after loading"));

        bodies = EngineObject.FindObjectsOfType<Rigidbody>();
        peakBodies = Math.Max(peakBodies, bodies.Count);
        if (bodies.Count > MaxRigidBodies)
            Broken("bodies", FormattableString.Invariant($"{bodies.Count} rigid bodies at {now:0} s, more than {MaxRigidBodies}"));

        int particles = 0;
        foreach (var ps in ParticleSystem.active) particles += ps.particleCount;
        peakParticles = Math.Max(peakParticles, particles);
        if (particles > MaxParticles)
            Broken("particles", FormattableString.Invariant($"{particles} live particles at {now:0} s, more than {MaxParticles}"));

        if (Skidmarks.inst is { } skids)
        {
            peakSkidQuads = Math.Max(peakSkidQuads, skids.drawnQuads);
            if (skids.drawnQuads > skids.maxMarks)
                Broken("skidmarks", FormattableString.Invariant($"{skids.drawnQuads} skid-mark quads at {now:0} s, more than the ring's {skids.maxMarks}"));
        }
    }

    private void CheckSave(double now)
    {
        // Only when everything changed is on disk: then the file must load back to what the game holds.
        if (PreferenceStore.hasUnsavedChanges) return;
        saveChecks++;
        if (PreferenceStore.CheckSavedCopy() is { } why)
            Broken("save", FormattableString.Invariant($"the save does not load back at {now:0} s: {why}"));
    }

    // One line per kind of rule: the first time tells where to look.
    private void Broken(string kind, string what)
    {
        if (brokenKinds.Add(kind)) RunGuards.Broken(what);
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string FirstLine(string? text) => text is null ? "" : text.Split('\n')[0];
}
