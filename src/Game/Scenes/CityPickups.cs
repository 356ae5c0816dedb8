using OutbreakCity.Game.City;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.People;

namespace OutbreakCity.Game.Scenes;

/// <summary>
/// The pickups that wait in the city from the start: on the paths of every park, a little way out from
/// the middle, so a walk through a park pays. They are laid out without drawing on the game's random
/// numbers, so the rest of the city comes out the same with or without them.
/// </summary>
public static class CityPickups
{
    /// <summary>What the four path arms of a park hold, turned by one for each park.</summary>
    private static readonly (Items item, int weaponId)[] Round =
    [
        (Items.health, 0), (Items.armor, 0), (Items.money, 0), (Items.ammo, WeaponCatalog.PistolId),
        (Items.money, 0), (Items.ammo, WeaponCatalog.ShotgunId),
    ];

    /// <summary>How far out along each path, as a share of the park's half-size.</summary>
    public const float Out = 0.5f;

    public static List<(Items item, int weaponId, Vector3 at)> Spots(CityLayout city)
    {
        var spots = new List<(Items, int, Vector3)>();
        int park = 0;
        foreach (var block in city.blocks)
        {
            if (block.kind != BlockKind.Park || block.lot.isEmpty) continue;
            var c = block.lot.Center3(CityLayout.PavementY);
            float hx = block.lot.width * 0.5f * Out, hz = block.lot.depth * 0.5f * Out;
            Vector3[] arms = [new(c.X, c.Y, c.Z + hz), new(c.X + hx, c.Y, c.Z), new(c.X, c.Y, c.Z - hz), new(c.X - hx, c.Y, c.Z)];
            for (int i = 0; i < arms.Length; i++)
            {
                var (item, weaponId) = Round[(park + i) % Round.Length];
                spots.Add((item, weaponId, arms[i]));
            }
            park++;
        }
        return spots;
    }

    public static int Place(CityLayout city)
    {
        int placed = 0;
        foreach (var (item, weaponId, at) in Spots(city))
            if (PickupTemplates.Create(item, weaponId, at, dropped: false) is not null) placed++;
        return placed;
    }
}
