using System.Numerics;

namespace OutbreakCity.Game.City;

/// <summary>A small object of the street furniture, drawn merged with its chunk.</summary>
public readonly record struct CityProp(PropKind kind, Vector3 position, float yaw, float scale = 1f, int variant = 0);
