namespace OutbreakCity.Game.Common;

/// <summary>The object tags the game relies on.</summary>
public static class Tags
{
    /// <summary>The player's character.</summary>
    public const string Player = "GG";
    /// <summary>The root and colliders of every vehicle.</summary>
    public const string Vehicle = "Vehicle";
    /// <summary>A car's door-handle colliders.</summary>
    public const string LeftHandle = "LeftHandle", RightHandle = "RightHandle";
    /// <summary>Vehicle door and handle trigger volumes.</summary>
    public const string HandleTrigger = "HandleTrigger";
    /// <summary>Deep water.</summary>
    public const string Water = "Water";
    /// <summary>The default ground kind under a wheel.</summary>
    public const string Street = "street";

    public static readonly string[] All = [Player, Vehicle, LeftHandle, RightHandle, HandleTrigger, Water, Street];
}
