using System.Numerics;

namespace OutbreakCity.Game.City;

/// <summary>
/// A marked place: its object is named <see cref="name"/> (e.g. "TaxiArea-3"), stands at
/// <see cref="position"/> turned by <see cref="yaw"/>, and covers <see cref="size"/> on the ground.
/// </summary>
public sealed class CityPlace
{
    public string name = "";
    public PlaceKind kind;
    public Vector3 position;
    public float yaw;
    public Vector2 size = new(4f, 4f);
    /// <summary>For <see cref="PlaceKind.IntroCarStart"/>: the road node it stands on.</summary>
    public int pathIndex = -1, nodeIndex = -1;
}
