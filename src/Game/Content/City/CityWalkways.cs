using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Characters;
using static OutbreakCity.Game.City.CityLayout;
using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Content.City;

/// <summary>
/// Where people can walk in a generated city, as the navigation mesh: the pavements round the blocks
/// (and the quay and the piers), the open ground inside them (parks, courtyards, yards, car parks, the
/// base, the verges), the zebra crossings and the rest of the road surface. Buildings, ground-level
/// containers and cranes are holes, kept a body's radius away.
/// </summary>
public static class CityWalkways
{
    /// <summary>Area types of the city's mesh.</summary>
    public const int Pavement = 0, Ground = 1, Crossing = 2, Road = 3;
    /// <summary>Pedestrians keep to pavements, open ground and crossings; only the chase takes anyone over the open road.</summary>
    public const int OnFoot = (1 << Pavement) | (1 << Ground) | (1 << Crossing);
    /// <summary>A step on the open road costs this many on a pavement, so even a chaser takes a crossing or the kerb when it is nearly as short.</summary>
    public const float RoadCost = 2.5f;

    public static NavMesh Build(CityLayout city)
    {
        var b = new NavMeshBuilder { agentRadius = CharacterTemplates.Radius, tileSize = 64f, maxClimb = 0.5f };
        // The first area added wins where two overlap: crossings before the road they are painted on,
        // each block's lot before the block round it (which leaves the pavement ring).
        foreach (var x in city.crossings) Add(b, x, RoadY, Crossing);
        foreach (var r in city.roadSegments) Add(b, r, RoadY, Road);
        foreach (var r in city.junctionAreas) Add(b, r, RoadY, Road);
        foreach (var block in city.blocks)
        {
            switch (block.kind)
            {
                case BlockKind.Verge: Add(b, block.area, PavementY, Ground); break;
                case BlockKind.Quay: Add(b, block.area, PavementY, Pavement); break;
                default:
                    Add(b, block.lot, PavementY, Ground);
                    Add(b, block.area, PavementY, Pavement);
                    break;
            }
        }
        foreach (var pier in city.piers) Add(b, pier, PavementY, Pavement);

        foreach (var building in city.buildings)
        {
            var f = building.footprint;
            b.AddObstacleRectangle(f.minX, f.minZ, f.maxX, f.maxZ);
        }
        foreach (var prop in city.props)
            if (CityBuilder.SolidBox(prop, out var centre, out var size))
                b.AddObstacleBox(centre, new Vector2(size.X, size.Z), 0f);

        var mesh = b.Build();
        mesh.SetAreaCost(Road, RoadCost);
        return mesh;
    }

    /// <summary>Makes the mesh the scene's (until the scene goes), drawn over the city when asked.</summary>
    public static GameObject PutInPlay(NavMesh mesh, bool draw)
    {
        NavMesh.active = mesh;
        var go = new GameObject("Walkways");
        go.AddComponent<NavMeshSurface>(s => s.mesh = mesh);
        if (draw) NavMeshOverlay.Show(mesh, AreaColor, go.transform);
        return go;
    }

    /// <summary>The overlay's colours: pavements blue, open ground green, crossings yellow, the road red.</summary>
    public static Color AreaColor(int area) => area switch
    {
        Pavement => new Color(0.2f, 0.45f, 1f, 0.5f),
        Ground => new Color(0.2f, 0.85f, 0.3f, 0.45f),
        Crossing => new Color(1f, 0.9f, 0.1f, 0.6f),
        _ => new Color(1f, 0.25f, 0.2f, 0.4f),
    };

    private static void Add(NavMeshBuilder b, AreaRect r, float y, int area)
    {
        if (!r.isEmpty) b.AddRectangle(r.minX, r.minZ, r.maxX, r.maxZ, y, area);
    }
}
