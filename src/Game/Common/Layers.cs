namespace OutbreakCity.Game.Common;

/// <summary>The physics layers the game relies on, their names and the pairs that never touch.</summary>
public static class Layers
{
    public const int World = 0;
    public const int Wheels = 8;
    public const int Characters = 9;
    public const int Player = 10;
    public const int ScopeParts = 11;
    public const int Ragdoll = 12;
    public const int Vehicles = 14;
    public const int PlayerRagdoll = 20;
    /// <summary>The shop's preview models, seen only by the preview camera.</summary>
    public const int ShopPreview = 21;

    /// <summary>Every named layer, by number.</summary>
    public static readonly IReadOnlyList<(int layer, string name)> Named =
    [
        (World, "Default"), (Wheels, "Wheels"), (Characters, "Characters"), (Player, "Player"),
        (ScopeParts, "ScopeParts"), (Ragdoll, "Ragdoll"), (Vehicles, "Vehicles"), (PlayerRagdoll, "PlayerRagdoll"), (ShopPreview, "ShopPreview"),
    ];

    /// <summary>Layer pairs that never touch.</summary>
    public static readonly (int a, int b)[] IgnoredPairs =
    [
        (Ragdoll, Characters),    // a ragdoll never pushes the living bodies
        (PlayerRagdoll, Player),  // the player's ragdoll never pushes the player's body
        (Wheels, Vehicles),       // wheels never touch vehicle bodies
    ];

    public static string NameOf(int layer) => LayerMask.LayerToName(layer);

    /// <summary>Gives the engine the names and the collision matrix.</summary>
    public static void Register()
    {
        foreach (var (layer, name) in Named) LayerMask.SetLayerName(layer, name);
        Physics.SetDefaultIgnoredLayerPairs(IgnoredPairs);
    }
}
