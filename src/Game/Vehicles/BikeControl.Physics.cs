/*
 * Moves the bike once per physics step. FixedUpdate levels the body, reads the controls and picks
 * a gear, then calls Wheel for the front and the rear. Each call brakes, sets grip, runs the boost
 * and moves the models, leaving its results in shared fields such as rpm, slip, curTorque and
 * touching. Only after that loop are engine speed and torque worked out and handed to the wheel
 * colliders; done earlier, they would use the previous step's wheels. The wheels and their
 * friction curves come from Awake, and Wheelie comes from the per-frame pose.
 */
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class BikeControl
{
    private static readonly Vector3 airCentre = new(0f, 0.2f, 0f);
    /// <summary>
    /// Real ground contact by wheel index. Wheel clears its entry first, so a wheel without a
    /// collider counts as off the ground.
    /// </summary>
    private readonly bool[] touching = new bool[2];

    protected override void FixedUpdate()
    {
        if (myRigidbody is not { } body || wheels.Length < 2) return;
        var s = bikeSetting;
        float dt = GameTime.fixedDeltaTime;
        var status = Status;

        // Has no sign: rolling backwards also reads positive, and a velocity of 10 reads 27. The
        // speed thresholds and limits are in this unit.
        speed = body.velocity.Length() * 2.7f;
        if (AIVScript is not null) AIVScript.vehicleSpeed = speed;

        if (!crash)
        {
            HoldUpright(body, dt);
            body.centerOfMass = s.shiftCentre;
        }
        else body.centerOfMass = Vector3.Zero;

        // Lights and gearbox must see accel before the reverse step below flips it: to them a
        // negative value means slow down or reverse.
        ReadInput(status);
        if (status != VehicleStatus.EmptyOff) BrakeLights();
        if (s.automaticGear) AutomaticGearbox();

        // In gear 0 the back control has to act as throttle. gears[0] is -10, so below a speed of
        // 100 an accel of -1 becomes +1, and the negative ratio then turns the torque backwards.
        if (speed < 1f) Backward = true;
        if (currentGear != 0) Backward = false;
        else if (Backward && speed < s.gears[0] * -10f) accel = -accel;

        // Goes a tenth of the way to 5500 * accel each step: full throttle from 0 gives 550, then
        // 1045.
        wantedRPM = 0.1f * (5500f * accel) + 0.9f * wantedRPM;
        rpm = 0f;
        motorizedWheels = 0;
        currentWheel = 0;
        floorContact = false;
        for (int i = 0; i < wheels.Length; i++)
        {
            Wheel(i, body, dt);
            currentWheel++;
        }
        if (!touching[0] && !touching[1])
        {
            // Both wheels off the ground: pulled down once, not once per wheel.
            body.centerOfMass = airCentre;
            body.angularDrag = 1f;
            body.AddForce(new Vector3(0f, -AirForce, 0f));
        }

        if (motorizedWheels > 1) rpm /= motorizedWheels;
        // Follows wheel speed times gear ratio by 5% a step: 400 rpm in gear 1 (ratio 9) pulls it
        // towards 3600. The absolute value is for the negative ratio of gear 0.
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(rpm * s.gears[currentGear]);
        if (motorRPM > 5500f) motorRPM = 5200f;
        // 5200 / 250 picks entry 20, efficiency 0.1. Exactly 5500 would give 22, one past the end,
        // hence the clamp.
        int index = Math.Clamp((int)(motorRPM / EfficiencyTableStep), 0, efficiencyTable.Length - 1);
        // At 2000 rpm in gear 1 on normal power this is 120 * 9 * 1 = 1080. The loop below adds it
        // to 0.9 of the collider's present torque, so the drive builds up over several steps.
        float torque = curTorque * s.gears[currentGear] * efficiencyTable[index];

        foreach (var w in wheels)
        {
            if (w.collider is not { } col) continue;
            if (w.drive)
            {
                // Brake sets wantedRPM to 0, so a turning wheel loses its drive in the same step.
                if (MathF.Abs(col.rpm) > MathF.Abs(wantedRPM) || brake || accel == 0f || NeutralGear) col.motorTorque = 0f;
                // One tyre carries all the drive: it lets off as soon as the wheel spins past the peak of its grip.
                else if (Traction.Spinning(col, col.forwardFriction.extremumSlip)) col.motorTorque *= Traction.LetOff;
                else if ((currentGear > 0 && speed < s.LimitForwardSpeed) || (currentGear == 0 && speed < s.LimitBackwardSpeed))
                    col.motorTorque = torque + 0.9f * col.motorTorque;
                else
                {
                    // Past the speed limit the wheel is held back; Wheel sets its brake torque
                    // afresh next step.
                    col.motorTorque = 0f;
                    col.brakeTorque = 2000f;
                }
            }
            // Full lock is 30 degrees up to speed 30 and narrows to 10 at speed 90. The rear's
            // maxSteer is 0, so it stays straight.
            col.steerAngle = steer * w.maxSteer / Mathf.Clamp(speed / s.maxSteerAngle, 1f, s.maxSteerAngle);
        }

        if (status != VehicleStatus.EmptyOff && bikeSounds.IdleEngine is { } engine)
        {
            engine.pitch = Mathf.Clamp((motorRPM - s.idleRPM) / (s.shiftUpRPM - s.idleRPM) * 0.5f + 0.6f, 0f, 10f);
            engine.volume = Mathf.MoveTowards(engine.volume, MathF.Abs(accel) + 0.5f, 0.01f);
        }
    }

    // The body never rolls: its spin about its own forward axis is replaced by the turn that brings
    // its roll back to 0 (180 upside down) within this step.
    private void HoldUpright(Rigidbody body, float dt)
    {
        float roll = Quat.ToEuler(body.rotation).Z;
        float target = roll > 90f && roll < 270f ? 180f : 0f;
        var forward = Vector3.Transform(Vector3.UnitZ, body.rotation);
        var w = body.angularVelocity;
        float correction = Mathf.DeltaAngle(roll, target) * Mathf.Deg2Rad / dt;
        // Only the part of the spin along forward is swapped; pitching and turning carry on.
        body.angularVelocity = w - forward * Vector3.Dot(w, forward) + forward * correction;
    }

    private void ReadInput(VehicleStatus status)
    {
        DriverInput.Read(status, AIVScript, ref accel, ref steer, ref brake, ref shift);
    }

    private void BrakeLights()
    {
        brakeLightIntensity = Mathf.Lerp(brakeLightIntensity, accel < 0f || speed < 1f ? 8f : 0f, 0.1f);
        // The easing never quite reaches 0: snap it so the lights really go out.
        if (brakeLightIntensity < 0.01f) brakeLightIntensity = 0f;
        foreach (var l in bikeLights.brakeLights)
        {
            if (l is null) continue;
            l.intensity = brakeLightIntensity;
            l.enabled = brakeLightIntensity != 0f;
        }
    }

    private void AutomaticGearbox()
    {
        var s = bikeSetting;
        // The first two cases change between reverse and gear 1, and hold the gear when the bike
        // is too fast for that. The others go by engine speed: 4000 rpm in gear 1 (ratio 9)
        // becomes about 2667 in gear 2 (ratio 6), above shiftDownRPM, so the box doesn't swing
        // back. The test for gear 2 or higher keeps low revs from dropping gear 1 into reverse.
        if (currentGear == 0 && accel > 0f)
        {
            if (speed < 5f) ShiftUp();
        }
        else if (currentGear == 1 && accel < 0f)
        {
            if (speed < 1f) ShiftDown();
        }
        else if (motorRPM > s.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
        else if (motorRPM < s.shiftDownRPM && currentGear >= 2) ShiftDown();
    }

    private void Wheel(int i, Rigidbody body, float dt)
    {
        var s = bikeSetting;
        var w = wheels[i];
        bool rear = i == 1;
        touching[i] = false;
        if (w.collider is not { } col) return;

        if (w.drive)
        {
            // In neutral, or braking in a low gear, the throttle stands in for the wheel's rpm so
            // the engine can rev. Full throttle with the brake on in gear 1 gives 700, which times
            // 9 aims motorRPM at 6300, into the limiter.
            rpm += NeutralGear ? 2f * s.idleRPM * accel
                : brake && currentGear <= 1 ? s.idleRPM * accel
                : col.rpm;
            motorizedWheels++;
        }

        col.enabled = !crash;
        if (w.wheel?.GetComponent<Collider>() is { } loose) loose.enabled = crash;

        // Rolling: without throttle, 3000 of brake torque slows the bike. With the brake held and
        // accel not negative, the front matches none of these cases and keeps its earlier brake
        // torque; only the rear is braked.
        if (!brake && accel >= 0f)
        {
            col.brakeTorque = accel == 0f ? 3000f : 0f;
            slip = Mathf.Lerp(slip, 1f, 0.02f);
            w_rotate = w.rotation;
        }
        else if (accel < 0f || (brake && accel == 0f && rear))
        {
            // Grip returns ten times slower while the bike still moves.
            slip = Mathf.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
            Brake(w, col);
        }
        else if (brake && accel > 0f && rear)
        {
            slip = Mathf.Lerp(slip, s.slipBrake, accel * 0.01f);
            Brake(w, col);
        }

        // The rear's slip loosens it; both wheels hold as well as the ground they stood on last step lets them.
        col.GetGroundHit(out var under);
        // slip starts at 0, so the floor of 0.01 keeps the division finite. At slip 3 the rear
        // keeps a third of its stiffness.
        float stiffness = (rear ? s.stiffness / MathF.Max(slip, 0.01f) : s.stiffness) * HitGround.Grip(s.hitGround, under.collider);
        col.forwardFriction = col.forwardFriction with { stiffness = stiffness };
        col.sidewaysFriction = col.sidewaysFriction with { stiffness = stiffness };

        // Has to run before FixedUpdate works out the torque, which reads curTorque.
        Boost(dt);

        // 300 rpm over 0.02 seconds adds 36 degrees. Under braking, Brake has just put the angle
        // back to w_rotate, so the turn doesn't add up.
        w.rotation = Mathf.Repeat(w.rotation + dt * col.rpm * 360f / 60f, 360f);
        ShowWheel(i);

        bool hit = col.GetGroundHit(out var ground);
        touching[i] = hit;
        var marks = col.GetComponent<WheelSkidmarks>();
        // During a wheelie the front is treated as lifted even if its collider touches. touching
        // keeps the real contact, so the pull for an airborne bike stays off.
        if (hit && (rear || Wheelie == 0f))
        {
            GroundEffect(i, w, ground, rear, dt);
            if (w.axle is { } axle && w.wheel is { } model)
            {
                // Height of the model over the ground along the bike's up. At 0.35 with a radius
                // of 0.3 the axle drops 0.05, within Distance of its rest height.
                float above = Vector3.Dot(model.position - ground.point, transform.up);
                var p = axle.localPosition;
                float d = bikeWheels.setting.Distance;
                p.Y = Mathf.Clamp(p.Y - (above - col.radius), w.startPos.Y - d, w.startPos.Y + d);
                axle.localPosition = p;
            }
            if (w.drive) floorContact = true;
            body.angularDrag = crash ? 0f : 10f;
            grounded = true;
            if (marks is not null) marks.enabled = true;
        }
        else
        {
            grounded = false;
            if (marks is not null) marks.enabled = false;
            SetParticles(i, false);
            if (w.axle is { } axle)
            {
                var p = axle.localPosition;
                p.Y = w.startPos.Y - bikeWheels.setting.Distance;
                axle.localPosition = p;
            }
        }
    }

    private void Brake(WheelComponent w, WheelCollider col)
    {
        wantedRPM = 0f;
        col.brakeTorque = bikeSetting.brakePower;
        w.rotation = w_rotate;
    }

    // Runs once per wheel each step, so the reserve drains at 20 and refills at 10 a second.
    private void Boost(float dt)
    {
        var s = bikeSetting;
        var nitro = bikeSounds.nitro;
        // shifmotor is lost when the reserve is empty and comes back above 20. With both wheels
        // running this, a full 100 lasts 5 seconds and re-arming takes about 2.
        if (shift && currentGear >= 2 && speed > 50f && shifmotor)
        {
            shifting = true;
            if (powerShift == 0f) shifmotor = false;
            powerShift = Mathf.MoveTowards(powerShift, 0f, 10f * dt);
            if (nitro is not null)
            {
                nitro.volume = Mathf.Lerp(nitro.volume, 0.3f, 10f * dt);
                if (!nitro.isPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? s.shiftPower : s.bikePower;
            Exhaust(powerShift > 0f ? 50f : 0f, dt);
        }
        else
        {
            shifting = false;
            if (powerShift > 20f) shifmotor = true;
            if (nitro is not null)
            {
                nitro.volume = Mathf.MoveTowards(nitro.volume, 0f, 2f * dt);
                // MoveTowards lands on exactly 0, which this equality test needs.
                if (nitro.volume == 0f && nitro.isPlaying) nitro.Stop();
            }
            powerShift = Mathf.MoveTowards(powerShift, 100f, 5f * dt);
            curTorque = s.bikePower;
            Exhaust(0f, dt);
        }
    }

    private void Exhaust(float rate, float dt)
    {
        var p = bikeParticles;
        if (p.shiftParticle1 is null) return;
        p.shiftParticle1.emissionRate = Mathf.Lerp(p.shiftParticle1.emissionRate, rate, 10f * dt);
        if (p.shiftParticle2 is not null) p.shiftParticle2.emissionRate = Mathf.Lerp(p.shiftParticle2.emissionRate, rate, 10f * dt);
    }

    // Dust while rolling, skid smoke and sound while sliding, by the kind of ground.
    private void GroundEffect(int i, WheelComponent w, WheelHit hit, bool rear, float dt)
    {
        // Made the first time the wheel gets here and kept in Particle, so later steps reuse it.
        if (bikeParticles.brakeParticlePrefab is { } prefab && Particle[i] is null && w.wheel is not null)
        {
            var fx = prefab.Instantiate(w.wheel.position, Quaternion.Identity, transform);
            fx.name = "WheelParticle";
            fx.AddComponent<AudioSource>(a =>
            {
                a.playOnAwake = false;
                a.loop = true;
                a.volume = 0.2f;
                a.maxDistance = 50f;
                a.spatialBlend = 1f;
                a.rolloffMode = AudioRolloffMode.Linear;
                a.outputAudioMixerGroup = AudioMixer.main.FindGroup("SFX");
            });
            Particle[i] = fx;
        }
        if (Particle[i] is not { } effect) return;
        var audio = effect.GetComponent<AudioSource>();
        var ps = effect.GetComponentInChildren<ParticleSystem>();
        bool sliding = brake || MathF.Abs(hit.sidewaysSlip) > 0.6f || HitGround.Spinning(hit);
        // The result picks rolling dust, above speed 5 and off the brake. Otherwise a wheel that
        // isn't sliding, or hardly moves, goes quiet, and a sliding one smokes. A front wheel
        // sliding with accel at 0 or more matches no case and stays as it was.
        bool groundedSurface = HitGround.Apply(bikeSetting.hitGround, hit, brake, speed, audio, ps);
        if (groundedSurface && speed > 5f && !brake)
        {
            SetParticles(i, true);
            if (audio is not null)
            {
                audio.volume = 0.2f;
                if (!audio.isPlaying && audio.clip is not null) audio.Play();
            }
        }
        else if (!sliding || speed <= 1f)
        {
            SetParticles(i, false);
            if (audio is not null) audio.volume = Mathf.Lerp(audio.volume, 0f, 10f * dt);
        }
        else if (accel < 0f || rear)
        {
            SetParticles(i, true);
            if (audio is not null)
            {
                audio.volume = Mathf.Clamp(speed / 60f, 0f, 0.5f);
                if (!audio.isPlaying && audio.clip is not null) audio.Play();
            }
        }
    }

    private void SetParticles(int i, bool on)
    {
        // Called every step, so the isEmitting checks let Play and Stop through only on a change.
        if (Particle[i]?.GetComponentInChildren<ParticleSystem>() is not { } ps) return;
        if (on && !ps.isEmitting) ps.Play();
        else if (!on && ps.isEmitting) ps.Stop();
    }
}
