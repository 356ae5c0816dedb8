namespace OutbreakCity.Game.Content.Characters;

/// <summary>Which body to build: the player in an outfit (0..3), or a human (in uniform with outfit 1) or zombie varied by a seed.</summary>
public readonly record struct CharacterLook(CharacterKind kind, int seed = 0, int outfit = 0)
{
    public static CharacterLook Player(int outfit = 0) => new(CharacterKind.Player, 0, outfit);
    public static CharacterLook Human(int seed) => new(CharacterKind.Human, seed);
    /// <summary>A police officer: a human in the blue uniform and cap.</summary>
    public static CharacterLook Police(int seed) => new(CharacterKind.Human, seed, PoliceUniform);
    public const int PoliceUniform = 1;
    public static CharacterLook Zombie(int seed) => new(CharacterKind.Zombie, seed);
}
