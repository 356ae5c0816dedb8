namespace OutbreakCity.Engine;

/// <summary>What a state plays: a clip, or a blend tree of motions.</summary>
public abstract class Motion
{
    public string name { get; }

    protected Motion(string name) { this.name = name ?? ""; }

    /// <summary>Set once a controller using it is compiled; later edits would not be seen.</summary>
    internal bool frozen;

    internal void ThrowIfFrozen()
    {
        if (frozen) throw new InvalidOperationException($"Motion '{name}' is already in use by an animator; build it completely before assigning its controller.");
    }

    public override string ToString() => $"{GetType().Name}({name})";
}
