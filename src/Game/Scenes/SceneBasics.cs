using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Scenes;

/// <summary>What every scene starts with: a session of its own, the games service (started once, it outlives scenes), the sound.</summary>
public static class SceneBasics
{
    public static GameSession Begin() => GameSession.Begin();

    /// <summary>The games service outlives scene loads; the first scene that needs it starts it.</summary>
    public static void StartServices()
    {
        if (SocialInstance.Instance is not null) return;
        var go = new GameObject("Games Service");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<SocialInstance>().Init();
    }

    /// <summary>A camera that clears to one colour (the menus draw no sky).</summary>
    public static Camera Camera(Vector3 at, Vector3 lookAt, Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>(c => { c.solidBackground = true; c.backgroundColor = background; c.farClipPlane = 200f; });
        go.transform.position = at;
        go.transform.rotation = Quat.LookRotation(lookAt - at, Vector3.UnitY);
        return cam;
    }

    /// <summary>The menus' sound: clicks, and the menu music.</summary>
    public static void MenuSound()
    {
        SceneManager.BuildPart("sound", () =>
        {
            var audio = AudioManager.Create(null);
            audio.gameObject.AddComponent<MenuMusic>();
        });
    }
}
