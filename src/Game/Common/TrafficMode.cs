namespace OutbreakCity.Game.Common;

/// <summary>Whether traffic arriving at a node may pass. The numbers are stored and compared: keep them.</summary>
public enum TrafficMode
{
    Go = 1,
    Wait = 2,
    Stop = 3,
}
