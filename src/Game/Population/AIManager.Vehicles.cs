/*
 * Seats a human in a car or on a motorbike and brings him out again through timed steps. CreateSit
 * has TakeVehicleComponent store the vehicle's parts, then parents him to the seat; GetinCar and
 * GetinBike afterwards advance carStat or bikeStat. Leaving starts in the Sit step, on flags
 * raised elsewhere: shortDistance by Distance, fearGetOut by Stopping, getOut by GetOut, or
 * outShooting. The exits finish in StepOffCar, StepOffBike or StoodUp, which detach him, turn
 * walking back on with ComponentsStatus and drop the vehicle through Left.
 */
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Population;

public sealed partial class AIManager
{
    /// <summary>
    /// The first two stay true for the whole time in the seat, not just while boarding, and
    /// TakeVehicleComponent never leaves both set. A taxi passenger has onTaxi instead, so seated
    /// is false for him and GetOut refuses him.
    /// </summary>
    public bool gettingOnCar, gettingOnBike, onTaxi, fearGetOut, gettingIntoOut;
    /// <summary>
    /// A car fills the car pair and nulls the bike pair, a motorbike the reverse, and Left clears
    /// all four. The control component may be missing even when the parts are found, so its uses
    /// allow for null.
    /// </summary>
    public CarComponents? carComponents;
    public BikeComponents? bikeComponents;
    public VehicleControl? m_VehicleControl;
    public BikeControl? m_BikeControl;
    /// <summary>The seat's boarding point (a motorbike's left handle), its door's hinge, the seat itself.</summary>
    public Transform? handle, door, sitPoint;
    /// <summary>Where someone pulled out is dragged to: a unit out from the boarding point and a little up.</summary>
    public Vector3 getOutPoint;
    /// <summary>Time into the current step of getting in or out.</summary>
    public float t;

    /// <summary>How long each step of getting out takes (seated: before anyone may leave).</summary>
    public const float SitSeconds = 0.5f, OutSeconds = 1f, CloseSeconds = 0.8f, PulledSeconds = 1.2f, StandUpSeconds = 1f, BikeOffSeconds = 1f;
    /// <summary>
    /// Units a second, degrees a second and degrees: the first two are multiplied by delta wherever
    /// they are used.
    /// </summary>
    public const float MoveSpeed = 3f, TurnSpeed = 250f, DoorOpenYaw = 45f;
    /// <summary>A fleeing car standing still this long (squared speed under 10) lets its people out to run.</summary>
    public const float StandStillSeconds = 5f, StandStillSqrSpeed = 10f;
    /// <summary>
    /// The first is a squared distance, about 18.7 units; the second is compared with the vehicle's
    /// own speed value.
    /// </summary>
    public const float PoliceStopSqr = 350f, PoliceStopSpeed = 3f;

    private float stepLength = SitSeconds;

    /// <summary>Seated in a vehicle (a car or a motorbike), getting out or not.</summary>
    public bool seated => gettingOnCar || gettingOnBike;

    /// <summary>How far the current step has gone: 0 at its start, 1 at its end.</summary>
    private float Progress => stepLength > 0f ? t / stepLength : 1f;

    /// <summary>
    /// Must accompany a change to a timed state. Without it t keeps the old step's time, Progress
    /// could already be past 1, and the new step would end on its first tick.
    /// </summary>
    private void Step(float seconds)
    {
        t = 0f;
        stepLength = seconds;
    }

    // ---- seating ---------------------------------------------------------------------------

    /// <summary>Seats the human at once in a car (on a seat) or on a motorbike; false, and nothing changed, when it cannot sit there.</summary>
    public bool CreateSit(GameObject car, int sit)
    {
        // Runs before anything else is touched, which is what keeps the human unchanged on false;
        // on true it has set sitPoint and exactly one of the two seated flags.
        if (!TakeVehicleComponent(car, sit)) return false;
        AgentOff();
        ComponentsStatus(false);
        var seat = sitPoint!;
        transform.SetParent(seat, true);
        transform.SetPositionAndRotation(seat.position, seat.rotation);
        transform.ResetInterpolation();
        if (gettingOnCar)
        {
            AnimFloat("CarStatus", 4f);
            AnimBool("DriveCar", true);
            AnimState("Drive Car");
            carStat = AICarStatus.Sit;
        }
        else
        {
            AnimFloat("BikeStatus", 2f);
            AnimBool("DriveBike", true);
            AnimState("Drive Bike");
            bikeStat = AIBikeStatus.Sit;
        }
        Step(SitSeconds);
        return true;
    }

