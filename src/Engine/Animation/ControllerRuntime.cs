/*
 * Turns a controller into arrays in which names are replaced by indices, and evaluates its
 * motions. The ControllerRuntime constructor copies the parameters first, then builds a LayerDef
 * per layer, which builds its states, their motion trees and the transitions; a bad reference or a
 * type mismatch throws here rather than during play. After that, callers pass an array of floats,
 * indexed like the parameters, to MotionNode for lengths, poses and events. A blend tree node
 * recomputes its weights from those floats on each such call, so no blend result is carried from
 * one call to the next.
 */
using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>A controller checked and flattened into arrays: what animators run every frame.</summary>
internal sealed class ControllerRuntime
{
    public readonly string name;
    public readonly AnimatorControllerParameterType[] types;
    public readonly string[] parameterNames;
    public readonly float[] defaultFloats;
    public readonly int[] defaultInts;
    public readonly bool[] defaultBools;
    public readonly LayerDef[] layers;
    /// <summary>Unknown parameters, and unknown states or layers, already warned about: each is reported once.</summary>
    public readonly HashSet<int> warned = new(), warnedStates = new();
    /// <summary>
    /// Maps a name hash to the index shared by types, parameterNames and the three default arrays.
    /// AddParameter refuses equal hashes, so no entry overwrites another.
    /// </summary>
    private readonly Dictionary<int, int> parameterByHash = new();

    public ControllerRuntime(AnimatorController c)
    {
        name = c.name;
        int n = c.parameterList.Count;
        types = new AnimatorControllerParameterType[n];
        parameterNames = new string[n];
        defaultFloats = new float[n];
        defaultInts = new int[n];
        defaultBools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.parameterList[i];
            types[i] = p.type;
            parameterNames[i] = p.name;
            defaultFloats[i] = p.defaultFloat;
            defaultInts[i] = p.defaultInt;
            // Only a Bool carries its defaultBool over; for the other types, triggers included,
            // the entry is false.
            defaultBools[i] = p.type == AnimatorControllerParameterType.Bool && p.defaultBool;
            parameterByHash[p.nameHash] = i;
        }
        // Layers come last because they resolve parameter names through this half-built object and
        // read types.
        layers = new LayerDef[c.layerList.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerDef(this, c.layerList[i], i == 0);
    }

    public int FindParameter(int hash) => parameterByHash.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>
    /// Resolves a name to its index or throws; user only words the message. A null wanted accepts
    /// any type, which transitions use because the types they allow depend on the condition's mode.
    /// </summary>
    public int Parameter(string parameterName, AnimatorControllerParameterType? wanted, string user)
    {
        int i = FindParameter(Animator.StringToHash(parameterName));
        if (i < 0) throw new InvalidOperationException($"Controller '{name}': {user} uses the unknown parameter '{parameterName}'.");
        if (wanted is AnimatorControllerParameterType t && types[i] != t)
            throw new InvalidOperationException($"Controller '{name}': {user} needs '{parameterName}' to be a {t} parameter, not {types[i]}.");
        return i;
    }

    /// <summary>
    /// Makes a new node on each call, so a blend tree used by two states gets two nodes, each with
    /// its own weights. Nested trees come back here through the MotionNode constructor.
    /// </summary>
    public MotionNode? Node(Motion? motion, string user) => motion switch
    {
        null => null,
        AnimationClip clip => new MotionNode(clip),
        BlendTree tree => new MotionNode(this, tree, user),
        _ => throw new InvalidOperationException($"Controller '{name}': {user} plays an unsupported motion {motion}."),
    };
}

internal sealed class LayerDef
{
    public readonly string name;
    public readonly float defaultWeight;
    /// <summary>
    /// One bit per HumanBone, copied from the mask at compile time. A layer without a mask gets all
    /// bits set and so may move every bone.
    /// </summary>
    public readonly uint mask;
    public readonly bool ik;
    public readonly StateDef[] states;
    public readonly int defaultState;
    public readonly TransitionDef[] anyState;
    private readonly Dictionary<int, int> stateByHash = new();

    public LayerDef(ControllerRuntime c, AnimatorControllerLayer layer, bool isBase)
    {
        name = layer.name;
        defaultWeight = isBase ? 1f : layer.defaultWeight;
        mask = layer.avatarMask?.bits ?? uint.MaxValue;
        ik = layer.iKPass;
        var list = layer.stateList;
        states = new StateDef[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            states[i] = new StateDef(c, layer, list[i]);
            // Both hashes lead to the same index, so a state is found as "Walk" or as "Base.Walk".
            stateByHash[states[i].shortNameHash] = i;
            stateByHash[states[i].fullPathHash] = i;
        }
        // A layer without states also gets 0, although states is then empty, so check the array's
        // length before using this index.
        defaultState = layer.defaultState is { } d ? list.IndexOf(d) : 0;
        for (int i = 0; i < list.Count; i++) states[i].transitions = Transitions(c, layer, list[i].transitionList, false);
        anyState = Transitions(c, layer, layer.anyStateList, true);
    }

