using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class DriveVehicle
{
    private static GameSession Session => GameSession.current;
    private static VehicleInput Controls => GameSession.current.vehicleInput;

    private CameraHandler? PlayerCamera =>
        Session.Get<CameraHandler>() ?? GetComponent<InputHandler>()?.camHandler ?? CameraHandler.singleton;

    private static VehicleCamera? VehicleCam => Session.Get<VehicleCamera>();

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
    private static void SetInterface(bool onFoot, bool tankMode = false) => Session.hud.Seat(onFoot, tankMode);

    private static void ShowGetIn(bool shown) => Session.hud.OfferGetIn(shown);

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
        ResetVehicleInputs();
        TakeGearbox(vehicle);
        Session.facts.Publish(new VehicleEntered(vehicle.gameObject));
    }

    // The gearbox the player chose, on the car or bike he drives; the vehicle's own comes back when he leaves.
    private Component? geared;
    private bool designAutomatic;

    private void TakeGearbox(Transform vehicle)
    {
        GiveBackGearbox();
        // Every car and bike comes with an automatic box: only a chosen manual one changes anything.
        if (!Controls.manualGearbox) return;
        const bool automatic = false;
        if (vehicle.GetComponent<VehicleControl>() is { } car)
        {
            (geared, designAutomatic) = (car, car.carSetting.automaticGear);
            car.carSetting.automaticGear = automatic;
        }
        else if (vehicle.GetComponent<BikeControl>() is { } bike)
        {
            (geared, designAutomatic) = (bike, bike.bikeSetting.automaticGear);
            bike.bikeSetting.automaticGear = automatic;
        }
    }

    private void GiveBackGearbox()
    {
        switch (geared)
        {
            case VehicleControl car when car: car.carSetting.automaticGear = designAutomatic; break;
            case BikeControl bike when bike: bike.bikeSetting.automaticGear = designAutomatic; break;
        }
        geared = null;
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
        GiveBackGearbox();
        Session.facts.Publish(new VehicleLeft(null));
    }

    private static void ResetVehicleInputs() => Controls.Release();
}
