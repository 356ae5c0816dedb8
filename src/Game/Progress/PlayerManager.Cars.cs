using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager
{
    /// <summary>The player's base; a found car brought here is unlocked.</summary>
    public Transform? baseTr { get => GameSession.current.playerBase; set => GameSession.current.playerBase = value; }
    /// <summary>The car places; entry 0 is the base car place, where the chosen car waits.</summary>
    public List<Transform> respOurCar = new();
    /// <summary>The player's car kinds, by car number.</summary>
    public string[] ourCar = Enumerable.Range(0, SaveKeys.CarCount).Select(i => "car" + i).ToArray();
    /// <summary>The player's cars in the world, by place; placed again rather than copied at each respawn.</summary>
    public readonly List<GameObject?> placedCars = new();
    private readonly List<string?> placedKinds = new();
    /// <summary>Makes a car of a kind at a place (null when the kind cannot be built yet).</summary>
    public Func<string, Vector3, Quaternion, GameObject?> carFactory = VehicleTemplates.Create;

    /// <summary>
    /// Car i at place i for every place after the first; place 0 gets the chosen car, or car 0 when
    /// <paramref name="firstFromChosen"/> is false.
    /// </summary>
    public void PlaceCars(bool firstFromChosen, int chosen, bool skipFirst = false)
    {
        for (int i = 1; i < respOurCar.Count && i < ourCar.Length; i++) PlaceCar(i, ourCar[i]);
        if (skipFirst || respOurCar.Count == 0 || ourCar.Length == 0) return;
        int first = firstFromChosen && chosen >= 0 && chosen < ourCar.Length ? chosen : 0;
        PlaceCar(0, ourCar[first]);
    }

    private void PlaceCar(int place, string kind)
    {
        var at = respOurCar[place];
        if (at is null) return;
        while (placedCars.Count <= place) { placedCars.Add(null); placedKinds.Add(null); }
        var car = placedCars[place];
        // A wreck, a car that is gone or a different choice is replaced; the same car is moved back.
        if (car is null || car.destroyed || placedKinds[place] != kind || car.GetComponent<AIVehicle>() is { dead: true })
        {
            if (car is not null && !car.destroyed) Destroy(car);
            car = carFactory(kind, at.position, at.rotation);
            // Parked: nobody drives it until the player takes the seat, so walking never moves it.
            if (car?.GetComponent<AIVehicle>() is { } ai) ai.vehicleStatus = VehicleStatus.EmptyOff;
            placedCars[place] = car;
            placedKinds[place] = car is null ? null : kind;
            return;
        }
        Move(car, at);
    }

    /// <summary>Puts a car at a place, at rest.</summary>
    private static void Move(GameObject car, Transform at)
    {
        if (car.GetComponent<Rigidbody>() is { } rb)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.position = at.position;
            rb.rotation = at.rotation;
        }
        car.transform.SetPositionAndRotation(at.position, at.rotation);
        car.transform.ResetInterpolation();
    }
}
