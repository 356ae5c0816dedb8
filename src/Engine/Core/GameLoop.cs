namespace OutbreakCity.Engine;

/// <summary>
/// The frame: fixed physics steps, Update, routines, LateUpdate, animation, end of frame.
/// Hosts feed input, call <see cref="Frame"/> and then draw.
/// </summary>
public static class GameLoop
{
    private sealed class CallList
    {
        public readonly List<Component?> items = new();
        public int holes;

        public void Add(Component c) => items.Add(c);

        public void Remove(Component c)
        {
            int i = items.IndexOf(c);
            if (i >= 0) { items[i] = null; holes++; }
        }

        public void Compact()
        {
            if (holes == 0) return;
            items.RemoveAll(static x => x is null);
            holes = 0;
        }

        public void Clear() { items.Clear(); holes = 0; }
    }

    private static readonly CallList updates = new(), fixedUpdates = new(), lateUpdates = new();
    private static readonly List<Component> pendingStart = new();
    private static readonly List<EngineObject> destroyQueue = new();
    private static readonly List<(EngineObject obj, double at)> delayedDestroy = new();
    internal static readonly HashSet<Transform> interpolated = new();
    private static double accumulator;

    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public static int maxFixedStepsPerFrame = 5;

    /// <summary>Exceptions caught in callbacks since start; a run that caught any exits with code 3.</summary>
    public static int exceptionCount { get; private set; }
    public static string? firstException { get; private set; }

    /// <summary>0..1: how far the frame is between the last physics step and the next.</summary>
    public static float interpolationAlpha { get; private set; } = 1f;
    internal static int renderStamp;

    /// <summary>Runs before each physics step's FixedUpdate calls (input sampling for vehicles etc.).</summary>
    public static event Action? BeforeFixedStep;
    /// <summary>Runs once per frame before any physics step: hosts put input here.</summary>
    public static event Action? FrameStart;
    /// <summary>Runs after LateUpdate: animation, audio mixing bookkeeping, UI layout.</summary>
    public static event Action? AfterLateUpdate;

    // Engine modules plug into the frame here, each from its own static constructor, so the loop
    // names none of them: input before the physics steps, the physics world inside each step,
    // animation, the interface and audio after LateUpdate, storage once the frame is over.
    internal static Action? inputStep;
    internal static Action<float>? physicsStep;
    internal static Action? animationStep;
    internal static Action? interfaceStep;
    internal static Action<float>? audioStep;
    internal static Action? endOfFrameStep;

    public static int fixedStepsLastFrame { get; private set; }
    public static int physicsStepsTotal { get; private set; }

