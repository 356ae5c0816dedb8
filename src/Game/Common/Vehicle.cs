namespace OutbreakCity.Game.Common;

/// <summary>Kinds of vehicle a character can sit in. The numbers are stored and compared: keep them.</summary>
public enum Vehicle
{
    Car = 0,
    Bike = 1,
    Heli = 2,
}
