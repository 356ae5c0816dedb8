namespace OutbreakCity.Game.Common;

/// <summary>The kinds of ground the city lays, by the tag of their colliders: what a wheel reads under it.</summary>
public static class GroundKinds
{
    /// <summary>Asphalt: roads, junctions, car parks.</summary>
    public const string Street = "street";
    /// <summary>Paving stones and concrete: pavements, courtyards, the quay and the harbour.</summary>
    public const string Pavement = "pavement";
    public const string Grass = "grass";
    /// <summary>Packed earth and gravel: park paths.</summary>
    public const string Dirt = "dirt";
}
