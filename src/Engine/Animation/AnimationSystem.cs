namespace OutbreakCity.Engine;

/// <summary>The frame's animation pass over every enabled animator of the active objects.</summary>
internal static class AnimationSystem
{
    private static readonly List<Animator?> animators = new();
    private static int holes;
    private static readonly Stack<Pose> posePool = new();
    /// <summary>Events crossed by the animator being evaluated; dispatched after its pose is written.</summary>
    internal static readonly List<AnimationEvent> firedEvents = new();
    internal static readonly HashSet<string> eventsWithoutReceiver = new();

    static AnimationSystem()
    {
        GameLoop.animationStep = Step;
        GameLoop.OnReset(Reset);
    }

    internal static void Register(Animator a)
    {
        a.registryIndex = animators.Count;
        animators.Add(a);
    }

    internal static void Unregister(Animator a)
    {
        if (a.registryIndex < 0) return;
        animators[a.registryIndex] = null;
        a.registryIndex = -1;
        holes++;
    }

    internal static void Step()
    {
        // Callbacks may enable or disable animators: they join at the end, leave a hole.
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a is null) continue;
            float dt = a.updateMode == AnimatorUpdateMode.UnscaledTime ? GameTime.unscaledDeltaTime : GameTime.deltaTime;
            int every = a.updateInterval;
            if (every > 1)
            {
                a.pendingTime += dt;
                // Spread by the animator's own id, so those skipping frames do not all land on the same one.
                if ((GameTime.frameCount + a.instanceId) % every != 0)
                {
                    a.skippedLastPass = true;
                    continue;
                }
                dt = a.pendingTime;
            }
            a.pendingTime = 0f;
            a.skippedLastPass = false;
            try { a.Evaluate(dt * a.speed); }
            catch (Exception e) { GameLoop.Report(e, a); }
        }
        if (holes > 0) Compact();
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.registryIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }

    internal static Pose RentPose() => posePool.Count > 0 ? posePool.Pop() : new Pose();
    internal static void ReturnPose(Pose p) => posePool.Push(p);

    internal static void Reset()
    {
        foreach (var a in animators) if (a is not null) a.registryIndex = -1;
        animators.Clear();
        holes = 0;
        firedEvents.Clear();
        eventsWithoutReceiver.Clear();
    }
}
