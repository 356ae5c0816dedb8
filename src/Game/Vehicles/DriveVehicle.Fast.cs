/*
 * Puts the player into or out of a vehicle in one call, without the walk or the fade. TryFastIn
 * fills the same fields as the slow entry and sets the status to Sit, so the regular car and bike
 * steps carry on from there. Helicopters and tanks are handed to BoardHeli, BoardTank and
 * LeaveAir. FastOut and Init both lead back to being on foot, and share ClearSequence to wipe what
 * an interrupted entry left behind.
 */
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class DriveVehicle
{
    /// <summary>Seats the player at once in a car or on a motorbike (helicopter and tank too).</summary>
    public void FastIn(Vehicle vehicle, GameObject vehObject) => TryFastIn(vehicle, vehObject);

    /// <summary>The same; false when the vehicle cannot take the player (gone, no seat, seat taken).</summary>
    public bool TryFastIn(Vehicle vehicle, GameObject vehObject)
    {
        if (vehObject is null || !vehObject) return false;
        // The old vehicle is left before the new one is checked, so a refusal after this point
        // leaves the player on foot.
        if (seated) FastOut();
        // The component decides here, whatever kind was passed; the kind only matters for cars and
        // motorbikes below.
        if (vehObject.GetComponent<HelicopterController>() is { } h) return BoardHeli(h);
        if (vehObject.GetComponent<Tank>() is { } tk) return BoardTank(tk);
        switch (vehicle)
        {
            case Vehicle.Bike when vehObject.GetComponent<BikeComponents>() is { sitPoint: { } seat } bike && !SeatTaken(seat):
                ComponentsStatus(false);
                SetInterface(false);
                // Has to follow FastOut, which clears it. With the flag false, the Sit stage would
                // begin a dismount.
                Controls.driving = true;
                bikeComponents = bike;
                carComponents = null;
                m_AIVehicle = bike.GetComponent<AIVehicle>();
                m_BikeControl = bike.GetComponent<BikeControl>();
                m_VehicleControl = null;
                sitPoint = seat;
                // Where FastOut and the dismount put the rider.
                handleTrigger = bike.leftHandleTrigger ?? bike.rightHandleTrigger;
                SitOn(seat);
                gettingOnBike = true;
                gettingOnCar = false;
                AnimBool("DriveBike", true);
                AnimFloat("BikeStatus", 2f);
                AnimState("Drive Bike");
                if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.Player;
                playerBikeStatus = PlayerBikeStatus.Sit;
                // Counts the mount as already done (1 / 1 = 1), so without a mounting layer the
                // player can get off at once.
                mountClock = MountSeconds;
                SeatView(bike.transform, bike.cameraViewSetting);
                lastPosition = transform.position;
                return true;
            case Vehicle.Car when vehObject.GetComponent<CarComponents>() is { } car && car.sitPoint.Count > 0 && !SeatTaken(car.sitPoint[0]):
                ComponentsStatus(false);
                SetInterface(false);
                Controls.driving = true;
                carComponents = car;
                bikeComponents = null;
                m_BikeControl = null;
                m_AIVehicle = car.GetComponent<AIVehicle>();
                m_VehicleControl = car.GetComponent<VehicleControl>();
                sitPoint = car.sitPoint[0];
                // A car without exits is accepted here; FastOut then stands the player where they
                // are.
                handleTrigger = car.outs.Count > 0 ? car.outs[0] : null;
                Session.hud.ShowBoost(car.boostButton);
                SitOn(sitPoint);
                HideBodyUnlessSeated("Drive Car");
                gettingOnCar = true;
                gettingOnBike = false;
                lastPosition = transform.position;
                SitDown();
                if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.Player;
                playerCarStatus = PlayerCarStatus.Sit;
                // The fade out calls LeaveCar only while this is set, and vehicleInUse needs it to
                // report the car.
                inCarSeat = true;
                cancelGetIn = false;
                SeatView(car.transform, car.cameraViewSetting);
                // At zero the Sit stage skips its fade from black and simply waits for the driving
                // flag to clear.
                blackTime = 0f;
                SetBlack(false);
                return true;
        }
        return false;
    }

    /// <summary>Takes the player out at once, standing at the vehicle's exit.</summary>
    public void FastOut()
    {
        Controls.driving = false;
        gettingIntoOut = false;
        if (heli is not null || tankInUse is not null)
        {
            // LeaveAir restores the view, the standing position and the components itself, so the
            // car and bike cleanup below is skipped.
            LeaveAir();
            return;
        }
        if (m_AIVehicle is not null)
        {
            // Needs carComponents, which is why ClearSequence comes last.
            if (carComponents is not null && carComponents) carComponents.polLights?.LightOff();
            m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
        }
        FootView();
        // A seat's first child counts as its occupant, so detaching frees the seat; the world
        // position is kept.
        transform.SetParent(null, true);
        if (handleTrigger is not null && handleTrigger) StandAt(handleTrigger.position, handleTrigger.rotation, yawOnly: false);
        else StandAt(transform.position, transform.rotation);
        m_AIVehicle = null;
        ComponentsStatus(true);
        // The flags still tell which ride is ending, and so which animation to switch off.
        if (gettingOnCar)
        {
            AnimBool("DriveCar", false);
            gettingOnCar = false;
            playerCarStatus = PlayerCarStatus.Idle;
        }
        else if (gettingOnBike)
        {
            AnimBool("DriveBike", false);
            gettingOnBike = false;
            playerBikeStatus = PlayerBikeStatus.Idle;
        }
        ClearSequence();
    }

    /// <summary>Back to on foot after a death or a refused mission; the vehicle in use goes back to its pool.</summary>
    public void Init()
    {
        gettingOnCar = gettingOnBike = false;
        playerCarStatus = PlayerCarStatus.Idle;
        playerBikeStatus = PlayerBikeStatus.Idle;
        Controls.driving = Controls.helicFlying = Controls.tank = false;
        Controls.canCheckObstcl = true;
        // LeaveAir also clears m_AIVehicle, so the block below only acts for a car or motorbike.
        if (heli is not null || tankInUse is not null) LeaveAir();
        if (m_AIVehicle is not null)
        {
            // Left standing empty where it is.
            if (m_AIVehicle) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
            m_AIVehicle = null;
        }
        ComponentsStatus(true);
        // Unlike FastOut, no exit is looked up for a car or motorbike: the character is detached
        // in place.
        transform.SetParent(null, true);
        AnimBool("DriveCar", false);
        AnimBool("DriveBike", false);
        if (VehicleCam is { enabled: true }) FootView();
        ClearSequence();
    }

    /// <summary>No fade left over and no vehicle remembered.</summary>
    private void ClearSequence()
    {
        // The getting-on flags, both statuses and m_AIVehicle are not touched here; the callers
        // reset them.
        inCarSeat = cancelGetIn = false;
        gettingIntoOut = waitOut = false;
        blackTime = t = seatWait = 0f;
        SetBlack(false);
        carComponents = null;
        bikeComponents = null;
        m_VehicleControl = null;
        m_BikeControl = null;
    }
}
