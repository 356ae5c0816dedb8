namespace OutbreakCity.Game.Common;

/// <summary>Who drives a vehicle. The numbers are stored and compared: keep them.</summary>
public enum VehicleStatus
{
    EmptyOff = 0,
    EmptyOn = 1,
    AI = 2,
    Player = 3,
}
