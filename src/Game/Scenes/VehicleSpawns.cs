using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.World;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Scenes;

/// <summary>
/// The vehicles parked in the city for the player to find: a car by the start, the five hidden cars and
/// a few more on the parking places, the helicopter on the helipad and the tank at the depot.
/// </summary>
public static class VehicleSpawns
{
    /// <summary>The kinds a run may start seated in (--in-vehicle).</summary>
    public static readonly string[] InVehicleKinds = ["car0", "car1", "car2", "car3", "car4", "car5", "bike", "heli", "tank", "police", "taxi"];

    /// <summary>Parking places after the five hidden cars get these, in turn.</summary>
    private static readonly string[] moreParked = ["police", "taxi", "bike", "buggy", "car0"];

    /// <summary>Parked vehicles stand this far up and settle onto their wheels.</summary>
    private const float DropHeight = 0.3f;

    /// <summary>Where the car by the player's start stands: ahead, and to the right towards the kerb.</summary>
    public const float StartCarAhead = 8f, StartCarKerb = 2.8f;

    /// <summary>Parks every vehicle; returns what it placed.</summary>
    /// <summary>How far parked cars keep from the helicopter's pad and the tank's place.</summary>
    public const float KeepClear = 9f;

    public static List<GameObject> Park(CityLayout layout, SpawnPoints.Spawn start)
    {
        var placed = new List<GameObject>();
        void Add(string kind, Vector3 at, float yaw, int hiddenId = 0)
        {
            if (Spawn(kind, at, yaw) is not { } v) return;
            if (hiddenId > 0) v.AddComponent<HideVehicle>(h => h.id = hiddenId);
            placed.Add(v);
        }

        // One a few steps ahead by the kerb, out of the way of walking straight on.
        var turn = Quat.Euler(0f, start.yaw, 0f);
        Add("car0", start.position + Vector3.Transform(new Vector3(StartCarKerb, 0f, StartCarAhead), turn), start.yaw);

        var pad = SpawnPoints.Find(layout, "helipad");
        var depot = SpawnPoints.Find(layout, "depot");
        // A parking place under the helicopter's rotors or the tank would have them shove each other at the start.
        bool Clear(Vector3 at) => (pad is not { } h || Vector3.Distance(h.position, at) > KeepClear)
                                  && (depot is not { } d || Vector3.Distance(d.position, at) > KeepClear);
        var parking = layout.PlacesOf(PlaceKind.Parking).Where(p => Clear(p.position)).ToList();
        for (int i = 0; i < parking.Count; i++)
        {
            var p = parking[i];
            if (i < 5) Add("car" + (i + 1), p.position, p.yaw, i + 1);
            else if (i - 5 < moreParked.Length) Add(moreParked[i - 5], p.position, p.yaw);
        }
        if (pad is { } heli) Add("heli", heli.position, heli.yaw);
        if (depot is { } tank) Add("tank", tank.position, tank.yaw);
        return placed;
    }

    /// <summary>A fresh vehicle of a kind, at rest and empty, with a handle volume the player can use; null for an unknown kind.</summary>
    public static GameObject? Spawn(string kind, Vector3 at, float yaw)
    {
        var v = VehicleTemplates.Create(kind, at + DropHeight * Vector3.UnitY, Quat.Euler(0f, yaw, 0f));
        if (v is null)
        {
            Log.Warning($"No vehicle of kind '{kind}' to park.");
            return null;
        }
        if (v.GetComponent<AIVehicle>() is { } ai) ai.vehicleStatus = VehicleStatus.EmptyOff;
        EnsureHandleVolume(v);
        return v;
    }

    /// <summary>Vehicles without door handles (helicopter, tank) get one volume around them to get in from.</summary>
    public static void EnsureHandleVolume(GameObject vehicle)
    {
        foreach (var c in vehicle.GetComponentsInChildren<Collider>(true))
            if (c.isTrigger && c.CompareTag("HandleTrigger")) return;
        // The body's half size from its boxes, in the vehicle's own axes.
        var extent = Vector3.Zero;
        foreach (var box in vehicle.GetComponentsInChildren<BoxCollider>(true))
        {
            if (box.isTrigger) continue;
            var local = box.transform == vehicle.transform ? box.center : box.transform.localPosition + box.center;
            extent = Vector3.Max(extent, Vector3.Abs(local) + box.size * 0.5f);
        }
        if (extent == Vector3.Zero) extent = new Vector3(1.5f, 1f, 2.5f);
        var go = GameObject.Create("HandleTrigger", vehicle.transform, Vector3.Zero);
        go.tag = "HandleTrigger";
        go.layer = vehicle.layer;
        go.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.center = new Vector3(0f, extent.Y * 0.5f + 0.2f, 0f);
            // A step and a half around the body, all the way up to where a standing player is.
            b.size = new Vector3(2f * extent.X + 3f, MathF.Max(extent.Y + 0.8f, 2.4f), 2f * extent.Z + 3f);
        });
    }

    /// <summary>
    /// The run starts seated: a fresh vehicle at the start of the straight road, facing along it, the
    /// player put in at once. The kind is one of <see cref="InVehicleKinds"/>.
    /// </summary>
    public static GameObject? SeatPlayer(CityLayout layout, GameObject player, string kind)
    {
        if (Array.IndexOf(InVehicleKinds, kind) < 0 || player.GetComponent<DriveVehicle>() is not { } drive) return null;
        var start = SpawnPoints.Find(layout, "straight") ?? SpawnPoints.Default(layout);
        var v = Spawn(kind, start.position, start.yaw);
        if (v is null) return null;
        // A player seated on the first frame: the car is his, moving or not.
        if (v.GetComponent<AIVehicle>() is { } ai) ai.vehicleStatus = VehicleStatus.Player;
        drive.vehicleKind = kind;
        var type = v.GetComponent<BikeComponents>() is not null ? Vehicle.Bike : v.GetComponent<HelicopterController>() is not null ? Vehicle.Heli : Vehicle.Car;
        if (!drive.TryFastIn(type, v)) Log.Warning($"--in-vehicle {kind}: the vehicle has no free seat.");
        return v;
    }
}