    /// <summary>Takes the parts of the vehicle at the root of <paramref name="other"/> for a seat; false for a seat it does not have or one taken.</summary>
    public bool TakeVehicleComponent(GameObject other, int sit)
    {
        // Going to the root means a door, a wheel or another child object may be passed in as well
        // as the vehicle itself.
        var root = other.transform.root.gameObject;
        if (root.GetComponent<CarComponents>() is { } car)
        {
            if (sit < 0 || sit >= car.sitPoint.Count || car.sitPoint[sit] is not { } seat || !seat) return false;
            // The seat's first child counts as its occupant. He himself is let through, so taking
            // a seat he is already parented to succeeds.
            if (seat.childCount > 0 && seat.GetChild(0) != transform) return false;
            carComponents = car;
            bikeComponents = null;
            m_AIVehicle = root.GetComponent<AIVehicle>();
            m_VehicleControl = root.GetComponent<VehicleControl>();
            m_BikeControl = null;
            sitNumber = sit;
            sitPoint = seat;
            var doors = root.GetComponent<ISeatDoors>();
            // Both may be null when the car has no seat doors. Then TurnDoor and TowardsHandle do
            // nothing, Detach tries the car's exit points and PullPoint falls back to the seat.
            handle = doors?.Handle(sit);
            door = doors?.Door(sit);
            gettingOnCar = true;
            gettingOnBike = false;
        }
        else if (root.GetComponent<BikeComponents>() is { sitPoint: { } bikeSeat } bike && bikeSeat)
        {
            if (bikeSeat.childCount > 0 && bikeSeat.GetChild(0) != transform) return false;
            bikeComponents = bike;
            carComponents = null;
            m_AIVehicle = root.GetComponent<AIVehicle>();
            m_BikeControl = root.GetComponent<BikeControl>();
            m_VehicleControl = null;
            // The left handle does the work of a car's door handle, while the null door turns
            // TurnDoor into a no-op. Seat number 0 keeps a police rider outside HandBack's
            // exception for passengers.
            handle = bike.leftHandleTrigger;
            door = null;
            sitPoint = bikeSeat;
            sitNumber = 0;
            gettingOnBike = true;
            gettingOnCar = false;
        }
        else return false;
        // Comes last, so that the state change finds the seat, vehicle and flags already filled
        // in.
        ChangeState(AIStates.inCar);
        return true;
    }

    /// <summary>Walking (true) or riding (false): weapon, state, shadow, body and collider.</summary>
    public void ComponentsStatus(bool active)
    {
        var s = states;
        if (s is null) return;
        s.curWeapon?.m_instance?.SetActive(active);
        s.curState = active ? CharState.normal : CharState.car;
        s.shadow?.SetActive(active);
        if (s.rigid is { } rb)
        {
            // Velocity is cleared while the body is still dynamic, since a kinematic body does not
            // take one. Otherwise the speed he had on foot could return when he is made dynamic
            // again.
            if (!active && !rb.isKinematic) rb.velocity = Vector3.Zero;
            rb.isKinematic = !active;
        }
        if (s.controllerCollider is { } col) col.enabled = active;
        if (!active) s.isFalling = false;
    }

    /// <summary>The human is being asked out of his seat by <paramref name="by"/> (the player taking the vehicle).</summary>
    public bool GetOut(Transform by)
    {
        if (dead || !seated || states is { states.isDead: true }) return false;
        // Only a request: the Sit step acts on it once its half second is over. Making the asker
        // his target also decides whom he reacts to after standing up.
        getOut = true;
        fear = false;
        target = by;
        return true;
    }

    // ---- checks while seated ----------------------------------------------------------------

    /// <summary>A vehicle wrecked while he gets in or out takes him with it.</summary>
    private void CheckVehicle()
    {
        if (m_AIVehicle is { dead: true } && states is not null)
        {
            gettingIntoOut = false;
            states.DeathInVehicle(true);
        }
    }

