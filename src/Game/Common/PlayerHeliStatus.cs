namespace OutbreakCity.Game.Common;

/// <summary>Steps of the player boarding and leaving a helicopter. The numbers are stored and compared: keep them.</summary>
public enum PlayerHeliStatus
{
    InHeli = 0,
    Idle = 1,
    OutHeli = 2,
    Dead = 3,
}
