/*
 * Runs a wheeled vehicle: wheel colliders, gears, drive torque, tyre grip, steering, and the
 * lights, sounds and wheel effects that follow from them. Build runs once, from whichever of
 * Start, Update or FixedUpdate comes first, and makes the colliders the rest works on. Update
 * handles muting, the AI flag and manual gear keys; FixedUpdate reads the driver, picks a gear,
 * steps each wheel, then sets torque and steering from what the wheels reported. The wheels share
 * slip, slip2, rpm, wantedRPM and curTorque, so the wheel pass has to come before the torque pass.
 * Collisions feed back by raising the other vehicle's slip2, which lowers its grip.
 */
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class VehicleControl
{
    private bool built;

    protected override void Start() => Build();

    /// <summary>Finds its parts and builds the four wheel colliders (once; the first step may come before Start).</summary>
    private void Build()
    {
        // The flag is set before the work, so the colliders are created a single time however many
        // callbacks call in.
        if (built) return;
        built = true;
        // Parts already assigned are kept; the lookup only fills gaps. A vehicle without an
        // AIVehicle still works and counts as driven by the player.
        AIVScript ??= GetComponent<AIVehicle>();
        myRigidbody ??= GetComponent<Rigidbody>();
        if (AIVScript is not null && carSounds.horn is not null) AIVScript.horn = carSounds.horn;

        if (AIVScript?.vehicleStatus == VehicleStatus.EmptyOff)
        {
            carOff = true;
            foreach (var l in carLights.brakeLights) if (l is not null) l.enabled = false;
            foreach (var l in carLights.reverseLights) if (l is not null) l.enabled = false;
        }
        else carOff = false;

        if (carSetting.automaticGear) NeutralGear = false;

        var w = carWheels.wheels;
        // The order is a rule: StepWheel takes index 2 and up as rear wheels, and Particle uses
        // the same index. Only the front pair gets a steering angle.
        wheels =
        [
            SetWheelComponent(w.frontRight, carSetting.maxSteerAngle, w.frontWheelDrive, 0f),
            SetWheelComponent(w.frontLeft, carSetting.maxSteerAngle, w.frontWheelDrive, 0f),
            SetWheelComponent(w.backRight, 0f, w.backWheelDrive, 0f),
            SetWheelComponent(w.backLeft, 0f, w.backWheelDrive, 0f),
        ];

        // The steering wheel's resting angles; FixedUpdate adds the turn about Z to them, so the
        // model keeps its tilt.
        if (carSetting.carSteer is { } cs) steerCurAngle = cs.localEulerAngles;

        var set = carWheels.setting;
        foreach (var wc in wheels)
        {
            var c = wc.collider;
            if (c is null) continue;
            c.suspensionDistance = set.Distance;
            var spring = c.suspensionSpring;
            spring.spring = carSetting.springs;
            spring.damper = carSetting.dampers;
            c.suspensionSpring = spring;
            c.radius = set.Radius;
            c.mass = set.Weight;
            var f = c.forwardFriction;
            // Starting values only: StepWheel rewrites the forward curve and both stiffnesses each
            // step. The sideways asymptote set below is not touched again there.
            f.asymptoteValue = 5000f; f.extremumSlip = 2f; f.asymptoteSlip = 20f; f.stiffness = carSetting.stiffness;
            c.forwardFriction = f;
            var sd = c.sidewaysFriction;
            sd.asymptoteValue = 7500f; sd.asymptoteSlip = 2f; sd.stiffness = carSetting.stiffness;
            c.sidewaysFriction = sd;
        }
    }

    /// <summary>One wheel: a collider object on the wheels' layer at the model's place, turned with the car.</summary>
    public WheelComponent SetWheelComponent(Transform? wheel, float maxSteer, bool drive, float pos_y)
    {
        var result = new WheelComponent { wheel = wheel, maxSteer = maxSteer, drive = drive, pos_y = pos_y };
        // Without a model there is no collider, and the stepping code passes over such a wheel.
        if (wheel is null) return result;
        // The collider hangs on the vehicle, not on the wheel model, because the model is spun and
        // shifted every step and would drag the collider with it.
        var go = new GameObject(wheel.name + "WheelCollider", transform) { layer = Layers.Wheels };
        go.transform.SetPositionAndRotation(wheel.position, transform.rotation);
        result.collider = go.AddComponent<WheelCollider>();
        result.startPos = go.transform.localPosition;
        // Height of the wheel at the top of its travel: OnGround never lifts the model above it,
        // and an airborne wheel hangs the suspension distance below it.
        result.pos_y = go.transform.localPosition.Y;
        return result;
    }

    protected override void Update()
    {
        Build();
        var status = AIVScript?.vehicleStatus ?? VehicleStatus.Player;
        if (status == VehicleStatus.EmptyOff)
        {
            if (carSounds.IdleEngine is { } idle) idle.mute = true;
            if (carSounds.nitro is { } n) n.mute = true;
        }
        else if (carOff)
        {
            // Happens once after carOff was set: clearing the flag leaves the mute settings alone
            // on later frames.
            if (carSounds.IdleEngine is { } idle) idle.mute = false;
            if (carSounds.nitro is { } n) n.mute = false;
            carOff = false;
        }

        if (AIVScript is null) return;
        if (status == VehicleStatus.AI)
        {
            // An AI driver has no use for the dashboard or the gear keys, so the frame ends here.
            AIVScript.AIActive = true;
            return;
        }
        AIVScript.AIActive = false;
        if (status != VehicleStatus.Player) return;
        AIVScript.MirrorDashboard(carSetting.automaticGear, NeutralGear, currentGear, motorRPM, powerShift);
        int key = Gearbox.ManualKey(carSetting.automaticGear);
        if (key > 0) ShiftUp();
        else if (key < 0) ShiftDown();
    }

    protected override void FixedUpdate()
    {
        Build();
        var rb = myRigidbody;
        if (rb is null || wheels.Length == 0) return;
        var status = AIVScript?.vehicleStatus ?? VehicleStatus.Player;
        var s = carSetting;
        float dt = GameTime.deltaTime;

        // Scaled from m/s, so 10 m/s reads 27. The speed limits and thresholds compared with this
        // field are in the same scale.
        speed = rb.velocity.Length() * 2.7f;
        if (AIVScript is not null) AIVScript.vehicleSpeed = speed;
        // Dropping from 60 to 45 within one step sets slip to 60 / 15 = 4, which cuts tyre
        // stiffness to about a quarter until StepWheel eases slip back.
        if (speed < lastSpeed - 10f && slip < 10f) slip = lastSpeed / 15f; // a sudden stop loosens the tyres
        lastSpeed = speed;
        // Grip lost in a crash returns by 0.1 a step: a slip2 of 10 takes 100 steps to fade.
        if (slip2 != 0f) slip2 = Mathf.MoveTowards(slip2, 0f, 0.1f);

        if (rb.centerOfMass != s.shiftCentre) rb.centerOfMass = s.shiftCentre; // setting it rebuilds the body

        bool anyDrive = carWheels.wheels.frontWheelDrive || carWheels.wheels.backWheelDrive;
        // A stopped player vehicle is braked without reading input, so steer keeps its last value.
        // A player vehicle with no driven wheels is not read either.
        if (status == VehicleStatus.Player && stopCar) { accel = 0f; brake = true; }
        else if (status != VehicleStatus.Player || anyDrive)
        {
            DriverInput.Read(status, AIVScript, ref accel, ref steer, ref brake, ref shift);
        }
        if (!anyDrive) accel = 0f;

        if (s.carSteer is { } wheelSteer)
            wheelSteer.localRotation = Quat.Euler(steerCurAngle.X, steerCurAngle.Y, steerCurAngle.Z + steer * -120f);

        if (s.automaticGear)
        {
            // Gear 0 is reverse. Changing between it and gear 1 waits for a speed under 5; low
            // revs alone never shift below gear 1.
            if (currentGear == 0 && accel > 0f) { if (speed < 5f) ShiftUp(); }
            else if (currentGear == 1 && accel < 0f) { if (speed < 5f) ShiftDown(); }
            else if (motorRPM > s.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
            else if (motorRPM < s.shiftDownRPM && currentGear > 1) ShiftDown();
        }

        if (speed < 1f) Backward = true;
        // In reverse a negative accel is flipped to positive, since StepWheel would otherwise take
        // it as braking. With a gears[0] of -3 this holds below speed 30; past that Backward
        // clears and the same pull brakes until speed falls under 1.
        if (currentGear == 0 && Backward)
        {
            if (speed < s.gears[0] * -10f) accel = -accel; // pulling back drives backwards
            else Backward = false;
        }

        if (status != VehicleStatus.EmptyOff) UpdateLights();

        // Moves a tenth of the way to 5500 * accel each step: at full throttle from rest 550, then
        // 1045. Driven wheels turning faster than this get no torque.
        wantedRPM = 0.1f * (5500f * accel) + 0.9f * wantedRPM;
        // StepWheel adds to these, so they must be cleared before the wheel loop.
        rpm = 0f;
        motorizedWheels = 0;
        currentWheel = 0;
        floorContact = false;
        // A parked car bobbing on its springs is left to gravity: pushed down each time its wheels lift, a stiffly
        // sprung one would bounce for ever and never come to rest.
        stepsAloft = AnyWheelGrounded() ? 0 : Math.Min(stepsAloft + 1, SettleSteps);
        settling = status == VehicleStatus.EmptyOff && stepsAloft < SettleSteps && rb.velocity.LengthSquared() < 1f;

        for (int i = 0; i < wheels.Length; i++)
        {
            StepWheel(wheels[i], i, rb, dt);
            currentWheel++;
        }

        // One driven wheel needs no averaging, and none leaves rpm at 0 without a division.
        if (motorizedWheels > 1) rpm /= motorizedWheels;
        // Revs follow the wheels by 5% a step; the absolute value keeps them positive in reverse
        // or when rolling backwards.
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(rpm * s.gears[currentGear]);
        if (motorRPM > 5500f) motorRPM = 5200f; // rev limiter

        // Revs beyond the end of the table use its last entry.
        int index = Math.Clamp((int)(motorRPM / efficiencyTableStep), 0, efficiencyTable.Length - 1);
        // The gear ratio's sign gives the direction of the push. curTorque was set by UpdateBoost
        // during the wheel loop just above.
        float drive = curTorque * s.gears[currentGear] * efficiencyTable[index];

        foreach (var w in wheels)
        {
            var col = w.collider;
            if (col is null) continue;
            if (w.drive)
            {
                // Torque builds on itself: a drive of 100 gives 100, 190, 271 and levels off near
                // 1000, ten times drive. A spinning wheel instead keeps 70% a step, so 1000 falls
                // to 700, then 490.
                if (MathF.Abs(col.rpm) > MathF.Abs(wantedRPM)) col.motorTorque = 0f;
                else if (brake || accel == 0f || NeutralGear) col.motorTorque = 0f;
                else if ((currentGear > 0 && speed < s.LimitForwardSpeed) || (currentGear == 0 && speed < s.LimitBackwardSpeed))
                    col.motorTorque = Traction.Spinning(col, HitGround.SpinSlip) ? col.motorTorque * Traction.LetOff : drive + 0.9f * col.motorTorque;
                else
                {
                    // Over the top speed for this direction the wheel is held back; StepWheel sets
                    // the brake torque anew next step.
                    col.motorTorque = 0f;
                    col.brakeTorque = 2000f;
                }
            }
            // Braking or a fresh knock makes the wheels turn in slowly, 2% a step. Otherwise the
            // lock shrinks with speed: with maxSteerAngle 25, full steer gives 25 degrees up to
            // speed 25 and 12.5 at 50. maxSteerAngle must be at least 1, or Math.Clamp throws.
            if (brake || slip2 > 2f) col.steerAngle = Mathf.LerpUnclamped(col.steerAngle, steer * w.maxSteer, 0.02f);
            else col.steerAngle = steer * w.maxSteer / Math.Clamp(speed / s.maxSteerAngle, 1f, s.maxSteerAngle);
        }

        if (status != VehicleStatus.EmptyOff && carSounds.IdleEngine is { } engine)
        {
            // Pitch is 0.6 at idle revs and 1.1 at the shift-up point, so the two settings must
            // differ.
            engine.pitch = Math.Clamp((motorRPM - s.idleRPM) / (s.shiftUpRPM - s.idleRPM) * 0.5f + 0.6f, 0f, 10f);
            engine.volume = Mathf.MoveTowards(engine.volume, MathF.Abs(accel) + 0.5f, 0.01f);
        }
    }

    private void UpdateLights()
    {
        // Uses accel after the reverse flip, so driving backwards does not light the brake lamps;
        // standing still does.
        bool braking = brake || accel < 0f || speed < 1f;
        foreach (var l in carLights.brakeLights)
        {
            if (l is null) continue;
            // A full fade takes 16 steps. MoveTowards lands exactly on 0, which the test below
            // relies on to switch the lamp off.
            l.intensity = Mathf.MoveTowards(l.intensity, braking ? 8f : 0f, 0.5f);
            l.enabled = l.intensity != 0f;
        }
        bool reversing = speed > 2f && currentGear == 0;
        foreach (var l in carLights.reverseLights)
        {
            if (l is null) continue;
            l.intensity = Mathf.MoveTowards(l.intensity, reversing ? 8f : 0f, 0.5f);
            l.enabled = l.intensity != 0f;
        }
    }

    private const int SettleSteps = 25;
    /// <summary>
    /// Starts at the limit so a parked car placed in the air is not yet settling and is pushed down
    /// until a wheel first touches.
    /// </summary>
    private int stepsAloft = SettleSteps;
    private bool settling;

    private bool AnyWheelGrounded()
    {
        foreach (var w in wheels)
            if (w.collider is { isGrounded: true }) return true;
        return false;
    }

    /// <summary>
    /// Runs for each wheel but eases the shared slip every time, so with four colliders slip moves
    /// up to four times a step. Changing the wheel count changes the grip.
    /// </summary>
    private void StepWheel(WheelComponent w, int i, Rigidbody rb, float dt)
    {
        var col = w.collider;
        if (col is null) return;
        var s = carSetting;
        bool rear = i >= 2;

        if (w.drive)
        {
            // In neutral, or braking in the two lowest gears, the revs follow the pedal instead of
            // the wheels.
            rpm += NeutralGear || (brake && currentGear < 2) ? accel * s.idleRPM : col.rpm;
            motorizedWheels++;
        }

        if (brake || accel < 0f)
        {
            // The hand brake alone holds the rear wheels only.
            if (!(brake && accel >= 0f && !rear))
            {
                // Throttle against the brake loosens the tyres towards slip 5, as in a burnout;
                // plain braking settles at 1.
                if (brake && accel > 0f) slip = Mathf.Lerp(slip, 5f, accel * 0.01f);
                else slip = Mathf.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
                // With this at 0 the torque pass cuts drive to any wheel still turning.
                wantedRPM = 0f;
                col.brakeTorque = s.brakePower;
                // Puts the model back to the angle saved while wheels last rolled freely, so a
                // braked wheel looks locked.
                w.rotation = w_rotate;
            }
        }
        else
        {
            col.brakeTorque = accel == 0f || NeutralGear ? 1000f : 0f;
            // More slip means less grip. Above speed 100 steering loosens the tyres: straight
            // ahead aims for 1, full steer for 2, half the grip. At rest the tiny target makes the
            // tyres hold hard.
            float target = speed > 100f ? MathF.Abs(steer) + 1f : speed > 0f ? 1.5f : 0.01f;
            slip = Mathf.Lerp(slip, target, 0.02f);
            w_rotate = w.rotation;
        }

        // The floor keeps a car at rest from dividing by no slip at all. The ground the wheel stood on last step scales it.
        col.GetGroundHit(out var under);
        // Slip 1.5 with no knock gives two thirds of the set stiffness, times the ground's grip; a
        // slip2 of 10 on top leaves about a twelfth.
        float stiffness = s.stiffness / MathF.Max(slip + slip2, MinSlip) * HitGround.Grip(s.hitGround, under.collider);
        var ff = col.forwardFriction;
        ff.asymptoteValue = 50f; ff.extremumSlip = 0.4f; ff.asymptoteSlip = 20f; ff.stiffness = stiffness;
        col.forwardFriction = ff;
        var sf = col.sidewaysFriction;
        sf.stiffness = stiffness;
        sf.extremumSlip = MathF.Abs(steer) + 0.1f;
        // Fed from its own last value: above speed 50 it climbs to 3 (at 100: 1, 2, 3), below it
        // sinks to 1.
        sf.extremumValue = Math.Clamp(sf.extremumValue * speed / 50f, 1f, 3f);
        col.sidewaysFriction = sf;

        // Called per wheel, so its fades and the powerShift recharge advance once for each
        // collider in a step.
        UpdateBoost(dt);

        w.rotation = Mathf.Repeat(w.rotation + dt * col.rpm * 360f / 60f, 360f);
        w.rotation2 = Mathf.LerpUnclamped(w.rotation2, col.steerAngle, 0.1f);
        if (w.wheel is { } model) model.localRotation = Quat.Euler(w.rotation, w.rotation2, 0f);

        if (col.GetGroundHit(out var hit)) OnGround(w, i, hit, rear, dt);
        else
        {
            if (Particle[i] is { } fx && fx.GetComponentInChildren<ParticleSystem>() is { } ps) SetEmitting(ps, false);
            // Each wheel off the ground adds its own push, 20000 for a car fully in the air, to
            // bring it down quickly.
            if (!settling) rb.AddForce(0f, -5000f, 0f);
            // Hangs at full travel below where it rests.
            if (w.wheel is { } model2)
            {
                var lp = model2.localPosition;
                model2.localPosition = new Vector3(lp.X, w.pos_y - carWheels.setting.Distance, lp.Z);
            }
        }
    }

    private const float MinSlip = 0.01f;

    private void UpdateBoost(float dt)
    {
        var s = carSetting;
        var nitro = carSounds.nitro;
        // Boost needs a higher gear, speed and nearly straight steering. The other branch refills
        // powerShift towards 100 and sets shifmotor once it is past 20.
        if (shift && currentGear >= 2 && speed > 50f && shifmotor && MathF.Abs(steer) < 0.2f)
        {
            if (nitro is not null)
            {
                nitro.volume = Mathf.Lerp(nitro.volume, 1f, 10f * dt);
                if (!nitro.isPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? s.shiftPower : s.carPower;
            if (carParticles.shiftParticle1 is { } p) p.gameObject.SetActive(true);
        }
        else
        {
            if (powerShift > 20f) shifmotor = true;
            if (nitro is not null)
            {
                nitro.volume = Mathf.MoveTowards(nitro.volume, 0f, 2f * dt);
                if (nitro.volume == 0f && nitro.isPlaying) nitro.Stop();
            }
            powerShift = Mathf.MoveTowards(powerShift, 100f, 5f * dt);
            curTorque = s.carPower;
            if (carParticles.shiftParticle1 is { } p) p.gameObject.SetActive(false);
        }
    }

    private void OnGround(WheelComponent w, int i, WheelHit hit, bool rear, float dt)
    {
        var s = carSetting;
        var fxObject = Particle[i];
        // Made on the wheel's first contact and kept in Particle. Without a prefab or wheel model
        // both effects stay null, which the code below allows for.
        if (fxObject is null && carParticles.brakeParticlePerfab is { } prefab && w.wheel is { } at)
        {
            fxObject = prefab.Instantiate(at.position, Quaternion.Identity, transform);
            fxObject.name = "WheelParticle";
            fxObject.AddComponent<AudioSource>(a =>
            {
                a.volume = 0.2f; a.maxDistance = 50f; a.spatialBlend = 1f; a.rolloffMode = AudioRolloffMode.Linear; // fades out by the maximum distance
                a.playOnAwake = false; a.loop = true;
                a.outputAudioMixerGroup = AudioMixer.main.FindGroup("SFX"); // the sound volume setting covers the tyres too
            });
            Particle[i] = fxObject;
        }

        var fx = fxObject?.GetComponentInChildren<ParticleSystem>();
        var audio = fxObject?.GetComponent<AudioSource>();
        bool grounded = HitGround.Apply(s.hitGround, hit, brake, speed, audio, fx);

        if (grounded && speed > 5f && !brake)
        {
            if (fx is not null) SetEmitting(fx, true);
            if (audio is not null)
            {
                audio.volume = 0.2f;
                if (!audio.isPlaying && audio.clip is not null) audio.Play();
            }
        }
        else
        {
            // A front wheel that skids with accel at 0 or more neither starts nor stops its
            // effects; they keep their last state.
            bool skidding = brake || MathF.Abs(hit.sidewaysSlip) > 0.6f || HitGround.Spinning(hit);
            if (!skidding || speed <= 1f)
            {
                if (fx is not null) SetEmitting(fx, false);
                if (audio is not null) audio.volume = Mathf.Lerp(audio.volume, 0f, 10f * dt);
            }
            else if (accel < 0f || rear)
            {
                if (audio is not null)
                {
                    if (!audio.isPlaying && audio.clip is not null) audio.Play();
                    audio.volume = 0.3f;
                }
                if (fx is not null) SetEmitting(fx, true);
            }
        }

        if (w.wheel is { } model)
        {
            float scale = transform.lossyScale.X;
            // The gap between tyre and ground in the vehicle's own units: a centre 0.5 up with
            // radius 0.4 leaves 0.1, and the model drops by that much.
            float above = Vector3.Dot(model.position - hit.point, transform.up) / (scale == 0f ? 1f : scale) - w.collider!.radius;
            var lp = model.localPosition;
            model.localPosition = new Vector3(lp.X, Math.Clamp(lp.Y - above, -10f, w.pos_y), lp.Z);
        }
        if (w.drive) floorContact = true;
    }

    private static void SetEmitting(ParticleSystem ps, bool on)
    {
        // Called every step, so it acts only on a change; otherwise the effect would be restarted
        // over and over.
        if (on && !ps.isEmitting) ps.Play();
        else if (!on && ps.isEmitting) ps.Stop();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (carSounds.crash is { } crash && !crash.isPlaying && myRigidbody is { } rb)
        {
            // A hit at 5 m/s plays at half volume, 10 m/s and up at full.
            crash.volume = Math.Clamp(rb.velocity.Length() / 10f, 0.1f, 1f);
            crash.Play();
        }
        // Water is the water's own business; reloading the scene from inside a contact is not safe.
        if (collision.transform.root.GetComponent<VehicleControl>() is { } other && other != this && myRigidbody is { } me)
        {
            // The struck vehicle loses grip by the closing speed, at most 10; its own handler does
            // the same to this one.
            other.slip2 = Math.Clamp(collision.relativeVelocity.Length(), 0f, 10f);
            var w = me.angularVelocity;
            // Turns half the pitch and roll back the other way and halves the yaw, so a crash is
            // less likely to tip the car over.
            me.angularVelocity = new Vector3(-0.5f * w.X, 0.5f * w.Y, -0.5f * w.Z);
            var v = me.velocity;
            me.velocity = new Vector3(v.X, v.Y * 0.5f, v.Z);
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        // Contact holds slip2 at exactly 2, also lowering a larger value from the first hit. That
        // costs grip but stays out of the slow steering, which needs more than 2.
        if (collision.transform.root.GetComponent<VehicleControl>() is { } other && other != this) other.slip2 = 2f;
    }
}
