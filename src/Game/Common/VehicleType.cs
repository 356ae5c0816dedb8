namespace OutbreakCity.Game.Common;

/// <summary>Which job a vehicle can start. The numbers are stored and compared: keep them.</summary>
public enum VehicleType
{
    None = 0,
    Taxi = 1,
    Cargo = 2,
}
