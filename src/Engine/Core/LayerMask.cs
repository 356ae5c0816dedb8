namespace OutbreakCity.Engine;

/// <summary>A set of physics layers 0..31.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public readonly int value;
    public LayerMask(int value) { this.value = value; }

    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    public static LayerMask AllExcept(params int[] layers) => new(~Of(layers).value);

    public bool Contains(int layer) => (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
    public bool Equals(LayerMask o) => value == o.value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => value;
    public override string ToString() => $"0x{value:X8}";
}

/// <summary>The physics layers the game relies on.</summary>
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

    private static readonly string[] names = new string[32];

    static Layers()
    {
        names[0] = "Default"; names[8] = "Wheels"; names[9] = "Characters"; names[10] = "Player";
        names[11] = "ScopeParts"; names[12] = "Ragdoll"; names[14] = "Vehicles"; names[20] = "PlayerRagdoll";
    }

    public static string NameOf(int layer) => names[layer] ?? $"Layer{layer}";
}
