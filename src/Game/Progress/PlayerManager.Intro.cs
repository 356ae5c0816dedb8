using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Traffic;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager
{
    /// <summary>The opening drive plays at the scene's start (the scene decides from the start options).</summary>
    public bool playIntro;
    /// <summary>The road node where the intro car starts, heading for the node's next one.</summary>
    public Transform? firstRespCar;
    /// <summary>The player's car during the intro.</summary>
    public AIVehicle? aiv;
    /// <summary>How fast the intro car drives itself (m/s).</summary>
    public float introCruise = 11f;

    /// <summary>
    /// The chosen car at <see cref="firstRespCar"/>, the player seated in it and the traffic driver at the
    /// wheel, and the cinema over it; at the hand-over the car is the player's, at the base car place.
    /// False (and nothing changed) when there is no road node to start on or the car cannot take the player.
    /// </summary>
    private bool StartIntro(int chosen)
    {
        if (firstRespCar?.GetComponent<Node>() is not { nextNode: { } next } || states is null) return false;
        if (states.GetComponent<DriveVehicle>() is not { } drive) return false;
        string kind = chosen >= 0 && chosen < ourCar.Length ? ourCar[chosen] : ourCar[0];
        var ahead = next.position - firstRespCar.position;
        ahead.Y = 0f;
        var rotation = ahead.LengthSquared() > 0.01f ? Quat.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY) : firstRespCar.rotation;
        var car = carFactory(kind, firstRespCar.position + Vector3.UnitY * 0.3f, rotation);
        if (car is null) return false;
        // The chosen car is the player's: no hidden-car lock on it.
        if (car.GetComponent<HideVehicle>() is { } hidden) Destroy(hidden);
        if (car.GetComponent<AIVehicle>() is not { } ai || !drive.TryFastIn(Vehicle.Car, car))
        {
            Destroy(car);
            return false;
        }
        ai.StartOnRoad(firstRespCar, WayMove.Left);
        ai.vehicleStatus = VehicleStatus.AI;
        ai.introDrive = true;
        ai.CruiseAt(introCruise);
        aiv = ai;
        while (placedCars.Count < 1) { placedCars.Add(null); placedKinds.Add(null); }
        if (placedCars[0] is { } old && old && old != car) Destroy(old);
        placedCars[0] = car;
        placedKinds[0] = kind;

        baseTr?.gameObject.SetActive(false);
        var session = GameSession.current;
        session.facts.Publish(new IntroStarted(car));
        if (session.Get<IIntroCinema>() is { } cinema) cinema.Play(car.transform, HandOver, IntroCarToBase);
        else
        {
            // No cinema to watch: the car is the player's at once.
            HandOver(false);
            IntroCarToBase();
        }
        return true;
    }

    /// <summary>The intro car becomes the player's (once).</summary>
    private void HandOver(bool skipped)
    {
        if (aiv is null) return;
        var ai = aiv;
        aiv = null;
        // A car blown up on the way is handed over as nothing: the intro still ends.
        bool there = ai && !ai.dead;
        if (there)
        {
            ai.introDrive = false;
            ai.vehicleStatus = VehicleStatus.Player;
        }
        GameSession.current.facts.Publish(new IntroHandedOver(there ? ai.gameObject : null, skipped));
    }

    private void IntroCarToBase()
    {
        if (respOurCar.Count > 0 && placedCars.Count > 0 && placedCars[0] is { } car && car && car.GetComponent<AIVehicle>() is { dead: false })
            Move(car, respOurCar[0]);
        baseTr?.gameObject.SetActive(true);
    }
}
