namespace OutbreakCity.Game.Common;

/// <summary>Steps of the player getting on and off a motorbike. The numbers are stored and compared: keep them.</summary>
public enum PlayerBikeStatus
{
    Idle = 0,
    GettingOn = 1,
    Sit = 2,
    GettingOff = 3,
    Dead = 4,
}
