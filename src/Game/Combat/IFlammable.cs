namespace OutbreakCity.Game.Combat;

/// <summary>Something that is not a character but catches fire from the flame-thrower (crates, props).</summary>
public interface IFlammable
{
    /// <summary>One touch of fire; the flame sends at most one per burn tick.</summary>
    void Burn();
}
