namespace OutbreakCity.Game.Common;

/// <summary>Where a character is: on its feet, in the air, in a vehicle. The numbers are stored and compared: keep them.</summary>
public enum CharState
{
    normal = 0,
    onAir = 1,
    car = 2,
}
