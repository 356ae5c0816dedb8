using OutbreakCity.Game.City;

namespace OutbreakCity.Game.World;

/// <summary>Where the city is: nothing stands below the seabed, and nobody is put above the sky's ceiling.</summary>
public static class WorldFloor
{
    /// <summary>A body below this has fallen out of the world: the lowest ground is the harbour's bed.</summary>
    public const float Lowest = CityLayout.SeabedY - 5f;
    /// <summary>The highest a start may put the player (the helicopter may fly higher).</summary>
    public const float Highest = 500f;

    /// <summary>Inside the city's bounds, between its lowest ground and the ceiling.</summary>
    public static bool InCity(Vector3 p) =>
        CityLayout.WorldBounds.Contains(p) && p.Y >= CityLayout.SeabedY && p.Y <= Highest;

    /// <summary>The respawn place nearest a point (on the ground plan), or null in a city without one.</summary>
    public static CityPlace? NearestRespawn(CityLayout city, Vector3 from)
    {
        CityPlace? best = null;
        float bestSq = float.MaxValue;
        foreach (var p in city.places)
        {
            if (p.kind is not (PlaceKind.Respawn or PlaceKind.BaseRespawn)) continue;
            float dx = p.position.X - from.X, dz = p.position.Z - from.Z;
            float d = dx * dx + dz * dz;
            if (d < bestSq) { bestSq = d; best = p; }
        }
        return best;
    }
}
