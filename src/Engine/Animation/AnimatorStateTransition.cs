namespace OutbreakCity.Engine;

/// <summary>
/// A way from a state (or from any state) to another, taken when its conditions hold and, with
/// an exit time, once the source state's normalised time has reached it. Built fluently:
/// <c>idle.AddTransition(walk).Greater("vertical", 0.1f).Duration(0.2f)</c>.
/// Defaults: no exit time, a cross-fade of 0.25 s, no transition of a state to itself from any state.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly AnimatorController owner;
    internal readonly List<AnimatorCondition> conditionList = new();

    public AnimatorState? sourceState { get; }
    public AnimatorState destinationState { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;
    public bool hasExitTime { get; private set; }
    public float exitTime { get; private set; } = 1f;
    /// <summary>Seconds when <see cref="hasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float duration { get; private set; } = 0.25f;
    public bool hasFixedDuration { get; private set; } = true;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset { get; private set; }
    /// <summary>For transitions from any state: may restart the state that is already playing.</summary>
    public bool canTransitionToSelf { get; private set; }

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState? source, AnimatorState destination)
    {
        this.owner = owner;
        sourceState = source;
        destinationState = destination;
    }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        owner.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditionList.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Bool is true, or trigger is set (and then consumed).</summary>
    public AnimatorStateTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorStateTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorStateTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorStateTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorStateTransition EqualTo(string parameter, int value) => When(parameter, AnimatorConditionMode.Equal, value);
    public AnimatorStateTransition NotEqualTo(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorStateTransition ExitTime(float normalizedTime)
    {
        owner.ThrowIfFrozen();
        if (!(normalizedTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "Exit time must be 0 or more.");
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Duration(float seconds) => SetDuration(seconds, true);
    public AnimatorStateTransition NormalizedDuration(float fractionOfSource) => SetDuration(fractionOfSource, false);

    public AnimatorStateTransition Offset(float normalizedTime)
    {
        owner.ThrowIfFrozen();
        offset = normalizedTime;
        return this;
    }

    public AnimatorStateTransition ToSelf(bool allowed = true)
    {
        owner.ThrowIfFrozen();
        canTransitionToSelf = allowed;
        return this;
    }

    private AnimatorStateTransition SetDuration(float d, bool fixedSeconds)
    {
        owner.ThrowIfFrozen();
        if (!(d >= 0f)) throw new ArgumentOutOfRangeException(nameof(d), "Transition duration must be 0 or more.");
        duration = d;
        hasFixedDuration = fixedSeconds;
        return this;
    }

    public override string ToString() => $"{sourceState?.name ?? "Any State"} -> {destinationState.name}";
}
