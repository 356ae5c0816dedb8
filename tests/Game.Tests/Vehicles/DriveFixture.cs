using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Vehicles;

/// <summary>
/// The player on a ground box with the hub, both cameras, the two interface roots, the get-in button and
/// a black panel; tiny vehicles are built beside it: a box body with its status, a seat, exits and a
/// "HandleTrigger" volume.
/// </summary>
internal sealed class DriveFixture
{
    public readonly TestCharacter player;
    public readonly DriveVehicle drive;
    public readonly GameManager hub;
    public readonly CameraHandler footCam;
    public readonly VehicleCamera vehicleCam;
    public readonly GameObject tps, carUi, tankUi, getIn;
    public readonly Image black;

    public DriveFixture()
    {
        TestCharacter.Ground();
        player = TestCharacter.Player(Vector3.Zero);
        hub = new GameObject("GameManager").AddComponent<GameManager>();
        hub.player = player.go.transform;
        footCam = CameraRig.Build();
        player.input!.camHandler = footCam;
        hub.cameraHandler = footCam;
        hub.mainCamera = footCam.mainCamera;
        vehicleCam = VehicleCamera.Build();
        hub.vehicleCamera = vehicleCam;
        tps = new GameObject("TPS_UI");
        carUi = new GameObject("Car_UI");
        tankUi = new GameObject("Tank_UI");
        carUi.SetActive(false);
        tankUi.SetActive(false);
        getIn = new GameObject("Get In");
        getIn.SetActive(false);
        (hub.TPS_UI, hub.Car_UI, hub.Tank_UI, hub.getInVehicle) = (tps, carUi, tankUi, getIn);
        var panel = new GameObject("Black");
        black = panel.AddComponent<Image>();
        panel.SetActive(false);
        drive = player.go.AddComponent<DriveVehicle>(d => d.blackPanel = black);
    }

    /// <summary>A parked car with its driver's seat, three exits (left, right, behind) and a handle volume on its left.</summary>
    public static CarComponents Car(Vector3 at, string name = "Car")
    {
        var root = new GameObject(name) { tag = "Vehicle", layer = Layers.Vehicles };
        root.transform.position = at;
        root.AddComponent<Rigidbody>(r => { r.mass = 1000f; r.isKinematic = true; });
        root.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 1.2f, 4f); b.center = new Vector3(0f, 0.8f, 0f); });
        var ai = root.AddComponent<AIVehicle>(a => a.vehicleStatus = VehicleStatus.EmptyOff);
        var seat = GameObject.Create("Seat", root.transform, new Vector3(-0.4f, 0.6f, 0f)).transform;
        var outs = new[] { new Vector3(-2.2f, 0f, 0f), new Vector3(2.2f, 0f, 0f), new Vector3(0f, 0f, -3.5f) }
            .Select((p, i) => GameObject.Create("Out" + i, root.transform, p).transform).ToList();
        Handle(root.transform, new Vector3(-2f, 0.9f, 0f));
        return root.AddComponent<CarComponents>(c => { c.sitPoint.Add(seat); c.outs.AddRange(outs); });
    }

    /// <summary>A motorbike with one seat and its two mount handles inside a handle volume on its left.</summary>
    public static BikeComponents Bike(Vector3 at)
    {
        var root = new GameObject("Bike") { tag = "Vehicle", layer = Layers.Vehicles };
        root.transform.position = at;
        root.AddComponent<Rigidbody>(r => r.isKinematic = true);
        root.AddComponent<AIVehicle>(a => a.vehicleStatus = VehicleStatus.EmptyOff);
        var seat = GameObject.Create("Seat", root.transform, new Vector3(0f, 0.9f, 0f)).transform;
        var left = GameObject.Create("LeftHandle", root.transform, new Vector3(-1f, 0.05f, 0f)).transform;
        var right = GameObject.Create("RightHandle", root.transform, new Vector3(1f, 0.05f, 0f)).transform;
        Handle(root.transform, new Vector3(-1.2f, 0.9f, 0f));
        return root.AddComponent<BikeComponents>(b => { b.sitPoint = seat; b.leftHandleTrigger = left; b.rightHandleTrigger = right; });
    }

    private static void Handle(Transform root, Vector3 at)
    {
        var trigger = GameObject.Create("HandleTrigger", root, at);
        trigger.tag = "HandleTrigger";
        trigger.layer = Layers.Vehicles;
        trigger.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(1.5f, 1.8f, 2f); });
    }

    /// <summary>Cameras that would draw now.</summary>
    public static int ActiveCameras() => Camera.allCameras.Count(c => c.isActiveAndEnabled);

    /// <summary>Frames until the hub takes a new get-in/out request.</summary>
    public void WaitForLock(TestWorld world)
    {
        while (hub.drivingTimer > 0f) world.Step();
    }
}
