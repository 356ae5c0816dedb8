using OutbreakCity.Engine;

namespace OutbreakCity.Game.Content.Characters;

/// <summary>
/// The player's wardrobe on the model: five outfit pieces shown or hidden and four body
/// materials (each a palette of shirt, sleeve, trouser and shoe colours), by outfit number.
/// </summary>
public sealed class CharacterOutfit : Component
{
    public const int Count = 4;

    // Pieces on (true) per outfit, in the order of clothes.
    private static readonly bool[,] table =
    {
        { false, false, true, false, false },
        { true, true, false, false, false },
        { false, false, false, true, true },
        { false, true, false, false, true },
    };

    /// <summary>Jacket, cap, hair, beanie, vest.</summary>
    public GameObject?[] clothes = new GameObject?[5];
    public Material?[] clothMaterial = new Material?[Count];
    public RiggedMeshRenderer? playerRender;
    public int current = -1;

    /// <summary>Puts on outfit id; any other number leaves the character as it is and returns false.</summary>
    public bool Dress(int id)
    {
        if (id is < 0 or >= Count) return false;
        for (int i = 0; i < clothes.Length; i++) clothes[i]?.SetActive(table[id, i]);
        if (playerRender is not null && clothMaterial[id] is { } m) playerRender.material = m;
        current = id;
        return true;
    }
}
