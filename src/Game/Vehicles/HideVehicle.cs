using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Vehicles;

/// <summary>A locked car parked in the city: found when the player takes it, unlocked at the base.</summary>
public sealed class HideVehicle : Component
{
    /// <summary>Which of the garage's cars this is, 1 to 5.</summary>
    public int id = 1;
    public bool hide, find;
    public AIVehicle? aiv;

    protected override void Start()
    {
        hide = SaveKeys.CarHave[id].Get() == 0;
        if (!hide) return;
        aiv = GetComponent<AIVehicle>();
        // A car waiting to be found shows on the maps.
        GameSession.current.Get<IMapMarkers>()?.AddObject(gameObject, MapMarks.Car);
    }

    /// <summary>How near the base a found car counts as brought home.</summary>
    public const float BaseRadius = 20f;

    protected override void Update()
    {
        if (!hide || aiv is null) return;
        if (find)
        {
            if (GameSession.current.playerBase is { } home && Vector3.Distance(home.position, transform.position) < BaseRadius) UnlockCar();
            return;
        }
        if (aiv.vehicleStatus != VehicleStatus.Player) return;
        find = true;
        GameSession.current.screen?.TextMessage(5f, "Return the car to the Base", true);
        GameSession.current.facts.Publish(new HiddenCarFound(id));
    }

    /// <summary>The found car reached the base: it is the player's from now on.</summary>
    public void UnlockCar()
    {
        SaveKeys.CarHave[id].Set(1);
        hide = false;
        GameSession.current.screen?.TextMessage(2f, "Unlock the car", true);
    }
}
