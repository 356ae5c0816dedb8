namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>Every vehicle the game can place, by kind: "car0".."car5", "traffic", "sedan", "van", "taxi", "cargo", "police", "buggy", "bike", "heli", "tank".</summary>
public static class VehicleTemplates
{
    public static readonly string[] Kinds = ["car0", "car1", "car2", "car3", "car4", "car5", "traffic", "sedan", "van", "taxi", "cargo", "police", "buggy", "bike", "heli", "tank"];

    /// <summary>The traffic kinds that come in a paint drawn per car.</summary>
    private static readonly string[] painted = ["traffic", "sedan", "van"];

    /// <summary>A new vehicle of a kind at a place, or null for an unknown kind.</summary>
    public static GameObject? Create(string kind, Vector3 position, Quaternion rotation)
    {
        switch (kind)
        {
            case "bike": return BikeTemplate.Create(position, rotation);
            case "heli": return HeliTemplate.Create(position, rotation);
            case "tank": return TankTemplate.Create(position, rotation);
        }
        if (kind is null || !CarDesign.All.TryGetValue(kind, out var design)) return null;
        // Traffic comes in a few colours, drawn from the seeded source so a run repeats.
        Color? paint = Array.IndexOf(painted, kind) >= 0 ? CarDesign.TrafficPaints[GameRandom.Range(0, CarDesign.TrafficPaints.Length)] : null;
        return CarTemplate.Create(design, position, rotation, paint);
    }
}
