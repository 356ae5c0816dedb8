namespace OutbreakCity.Game.Common;

/// <summary>Steps of a human getting into and out of a car, or being pulled out. The numbers are stored and compared: keep them.</summary>
public enum AICarStatus
{
    Idle = 0,
    OpenDoor = 1,
    inCar = 2,
    RollDoor = 3,
    Sit = 4,
    OutCar = 5,
    CloseDoor = 6,
    Dead = 7,
    Pulled = 8,
    StandUp = 9,
}
