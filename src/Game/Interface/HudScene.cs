using OutbreakCity.Game.City;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Interface;

/// <summary>Ties the HUD, the settings and the base's places to the game scene's hub and player manager.</summary>
public static class HudScene
{
    /// <summary>How far the player's cars keep from the helicopter's pad.</summary>
    private const float PadClear = 9f;

    public static GameObject Wire(CityLayout layout, GameManager gm, PlayerManager pm, CameraHandler rig, GameObject? player = null)
    {
        var settings = gm.GetComponent<Settings>() ?? gm.gameObject.AddComponent<Settings>();
        settings.camHandler = rig;
        settings.cam = rig.mainCamera;
        settings.sun = RenderSettings.sun;
        settings.city ??= GameSession.current.cityRoot;

        var places = new GameObject("Base Places");
        if (layout.Place(PlaceKind.BaseRespawn) is { } resp) pm.respPlayer = Marker("Respawn", places.transform, resp);
        if (layout.Place(PlaceKind.PlayerBase) is { } home) pm.baseTr = Marker("Base", places.transform, home);
        pm.respOurCar.Clear();
        // The helicopter stands on the pad: no car is parked under it.
        var pad = SpawnPoints.Find(layout, "helipad")?.position;
        foreach (var p in layout.PlacesOf(PlaceKind.BaseCarPlace).OrderBy(p => p.name, StringComparer.Ordinal))
            if (pad is not { } at || Vector3.Distance(at, p.position) > PadClear)
                pm.respOurCar.Add(Marker(p.name, places.transform, p));
        return Hud.Build(gm, pm, settings, player);
    }

    private static Transform Marker(string name, Transform parent, CityPlace place)
    {
        var go = GameObject.Create(name, parent, place.position);
        go.transform.rotation = Quat.Euler(0f, place.yaw, 0f);
        return go.transform;
    }
}
