namespace OutbreakCity.Game.Common;

/// <summary>Steps of a human getting on and off a motorbike, or being pulled off. The numbers are stored and compared: keep them.</summary>
public enum AIBikeStatus
{
    Idle = 0,
    GettingOn = 1,
    Sit = 2,
    GettingOff = 3,
    Dead = 4,
    Pulled = 5,
    StandUp = 6,
}
