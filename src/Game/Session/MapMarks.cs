namespace OutbreakCity.Game.Session;

/// <summary>The kinds of map markers: enemies, the base, a mission's target, a car of the player's.</summary>
public static class MapMarks
{
    public const int Enemy = 0, Base = 1, Mission = 2, Car = 4;
}