    /// <summary>Index of a state by short or full ("Layer.State") name hash, or -1.</summary>
    public int FindState(int hash) => stateByHash.TryGetValue(hash, out int i) ? i : -1;

    private static TransitionDef[] Transitions(ControllerRuntime c, AnimatorControllerLayer layer, List<AnimatorStateTransition> list, bool fromAny)
    {
        var result = new TransitionDef[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            string user = $"transition {layer.name}: {t}";
            // The index in the layer's own list is also the index in states, since both keep the
            // same order. A destination in another layer gives -1.
            int dest = layer.stateList.IndexOf(t.destinationState);
            if (dest < 0) throw new InvalidOperationException($"Controller '{c.name}': {user} leads to a state of another layer.");
            // An exit time is dropped for transitions from any state, as there is no fixed source
            // state to measure it on. Such a transition therefore needs a condition: with only
            // ExitTime(1f) it is refused below.
            bool exit = t.hasExitTime && !fromAny;
            if (!exit && t.conditionList.Count == 0)
                throw new InvalidOperationException($"Controller '{c.name}': {user} has neither a condition nor an exit time, so it would fire every frame.");
            var conds = new ConditionDef[t.conditionList.Count];
            for (int k = 0; k < conds.Length; k++)
            {
                var cond = t.conditionList[k];
                int p = c.Parameter(cond.parameter, null, user);
                var type = c.types[p];
                // Guards the pairs the modes are meant for: IfNot takes a bool but not a trigger,
                // and the last arm, Equal and NotEqual, takes an int but not a float.
                bool ok = cond.mode switch
                {
                    AnimatorConditionMode.If => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                    AnimatorConditionMode.IfNot => type == AnimatorControllerParameterType.Bool,
                    AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                    _ => type == AnimatorControllerParameterType.Int,
                };
                if (!ok) throw new InvalidOperationException($"Controller '{c.name}': {user} tests {type} parameter '{cond.parameter}' with {cond.mode}.");
                conds[k] = new ConditionDef(cond.mode, p, cond.threshold);
            }
            result[i] = new TransitionDef(dest, conds, exit, t.exitTime, t.duration, t.hasFixedDuration, t.offset, t.canTransitionToSelf);
        }
        return result;
    }
}

internal sealed class StateDef
{
    public readonly string name;
    public readonly int fullPathHash, shortNameHash, tagHash;
    public readonly MotionNode? motion;
    public readonly float speed;
    /// <summary>
    /// Index of a float parameter, or -1 when the state has no speed multiplier.
    /// </summary>
    public readonly int speedParameter;
    public readonly bool loop;
    /// <summary>
    /// Filled in by LayerDef once all states of the layer exist; empty until then.
    /// </summary>
    public TransitionDef[] transitions = [];

    public StateDef(ControllerRuntime c, AnimatorControllerLayer layer, AnimatorState s)
    {
        name = s.name;
        shortNameHash = Animator.StringToHash(s.name);
        fullPathHash = Animator.StringToHash(layer.name + "." + s.name);
        tagHash = Animator.StringToHash(s.tag);
        motion = c.Node(s.motion, $"state {layer.name}.{s.name}");
        speed = s.speed;
        speedParameter = s.speedParameter is null ? -1 : c.Parameter(s.speedParameter, AnimatorControllerParameterType.Float, $"state {layer.name}.{s.name}");
        loop = motion?.loops ?? false;
    }

    /// <summary>Seconds one cycle lasts at speed 1 for the current blend parameters.</summary>
    public float Length(float[] floats) => motion?.Length(floats) ?? 1f;
}

internal sealed class TransitionDef(int destination, ConditionDef[] conditions, bool hasExitTime, float exitTime, float duration, bool fixedDuration, float offset, bool toSelf)
{
    public readonly int destination = destination;
    public readonly ConditionDef[] conditions = conditions;
    public readonly bool hasExitTime = hasExitTime;
    /// <summary>
    /// Holds a value, 1 by default, even when hasExitTime is false, so test that flag first.
    /// </summary>
    public readonly float exitTime = exitTime;
    public readonly float duration = duration;
    public readonly bool fixedDuration = fixedDuration;
    public readonly float offset = offset;
    public readonly bool toSelf = toSelf;
}

internal readonly record struct ConditionDef(AnimatorConditionMode mode, int parameter, float threshold);

