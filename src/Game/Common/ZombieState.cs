namespace OutbreakCity.Game.Common;

/// <summary>What a zombie is doing. The numbers are stored and compared: keep them.</summary>
public enum ZombieState
{
    none = 0,
    stay = 1,
    walk = 2,
    run = 3,
    onFire = 4,
}
