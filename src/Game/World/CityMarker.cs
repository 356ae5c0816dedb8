using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;

namespace OutbreakCity.Game.World;

/// <summary>Marks a named place of the city (base, shop, job areas, story points, respawn and parking spots).</summary>
public sealed class CityMarker : Component
{
    public PlaceKind kind;
    /// <summary>Ground area the place covers, in its own x (width) and z (length).</summary>
    public Vector2 size = new(4f, 4f);

    public static List<CityMarker> FindAll(PlaceKind kind) =>
        FindObjectsOfType<CityMarker>(true).Where(m => m.kind == kind).ToList();
}
