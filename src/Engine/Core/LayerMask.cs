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

    // Layer names, as the game registers them (for reports and settings that skip a layer by name).
    private static readonly string?[] names = new string?[32];

    /// <summary>Names a layer; the game registers its own at start.</summary>
    public static void SetLayerName(int layer, string name) => names[layer] = name;

    public static string LayerToName(int layer) => layer is >= 0 and < 32 && names[layer] is { } n ? n : layer == 0 ? "Default" : $"Layer{layer}";

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
    public bool Equals(LayerMask o) => value == o.value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => value;
    public override string ToString() => $"0x{value:X8}";
}