    private void CarVision()
    {
        vision = target is not null && mag < VisionSqr
                 && Physics.Raycast(transform.position + heightHead, dir, LineOfFire, 1 << Layers.World, QueryTriggerInteraction.Ignore);
    }

    /// <summary>A police car closing on its target stops; stopped, its officers get out.</summary>
    private void Distance()
    {
        // Once shortDistance is set this method does nothing more, so the decision to get out
        // stays even if the target moves away.
        if (shortDistance || m_AIVehicle is not { } v || target is null) return;
        // Two stages, often on different ticks: within about 18.7 units the stop is ordered, and
        // the officers are released when the speed has dropped to 3 or less.
        if (mag < PoliceStopSqr) v.stop = true;
        if (v.stop && v.vehicleSpeed <= PoliceStopSpeed) shortDistance = true;
    }

    /// <summary>In a car that fled: once it has stood still for five seconds, out and away.</summary>
    private void Stopping()
    {
        var rb = m_AIVehicle?.rb ?? m_AIVehicle?.GetComponent<Rigidbody>();
        float sq = rb?.velocity.LengthSquared() ?? 0f;
        // Squared 10 is about 3.2 units a second, so slow rolling counts as standing. One faster
        // tick restarts the five seconds; with no body to read, the speed counts as 0.
        if (sq < StandStillSqrSpeed)
        {
            ts += delta;
            if (ts >= StandStillSeconds) fearGetOut = true;
        }
        else ts = 0f;
    }

    // ---- out of a car -------------------------------------------------------------------------

    private bool VehicleGone => (gettingOnCar ? carComponents is null || !carComponents : bikeComponents is null || !bikeComponents);

    private void GetinCar()
    {
        // Tested ahead of the steps, since they use the seat and door. He is put on foot where he
        // is, not at the door, before VehicleWentAway picks his next state.
        if (VehicleGone)
        {
            StepOffCar(false);
            VehicleWentAway();
            return;
        }
        t += delta;
        float pr = Progress;
        switch (carStat)
        {
            case AICarStatus.Sit:
                if (pr < 1f) break;
                // The order is the priority: a police stop beats being pulled out, which beats
                // fleeing or shooting. A flag raised in the first half second is kept until the
                // step has run.
                if (shortDistance) PoliceOut();
                else if (getOut) PulledFromCar();
                else if (fearGetOut || outShooting)
                {
                    AnimFloat("CarStatus", 5f);
                    AnimState("Drive Car");
                    gettingIntoOut = true;
                    HandBack(400f);
                    m_VehicleControl?.carSounds.openDoor?.Play();
                    carStat = AICarStatus.OutCar;
                    Step(OutSeconds);
                }
                break;
            case AICarStatus.OutCar:
                if (pr >= 1f)
                {
                    // Police in seats 0 and 1 step off at once and shoot, and a fleeing human runs
                    // off leaving the door open. Other officers and those getting out to shoot
                    // pass through CloseDoor first.
                    if (shortDistance)
                    {
                        if (sitNumber is 0 or 1)
                        {
                            StepOffCar(true);
                            ChangeAIState(AIStates.shoot);
                        }
                        else CloseDoorStep();
                    }
                    else if (fearGetOut)
                    {
                        StepOffCar(true);
                        if (pl is not null && states is not null) states.inp.moveDirection = Vec3.Normalize(Flat(transform.position - pl.transform.position));
                        fear = true;
                        ChangeAIState(AIStates.run);
                    }
                    else CloseDoorStep();
                    break;
                }
                // The door turns from 0.1 s to 0.3 s, up to 50 degrees for the 45 wanted. He then
                // slides to the handle for 0.7 s, at most 2.1 units, without turning.
                if (pr > 0.1f && pr <= 0.3f && !shortDistance) TurnDoor(DoorOpenYaw, TurnSpeed);
                if (pr > 0.3f) TowardsHandle(false);
                break;
            case AICarStatus.CloseDoor:
                // Cut off at half the step, 0.4 s in. The door has from 0.16 s until then to
                // close, which allows 60 degrees.
                if (pr > 0.5f)
                {
                    StepOffCar(true);
                    m_VehicleControl?.carSounds.closeDoor?.Play();
                    gettingIntoOut = true;
                    if (outShooting || policeAI) ChangeAIState(AIStates.shoot);
                    gettingIntoOut = false;
                    break;
                }
                if (pr > 0.2f && !policeAI) TurnDoor(0f, TurnSpeed);
                AnimBool("DriveCar", false);
                break;
            // Entered through DeathInCar. Clearing the flag makes seated false, and he is not
            // detached here.
            case AICarStatus.Dead:
                AnimBool("DriveCar", false);
                gettingOnCar = false;
                break;
            case AICarStatus.Pulled:
                if (Dragged(pr)) carStat = AICarStatus.StandUp;
                break;
            case AICarStatus.StandUp:
                if (pr > 0.8f) StoodUp();
                break;
        }
    }

