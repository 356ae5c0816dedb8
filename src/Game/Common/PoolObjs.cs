namespace OutbreakCity.Game.Common;

/// <summary>Object pools of the population. The numbers are stored and compared: keep them.</summary>
public enum PoolObjs
{
    zombies = 0,
    meats = 1,
}
