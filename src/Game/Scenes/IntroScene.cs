using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Scenes;

/// <summary>The opening drive: where the intro car starts, whether it plays, and the cinema over it.</summary>
public static class IntroScene
{
    public static void Build(BuiltCity? built, GameManager hub, PlayerManager manager, GameObject? hud, StartOptions options)
    {
        manager.playIntro = options.playsIntro;
        manager.firstRespCar = built?.layout.Place(PlaceKind.IntroCarStart) is { } place ? built.Place(place.name)?.transform : null;
        if (!manager.playIntro) return;
        // The view the seated player would have steps aside; so does every part of the interface.
        var seatedView = hub.vehicleCamera?.cam?.gameObject;
        IntroCinema.Build(hud, seatedView, manager.baseTr?.gameObject, hub.Car_UI?.transform.parent?.gameObject, hub.weaponHUD);
    }
}