    /// <summary>Pulled out, car or bike: dragged towards the pull point, then off the seat to stand up; true when he is off it.</summary>
    private bool Dragged(float pr)
    {
        // Pulling starts 0.36 s into the 1.2 s, so he covers at most about 2.5 units and may stop
        // short of the point; he is then detached wherever he has got to.
        if (pr > 0.3f) transform.position = Vec3.MoveTowards(transform.position, getOutPoint, MoveSpeed * delta);
        if (pr < 1f) return false;
        AnimFloat("PulledStatus", 2f);
        Detach();
        Step(StandUpSeconds);
        return true;
    }

    /// <summary>The vehicle went (recycled, destroyed) under him: on foot where he is, answering whoever pulled at him, or walking on.</summary>
    private void VehicleWentAway()
    {
        // Cleared so that the request does not throw him out of the next vehicle he sits in.
        getOut = false;
        if (target is not null && target)
        {
            ChangeState(AIStates.stay);
            Reaction(target, null, false, true);
            return;
        }
        ChangeState(AIStates.walk);
        if (navAgent is not null)
        {
            // Stepping off switched way-finding off, so the agent is enabled again and then moved
            // to where he now stands.
            navAgent.enabled = true;
            navAgent.Warp(transform.position);
        }
    }

    private void PoliceOut()
    {
        if (sitNumber == 0) HandBack(400f);
        AnimFloat("CarStatus", sitNumber is 1 or 2 ? 11f : 5f);
        AnimState("Drive Car");
        if (sitNumber is >= 0 and <= 3) m_VehicleControl?.carSounds.openDoor?.Play();
        gettingIntoOut = true;
        carStat = AICarStatus.OutCar;
        Step(OutSeconds);
    }

    private void PulledFromCar()
    {
        AnimFloat("PulledStatus", 1f);
        AnimBool("DriveCar", false);
        AnimBool("Pulled", true);
        AnimState("Pulled");
        // Worked out once as a world position, so the drag keeps its goal even if the vehicle
        // rolls on.
        getOutPoint = PullPoint();
        gettingIntoOut = true;
        HandBack(0f);
        carStat = AICarStatus.Pulled;
        Step(PulledSeconds);
    }

    private void CloseDoorStep()
    {
        AnimFloat("CarStatus", 6f);
        AnimState("Drive Car");
        carStat = AICarStatus.CloseDoor;
        Step(CloseSeconds);
    }

    /// <summary>The vehicle is left running for whoever takes it (its clean-up distance shortened when given).</summary>
    private void HandBack(float cleanUpSqr)
    {
        // Police in seats 1 to 3 leave the status alone, so a patrol car is given up only by its
        // driver; for anyone else, any seat does it. Passing 0 leaves the clean-up distance as it
        // is.
        if (m_AIVehicle is { } v && v && !(policeAI && sitNumber is >= 1 and <= 3)) v.vehicleStatus = VehicleStatus.EmptyOn;
        if (cleanUpSqr > 0f && m_AIVehicle is { } veh && veh && veh.GetComponent<DestroyGameObject>() is { } dgo) dgo.dis = cleanUpSqr;
    }

    private Vector3 PullPoint()
    {
        // Uses the handle, else the seat, else a point one unit to his left. A handle at (0, 1, 0)
        // facing +Z with +Y up gives (0, 1.2, -1).
        var h = handle is not null && handle ? handle : sitPoint;
        if (h is null) return transform.position - transform.right;
        return h.position - h.forward + h.up / 5f;
    }

