/*
 * Checks the walkable mesh made from a city layout: where people can go on foot, what is cut out
 * of it, and which area each surface belongs to. Walkways builds one mesh per seed and shares it
 * between tests, using the cached layout of the same seed. The tests then ask the mesh for paths
 * and nearest points and compare the answers with the layout's rectangles.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Tests.City;

public class CityWalkwaysTests
{
    private static readonly Dictionary<int, NavMesh> cache = new();
    private static NavMesh Walkways(int seed)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(seed, out var m)) cache[seed] = m = CityWalkways.Build(CityGeneratorTests.City(seed));
            return m;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void On_foot_the_gun_shop_and_every_blocks_pavement_are_reached_from_the_base(int seed)
    {
        var city = CityGeneratorTests.City(seed);
        var mesh = Walkways(seed);
        // One path object is reused by all the queries, so the corners of the walk to the gun shop
        // have to be checked before the block loop fills it again.
        var path = new NavMeshPath();
        var home = city.Place("BaseRespawn")!.position;
        Assert.True(mesh.CalculatePath(home, city.Place("GunShop")!.position, CityWalkways.OnFoot, path), $"seed {seed}: {path.status}");
        // Pavements, open ground and crossings only: never a step on the open road.
        for (int i = 1; i < path.corners.Count; i++)
            for (float t = 0.1f; t < 1f; t += 0.2f)
            {
                Assert.True(mesh.SamplePosition(Vector3.Lerp(path.corners[i - 1], path.corners[i], t), out _, 0.2f, CityWalkways.OnFoot),
                    $"seed {seed}: leg {i} of the walk to the gun shop leaves the pavement");
            }

        foreach (var block in city.blocks.Where(b => b.kind is not (BlockKind.Verge or BlockKind.Quay)))
        {
            // The middle of the pavement strip on the block's low Z side, half a pavement width in
            // from the edge.
            var kerb = new Vector3(block.area.center.X, CityLayout.PavementY, block.area.minZ + CityLayout.PavementWidth / 2);
            Assert.True(mesh.SamplePosition(kerb, out var hit, 0.1f, NavMesh.AllAreas) && hit.mask == 1 << CityWalkways.Pavement, $"seed {seed}: no pavement at {kerb}");
            Assert.True(mesh.CalculatePath(home, kerb, CityWalkways.OnFoot, path), $"seed {seed}: the pavement at {kerb} cannot be reached on foot ({path.status})");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Buildings_and_solid_props_are_holes_a_body_wide_and_crossings_lie_over_the_road(int seed)
    {
        var city = CityGeneratorTests.City(seed);
        var mesh = Walkways(seed);
        // Slightly less than the body's radius, so a nearest point lying exactly on the hole's
        // edge does not fail through rounding.
        const float R = CharacterTemplates.Radius - 1e-3f;
        // Finds the walkable point nearest the centre and requires it to lie outside the footprint
        // grown by R. The search reach is width plus depth, 16 for a 10 by 6 footprint, which is
        // always enough to get out of it.
        void KeptOut(AreaRect f, string what)
        {
            var centre = f.Center3(CityLayout.PavementY);
            Assert.True(mesh.SamplePosition(centre, out var hit, f.width + f.depth, NavMesh.AllAreas), $"seed {seed}: no ground round the {what} at {centre}");
            Assert.False(f.Inset(-R).ContainsStrict(hit.position.X, hit.position.Z), $"seed {seed}: the {what} at {centre} is walkable at {hit.position}");
        }
        foreach (var b in city.buildings) KeptOut(b.footprint, "building");
        // SolidBox returns false for props without a solid box; those leave no hole and are
        // skipped.
        foreach (var p in city.props)
            if (CityBuilder.SolidBox(p, out var c, out var size)) KeptOut(AreaRect.FromCenter(c.X, c.Z, size.X, size.Z), p.kind.ToString());

        Assert.NotEmpty(city.crossings);
        foreach (var x in city.crossings)
        {
            // With a reach of 0.01 the hit is the surface at that very point, so its mask shows
            // that the crossing has replaced the road there.
            Assert.True(mesh.SamplePosition(x.Center3(CityLayout.RoadY), out var hit, 0.01f, NavMesh.AllAreas));
            Assert.Equal(1 << CityWalkways.Crossing, hit.mask);
            Assert.Contains(city.roadSegments, r => r.Contains(x));
        }
        foreach (var r in city.roadSegments)
        {
            Assert.True(mesh.SamplePosition(r.Center3(CityLayout.RoadY), out var hit, 0.01f, NavMesh.AllAreas));
            Assert.Equal(1 << CityWalkways.Road, hit.mask);
        }
    }
}
