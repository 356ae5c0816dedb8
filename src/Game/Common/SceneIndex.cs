namespace OutbreakCity.Game.Common;

/// <summary>The game's scenes by build index.</summary>
public static class SceneIndex
{
    public const int FirstScreen = 0, MainMenu = 1, City = 2, Loading = 3;
}