    /// <summary>Clears everything: scenes, objects, time, queues. Tests call it between cases.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        updates.Clear(); fixedUpdates.Clear(); lateUpdates.Clear();
        pendingStart.Clear(); destroyQueue.Clear(); delayedDestroy.Clear(); interpolated.Clear(); builds.Clear();
        accumulator = 0; exceptionCount = 0; firstException = null; interpolationAlpha = 1f;
        fixedStepsLastFrame = 0; physicsStepsTotal = 0;
        BeforeFixedStep = null; FrameStart = null; AfterLateUpdate = null;
        GameTime.Reset();
        RoutineScheduler.Reset();
        PauseService.Reset();
        resetHooks?.Invoke();
    }

    /// <summary>Modules that keep global state register a reset here (in the order they first came into use).</summary>
    internal static event Action? resetHooks;
    /// <summary>Global state outside the scene (statics of game-wide objects) registers its reset here, once.</summary>
    public static void OnReset(Action a)
    {
        resetHooks -= a;
        resetHooks += a;
    }

    /// <summary>One frame of the given real (unscaled) length in seconds.</summary>
    public static void Frame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f)) unscaledDelta = 0f;
        GameTime.frameCount++;
        GameTime.realtimeSinceStartup += unscaledDelta;
        float dt = MathF.Min(unscaledDelta, GameTime.maximumDeltaTime);
        GameTime.unscaledDeltaTime = dt;
        GameTime.frameDelta = dt * GameTime.timeScale;
        GameTime.scaledTime += GameTime.frameDelta;

        Guard(FrameStart);
        Guard(inputStep);

        // Fixed steps.
        float step = GameTime.fixedDeltaTime;
        accumulator += GameTime.frameDelta;
        int steps = 0;
        while (accumulator >= step - 1e-7 && steps < maxFixedStepsPerFrame)
        {
            accumulator -= step;
            FixedStep(step);
            steps++;
        }
        if (steps == maxFixedStepsPerFrame && accumulator > step) accumulator = 0;
        if (accumulator < 0) accumulator = 0;
        fixedStepsLastFrame = steps;
        interpolationAlpha = (float)Math.Clamp(accumulator / step, 0, 1);

        RunStarts();
        var list = updates.items;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not null && c.live) Invoke(c, static x => x.Update());
        }
        updates.Compact();

        RoutineScheduler.Run(Routine.Wait.NextFrame);

        list = lateUpdates.items;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not null && c.live) Invoke(c, static x => x.LateUpdate());
        }
        lateUpdates.Compact();

        Guard(animationStep, FrameProfile.animation);
        Guard(AfterLateUpdate);
        Guard(interfaceStep, FrameProfile.ui);
        int previous = FrameProfile.Enter(FrameProfile.audio);
        audioStep?.Invoke(GameTime.unscaledDeltaTime);
        FrameProfile.Leave(previous);
        renderStamp++;
    }

    /// <summary>After drawing: end-of-frame routines, destruction, scene changes.</summary>
    public static void EndFrame()
    {
        RoutineScheduler.Run(Routine.Wait.EndOfFrame);
        ProcessDestroy();
        SceneManager.ProcessPending();
        ProcessDestroy();
        Guard(endOfFrameStep);
    }

    /// <summary>A frame with nothing drawn: what the headless host and tests run.</summary>
    public static void Step(float unscaledDelta = 1f / 60f)
    {
        Frame(unscaledDelta);
        EndFrame();
    }

    public static void Step(int frames, float unscaledDelta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(unscaledDelta);
    }

    private static void FixedStep(float step)
    {
        foreach (var t in interpolated) t.RecordPreviousPose();
        GameTime.inFixedStep = true;
        try
        {
            Guard(BeforeFixedStep);
            RunStarts();
            var list = fixedUpdates.items;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is not null && c.live) Invoke(c, static x => x.FixedUpdate());
            }
            fixedUpdates.Compact();
            int previous = FrameProfile.Enter(FrameProfile.physics);
            try { physicsStep?.Invoke(step); }
            catch (Exception e) { Report(e, null); }
            finally { FrameProfile.Leave(previous); }
            GameTime.fixedClock += step;
            physicsStepsTotal++;
            RoutineScheduler.Run(Routine.Wait.FixedStep);
        }
        finally { GameTime.inFixedStep = false; }
    }

    private static void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Start may create objects that queue their own Start: take a snapshot.
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.started || c.destroyed) continue;
            if (!c.live) continue; // re-queued when it comes alive
            c.started = true;
            Invoke(c, static x => x.Start());
        }
    }

    internal static void Register(Component c)
    {
        var cb = c.callbacks;
        if (cb.update) updates.Add(c);
        if (cb.fixedUpdate) fixedUpdates.Add(c);
        if (cb.lateUpdate) lateUpdates.Add(c);
        if (!c.started)
        {
            if (cb.start) pendingStart.Add(c);
            else c.started = true;
        }
    }

    internal static void Unregister(Component c)
    {
        var cb = c.callbacks;
        if (cb.update) updates.Remove(c);
        if (cb.fixedUpdate) fixedUpdates.Remove(c);
        if (cb.lateUpdate) lateUpdates.Remove(c);
    }

    /// <summary>Calls into game code; an exception is logged and counted, never thrown into the loop.</summary>
    internal static void Invoke(Component c, Action<Component> call)
    {
        int previous = FrameProfile.Enter(c.callbacks.section);
        try { call(c); }
        catch (Exception e) { Report(e, c); }
        finally { FrameProfile.Leave(previous); }
    }

    private static void Guard(Action? a, int section)
    {
        int previous = FrameProfile.Enter(section);
        Guard(a);
        FrameProfile.Leave(previous);
    }

    private static void Guard(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Report(e, null); }
    }

    public static void Report(Exception e, EngineObject? where)
    {
        exceptionCount++;
        string at = where is null ? "" : $" in {where.GetType().Name} on '{SafeName(where)}'";
        string text = $"{e.GetType().Name}{at}: {e.Message}";
        firstException ??= text + "\n" + e.StackTrace;
        Log.Error(text + "\n" + e.StackTrace);
    }

    private static string SafeName(EngineObject o)
    {
        try { return o.name; } catch { return "?"; }
    }

    // ---- destruction ----------------------------------------------------------------------
    internal static void QueueDestroy(EngineObject o)
    {
        if (o.destroyPending) return;
        o.destroyPending = true;
        destroyQueue.Add(o);
    }

    internal static void DestroyLater(EngineObject o, double at) => delayedDestroy.Add((o, at));

    private static void ProcessDestroy()
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
                if (GameTime.scaledTime >= delayedDestroy[i].at)
                {
                    QueueDestroy(delayedDestroy[i].obj);
                    delayedDestroy.RemoveAt(i);
                }
        }
        // OnDestroy may destroy more: loop until the queue is empty.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                try
                {
                    if (o is GameObject go) go.DestroyNow();
                    else if (o is Component c) c.DestroyNow(true);
                }
                catch (Exception e) { Report(e, o); }
            }
        }
    }

    /// <summary>Destroys at once; for scene unloads and tests.</summary>
    internal static void DestroyImmediate(GameObject go)
    {
        go.destroyPending = true;
        go.DestroyNow();
    }

    // ---- deferred activation while a template or a scene is being built ------------------
    /// <summary>Components whose Awake/OnEnable wait until their builder is done.</summary>
    internal sealed class BuildContext
    {
        public readonly List<Component> components = new();
        // Membership for the list: a city builds tens of thousands of components in one go.
        public readonly HashSet<Component> queued = new(ReferenceEqualityComparer.Instance);
        public bool held;

        public void Add(Component c)
        {
            if (queued.Add(c)) components.Add(c);
        }
    }

    private static readonly Stack<BuildContext> builds = new();

    internal static bool IsBuilding(GameObject go) => builds.Count > 0;

    internal static void DeferActivation(Component c)
    {
        builds.Peek().Add(c);
    }

    /// <summary>While building, Awake and OnEnable wait so that designer values are set first.</summary>
    internal static void BeginBuild(BuildContext? context = null) => builds.Push(context ?? new BuildContext());

    internal static void EndBuild()
    {
        var ctx = builds.Pop();
        if (builds.Count > 0)
        {
            var outer = builds.Peek();
            foreach (var c in ctx.components) outer.Add(c);
            return;
        }
        if (!ctx.held) Activate(ctx);
    }

    /// <summary>Awake for the whole tree first, then OnEnable, as a loaded template does.</summary>
    internal static void Activate(BuildContext ctx)
    {
        var list = ctx.components.ToArray();
        ctx.components.Clear();
        ctx.queued.Clear();
        foreach (var c in list)
        {
            if (c.destroyed || c.awoken || !c.gameObject.activeInHierarchy) continue;
            c.awoken = true;
            Invoke(c, static x => x.Awake());
        }
        foreach (var c in list) c.RefreshLive();
    }
}