    /// <summary>Off the seat and on foot beside the vehicle, upright, way-finding off until a state wants it.</summary>
    private void StepOffCar(bool atDoor)
    {
        AnimBool("DriveCar", false);
        AnimBool("Pulled", false);
        var vehicle = m_AIVehicle;
        gettingOnCar = false;
        // Goes before ComponentsStatus, while the body is still kinematic, so the pose is written
        // straight to the transform. It must also precede Left, which clears the carComponents
        // that Detach may need for the exit point.
        Detach(atDoor);
        gettingIntoOut = false;
        ComponentsStatus(true);
        Upright();
        carStat = AICarStatus.Idle;
        AgentOff();
        Left(vehicle, pulled: false);
    }

    /// <summary>Off the seat, standing where the door lets him out (or where he is).</summary>
    private void Detach(bool atDoor = false)
    {
        // No parent means he is already off the seat. StoodUp relies on this, as Dragged has
        // detached him one step earlier.
        if (transform.parent is null) return;
        var at = transform.position;
        if (atDoor)
        {
            if (handle is not null && handle) at = handle.position;
            else if (carComponents is { } car && car && sitNumber < car.outs.Count && car.outs[sitNumber] is { } exit && exit) at = exit.position;
        }
        transform.SetParent(null, true);
        // Keeps only the heading: a seat pose of (10, 90, 5) degrees becomes (0, 90, 0), so a
        // tilted vehicle does not leave him leaning.
        var yaw = Quat.Euler(0f, transform.eulerAngles.Y, 0f);
        if (states is not null && states.rigid is { isKinematic: false }) states.PlaceAt(at, yaw);
        else transform.SetPositionAndRotation(at, yaw);
        transform.ResetInterpolation();
    }

    private void Upright()
    {
        var y = transform.eulerAngles.Y;
        transform.rotation = Quat.Euler(0f, y, 0f);
    }

    private void StoodUp()
    {
        var vehicle = m_AIVehicle;
        // Cars and motorbikes both end their pull-out here, so both flags and, below, both step
        // states are reset whichever it was.
        gettingOnCar = gettingOnBike = false;
        Detach();
        ComponentsStatus(true);
        getOut = false;
        AnimBool("Pulled", false);
        Upright();
        carStat = AICarStatus.Idle;
        bikeStat = AIBikeStatus.Idle;
        aiState = AIStates.stay;
        if (states is not null) states.inp.moveAmount = 0f;
        gettingIntoOut = false;
        // The vehicle is dropped before Reaction runs, so his answer starts from a human on foot.
        Left(vehicle, pulled: true);
        // Pulled out, he answers as to a blow: flees, squares up or draws.
        if (target is not null && target) Reaction(target, null, false, true);
    }

    private void Left(AIVehicle? vehicle, bool pulled)
    {
        m_AIVehicle = null;
        carComponents = null;
        bikeComponents = null;
        m_VehicleControl = null;
        m_BikeControl = null;
        sitPoint = null;
        door = null;
        // Published after the fields are cleared, so a listener finds him already without a
        // vehicle. The vehicle is passed as null when it no longer exists.
        GameSession.current.facts.Publish(new OccupantLeft(gameObject, vehicle is not null && vehicle ? vehicle.gameObject : null, pulled));
    }

    private void TurnDoor(float yaw, float speed)
    {
        if (door is null || !door) return;
        // The sign follows the hinge's side: a yaw of 45 becomes +45 for a door at negative local
        // X and -45 otherwise. Closing passes 0, the same for both sides.
        float signed = door.localPosition.X < 0f ? yaw : -yaw;
        // Moves by one tick's share only, so callers repeat it every tick until their window
        // closes.
        door.localRotation = Quat.RotateTowards(door.localRotation, Quat.Euler(0f, signed, 0f), speed * delta);
    }

    private void TowardsHandle(bool turn)
    {
        if (handle is null || !handle) return;
        transform.position = Vec3.MoveTowards(transform.position, handle.position, MoveSpeed * delta);
        if (turn) transform.rotation = Quat.RotateTowards(transform.rotation, handle.rotation, TurnSpeed * delta);
    }

