/*
 * Carries the player through a motorbike ride, from the walk to the handle until they stand beside
 * the bike again. BeginBike must run first, since it stores the bike, handle and seat that the
 * later stages read. BikeStep then advances the current stage on each call: Idle, GettingOn, Sit,
 * GettingOff. MountProgress times the last three, from the animator or from mountClock.
 * GiveUpMount ends a failed approach and FinishDismount a completed ride; both drop the stored
 * bike.
 */
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class DriveVehicle
{
    /// <summary>
    /// Units and degrees per second: a half turn takes 180 / 250 = 0.72 s, and the walk covers at
    /// most about 3 * 3 = 9 units before HandleTimeout ends it.
    /// </summary>
    public const float WalkToHandleSpeed = 3f, TurnToHandleSpeed = 250f;
    /// <summary>Seconds to reach the handle before the attempt is given up.</summary>
    public const float HandleTimeout = 3f;
    /// <summary>Seconds to wait for a rider to leave the seat before giving up.</summary>
    public const float SeatWaitTimeout = 5f;
    /// <summary>Length of mounting and dismounting when the animator has no mounting layer.</summary>
    public const float MountSeconds = 1f;
    /// <summary>The animator layer that holds the mounting animations.</summary>
    public const int MountLayer = 4;
    /// <summary>The seat marker sits this far above where the rider's feet go.</summary>
    public const float SeatDrop = 0.75f;

    /// <summary>
    /// mountClock restarts at the mount, on arrival in the seat and at the dismount. seatWait is
    /// kept apart from t, so a long walk does not shorten the wait for a rider to get off.
    /// </summary>
    private float mountClock, seatWait;

    /// <summary>The get-in wish reached a motorbike: walk to the nearer handle and mount.</summary>
    private void BeginBike(BikeComponents bike, Transform volume)
    {
        var ai = bike.GetComponent<AIVehicle>();
        if (bike.sitPoint is null || ai is { dead: true })
        {
            // Only the wish is cleared here; no field has been set yet, so a refused bike leaves
            // no half-started mount behind.
            Controls.driving = false;
            return;
        }
        bikeComponents = bike;
        carComponents = null;
        m_VehicleControl = null;
        m_AIVehicle = ai;
        m_BikeControl = bike.GetComponent<BikeControl>();
        // With neither handle present, the walk aims at the volume that was passed in.
        handleTrigger = NearerHandle(bike) ?? volume;
        sitPoint = bike.sitPoint;
        gettingOnBike = true;
        gettingOnCar = false;
        playerBikeStatus = PlayerBikeStatus.Idle;
        t = seatWait = 0f;
        waitOut = false;
        lastPosition = transform.position;
        ShowGetIn(false);
    }

    /// <summary>
    /// A missing handle yields the other one, and null when both are missing. Squared distances
    /// keep the order (1 and 2 units compare as 1 and 4), and a tie goes to the left.
    /// </summary>
    private Transform? NearerHandle(BikeComponents bike)
    {
        Transform? l = bike.leftHandleTrigger, r = bike.rightHandleTrigger;
        if (l is null || r is null) return l ?? r;
        var p = transform.position;
        return Vector3.DistanceSquared(p, l.position) <= Vector3.DistanceSquared(p, r.position) ? l : r;
    }

    /// <summary>Normalised time of the mounting animation; a clock where the animator has none.</summary>
    private float MountProgress()
    {
        // Layer index 4 exists only with five layers or more. Otherwise the clock decides: 0.5 s
        // of the one second gives 0.5.
        if (m_Animator is { } a && a.layerCount > MountLayer) return a.GetCurrentAnimatorStateInfo(MountLayer).normalizedTime;
        return mountClock / MountSeconds;
    }

    private void BikeStep(float dt)
    {
        mountClock += dt;
        switch (playerBikeStatus)
        {
            case PlayerBikeStatus.Idle: WalkToHandle(dt); break;
            case PlayerBikeStatus.GettingOn:
            {
                // Up to 0.4 the character stays at the handle while the climb plays, then slides
                // to the seat. On the clock the remaining 0.6 s covers about 1.8 units;
                // FinishMount closes whatever gap is left.
                float n = MountProgress();
                if (n >= 1f)
                {
                    FinishMount();
                    break;
                }
                if (n > 0.4f && sitPoint is not null)
                {
                    var to = sitPoint.position - SeatDrop * Vector3.UnitY;
                    transform.SetPositionAndRotation(
                        Vec3.MoveTowards(transform.position, to, WalkToHandleSpeed * dt),
                        Quat.RotateTowards(transform.rotation, sitPoint.rotation, TurnToHandleSpeed * dt));
                }
                break;
            }
            case PlayerBikeStatus.Sit:
                // FinishMount zeroes the clock, so without a mounting layer a cleared driving flag
                // is acted on only after a full second in the seat.
                if (MountProgress() >= 1f && !Controls.driving) StartDismount();
                break;
            case PlayerBikeStatus.GettingOff:
            {
                float n = MountProgress();
                // The flag drops between 0.4 and 0.8; if one long step jumps past that window,
                // FinishDismount drops it as well.
                if (n > 0.8f) FinishDismount();
                else if (n > 0.4f) AnimBool("DriveBike", false);
                break;
            }
        }
    }

    /// <summary>
    /// Every Idle step switches the components and obstacle checks off again, so each way out has
    /// to hand them back. GiveUpMount restores both at once; a successful mount keeps the
    /// components off for the ride.
    /// </summary>
    private void WalkToHandle(float dt)
    {
        gettingIntoOut = true;
        Controls.canCheckObstcl = false;
        ComponentsStatus(false);
        var handle = handleTrigger;
        if (handle is null || !Alive(bikeComponents))
        {
            GiveUpMount();
            return;
        }
        transform.SetPositionAndRotation(
            Vec3.MoveTowards(transform.position, handle.position, WalkToHandleSpeed * dt),
            Quat.RotateTowards(transform.rotation, handle.rotation, TurnToHandleSpeed * dt));
        // The moves stop on their target instead of overshooting it, so an angle of exactly zero
        // can be reached. The squared limit 1e-8 allows a gap of 0.0001 units.
        bool there = Vector3.DistanceSquared(transform.position, handle.position) < 1e-8f && Quat.Angle(transform.rotation, handle.rotation) == 0f;
        if (!there)
        {
            t += dt;
            if (t > HandleTimeout) GiveUpMount();
            return;
        }
        if (!SeatTaken(sitPoint))
        {
            SitOn(sitPoint!);
            // The mount starts from the handle; the seat only carries the character along.
            transform.SetPositionAndRotation(handle.position, handle.rotation);
            AnimBool("DriveBike", true);
            AnimState("Drive Bike");
            // The climb began while the rider was still being pulled off: start it over now the seat is free.
            if (waitOut && m_Animator is { } a && a.layerCount > MountLayer)
                a.Play(a.GetCurrentAnimatorStateInfo(MountLayer).shortNameHash, MountLayer);
            waitOut = false;
            t = 0f;
            mountClock = 0f;
            playerBikeStatus = PlayerBikeStatus.GettingOn;
            return;
        }
        // The rider is asked once; later steps only add to seatWait until the seat is free or the
        // timeout passes.
        if (!waitOut)
        {
            AnimBool("DriveBike", true);
            AnimState("Drive Bike");
            if (sitPoint is { childCount: > 0 } seat) seat.GetChild(0).GetComponent<ISeatOccupant>()?.GetOut(transform);
            RaiseInOut(true);
            waitOut = true;
        }
        // A rider who never gets off must not hold the player at the handle for ever.
        seatWait += dt;
        if (seatWait > SeatWaitTimeout) GiveUpMount();
    }

    /// <summary>
    /// Called only from the Idle stage, so playerBikeStatus needs no reset here.
    /// </summary>
    private void GiveUpMount()
    {
        ComponentsStatus(true);
        gettingIntoOut = false;
        AnimBool("DriveBike", false);
        Controls.driving = false;
        Controls.canCheckObstcl = true;
        gettingOnBike = false;
        waitOut = false;
        t = seatWait = 0f;
        m_AIVehicle = null;
        bikeComponents = null;
        m_BikeControl = null;
    }

    private void FinishMount()
    {
        var bike = bikeComponents;
        // This is the marker itself, SeatDrop above the point the slide was heading for.
        if (sitPoint is not null) transform.SetPositionAndRotation(sitPoint.position, sitPoint.rotation);
        RaiseInOut(true);
        AnimFloat("BikeStatus", 2f);
        AnimState("Drive Bike");
        SetInterface(false);
        if (bike is not null) SeatView(bike.transform, bike.cameraViewSetting);
        if (m_AIVehicle is not null)
        {
            m_AIVehicle.vehicleStatus = VehicleStatus.Player;
            m_AIVehicle.react = true;
        }
        gettingIntoOut = false;
        Controls.canCheckObstcl = true;
        mountClock = 0f;
        playerBikeStatus = PlayerBikeStatus.Sit;
    }

    private void StartDismount()
    {
        AnimFloat("BikeStatus", 3f);
        AnimState("Drive Bike");
        gettingIntoOut = true;
        Controls.canCheckObstcl = false;
        if (VehicleCam is { } vc) vc.enabled = false;
        SetPlayerCamera(true);
        if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
        // Takes off the height FinishMount added: a marker at 1.25 puts the character at 0.5 for
        // the climb down.
        transform.position -= SeatDrop * Vector3.UnitY;
        mountClock = 0f;
        playerBikeStatus = PlayerBikeStatus.GettingOff;
    }

    private void FinishDismount()
    {
        SetInterface(true);
        ResetVehicleInputs();
        gettingOnBike = false;
        gettingIntoOut = false;
        Controls.canCheckObstcl = true;
        // Off beside the bike at the handle, not inside its body.
        var at = handleTrigger is not null && handleTrigger ? handleTrigger.position : transform.position;
        StandAt(at, transform.rotation);
        ComponentsStatus(true);
        AnimBool("DriveBike", false);
        m_AIVehicle = null;
        bikeComponents = null;
        m_BikeControl = null;
        // RequestUse accepts Sit from either status, so a leftover Sit here would let a get-out
        // request through during a later car's fade in.
        playerBikeStatus = PlayerBikeStatus.Idle;
    }
}
