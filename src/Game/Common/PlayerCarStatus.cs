namespace OutbreakCity.Game.Common;

/// <summary>Steps of the player getting into and out of a car. The numbers are stored and compared: keep them.</summary>
public enum PlayerCarStatus
{
    Idle = 0,
    OpenDoor = 1,
    inCar = 2,
    RollDoor = 3,
    Sit = 4,
    OutCar = 5,
    CloseDoor = 6,
    Dead = 7,
}
