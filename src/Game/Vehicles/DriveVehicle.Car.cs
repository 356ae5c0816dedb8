using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class DriveVehicle
{
    /// <summary>The fade's opacity per second, up and down.</summary>
    public const float FadeRate = 2f;
    /// <summary>Opacity at which the fade turns back: a short hold in black.</summary>
    public const float FadeHold = 1.3f;
    /// <summary>Room a standing body needs at an exit: a sphere this wide, its centre this high (clear of the road).</summary>
    public const float ExitRadius = 0.8f, ExitLift = 1.1f;

    // The character sits in the car (the swap of the fade has happened).
    private bool inCarSeat;
    // The car went away during the fade in: fade back without the swap.
    private bool cancelGetIn;

    /// <summary>The get-in wish reached a car's handle: the fade starts, unless the car cannot take the player.</summary>
    private void BeginCar(CarComponents car)
    {
        var ai = car.GetComponent<AIVehicle>();
        if (car.outs.Count == 0 || car.sitPoint.Count == 0 || ai is { dead: true } || (SeatTaken(car.sitPoint[0]) && !PullOut(car.sitPoint[0])))
        {
            Controls.driving = false;
            return;
        }
        carComponents = car;
        m_AIVehicle = ai;
        m_VehicleControl = car.GetComponent<VehicleControl>();
        bikeComponents = null;
        m_BikeControl = null;
        Session.hud.ShowBoost(car.boostButton);
        handleTrigger = car.outs[0];
        sitPoint = car.sitPoint[0];
        gettingOnCar = true;
        gettingOnBike = false;
        playerCarStatus = PlayerCarStatus.Idle;
        inCarSeat = cancelGetIn = false;
        // A driver being pulled out: the fade waits until his seat is free.
        waitOut = SeatTaken(sitPoint);
        t = 0f;
        blackTime = 0f;
        lastPosition = transform.position;
        ShowGetIn(false);
    }

    private bool CarGone => !Alive(carComponents) || m_AIVehicle is { dead: true };

    private void CarStep(float dt)
    {
        switch (playerCarStatus)
        {
            case PlayerCarStatus.Idle:
                if (waitOut && WaitForDriver(dt)) break;
                SetBlack(true);
                if (!inCarSeat && !cancelGetIn && (CarGone || SeatTaken(sitPoint) || States is { states.isDead: true }))
                {
                    // The car blew up, someone took the seat or the player was killed while the screen went dark.
                    cancelGetIn = true;
                    Controls.driving = false;
                }
                if (cancelGetIn)
                {
                    playerCarStatus = PlayerCarStatus.CloseDoor;
                    break;
                }
                if (blackTime >= 1f && !inCarSeat) SeatInCar();
                if (blackTime >= FadeHold) playerCarStatus = PlayerCarStatus.Sit;
                blackTime += FadeRate * dt;
                break;
            case PlayerCarStatus.Sit:
                if (blackTime <= 0f)
                {
                    SetBlack(false);
                    if (Controls.driving) break;
                    blackTime = 0f;
                    playerCarStatus = PlayerCarStatus.OutCar;
                }
                else
                {
                    SetBlack(true);
                    blackTime -= FadeRate * dt;
                }
                break;
            case PlayerCarStatus.OutCar:
                SetBlack(true);
                if (blackTime >= 1f && inCarSeat) LeaveCar();
                if (blackTime >= FadeHold) playerCarStatus = PlayerCarStatus.CloseDoor;
                blackTime += FadeRate * dt;
                break;
            case PlayerCarStatus.CloseDoor:
                if (blackTime <= 0f)
                {
                    m_AIVehicle = null;
                    carComponents = null;
                    m_VehicleControl = null;
                    gettingOnCar = false;
                    cancelGetIn = false;
                    blackTime = 0f;
                    SetBlack(false);
                    playerCarStatus = PlayerCarStatus.Idle;
                }
                else
                {
                    SetBlack(true);
                    blackTime -= FadeRate * dt;
                }
                break;
        }
    }

    /// <summary>Asks whoever sits on the seat to get out for the player; false when nobody there can be pulled out.</summary>
    private bool PullOut(Transform seat)
    {
        if (seat.childCount == 0 || seat.GetChild(0).GetComponent<ISeatOccupant>() is not { } occupant) return false;
        if (!occupant.GetOut(transform)) return false;
        RaiseInOut(true);
        return true;
    }

    /// <summary>True while the pulled driver still holds the seat; a driver who never lets go gives up the attempt.</summary>
    private bool WaitForDriver(float dt)
    {
        if (!CarGone && SeatTaken(sitPoint) && States is not { states.isDead: true })
        {
            t += dt;
            if (t <= SeatWaitTimeout) return true;
            Controls.driving = false;
        }
        waitOut = false;
        return false;
    }

    /// <summary>The swap in black: the character takes the driver's seat and the car's view.</summary>
    private void SeatInCar()
    {
        var car = carComponents!;
        ComponentsStatus(false);
        SitOn(sitPoint!);
        HideBodyUnlessSeated("Drive Car");
        SitDown();
        m_VehicleControl?.carSounds.closeDoor?.Play();
        SetInterface(false);
        SeatView(car.transform, car.cameraViewSetting);
        if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.Player;
        inCarSeat = true;
        lastPosition = transform.position;
    }

    /// <summary>The swap back in black: on foot at the first free exit.</summary>
    private void LeaveCar()
    {
        var car = carComponents;
        car?.polLights?.LightOff();
        FootView();
        var exit = car is not null && car ? FreeExit(car) : handleTrigger;
        var (pos, rot) = exit is not null ? (exit.position, exit.rotation) : (transform.position - transform.right * 1.5f, transform.rotation);
        StandAt(pos, rot, yawOnly: false);
        ComponentsStatus(true);
        AnimBool("DriveCar", false);
        if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
        inCarSeat = false;
    }

    /// <summary>The first of up to three exits with room to stand (walls, other cars); the driver's door when none has.</summary>
    public Transform? FreeExit(CarComponents car)
    {
        if (car.outs.Count == 0) return null;
        int mask = LayerMask.Of(Layers.World, Layers.Vehicles);
        for (int i = 0; i < car.outs.Count && i < 3; i++)
        {
            var exit = car.outs[i];
            if (exit is null) continue;
            if (!Blocked(exit.position + ExitLift * Vector3.UnitY, car.transform, mask)) return exit;
        }
        return car.outs[0];
    }

    private static readonly Collider[] overlap = new Collider[32];

    private static bool Blocked(Vector3 at, Transform own, int mask)
    {
        int n = Physics.OverlapSphere(at, ExitRadius, overlap, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (!overlap[i].transform.IsChildOf(own)) return true;
        return false;
    }
}
