namespace OutbreakCity.Game.Common;

/// <summary>Steps of the player boarding and leaving a tank. The numbers are stored and compared: keep them.</summary>
public enum PlayerTankStatus
{
    inTank = 0,
    Idle = 1,
    OutTank = 2,
    Dead = 3,
}
