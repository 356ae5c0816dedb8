namespace OutbreakCity.Game.City;

/// <summary>The land between streets: a pavement ring around the lot.</summary>
public sealed class CityBlock
{
    public AreaRect area;
    /// <summary>The area inside the pavement.</summary>
    public AreaRect lot;
    public BlockKind kind;
}