    /// <summary>
    /// Sets all three step states without asking which vehicle he is in; only the one whose method
    /// runs matters.
    /// </summary>
    public void DeathInCar()
    {
        taxiStat = AITaxi.Dead;
        carStat = AICarStatus.Dead;
        bikeStat = AIBikeStatus.Dead;
    }

    // ---- off a motorbike ------------------------------------------------------------------------

    private void GetinBike()
    {
        if (VehicleGone)
        {
            StepOffBike();
            VehicleWentAway();
            return;
        }
        t += delta;
        float pr = Progress;
        switch (bikeStat)
        {
            case AIBikeStatus.Sit:
                if (pr < 1f) break;
                if (getOut)
                {
                    // The lift follows his own up axis and the later drop of 0.75 the world's, so
                    // on an upright motorbike he starts the drag 0.55 lower than he sat.
                    transform.position += 0.2f * transform.up;
                    AnimFloat("PulledStatus", 1f);
                    AnimBool("DriveBike", false);
                    AnimBool("Pulled", true);
                    AnimState("Pulled");
                    getOutPoint = PullPoint();
                    gettingIntoOut = true;
                    transform.position -= 0.75f * Vector3.UnitY;
                    HandBack(0f);
                    bikeStat = AIBikeStatus.Pulled;
                    Step(PulledSeconds);
                }
                else if (fearGetOut || outShooting)
                {
                    AnimFloat("BikeStatus", 3f);
                    AnimState("Drive Bike");
                    gettingIntoOut = true;
                    HandBack(0f);
                    transform.position -= 0.75f * Vector3.UnitY;
                    bikeStat = AIBikeStatus.GettingOff;
                    Step(BikeOffSeconds);
                }
                break;
            case AIBikeStatus.GettingOff:
                if (pr > 0.8f)
                {
                    // Both flags are copied before stepping off, so nothing done there can alter
                    // the choice. Shooting wins when both are set.
                    bool shootAfter = outShooting, runAfter = fearGetOut;
                    StepOffBike();
                    if (shootAfter) ChangeAIState(AIStates.shoot);
                    else if (runAfter)
                    {
                        fear = true;
                        if (pl is not null && states is not null) states.inp.moveDirection = Vec3.Normalize(Flat(transform.position - pl.transform.position));
                        ChangeAIState(AIStates.run);
                    }
                    break;
                }
                // From 0.4 s to 0.8 s he moves up to 1.2 units and turns up to 100 degrees towards
                // the left handle.
                if (pr > 0.4f)
                {
                    TowardsHandle(true);
                    AnimBool("DriveBike", false);
                }
                break;
            case AIBikeStatus.Pulled:
                if (Dragged(pr)) bikeStat = AIBikeStatus.StandUp;
                break;
            case AIBikeStatus.StandUp:
                if (pr > 0.8f) StoodUp();
                break;
        }
    }

    private void StepOffBike()
    {
        var vehicle = m_AIVehicle;
        AnimBool("DriveBike", false);
        gettingOnBike = false;
        // With no door to appear at, he stays where the slide to the handle brought him.
        Detach();
        gettingIntoOut = false;
        ComponentsStatus(true);
        Upright();
        bikeStat = AIBikeStatus.Idle;
        AgentOff();
        Left(vehicle, pulled: false);
    }

    // ---- the animator, where it has these parameters and states ------------------------------

    private Animator? Anim => states?.anim is { } a && a.isActiveAndEnabled ? a : null;

    /// <summary>
    /// A missing animator or parameter is passed over silently. The steps run on t and not on
    /// animation events, so they finish without any animation.
    /// </summary>
    private void AnimBool(string name, bool value)
    {
        if (Anim is { } a && a.HasParameter(name)) a.SetBool(name, value);
    }

    private void AnimFloat(string name, float value)
    {
        if (Anim is { } a && a.HasParameter(name)) a.SetFloat(name, value);
    }

    private void AnimState(string state)
    {
        if (Anim is not { } a) return;
        int hash = Animator.StringToHash(state);
        for (int layer = 0; layer < a.layerCount; layer++)
            if (a.HasState(layer, hash))
            {
                // Zero blend time cuts straight to the state, and returning here plays it on the
                // first layer that has it.
                a.CrossFade(hash, 0f, layer);
                return;
            }
    }
}
