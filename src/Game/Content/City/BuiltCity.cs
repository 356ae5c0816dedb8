using OutbreakCity.Engine;
using OutbreakCity.Game.Traffic;
using OutbreakCity.Game.World;
using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Content.City;

/// <summary>The objects <see cref="CityBuilder"/> made, by what later systems look for.</summary>
public sealed class BuiltCity
{
    public required GameObject root;
    public required CityLayout layout;
    public required GameObject water;
    public readonly List<VehiclePath> paths = new();
    /// <summary>The props drawn in the merged meshes that a vehicle can knock over, with where their vertices are.</summary>
    public readonly List<StandingProp> standingProps = new();
    /// <summary>Per path, its node components in order.</summary>
    public readonly List<Node[]> nodes = new();
    public readonly List<WaysControl> junctions = new();
    public readonly List<TrafficLight> trafficLights = new();
    public readonly Dictionary<string, CityMarker> places = new();
    public readonly List<MeshRenderer> renderers = new();
    public int colliderCount;
    /// <summary>The windows' shared materials (dark and lit at night), the street lamp heads' and the pools of light under the lamps.</summary>
    public Material? windowMaterial, litWindowMaterial, lampMaterial, poolMaterial;
    public readonly List<MeshRenderer> lampPools = new();

    public CityMarker? Place(string name) => places.GetValueOrDefault(name);
}
