using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a humanoid rig. Each frame after LateUpdate it
/// advances the states, takes transitions, blends the poses of its layers into the bones, fires
/// the clip events (to <see cref="IAnimationEventReceiver"/> components on its object), then calls
/// OnAnimatorMove and, for every layer with IK, OnAnimatorIK(layer) on its object's components
/// and applies the look-at and limb goals they set.
/// Parameters are addressed by name or by <see cref="StringToHash"/> id; an unknown one is
/// ignored with a single warning.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? assigned;
    internal ControllerRuntime? runtime;
    private Avatar? rig;
    private bool rigFound;
    private int rigVersion = int.MinValue;
    internal int registryIndex = -1;
    private bool hasBeenLive;
    private bool warnedNoController;
    private float playSpeed = 1f;

    private float[] floats = [], floatVelocities = [];
    private int[] ints = [];
    private bool[] bools = [];
    private LayerState[] layers = [];

    /// <summary>Clock of this animator: game time (default) or real time, which runs on while paused.</summary>
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Kept for the game's set-up; clips here carry no root motion, the bodies move the characters.</summary>
    public bool applyRootMotion;
    /// <summary>When false (the default) enabling the animator again starts it over: default states and parameters.</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>The controller to run; checked (and frozen) when assigned. Assigning starts it from its defaults.</summary>
    public AnimatorController? controller
    {
        get => assigned;
        set
        {
            if (ReferenceEquals(assigned, value)) return;
            runtime = value?.Compile();
            assigned = value;
            AllocateState();
        }
    }

    /// <summary>The rig; unless set, found by bone names under this object the first time it is needed (again after <see cref="Rebind"/>).</summary>
    public Avatar avatar
    {
        get { EnsureRig(); return rig!; }
        set { rig = value; rigFound = false; rigVersion = int.MinValue; }
    }

    /// <summary>
    /// Evaluated on one frame in this many (1: every frame), with the time of the frames skipped:
    /// far characters are animated less often. Animators share the frames out between them.
    /// </summary>
    public int updateInterval
    {
        get => interval;
        set => interval = Math.Max(1, value);
    }
    private int interval = 1;
    internal float pendingTime;
    /// <summary>The last animation pass left this animator's pose as it was (it waits for its frame).</summary>
    internal bool skippedLastPass;

    /// <summary>Multiplies the time of every state; 0 freezes the pose.</summary>
    public float speed
    {
        get => playSpeed;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Animator on '{name}': speed {value} ignored."); return; }
            playSpeed = value;
        }
    }

    public int layerCount => layers.Length;
    public bool hasController => runtime is not null;

    public Transform? GetBoneTransform(HumanBone bone)
    {
        EnsureRig();
        return (uint)bone < Pose.boneCount ? rig!.bones[(int)bone] : null;
    }

    /// <summary>Back to the default states and parameter values, and the rig bound again (a found rig is looked for again).</summary>
    public void Rebind()
    {
        if (rigFound) rig = null;
        rigVersion = int.MinValue;
        ResetState();
    }

    // ---- ids ----------------------------------------------------------------------------
    private static readonly Dictionary<int, string> hashNames = new();

    /// <summary>A stable id for a parameter, state or tag name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        int h = Hash(name);
        lock (hashNames) hashNames.TryAdd(h, name);
        return h;
    }

    // 32-bit FNV-1a over the UTF-16 units.
    internal static int Hash(string? s)
    {
        uint h = 2166136261;
        if (s is not null)
            foreach (char c in s) { h ^= c; h *= 16777619; }
        return (int)h;
    }

    private static string NameOf(int hash, string? known)
    {
        if (known is not null) return known;
        lock (hashNames) return hashNames.TryGetValue(hash, out var n) ? n : "#" + hash;
    }

    // ---- parameters ---------------------------------------------------------------------
    public void SetFloat(string name, float value) => SetFloat(Hash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(Hash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    /// <summary>Moves the float towards value like a critically damped spring: dampTime is about the time to get there; it never overshoots.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(Hash(name), value, dampTime, deltaTime, name);
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloat(id, value, dampTime, deltaTime, null);

    public void SetInteger(string name, int value) => SetInteger(Hash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(Hash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    public void SetBool(string name, bool value) => SetBool(Hash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(Hash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetBool(Hash(name), true, name);
    public void SetTrigger(int id) => SetBool(id, true, null);
    public void ResetTrigger(string name) => SetBool(Hash(name), false, name);
    public void ResetTrigger(int id) => SetBool(id, false, null);

    public bool HasParameter(int id) => runtime?.FindParameter(id) >= 0;
    public bool HasParameter(string name) => HasParameter(Hash(name));

    private void SetFloat(int id, float value, string? pname)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Float, pname);
        if (i < 0 || !Finite(value, id, pname)) return;
        floats[i] = value;
        floatVelocities[i] = 0f;
    }

    private void SetFloat(int id, float value, float dampTime, float deltaTime, string? pname)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Float, pname);
        if (i < 0 || !Finite(value, id, pname)) return;
        if (!(dampTime > 0f)) { floats[i] = value; floatVelocities[i] = 0f; return; }
        if (!(deltaTime > 0f)) return;
        floats[i] = Mathf.SmoothDamp(floats[i], value, ref floatVelocities[i], dampTime, deltaTime);
    }

    private float GetFloat(int id, string? pname)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Float, pname);
        return i < 0 ? 0f : floats[i];
    }

    private void SetInteger(int id, int value, string? pname)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Int, pname);
        if (i >= 0) ints[i] = value;
    }

    private int GetInteger(int id, string? pname)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Int, pname);
        return i < 0 ? 0 : ints[i];
    }

    private void SetBool(int id, bool value, string? pname)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Bool, pname);
        if (i >= 0) bools[i] = value;
    }

    private bool GetBool(int id, string? pname)
    {
        int i = Parameter(id, AnimatorControllerParameterType.Bool, pname);
        return i >= 0 && bools[i];
    }

    /// <summary>Index of the parameter, or -1 after one warning (unknown, or of another kind). Bools and triggers are interchangeable.</summary>
    private int Parameter(int id, AnimatorControllerParameterType kind, string? pname)
    {
        var c = runtime;
        if (c is null) { WarnNoController(); return -1; }
        int i = c.FindParameter(id);
        if (i >= 0)
        {
            var t = c.types[i];
            bool boolLike = t is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
            if (t == kind || (kind == AnimatorControllerParameterType.Bool && boolLike)) return i;
        }
        if (c.warned.Add(id))
        {
            string what = i < 0 ? "has no parameter" : $"has '{c.parameterNames[i]}' as a {c.types[i]}, not a {kind}, parameter";
            Log.Warning($"Animator on '{name}': controller '{c.name}' {what} '{NameOf(id, pname)}'; ignored.");
        }
        return -1;
    }

    private bool Finite(float value, int id, string? pname)
    {
        if (float.IsFinite(value)) return true;
        Log.Warning($"Animator on '{name}': {value} for '{NameOf(id, pname)}' ignored.");
        return false;
    }

    private void WarnNoController()
    {
        if (warnedNoController) return;
        warnedNoController = true;
        Log.Warning($"Animator on '{name}' has no controller; parameters and states are ignored.");
    }

    // ---- states -------------------------------------------------------------------------
    /// <summary>Cross-fades to a state over a fraction of the current state's length (0 switches at once), from its start or the offset. Layer -1: the first layer holding the state.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Switch(Hash(stateName), stateName, layer, normalizedTransitionDuration, false, normalizedTimeOffset);

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Switch(stateNameHash, null, layer, normalizedTransitionDuration, false, normalizedTimeOffset);

    /// <summary>Cross-fades to a state over a number of seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Switch(Hash(stateName), stateName, layer, fixedTransitionDuration, true, normalizedTimeOffset);

    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Switch(stateNameHash, null, layer, fixedTransitionDuration, true, normalizedTimeOffset);

    /// <summary>Switches to a state at once, at the given normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) =>
        Switch(Hash(stateName), stateName, layer, 0f, true, normalizedTime);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) =>
        Switch(stateNameHash, null, layer, 0f, true, normalizedTime);

    public bool HasState(int layer, int stateHash) =>
        runtime is { } c && (uint)layer < (uint)c.layers.Length && c.layers[layer].FindState(stateHash) >= 0;

    private void Switch(int hash, string? stateName, int layer, float duration, bool fixedSeconds, float offset)
    {
        var c = runtime;
        if (c is null) { WarnNoController(); return; }
        if (layer < -1 || layer >= c.layers.Length)
        {
            if (c.warnedStates.Add(hash ^ (layer * 16777619))) Log.Warning($"Animator on '{name}': no layer {layer} for state '{NameOf(hash, stateName)}'; ignored.");
            return;
        }
        int l = layer, s = -1;
        if (layer >= 0) s = c.layers[layer].FindState(hash);
        else
            for (l = 0; l < c.layers.Length && s < 0; l++)
            {
                s = c.layers[l].FindState(hash);
                if (s >= 0) break;
            }
        if (s < 0)
        {
            if (c.warnedStates.Add(hash)) Log.Warning($"Animator on '{name}': controller '{c.name}' has no state '{NameOf(hash, stateName)}'{(layer >= 0 ? $" in layer {layer}" : "")}; ignored.");
            return;
        }
        if (!float.IsFinite(duration) || duration < 0f) duration = 0f;
        if (!float.IsFinite(offset)) offset = 0f;
        float seconds = fixedSeconds ? duration : duration * CurrentLength(l);
        StartTransition(l, s, seconds, offset);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        LayerFor(layerIndex) is { } ls && ls.current >= 0 ? Info(layerIndex, ls.current, ls.time) : default;

    /// <summary>The state being faded to; default when no transition runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        LayerFor(layerIndex) is { } ls && ls.next >= 0 ? Info(layerIndex, ls.next, ls.nextTime) : default;

    public bool IsInTransition(int layerIndex) => LayerFor(layerIndex) is { next: >= 0 };

    public float GetLayerWeight(int layerIndex) => LayerFor(layerIndex)?.weight ?? 0f;

    /// <summary>0..1; the base layer always counts fully.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (LayerFor(layerIndex) is { } ls && float.IsFinite(weight)) ls.weight = layerIndex == 0 ? 1f : Mathf.Clamp01(weight);
    }

    public string GetLayerName(int layerIndex) => LayerFor(layerIndex) is not null ? runtime!.layers[layerIndex].name : "";

    public int GetLayerIndex(string layerName)
    {
        var c = runtime;
        if (c is null) return -1;
        for (int i = 0; i < c.layers.Length; i++) if (c.layers[i].name == layerName) return i;
        return -1;
    }

    private LayerState? LayerFor(int layerIndex)
    {
        if ((uint)layerIndex < (uint)layers.Length) return layers[layerIndex];
        var c = runtime;
        if (c is null) WarnNoController();
        else if (c.warnedStates.Add(~layerIndex)) Log.Warning($"Animator on '{name}': controller '{c.name}' has no layer {layerIndex}.");
        return null;
    }

    private AnimatorStateInfo Info(int layer, int state, float time)
    {
        var s = runtime!.layers[layer].states[state];
        return new AnimatorStateInfo
        {
            normalizedTime = time,
            length = s.Length(floats),
            speed = s.speed,
            speedMultiplier = s.speedParameter >= 0 ? floats[s.speedParameter] : 1f,
            fullPathHash = s.fullPathHash,
            shortNameHash = s.shortNameHash,
            tagHash = s.tagHash,
            loop = s.loop,
        };
    }

    // ---- lifecycle ----------------------------------------------------------------------
    internal override void OnLiveChanged(bool isLive)
    {
        if (!isLive) { AnimationSystem.Unregister(this); return; }
        if (hasBeenLive)
        {
            // Back from a ragdoll or a pool: the bones may be anywhere.
            rig?.RestoreBindPose();
            if (!keepAnimatorStateOnDisable) ResetState();
        }
        hasBeenLive = true;
        AnimationSystem.Register(this);
    }

    private void AllocateState()
    {
        var c = runtime;
        int n = c?.types.Length ?? 0;
        floats = new float[n];
        floatVelocities = new float[n];
        ints = new int[n];
        bools = new bool[n];
        layers = new LayerState[c?.layers.Length ?? 0];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerState();
        ResetState();
    }

    private void ResetState()
    {
        var c = runtime;
        if (c is null) return;
        Array.Copy(c.defaultFloats, floats, floats.Length);
        Array.Clear(floatVelocities);
        Array.Copy(c.defaultInts, ints, ints.Length);
        Array.Copy(c.defaultBools, bools, bools.Length);
        for (int i = 0; i < layers.Length; i++)
        {
            var def = c.layers[i];
            layers[i].Reset(def.states.Length > 0 ? def.defaultState : -1, def.defaultWeight);
        }
    }

    /// <summary>Per-animator run-time state of one layer.</summary>
    private sealed class LayerState
    {
        public int current = -1, next = -1;
        public float time, nextTime;
        /// <summary>The state was just entered: an event at its very start time fires.</summary>
        public bool entered, nextEntered;
        public float elapsed, duration;
        /// <summary>An interrupted fade continues from the pose shown when it was interrupted.</summary>
        public bool frozenSource, hasLast;
        public float weight;
        public readonly Pose last = new(), frozen = new();

        public void Reset(int state, float w)
        {
            current = state; next = -1;
            time = nextTime = 0f;
            entered = true; nextEntered = false;
            elapsed = duration = 0f;
            frozenSource = hasLast = false;
            weight = w;
        }
    }

    // ---- IK goals set from OnAnimatorIK --------------------------------------------------
    private struct Goal
    {
        public Vector3 position;
        public Quaternion rotation;
        public float positionWeight, rotationWeight;
    }

    private readonly Goal[] goals = new Goal[4];
    private Vector3 lookAtPosition;
    private float lookWeight, lookBodyWeight, lookHeadWeight = 1f, lookClampWeight = 0.5f;

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    /// <summary>
    /// weight: how far the look turns towards the point; bodyWeight: the share the spine and chest
    /// take; headWeight: the share of the rest the neck and head take (1 = they finish it);
    /// clampWeight: 0 lets the look turn up to 180° from the animated one, 1 only up to 90°.
    /// The rig has no eye bones, so eyesWeight moves nothing.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookWeight = Weight(weight);
        lookBodyWeight = Weight(bodyWeight);
        lookHeadWeight = Weight(headWeight);
        lookClampWeight = Weight(clampWeight);
    }

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) { if (GoalIndex(goal) is int i) goals[i].position = position; }
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) { if (GoalIndex(goal) is int i) goals[i].rotation = rotation; }
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) { if (GoalIndex(goal) is int i) goals[i].positionWeight = Weight(weight); }
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) { if (GoalIndex(goal) is int i) goals[i].rotationWeight = Weight(weight); }
    public Vector3 GetIKPosition(AvatarIKGoal goal) => GoalIndex(goal) is int i ? goals[i].position : Vector3.Zero;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => GoalIndex(goal) is int i ? goals[i].rotation : Quaternion.Identity;
    public float GetIKPositionWeight(AvatarIKGoal goal) => GoalIndex(goal) is int i ? goals[i].positionWeight : 0f;
    public float GetIKRotationWeight(AvatarIKGoal goal) => GoalIndex(goal) is int i ? goals[i].rotationWeight : 0f;

    private static int? GoalIndex(AvatarIKGoal goal) => (uint)goal < 4u ? (int)goal : null;
    private static float Weight(float w) => float.IsFinite(w) ? Mathf.Clamp01(w) : 0f;

    /// <summary>Goals last one IK pass: the callbacks set them again every frame.</summary>
    private void ResetGoals()
    {
        for (int i = 0; i < goals.Length; i++) { goals[i].positionWeight = 0f; goals[i].rotationWeight = 0f; }
        lookWeight = 0f;
    }
}
