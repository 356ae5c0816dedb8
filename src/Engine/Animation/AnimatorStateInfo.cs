namespace OutbreakCity.Engine;

/// <summary>What a layer plays: a snapshot taken when asked.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>0 at the start of the state, 1 at the end of its first cycle; keeps growing after that.</summary>
    public float normalizedTime { get; init; }
    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float length { get; init; }
    public float speed { get; init; }
    public float speedMultiplier { get; init; }
    public int fullPathHash { get; init; }
    public int shortNameHash { get; init; }
    public int tagHash { get; init; }
    public bool loop { get; init; }

    /// <summary>True for the state's name ("Drive Car") or full path ("Base.Drive Car").</summary>
    public bool IsName(string name)
    {
        int h = Animator.Hash(name);
        return h == shortNameHash || h == fullPathHash;
    }

    public bool IsTag(string tag) => Animator.Hash(tag) == tagHash;
}
