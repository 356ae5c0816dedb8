using OutbreakCity.Game.Interface;

namespace OutbreakCity.Game.Scenes;

/// <summary>The loading screen (scene 3): everything between the menus and the city passes through it.</summary>
public static class LoadingScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        SceneBasics.Begin();
        SceneBasics.Camera(new Vector3(0f, 0f, -10f), Vector3.Zero, Color.black);
        LoadingUI.Build();
        yield return 1f;
    }
}
