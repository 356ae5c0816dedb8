/*
 * Takes a passenger on foot to a taxi, into its front passenger seat, through the ride and back
 * out to walk away. TaxiComponent stores the car's parts and sets taxiStat to ToCar; GetInTaxi
 * then advances taxiStat one case at a time as it is called with the elapsed delta. Step,
 * Progress, TurnDoor, TowardsHandle and Detach are shared with the code for other seated humans,
 * as are t, handle, door and sitPoint. The ride lasts until getOut is raised, and leaving or
 * losing the car ends in walkAway.
 */
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Population;

public sealed partial class AIManager
{
    /// <summary>Close enough to a pose to count as on it: squared distance and degrees.</summary>
    public const float PoseSqr = 1e-4f, PoseDegrees = 0.5f;
    public const float PassengerOpenSeconds = 1f, PassengerInSeconds = 1.2f, PassengerRollSeconds = 0.8f;

    /// <summary>A taxi passenger is to board the car at the root of <paramref name="other"/> (its front passenger seat).</summary>
    public bool TaxiComponent(GameObject other)
    {
        var root = other.transform.root.gameObject;
        // Index 1 is the seat used, so two entries are needed. Nothing is assigned before this
        // test, so a refusal leaves the passenger as he was.
        if (root.GetComponent<CarComponents>() is not { } car || car.sitPoint.Count < 2 || car.sitPoint[1] is not { } seat || !seat) return false;
        carComponents = car;
        m_VehicleControl = root.GetComponent<VehicleControl>();
        m_AIVehicle = root.GetComponent<AIVehicle>();
        var doors = root.GetComponent<ISeatDoors>();
        // Without seat doors the car's second exit point serves as handle. If that is missing too,
        // GetInTaxi finds no handle on its first call and sends him walking.
        handle = doors?.Handle(1) ?? (car.outs.Count > 1 ? car.outs[1] : null);
        door = doors?.Door(1);
        sitPoint = seat;
        sitNumber = 1;
        onTaxi = true;
        taxiStat = AITaxi.ToCar;
        return true;
    }

    /// <summary>
    /// Both limits must hold: 1e-4 squared is 0.01 units of distance, together with less than half
    /// a degree of turn.
    /// </summary>
    private static bool OnPose(Transform a, Transform b) =>
        Vector3.DistanceSquared(a.position, b.position) < PoseSqr && Quat.Angle(a.rotation, b.rotation) < PoseDegrees;

