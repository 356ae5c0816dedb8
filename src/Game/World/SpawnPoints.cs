using OutbreakCity.Game.City;

namespace OutbreakCity.Game.World;

/// <summary>Named places where a run can put the player (--spawn-at), and the default start.</summary>
public static class SpawnPoints
{
    public readonly record struct Spawn(Vector3 position, float yaw);

    public static readonly string[] Names = ["base", "gunshop", "range", "helipad", "depot", "straight"];

    /// <summary>Room a start needs in front of the player, in units.</summary>
    public const float FreeAhead = 40f;

    /// <summary>A named place of the city, or null for a name it does not know.</summary>
    public static Spawn? Find(CityLayout city, string name)
    {
        switch (name)
        {
            case "base": return At(city.Place(PlaceKind.BaseRespawn) ?? city.Place(PlaceKind.PlayerBase));
            case "gunshop": return At(city.Place(PlaceKind.GunShop));
            case "range": return RangeOf(city);
            case "helipad": return Helipad(city);
            case "depot": return At(city.PlacesOf(PlaceKind.CargoPickup).FirstOrDefault());
            case "straight": return Straight(city);
            default: return null;
        }
    }

    /// <summary>The firing range: from the gun shop's door, looking out over the street, where its targets stand.</summary>
    public static Spawn? RangeOf(CityLayout city) =>
        city.Place(PlaceKind.GunShop) is { } shop ? new Spawn(shop.position, Mathf.Repeat(shop.yaw + 180f, 360f)) : null;

    private static Spawn? At(CityPlace? p) => p is null ? null : new Spawn(p.position, p.yaw);

    /// <summary>
    /// The helicopter's pad: the base yard's far corner from the row of car places, so the player's cars
    /// (which take every car place) never stand under the rotors.
    /// </summary>
    public static Spawn? Helipad(CityLayout city)
    {
        if (city.Place(PlaceKind.PlayerBase) is not { } yard) return null;
        const float inset = 9f;
        var corner = yard.position + new Vector3(yard.size.X * 0.5f - inset, 0f, yard.size.Y * 0.5f - inset);
        bool roomy = yard.size.X > 2f * inset && yard.size.Y > 2f * inset;
        if (!roomy && city.PlacesOf(PlaceKind.BaseCarPlace).LastOrDefault() is { } last)
            corner = last.position + new Vector3(inset + 2f, 0f, 0f);
        return new Spawn(corner, yard.yaw);
    }

    /// <summary>The south end of the north–south street nearest the middle of the city, facing north along it.</summary>
    public static Spawn? Straight(CityLayout city)
    {
        if (city.streetX.Length == 0 || city.streetZ.Length < 2) return null;
        int best = 0;
        for (int i = 1; i < city.streetX.Length; i++)
            if (MathF.Abs(city.streetX[i]) < MathF.Abs(city.streetX[best])) best = i;
        return StreetStart(city, best, 0);
    }

    /// <summary>On the right-hand lane of north–south street i, just past junction k, facing north.</summary>
    private static Spawn StreetStart(CityLayout city, int i, int k)
    {
        float x = city.streetX[i] + city.widthX[i] * 0.25f;
        float z = city.streetZ[k] + city.widthZ[k] * 0.5f + 4f;
        return new Spawn(new Vector3(x, CityLayout.RoadY, z), 0f);
    }

    /// <summary>
    /// Where a new game puts the player when nothing says otherwise: on the road next to the base,
    /// facing down a straight street with room ahead (checked against the built city's colliders).
    /// </summary>
    public static Spawn Default(CityLayout city)
    {
        var home = (city.Place(PlaceKind.BaseRespawn) ?? city.Place(PlaceKind.PlayerBase))?.position ?? Vector3.Zero;
        Spawn? chosen = null;
        float bestSq = float.MaxValue;
        for (int i = 0; i < city.streetX.Length; i++)
            for (int k = 0; k + 1 < city.streetZ.Length; k++)
            {
                var s = StreetStart(city, i, k);
                float d = Vector3.DistanceSquared(s.position, home);
                if (d >= bestSq || !IsFreeAhead(s)) continue;
                bestSq = d;
                chosen = s;
            }
        return chosen ?? Straight(city) ?? new Spawn(home, 0f);
    }

    /// <summary>Nothing solid within <see cref="FreeAhead"/> units in front, at chest height.</summary>
    public static bool IsFreeAhead(Spawn s)
    {
        var dir = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, s.yaw, 0));
        return !Physics.SphereCast(s.position + new Vector3(0, 1f, 0), 0.4f, dir, out _, FreeAhead, ~0, QueryTriggerInteraction.Ignore);
    }
}
