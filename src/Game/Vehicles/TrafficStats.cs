namespace OutbreakCity.Game.Vehicles;

/// <summary>What traffic has done since the city started, for the run report (traffic vehicles only).</summary>
public static class TrafficStats
{
    /// <summary>Stops at a red or amber light.</summary>
    public static int lightStops;
    /// <summary>Traffic vehicles wrecked.</summary>
    public static int wrecks;
    /// <summary>Contacts between two traffic vehicles faster than <see cref="CollisionSpeed"/>.</summary>
    public static int collisions;

    public const float CollisionSpeed = 3f;

    static TrafficStats() => GameLoop.OnReset(Reset);

    public static void Reset() => lightStops = wrecks = collisions = 0;
}
