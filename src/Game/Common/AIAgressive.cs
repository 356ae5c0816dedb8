namespace OutbreakCity.Game.Common;

/// <summary>How a human answers an attack. The numbers are stored and compared: keep them.</summary>
public enum AIAgressive
{
    passive = 0,
    puncher = 1,
    shooter = 2,
}
