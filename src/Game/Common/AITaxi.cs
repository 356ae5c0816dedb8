namespace OutbreakCity.Game.Common;

/// <summary>Steps of a taxi passenger boarding and leaving. The numbers are stored and compared: keep them.</summary>
public enum AITaxi
{
    ToCar = -1,
    Idle = 0,
    OpenDoor = 1,
    inCar = 2,
    RollDoor = 3,
    Sit = 4,
    OutCar = 5,
    CloseDoor = 6,
    Dead = 7,
}
