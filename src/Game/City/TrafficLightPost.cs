using System.Numerics;

namespace OutbreakCity.Game.City;

/// <summary>A light model at a junction corner, showing the mode of one way of that junction.</summary>
public readonly record struct TrafficLightPost(int junction, int wayIndex, Vector3 position, float yaw);