/// <summary>A clip, or a blend tree with its parameters resolved to indices; evaluated with the animator's floats.</summary>
internal sealed class MotionNode
{
    private readonly AnimationClip? clip;
    private readonly BlendTreeType type;
    private readonly int px = -1, py = -1;
    private readonly MotionNode[] children = [];
    /// <summary>
    /// The weights array is scratch space that ComputeWeights overwrites; its values hold only
    /// until the next call on this node. Children have their own arrays, so recursing into them
    /// inside a loop does not disturb it.
    /// </summary>
    private readonly float[] thresholds = [], timeScales = [], weights = [];
    private readonly Vector2[] positions = [];
    public readonly bool loops;

    public MotionNode(AnimationClip clip)
    {
        clip.frozen = true;
        this.clip = clip;
        loops = clip.isLooping;
    }

    /// <summary>
    /// Freezing the tree keeps its child list in step with the arrays copied here. OrderBy is
    /// stable, so 1D children with equal thresholds stay in the order they were added.
    /// </summary>
    public MotionNode(ControllerRuntime c, BlendTree tree, string user)
    {
        tree.frozen = true;
        type = tree.blendType;
        string who = $"{user} (blend tree '{tree.name}')";
        px = c.Parameter(tree.blendParameter, AnimatorControllerParameterType.Float, who);
        if (type == BlendTreeType.FreeformCartesian2D) py = c.Parameter(tree.blendParameterY!, AnimatorControllerParameterType.Float, who);
        // 1D children in order of threshold, so a value falls between two neighbours.
        var list = type == BlendTreeType.Simple1D ? tree.children.OrderBy(ch => ch.threshold).ToList() : tree.children;
        int n = list.Count;
        children = new MotionNode[n];
        thresholds = new float[n];
        timeScales = new float[n];
        weights = new float[n];
        positions = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            children[i] = c.Node(list[i].motion, who)!;
            thresholds[i] = list[i].threshold;
            positions[i] = list[i].position;
            timeScales[i] = list[i].timeScale;
            // One looping child is enough to make the whole tree loop.
            loops |= children[i].loops;
        }
    }

    /// <summary>
    /// Weighted mean of the children's lengths, each divided by its time scale. Two children of 1 s
    /// at weight 0.5, one with time scale 2, give 0.5 + 0.25 = 0.75 s. The lower bound keeps a
    /// tree's length above zero; a tree without children counts as one second.
    /// </summary>
    public float Length(float[] floats)
    {
        if (clip is not null) return clip.length;
        if (children.Length == 0) return 1f;
        ComputeWeights(floats);
        float len = 0f;
        for (int i = 0; i < children.Length; i++)
            if (weights[i] > 0f) len += weights[i] * children[i].Length(floats) / timeScales[i];
        return MathF.Max(len, 1e-4f);
    }

    /// <summary>
    /// Children all receive the same normalised time; their time scales act only through Length. A
    /// tree without children leaves the pose cleared.
    /// </summary>
    public void Sample(float[] floats, float normalizedTime, Pose into)
    {
        if (clip is not null) { clip.SampleInto(normalizedTime, into); return; }
        into.Clear();
        if (children.Length == 0) return;
        ComputeWeights(floats);
        // Children are blended in one after another: each by its share of the weight so far.
        Pose? scratch = null;
        // Zero means no child has been sampled yet, so the first one goes straight into the
        // target. With weights 0.5, 0.3 and 0.2 the second is blended by 0.3 / 0.8 = 0.375 and the
        // third by 0.2 / 1, which leaves each with its own weight at the end.
        float total = 0f;
        for (int i = 0; i < children.Length; i++)
        {
            float w = weights[i];
            if (w <= 1e-5f) continue;
            if (total == 0f) { children[i].Sample(floats, normalizedTime, into); total = w; continue; }
            // Rented only when a second child contributes, so a tree resting on one child needs no
            // extra pose.
            scratch ??= AnimationSystem.RentPose();
            children[i].Sample(floats, normalizedTime, scratch);
            total += w;
            Pose.Blend(into, scratch, w / total, into);
        }
        if (scratch is not null) AnimationSystem.ReturnPose(scratch);
    }

    /// <summary>Events of the clips crossed from t0 to t1; of a blend tree, those of its heaviest child only.</summary>
    public void CollectEvents(float[] floats, float t0, float t1, bool includeStart, List<AnimationEvent> into)
    {
        if (clip is not null) { CollectClipEvents(clip, t0, t1, includeStart, into); return; }
        if (children.Length == 0) return;
        ComputeWeights(floats);
        int best = 0;
        // The strict comparison lets the earlier child win a tie.
        for (int i = 1; i < children.Length; i++) if (weights[i] > weights[best]) best = i;
        children[best].CollectEvents(floats, t0, t1, includeStart, into);
    }

    /// <summary>
    /// Reports events after lo and up to hi, so one lying on the border of two successive forward
    /// steps is reported once; includeStart adds those exactly at lo.
    /// </summary>
    private static void CollectClipEvents(AnimationClip clip, float t0, float t1, bool includeStart, List<AnimationEvent> into)
    {
        var events = clip.events;
        if (events.Count == 0 || (t0 == t1 && !includeStart)) return;
        bool backwards = t1 < t0;
        float lo = backwards ? t1 : t0, hi = backwards ? t0 : t1;
        if (!clip.isLooping)
        {
            // Past its end a clip that does not loop stays at 1: a step from 0.9 to 1.3 covers 0.9
            // to 1, and the next, from 1.3 to 1.6, shrinks to nothing and repeats no event.
            lo = Mathf.Clamp01(lo); hi = Mathf.Clamp01(hi);
            if (lo == hi && !includeStart) return;
            AddCrossed(events, 0f, lo, hi, includeStart, backwards, into);
            return;
        }
        // A huge step (a stall, a jump in time) reports at most a few cycles.
        if (hi - lo > 3f) lo = hi - 3f;
        // Floor, unlike a cast, also suits negative times: -0.3 lies in cycle -1. A step from 0.9
        // to 2.1 visits cycles 0 to 2, so an event at 0.95 is added twice, at 0.95 and 1.95.
        int first = (int)MathF.Floor(lo), last = (int)MathF.Floor(hi);
        if (!backwards) for (int k = first; k <= last; k++) AddCrossed(events, k, lo, hi, includeStart, false, into);
        else for (int k = last; k >= first; k--) AddCrossed(events, k, lo, hi, includeStart, true, into);
    }

    private static void AddCrossed(IReadOnlyList<AnimationEvent> events, float cycle, float lo, float hi, bool includeStart, bool backwards, List<AnimationEvent> into)
    {
        int n = events.Count;
        for (int j = 0; j < n; j++)
        {
            // Walking the list from its end when playing backwards yields events stored in time
            // order in the order they are passed.
            var e = events[backwards ? n - 1 - j : j];
            float x = cycle + e.time;
            if ((x > lo || (includeStart && x == lo)) && x <= hi) into.Add(e);
        }
    }

    /// <summary>
    /// Fills weights so that they sum to 1. Needs at least one child; callers return early on an
    /// empty tree.
    /// </summary>
    private void ComputeWeights(float[] floats)
    {
        int n = children.Length;
        Array.Clear(weights);
        if (n == 1) { weights[0] = 1f; return; }
        if (type == BlendTreeType.Simple1D)
        {
            float v = floats[px];
            if (v <= thresholds[0]) { weights[0] = 1f; return; }
            if (v >= thresholds[n - 1]) { weights[n - 1] = 1f; return; }
            // The two returns above put v strictly between the first and last thresholds, so the
            // search stops inside the array. With thresholds 0, 0.5 and 1, v = 0.7 stops at i = 2
            // and gives f = 0.4: weight 0.6 for the middle child, 0.4 for the last.
            int i = 1;
            while (thresholds[i] < v) i++;
            float span = thresholds[i] - thresholds[i - 1];
            float f = span > 0f ? (v - thresholds[i - 1]) / span : 1f;
            weights[i - 1] = 1f - f;
            weights[i] = f;
            return;
        }
        // Gradient bands: each child's weight falls from 1 at its point to 0 at every other point.
        var p = new Vector2(floats[px], floats[py]);
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            // The smallest value over all other points counts. With children at (0,0), (1,0) and
            // (0,1) and p at (0.25,0) the weights are 0.75, 0.25 and 0.
            Vector2 pi = positions[i], toP = p - pi;
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                Vector2 edge = positions[j] - pi;
                float sq = edge.LengthSquared();
                // Children at the same point are not measured against each other, which would
                // divide by zero; they end up with equal weights.
                if (sq < 1e-12f) continue;
                w = MathF.Min(w, 1f - Vector2.Dot(toP, edge) / sq);
            }
            w = MathF.Max(w, 0f);
            weights[i] = w;
            sum += w;
        }
        if (sum > 1e-6f) { for (int i = 0; i < n; i++) weights[i] /= sum; return; }
        // Reached when no child has a usable weight to divide by: the closest one plays alone, the
        // earlier on a tie.
        int nearest = 0;
        for (int i = 1; i < n; i++)
            if (Vector2.DistanceSquared(p, positions[i]) < Vector2.DistanceSquared(p, positions[nearest])) nearest = i;
        weights[nearest] = 1f;
    }
}
