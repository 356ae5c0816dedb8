namespace OutbreakCity.Engine;

/// <summary>
/// A state machine laid over the layers below it: its pose replaces theirs on the bones it animates
/// (within its mask) by its weight. With <see cref="iKPass"/> the animator asks for IK after it.
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly AnimatorController owner;
    internal readonly List<AnimatorState> stateList = new();
    internal readonly List<AnimatorStateTransition> anyStateList = new();
    private AnimatorState? initial;
    private float weight;
    private AvatarMask? bones;
    private bool ik;

    public string name { get; }
    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyStateList;

    internal AnimatorControllerLayer(AnimatorController owner, string name, float defaultWeight, AvatarMask? mask, bool iKPass)
    {
        this.owner = owner;
        this.name = name;
        weight = defaultWeight;
        bones = mask;
        ik = iKPass;
    }

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => initial ?? (stateList.Count > 0 ? stateList[0] : null);
        set
        {
            owner.ThrowIfFrozen();
            if (value is not null && value.layer != this) throw new ArgumentException($"State '{value.name}' is not in layer '{name}'.");
            initial = value;
        }
    }

    /// <summary>Weight at start (the base layer always counts fully).</summary>
    public float defaultWeight
    {
        get => weight;
        set { owner.ThrowIfFrozen(); weight = Mathf.Clamp01(value); }
    }

    public AvatarMask? avatarMask
    {
        get => bones;
        set { owner.ThrowIfFrozen(); bones = value; }
    }

    public bool iKPass
    {
        get => ik;
        set { owner.ThrowIfFrozen(); ik = value; }
    }

    public AnimatorState AddState(string stateName, Motion? motion = null)
    {
        owner.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (stateList.Exists(s => s.name == stateName)) throw new ArgumentException($"Layer '{name}' already has a state '{stateName}'.");
        var s = new AnimatorState(owner, this, stateName, motion);
        stateList.Add(s);
        return s;
    }

    public AnimatorState? FindState(string stateName) => stateList.Find(s => s.name == stateName);

    /// <summary>A transition checked whatever the layer plays (hit reactions, death).</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        owner.ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(owner, null, destination);
        anyStateList.Add(t);
        return t;
    }

    public override string ToString() => name;
}
