using OutbreakCity.Game.Interface;

namespace OutbreakCity.Game.Scenes;

/// <summary>The first screen (scene 0): the privacy notice the first time, then the logo, then the main menu.</summary>
public static class FirstScreenScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        SceneBasics.Begin();
        SceneManager.BuildPart("games service", SceneBasics.StartServices);
        SceneBasics.MenuSound();
        SceneBasics.Camera(new Vector3(0f, 0f, -10f), Vector3.Zero, Color.black);
        FirstScreenUI.Build();
        yield return 1f;
    }
}
