namespace OutbreakCity.Game.Common;

/// <summary>Direction a vehicle follows along a road path. The numbers are stored and compared: keep them.</summary>
public enum WayMove
{
    Center = 1,
    Right = 2,
    Left = 3,
}
