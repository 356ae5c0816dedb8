namespace OutbreakCity.Engine;

/// <summary>A state of a layer: what it plays, how fast, its tag, and the ways out of it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController owner;
    internal readonly List<AnimatorStateTransition> transitionList = new();
    private Motion? stateMotion;
    private float stateSpeed = 1f;
    private string? multiplier;
    private string stateTag = "";

    public string name { get; }
    public AnimatorControllerLayer layer { get; }
    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    internal AnimatorState(AnimatorController owner, AnimatorControllerLayer layer, string name, Motion? motion)
    {
        this.owner = owner;
        this.layer = layer;
        this.name = name;
        stateMotion = motion;
    }

    /// <summary>A clip or blend tree; none gives a state of one second that moves no bone.</summary>
    public Motion? motion
    {
        get => stateMotion;
        set { owner.ThrowIfFrozen(); stateMotion = value; }
    }

    public float speed
    {
        get => stateSpeed;
        set { owner.ThrowIfFrozen(); stateSpeed = value; }
    }

    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? speedParameter
    {
        get => multiplier;
        set { owner.ThrowIfFrozen(); multiplier = string.IsNullOrEmpty(value) ? null : value; }
    }

    public string tag
    {
        get => stateTag;
        set { owner.ThrowIfFrozen(); stateTag = value ?? ""; }
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        owner.ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(owner, this, destination);
        transitionList.Add(t);
        return t;
    }

    public override string ToString() => $"{layer.name}.{name}";
}
