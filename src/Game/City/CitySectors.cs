using System.Numerics;
using static OutbreakCity.Game.City.CityLayout;

namespace OutbreakCity.Game.City;

/// <summary>
/// Marks the zombies' sectors over the whole city: every junction, points along every street, and
/// the middle of the parks. Pure arithmetic on the layout, so it draws nothing from the seed.
/// </summary>
public static class CitySectors
{
    /// <summary>Street points are this far apart along a segment.</summary>
    public const float StreetSpacing = 60f;
    public const float JunctionRadius = 14f, StreetRadius = 12f;

    public static void Mark(CityLayout city)
    {
        city.sectors.Clear();
        foreach (var j in city.junctionAreas)
            city.sectors.Add(new SpawnSector(j.Center3(RoadY), JunctionRadius));
        foreach (var r in city.roadSegments)
        {
            bool alongX = r.width > r.depth;
            float length = alongX ? r.width : r.depth;
            int n = (int)(length / StreetSpacing);
            for (int i = 1; i <= n; i++)
            {
                float t = i / (n + 1f);
                var c = r.center;
                var p = alongX ? new Vector3(r.minX + t * r.width, RoadY, c.Y) : new Vector3(c.X, RoadY, r.minZ + t * r.depth);
                city.sectors.Add(new SpawnSector(p, StreetRadius));
            }
        }
        foreach (var block in city.blocks)
            if (block.kind == BlockKind.Park)
                city.sectors.Add(new SpawnSector(block.lot.Center3(PavementY), MathF.Min(block.lot.width, block.lot.depth) / 3f));
    }
}