    /// <summary>The passenger's way in, the ride and the way out, step by step.</summary>
    private void GetInTaxi()
    {
        var s = states!;
        if (carComponents is null || !carComponents || handle is null || !handle || sitPoint is null || !sitPoint)
        {
            // The car or its door went: he stays on foot and walks off.
            onTaxi = false;
            if (transform.parent is not null) Detach();
            ComponentsStatus(true);
            Upright();
            taxiStat = AITaxi.ToCar;
            ChangeAIState(AIStates.walkAway);
            return;
        }
        // Progress is read before the switch, so a Step called inside a case counts from the next
        // call. ToCar and Idle ignore it and go by distance and pose.
        t += delta;
        float pr = Progress;
        switch (taxiStat)
        {
            case AITaxi.ToCar:
            {
                s.AITick(delta);
                var to = Vec3.Normalize(Flat(handle.position - transform.position));
                s.inp.moveAmount = 1f;
                s.inp.moveDirection = s.inp.rotateDirection = to;
                fear = true;
                if (Vector3.DistanceSquared(transform.position, handle.position) < 1f)
                {
                    taxiStat = AITaxi.Idle;
                    // World pose is kept while parenting, so he does not jump, and from here a
                    // moving car carries him along. ComponentsStatus then makes his body
                    // kinematic, leaving the transform free to be moved directly.
                    transform.SetParent(sitPoint, true);
                    ComponentsStatus(false);
                    Step(0f);
                }
                break;
            }
            case AITaxi.Idle:
                transform.position = Vec3.MoveTowards(transform.position, handle.position, MoveSpeed * delta);
                transform.rotation = Quat.RotateTowards(transform.rotation, handle.rotation, TurnSpeed * delta);
                // Lined up with the door within a hair, not to the last bit of a float.
                if (OnPose(transform, handle))
                {
                    transform.SetPositionAndRotation(handle.position, handle.rotation);
                    AnimFloat("PasStatus", 0f);
                    AnimBool("PasTaxi", true);
                    AnimState("Passenger");
                    m_VehicleControl?.carSounds.openDoor?.Play();
                    taxiStat = AITaxi.OpenDoor;
                    Step(PassengerOpenSeconds);
                }
                break;
            case AITaxi.OpenDoor:
                // The door swings from 0.6 s to 1 s; at 300 degrees a second the 45 degrees take
                // 0.15 s, so it is open before he climbs in.
                if (pr >= 1f)
                {
                    AnimFloat("PasStatus", 1f);
                    taxiStat = AITaxi.inCar;
                    Step(PassengerInSeconds);
                }
                else if (pr > 0.6f) TurnDoor(DoorOpenYaw, 300f);
                break;
            case AITaxi.inCar:
                // Sliding runs from 0.36 s to 1.2 s, enough for about 2.5 units and 210 degrees;
                // whatever is left is removed by the snap to the seat's local origin.
                if (pr >= 1f)
                {
                    transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                    AnimFloat("PasStatus", 2f);
                    AnimBool("DriveCar", true);
                    AnimState("Drive Car");
                    taxiStat = AITaxi.RollDoor;
                    Step(PassengerRollSeconds);
                    if (m_VehicleControl is { } vc) vc.stopCar = false;
                }
                else if (pr > 0.3f)
                {
                    transform.position = Vec3.MoveTowards(transform.position, sitPoint.position, MoveSpeed * delta);
                    transform.rotation = Quat.RotateTowards(transform.rotation, sitPoint.rotation, TurnSpeed * delta);
                }
                break;
            case AITaxi.RollDoor:
                if (pr >= 1f)
                {
                    AnimFloat("PasStatus", 3f);
                    m_VehicleControl?.carSounds.closeDoor?.Play();
                    taxiStat = AITaxi.Sit;
                    Step(SitSeconds);
                }
                else if (pr > 0.5f) TurnDoor(0f, TurnSpeed);
                break;
            case AITaxi.Sit:
                // A getOut raised while he is still boarding waits here, because no earlier step
                // reads it.
                if (pr >= 1f && getOut)
                {
                    AnimFloat("PasStatus", 4f);
                    AnimBool("DriveCar", false);
                    m_VehicleControl?.carSounds.openDoor?.Play();
                    taxiStat = AITaxi.OutCar;
                    Step(OutSeconds);
                }
                break;
            case AITaxi.OutCar:
                // The door has 0.2 s at 250 degrees a second, 50 degrees for the 45 needed; the
                // remaining 0.7 s moves him up to 2.1 units towards the handle.
                if (pr >= 1f)
                {
                    AnimFloat("PasStatus", 5f);
                    taxiStat = AITaxi.CloseDoor;
                    Step(CloseSeconds);
                }
                else if (pr > 0.3f) TowardsHandle(true);
                else if (pr > 0.1f) TurnDoor(DoorOpenYaw, TurnSpeed);
                break;
            case AITaxi.CloseDoor:
                // This step ends at half its length, 0.4 s in. The door closes between 0.16 s and
                // 0.4 s, time for 60 degrees.
                if (pr > 0.5f)
                {
                    onTaxi = false;
                    Detach(atDoor: true);
                    ComponentsStatus(true);
                    m_VehicleControl?.carSounds.closeDoor?.Play();
                    Upright();
                    if (m_VehicleControl is { } vc) vc.stopCar = false;
                    // Resetting taxiStat and getOut lets a later ride start at the walk to the car
                    // and not leave at once.
                    taxiStat = AITaxi.ToCar;
                    getOut = false;
                    ChangeAIState(AIStates.walkAway);
                }
                else if (pr > 0.2f)
                {
                    TurnDoor(0f, TurnSpeed);
                    AnimBool("PasTaxi", false);
                }
                break;
        }
    }
}
