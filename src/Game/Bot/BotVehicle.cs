namespace OutbreakCity.Game.Bot;

/// <summary>A vehicle the bot has seen: its object, its kind ("car0", "bike", "heli") and where it stood.</summary>
public sealed class BotVehicle
{
    public required GameObject root;
    public required string kind;
    public Vector3 position;
    /// <summary>Wrecked, or someone else sits in it.</summary>
    public bool usable;
    /// <summary>Real seconds after which the bot tries it again after failing to get in.</summary>
    public double avoidUntil;
}
