using System.Numerics;

namespace OutbreakCity.Game.City;

/// <summary>A place zombies may be put: a point of the street and how far round it they stand.</summary>
public readonly record struct SpawnSector(Vector3 centre, float radius);
