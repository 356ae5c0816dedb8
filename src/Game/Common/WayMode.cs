namespace OutbreakCity.Game.Common;

/// <summary>Declared for stored data; the logic uses integer way modes. The numbers are stored and compared: keep them.</summary>
public enum WayMode
{
    Side = 1,
    Center = 2,
}
