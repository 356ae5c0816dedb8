using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class DriveVehicle
{
    private static GameManager? Hub => GameManager.instance;

    private CameraHandler? PlayerCamera =>
        Hub?.cameraHandler ?? GetComponent<InputHandler>()?.camHandler ?? CameraHandler.singleton;

    private VehicleCamera? VehicleCam => Hub?.vehicleCamera;

    /// <summary>Exactly one camera looks: the on-foot rig or the vehicle rig.</summary>
    private void SetPlayerCamera(bool on)
    {
        var cam = PlayerCamera;
        if (cam is null) return;
        cam.enabled = on;
        if (cam.mainCamera is { } c)
        {
            c.enabled = on;
            if (c.GetComponent<AudioListener>() is { } ear) ear.enabled = on;
        }
        if (!on)
        {
            cam.crosshair?.SetActive(false);
            cam.scopeImage?.SetActive(false);
        }
        else cam.crosshair?.SetActive(true);
    }

    /// <summary>Exactly one interface root shows: on foot, in a car or on a bike, or in the tank.</summary>
    private static void SetInterface(bool onFoot, bool tankMode = false)
    {
        var hub = Hub;
        if (hub is null) return;
        hub.TPS_UI?.SetActive(onFoot);
        hub.Car_UI?.SetActive(!onFoot && !tankMode);
        hub.Tank_UI?.SetActive(!onFoot && tankMode);
        if (onFoot) hub.nitro?.SetActive(false);
    }

    private static void ShowGetIn(bool shown)
    {
        if (Hub?.getInVehicle is { } button && button.activeSelf != shown) button.SetActive(shown);
    }

    /// <summary>The vehicle camera follows a vehicle with its view settings, and the dashboard reads it.</summary>
    private void SeatView(Transform vehicle, CameraViewSetting? view, bool tankMode = false)
    {
        SetPlayerCamera(false);
        if (VehicleCam is { } vc)
        {
            var v = view ?? new CameraViewSetting();
            vc.cameraSwitchView = v.cameraViews;
            vc.distance = v.distance;
            vc.height = v.height;
            vc.Angle = v.Angle;
            vc.Switch = 0;
            vc.tankCam = false;
            vc.target = vehicle;
            vc.enabled = true;
            if (tankMode) vc.TankCamera();
            else vc.Snap();
        }
        Hub?.TakeTargetVehicle();
        ResetVehicleInputs();
    }

    private void FootView()
    {
        if (VehicleCam is { } vc)
        {
            vc.enabled = false;
            vc.tankCam = false;
        }
        SetPlayerCamera(true);
        SetInterface(true);
        ResetVehicleInputs();
    }

    private static void ResetVehicleInputs()
    {
        GameManager.accelFwd = GameManager.accelBack = GameManager.steerAmount = 0f;
        GameManager.brake = GameManager.shift = false;
    }
}
